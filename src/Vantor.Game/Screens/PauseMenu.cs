using Vantor.Engine;
using Vantor.Game.Controls;
using Vantor.Game.Mission;
using Vantor.Game.Replays;

namespace Vantor.Game.Screens;

/// <summary>
/// Pauses the run on its key (Esc, P or the gamepad's Start unless rebound) or its button: game time stops and the pause panel offers to
/// resume, restart or leave. Leaving or restarting sets time going again. During a run the pause and the
/// resume are intentions of the frame, like the weapons, so a replay pauses where its run did; a replay
/// being watched pauses without the panel.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The one of the current world, for callers outside any world (the host, tools); components ask their own <see cref="Component.World"/>.</summary>
    public static PauseMenu? self => World.Current?.Service<PauseMenu>();

    public GameObject panelObj = null!;

    /// <summary>The settings opened from the pause panel; while they show, the pause key leaves the pause alone.</summary>
    public GameObject? settingsObj;

    private bool paused;

    public bool IsPaused => paused;

    public bool IsShowingSettings => settingsObj is { ActiveSelf: true };

    /// <summary>The pause of the run going on in this world, or null.</summary>
    public static PauseMenu? Active => self;

    public override void Awake() => World.ClaimService(this);

    public override void Start() => panelObj.SetActive(false);

    public override void Update()
    {
        if (World.Service<RunRecorder>() is not null)
        {
            if (RunIntentions.Has(World, IntentFlags.Pause))
            {
                PauseNow();
            }
            else if (RunIntentions.Has(World, IntentFlags.Resume))
            {
                ResumeNow();
            }
            return;
        }
        if (IsShowingSettings)
        {
            return;
        }
        if (PlayerInput.WasPressed(World, GameAction.Pause))
        {
            if (IsPaused)
            {
                ResumeNow();
            }
            else
            {
                PauseNow();
            }
        }
    }

    /// <summary>The pause button, and a gamepad pulled out.</summary>
    public void BtnPause() => RunIntentions.Click(World, IntentFlags.Pause, PauseNow);

    public void BtnResume() => RunIntentions.Click(World, IntentFlags.Resume, ResumeNow);

    /// <summary>The run ended: a pause asked for in its last frame gives way, so that the results follow.</summary>
    public void OnRunEnded() => ResumeNow();

    private void PauseNow()
    {
        var control = World.Service<ControlManager>();
        // While the cover fades, a frozen clock would leave it over the pause panel.
        if (control is null || control.dead || IsPaused || control.fadeInScr.State != "")
        {
            return;
        }
        control.Stop();
        paused = true;
        panelObj.SetActive(World.Service<RunRecorder>() is not { IsPlayback: true });
    }

    private void ResumeNow()
    {
        if (!paused)
        {
            return;
        }
        Clock.TimeScale = 1;
        paused = false;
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
