using System.Globalization;
using Vantor.Engine;
using Vantor.Game.Mission;

namespace Vantor.Desktop;

/// <summary>Logs the player's plane's heading and place every quarter second of game time, for trying the controls in the window.</summary>
internal sealed class PlaneTrace(World world)
{
    public const double Period = 0.25;

    private double next;

    public void Update()
    {
        var control = ControlManager.self;
        if (control is null || !control.playerObj.Exists() || world.Clock.Now < next)
        {
            return;
        }
        next = world.Clock.Now + Period;
        var plane = control.playerScr;
        var p = plane.transform.Position;
        world.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Plane heading {plane.plaA:F1} at ({p.X:F2}, {p.Y:F2})"));
    }
}
