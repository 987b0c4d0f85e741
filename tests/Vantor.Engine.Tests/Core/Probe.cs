namespace Vantor.Engine.Tests.Core;

/// <summary>A component that writes down which lifecycle calls it received, with the game time.</summary>
internal sealed class Probe : Component
{
    public List<string> Calls { get; } = [];

    public Action<Probe>? OnUpdate { get; set; }

    public override void Awake() => Calls.Add("Awake");

    public override void OnEnable() => Calls.Add("OnEnable");

    public override void Start() => Calls.Add("Start");

    public override void Update()
    {
        Calls.Add("Update");
        OnUpdate?.Invoke(this);
    }

    public override void LateUpdate() => Calls.Add("LateUpdate");

    public override void OnDisable() => Calls.Add("OnDisable");

    public override void OnDestroy() => Calls.Add("OnDestroy");
}
