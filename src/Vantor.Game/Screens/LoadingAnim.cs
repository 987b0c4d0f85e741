using Vantor.Engine;
using Vantor.Engine.UI;

namespace Vantor.Game.Screens;

/// <summary>Makes the labels of its object and its children flicker with random 0s and 1s, a loading sign.</summary>
public sealed class LoadingAnim : Component
{
    public const float Period = 0.05f;

    private Text[] bits = [];

    public override void Start()
    {
        bits = [.. gameObject.GetComponentsInChildren<Text>()];
        InvokeRepeating(nameof(Animate), Animate, 0, Period);
    }

    public void Animate()
    {
        foreach (var bit in bits)
        {
            if (bit.IsActiveAndEnabled)
            {
                bit.Value = Random.Range(0, 2) == 0 ? "0" : "1";
            }
        }
    }
}
