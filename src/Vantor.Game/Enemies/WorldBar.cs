using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Enemies;

/// <summary>
/// A bar drawn in the world, such as a unit's hit points: its object is the fill picture, scaled in x
/// from the bar's left end. The fill's parent is the holder that shows or hides the whole bar.
/// </summary>
public sealed class WorldBar : Component
{
    /// <summary>The fill's full length in world units.</summary>
    public float width = 1;

    /// <summary>The fill's height in world units.</summary>
    public float height = 0.1f;

    /// <summary>The picture's own size in world units at scale 1.</summary>
    public Vector2 pictureSize = Vector2.One;

    private float fillAmount = 1;

    /// <summary>How much of the bar is filled, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            fillAmount = Math.Clamp(value, 0f, 1f);
            Place();
        }
    }

    public override void Awake() => Place();

    private void Place()
    {
        float length = width * fillAmount;
        transform.LocalScale = new Vector3(length / pictureSize.X, height / pictureSize.Y, 1);
        transform.LocalPosition = new Vector3((length - width) / 2, transform.LocalPosition.Y, transform.LocalPosition.Z);
    }
}
