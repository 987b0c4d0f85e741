using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Game.Munitions;

namespace Vantor.Game.Mission;

/// <summary>
/// The head-up display's readings of the run each frame: the vehicle counter, the speedometer (while the run
/// lasts), the general alert fading out, and the radar travelling with the plane.
/// </summary>
public sealed class HudGauges : Component
{
    private int vehiclesShown = -1;
    private float speedShown = float.NaN;

    public override void Update()
    {
        if (World.Service<ControlManager>() is not { isGame: true } control)
        {
            return;
        }
        RefreshVehicles(control);
        bool dead = control.dead;
        if (!dead)
        {
            RefreshSpeedometer(control);
        }
        FadeGeneralAlert(control);
        if (!dead && control.radarObj is not null && control.playerObj.Exists())
        {
            control.radarObj.Transform.Position = control.playerObj!.Transform.Position;
        }
    }

    /// <summary>The vehicle counter shows the blast manager's registry, destroyed units included until a blast purges them.</summary>
    private void RefreshVehicles(ControlManager control)
    {
        if (control.textVehicles is not null && World.Service<ExplosionManager>() is { } blasts)
        {
            int count = blasts.enemies.Count;
            if (count != vehiclesShown)
            {
                vehiclesShown = count;
                control.textVehicles.Value = count.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private void RefreshSpeedometer(ControlManager control)
    {
        float v = control.playerScr.stats.speed * 100;
        // The label changes only when its rounded number does, so a steady flight writes no new text.
        float rounded = MathF.Round(v);
        if (control.textSpeed is not null && rounded != speedShown)
        {
            speedShown = rounded;
            control.textSpeed.Value = v.ToString("F0", CultureInfo.InvariantCulture);
        }
        if (control.speedoNeedleObj is not null)
        {
            control.speedoNeedleObj.Transform.LocalRotationZ = -(v / 600f * 360f);
        }
    }

    private void FadeGeneralAlert(ControlManager control)
    {
        control.generalAlertAlpha += (0 - control.generalAlertAlpha) * Math.Clamp(Clock.DeltaTime, 0f, 1f);
        if (control.generalAlertText is not null)
        {
            control.generalAlertText.Color = new Rgba(1, 0, 0, control.generalAlertAlpha);
        }
    }
}
