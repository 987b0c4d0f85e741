using System.Globalization;
using Vantor.Engine;
using Vantor.Game.Mission;
using PlayerPlane = Vantor.Game.Player.Player;

namespace Vantor.Desktop;

/// <summary>Logs the player's plane's heading and place every quarter second of game time of every run, for trying the controls in the window.</summary>
internal sealed class PlaneTrace(World world)
{
    public const double Period = 0.25;

    private PlayerPlane? traced;
    private double next;

    public void Update()
    {
        var control = world.Service<ControlManager>();
        if (control is null || !control.playerObj.Exists())
        {
            return;
        }
        var plane = control.playerScr;
        // Each run brings a plane of its own and starts its game time again from 0.
        if (!ReferenceEquals(plane, traced))
        {
            traced = plane;
            next = 0;
        }
        if (world.Clock.Now < next)
        {
            return;
        }
        next = world.Clock.Now + Period;
        var p = plane.transform.Position;
        world.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Plane heading {plane.plaA:F1} at ({p.X:F2}, {p.Y:F2})"));
    }
}
