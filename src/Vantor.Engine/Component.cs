using Vantor.Engine.Logging;
using Vantor.Engine.Physics;
using Vantor.Engine.Randomness;
using Vantor.Engine.Timing;

namespace Vantor.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object joins the world active (or is first activated);</item>
/// <item><see cref="OnEnable"/> whenever it becomes active and enabled;</item>
/// <item><see cref="Start"/> once, at the beginning of its first frame, before any <see cref="Update"/>;</item>
/// <item>each frame: <see cref="FixedUpdate"/> per physics step and <see cref="OnContact"/> for contacts
/// that began in it, then <see cref="EarlyUpdate"/>, then <see cref="Update"/>, then due timed calls and routines, then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when it stops being active and enabled, and <see cref="OnDestroy"/> when
/// its removal takes effect at the end of the frame.</item>
/// </list>
/// Components of the same kind run in the order they were created.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.Transform;

    /// <summary>The world the object lives in; null until it joins one.</summary>
    public World World => gameObject.World ?? throw new InvalidOperationException($"\"{gameObject.Name}\" is not in a world yet.");

    public GameClock Clock => World.Clock;

    public GameRandom Random => World.Random;

    /// <summary>Randomness for looks and sounds only; see <see cref="World.CosmeticRandom"/>.</summary>
    public GameRandom CosmeticRandom => World.CosmeticRandom;

    public GameLog Log => World.Log;

    /// <summary>A disabled component gets no per-frame calls; its timed calls still run.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            gameObject.World?.RefreshEnabled(this);
        }
    }

    /// <summary>True while the component is attached and its removal has not taken effect.</summary>
    public bool IsAlive => !IsRemoved && gameObject is not null;

    /// <summary>Set once the component's removal has taken effect.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>Set when this component alone has been asked to go at the end of the frame.</summary>
    internal bool IsRemovalRequested { get; set; }

    /// <summary>
    /// True from the moment the component, its object or a parent of it is asked to go: its timed calls
    /// and routines then run no more, even later in the same frame.
    /// </summary>
    public bool IsLeaving => IsRemoved || IsRemovalRequested || gameObject is null || gameObject.IsLeaving;

    public bool IsActiveAndEnabled => enabled && IsAlive && gameObject.ActiveInHierarchy;

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsEnabledState { get; set; }

    /// <summary>Set once the component has had a timed call or a routine, so the many that never do are not looked for in the scheduler's lists.</summary>
    internal bool HasScheduled { get; set; }

    /// <summary>One above the index of the service place this component holds in its world, or 0 for none.</summary>
    internal int ServiceSlot { get; set; }

    public string tag => gameObject.Tag;

    /// <summary>A detached copy of this component's fields, for a pooled clone to start from again.</summary>
    internal Component CopyState() => (Component)MemberwiseClone();

    /// <summary>Takes back the fields of <paramref name="saved"/> (a <see cref="CopyState"/>) and forgets its lifecycle, as a new clone.</summary>
    internal void RestoreState(Component saved)
    {
        ComponentStateCopier.For(GetType())(saved, this);
        enabled = saved.enabled;
        IsRemoved = false;
        IsRemovalRequested = false;
        IsAwake = false;
        IsStarted = false;
        IsEnabledState = false;
        ResetForReuse();
    }

    /// <summary>Empties what a field copy cannot: state held inside collections the component owns.</summary>
    internal virtual void ResetForReuse()
    {
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time, keyed by its method's name.</summary>
    public void Invoke(Action action, float delay) => Invoke(action.Method.Name, action, delay);

    public void Invoke(string name, Action action, float delay) => World.Scheduler.Schedule(this, name, action, delay, 0);

    /// <summary>Calls <paramref name="action"/> after <paramref name="first"/> seconds and then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(Action action, float first, float period) => InvokeRepeating(action.Method.Name, action, first, period);

    public void InvokeRepeating(string name, Action action, float first, float period)
    {
        if (period <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(period), period, "A repeating call needs a period above 0.");
        }
        World.Scheduler.Schedule(this, name, action, first, period);
    }

    /// <summary>Cancels the pending timed calls of this component with the given name.</summary>
    public void CancelInvoke(string name) => World.Scheduler.Cancel(this, name);

    /// <summary>Cancels every pending timed call of this component.</summary>
    public void CancelInvoke() => World.Scheduler.Cancel(this, null);

    public bool IsInvoking(string name) => World.Scheduler.IsScheduled(this, name);

    /// <summary>Starts a resumable routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> routine) => World.Scheduler.Start(this, routine);

    public void StopAllRoutines() => World.Scheduler.StopRoutines(this);

    public virtual void Awake()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void FixedUpdate()
    {
    }

    public virtual void OnContact(Contact contact)
    {
    }

    /// <summary>Runs each frame before every <see cref="Update"/>: for what the frame's per-frame calls read, such as the player's intentions.</summary>
    public virtual void EarlyUpdate()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void LateUpdate()
    {
    }

    public virtual void OnDisable()
    {
    }

    public virtual void OnDestroy()
    {
    }

    /// <summary>True when this component overrides the per-frame call, so the world only walks those that do.</summary>
    internal bool HasEarlyUpdate => Overrides(nameof(EarlyUpdate));

    internal bool HasUpdate => Overrides(nameof(Update));

    internal bool HasLateUpdate => Overrides(nameof(LateUpdate));

    internal bool HasFixedUpdate => Overrides(nameof(FixedUpdate));

    private bool Overrides(string method) => Overrides(GetType(), method);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    private static bool Overrides(Type type, string method) =>
        OverrideCache.GetOrAdd((type, method), key => key.Item1.GetMethod(key.Item2, Type.EmptyTypes)!.DeclaringType != typeof(Component));
}
