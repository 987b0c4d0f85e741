using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Mission;

/// <summary>
/// The small display that travels with the plane: the whole-number distance to the level's objective,
/// and an arrow that points at it, hidden once the objective is under 4 units away.
/// </summary>
public sealed class Radar : Component
{
    public const int HideWithin = 4;

    public TextRenderer? textDistance;
    public GameObject? targetHeadingObj;

    private int shown = -1;

    public override void Update()
    {
        var target = World.Service<ControlManager>()?.targetObj;
        if (!target.Exists())
        {
            return;
        }
        var offset = target!.Transform.Position2D - transform.Position2D;
        int n = (int)offset.Length();
        if (textDistance is not null && n != shown)
        {
            shown = n;
            textDistance.Value = n.ToString(CultureInfo.InvariantCulture);
        }
        if (targetHeadingObj is null)
        {
            return;
        }
        targetHeadingObj.Transform.LocalRotationZ = -RunMath.Atan2(offset.X, offset.Y) * 180f / MathF.PI;
        if (n < HideWithin && targetHeadingObj.ActiveSelf)
        {
            targetHeadingObj.SetActive(false);
        }
        else if (n > HideWithin && !targetHeadingObj.ActiveSelf)
        {
            targetHeadingObj.SetActive(true);
        }
    }
}
