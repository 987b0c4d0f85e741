using Vantor.Engine;
using Vantor.Game.Controls;
using Vantor.Game.Mission;

namespace Vantor.Game.Screens;

/// <summary>
/// Pauses the run on its key (Esc, P or the gamepad's Start unless rebound) or its button: game time stops and the pause panel offers to
/// resume, restart or leave. Leaving or restarting sets time going again.
/// </summary>
public sealed class PauseMenu : Component
{
    public GameObject panelObj = null!;

    /// <summary>The settings opened from the pause panel; while they show, the pause key leaves the pause alone.</summary>
    public GameObject? settingsObj;

    public bool IsPaused => panelObj.ActiveSelf;

    public override void Start() => panelObj.SetActive(false);

    public override void Update()
    {
        if (settingsObj is { ActiveSelf: true })
        {
            return;
        }
        if (PlayerInput.WasPressed(World, GameAction.Pause))
        {
            if (IsPaused)
            {
                BtnResume();
            }
            else
            {
                BtnPause();
            }
        }
    }

    public void BtnPause()
    {
        var control = ControlManager.self;
        // While the cover fades, a frozen clock would leave it over the pause panel.
        if (control is null || control.dead || IsPaused || control.fadeInScr.State != "")
        {
            return;
        }
        control.Stop();
        panelObj.SetActive(true);
    }

    public void BtnResume()
    {
        Clock.TimeScale = 1;
        panelObj.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (IsPaused)
        {
            Clock.TimeScale = 1;
        }
    }
}
