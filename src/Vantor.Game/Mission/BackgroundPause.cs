using Vantor.Engine;
using Vantor.Game.Screens;

namespace Vantor.Game.Mission;

/// <summary>
/// Pauses the run while the window is in the background (it lost the focus or was minimised), as a pulled-out
/// gamepad does, so that the plane is not lost while the player looks elsewhere. The pause is one of the run's
/// intentions, asked for every frame until it is taken (it waits while the cover lifts); a replay being watched
/// plays on, pausing only where its run did.
/// </summary>
public sealed class BackgroundPause : Component
{
    public PauseMenu? pause;

    public override void Update()
    {
        if (World.Host.IsInBackground && pause is { IsPaused: false } menu)
        {
            menu.BtnPause();
        }
    }
}
