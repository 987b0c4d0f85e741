using Vantor.Engine;
using Vantor.Engine.UI;
using Vantor.Game.Controls;
using Vantor.Game.Data;
using Vantor.Game.Localization;
using Vantor.Game.Player;

namespace Vantor.Game.Mission;

/// <summary>
/// The first run's short prompts, one after another once the "defend the city" banner has gone:
/// how to steer (it goes once the player has steered a moment), how to fire (it goes with the first
/// shot or bomb) and what the city counter means (it goes with the first unit destroyed, or after a
/// while). After the last one the settings remember it; <see cref="ShowAgain"/> brings it back.
/// </summary>
public sealed class FirstRunGuide : Component
{
    public enum Step
    {
        Waiting,
        Steer,
        Fire,
        City,
        Done,
    }

    public float startDelay = 4.5f;
    public float steerSeconds = 0.8f;
    public float citySeconds = 10f;
    public GameObject? panelObj;
    public Text? titleText;
    public Text? bodyText;
    public Text? hintText;
    public GameObject? pointerObj;

    /// <summary>While it warns of the flight area's edge, the guide steps aside.</summary>
    public EdgeWarning? edgeWarning;

    private float steered;
    private float cityShown;
    private readonly int[] stock = new int[5];

    public Step Current { get; private set; } = Step.Waiting;

    /// <summary>Shows the guide again in the next run, as the menu's "How to play" asks.</summary>
    public static void ShowAgain()
    {
        var storage = Storage.self;
        if (storage is null)
        {
            return;
        }
        storage.preferences.guideDone = false;
        storage.preferences.Save(storage.Log);
    }

    public override void Start()
    {
        panelObj?.SetActive(false);
        pointerObj?.SetActive(false);
        // A run watched again is no first run.
        if (Storage.self is null || Storage.self.preferences.guideDone || Replays.RunRecorder.Active is { IsPlayback: true })
        {
            Current = Step.Done;
            return;
        }
        Invoke(nameof(Begin), Begin, startDelay);
    }

    public void Begin()
    {
        if (Current == Step.Waiting)
        {
            Go(Step.Steer);
        }
    }

    public override void Update()
    {
        var control = ControlManager.self;
        if (Current is Step.Waiting or Step.Done || control is null)
        {
            return;
        }
        if (control.dead)
        {
            panelObj?.SetActive(false);
            pointerObj?.SetActive(false);
            return;
        }
        bool warned = edgeWarning is { Showing: true };
        panelObj?.SetActive(!warned);
        pointerObj?.SetActive(!warned && Current == Step.City);
        float dt = Clock.DeltaTime;
        switch (Current)
        {
            case Step.Steer when Steering():
                steered += dt;
                if (steered >= steerSeconds)
                {
                    Go(Step.Fire);
                }
                break;
            case Step.Fire when Fired(control):
                Go(Step.City);
                break;
            case Step.City:
                cityShown += dt;
                if (cityShown >= citySeconds || control.score > 0)
                {
                    Go(Step.Done);
                }
                break;
        }
    }

    private bool Steering()
    {
        var stick = NBControl.self;
        return (stick is not null && stick.deltaVec.Length() > 0.1f)
            || PlayerInput.IsHeld(World, GameAction.TurnLeft) || PlayerInput.IsHeld(World, GameAction.TurnRight);
    }

    /// <summary>A stock that went down since the last frame: something was fired or dropped.</summary>
    private bool Fired(ControlManager control)
    {
        bool fired = false;
        Span<int> now = [control.cannon.qty, control.bomb.qty, control.nuke.qty, control.missile.qty, control.flare.qty];
        for (int i = 0; i < stock.Length; i++)
        {
            fired |= now[i] < stock[i];
            stock[i] = now[i];
        }
        return fired;
    }

    private void Go(Step step)
    {
        Current = step;
        var control = ControlManager.self;
        var bindings = PlayerInput.Bindings;
        switch (step)
        {
            case Step.Steer:
                Show(TextTable.Get(TextId.GuideSteerTitle), ControlTexts.GuideSteer(bindings, PlayerInput.Scheme), TextTable.Get(TextId.GuideDrag), pointer: false);
                break;
            case Step.Fire:
                if (control is not null)
                {
                    Fired(control);
                }
                Show(TextTable.Get(TextId.GuideFireTitle), ControlTexts.GuideFire(bindings), "", pointer: false);
                break;
            case Step.City:
                Show(TextTable.Get(TextId.GuideCityTitle), TextTable.Get(TextId.GuideCity), "", pointer: true);
                break;
            case Step.Done:
                panelObj?.SetActive(false);
                pointerObj?.SetActive(false);
                var storage = Storage.self;
                if (storage is not null)
                {
                    storage.preferences.guideDone = true;
                    storage.preferences.Save(Log);
                }
                break;
        }
    }

    private void Show(string title, string body, string hint, bool pointer)
    {
        if (titleText is not null)
        {
            titleText.Value = title;
        }
        if (bodyText is not null)
        {
            bodyText.Value = body;
        }
        if (hintText is not null)
        {
            hintText.Value = hint;
        }
        panelObj?.SetActive(true);
        pointerObj?.SetActive(pointer);
    }
}
