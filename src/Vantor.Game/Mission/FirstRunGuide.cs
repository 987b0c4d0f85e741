using Vantor.Engine;
using Vantor.Engine.UI;
using Vantor.Game.Controls;
using Vantor.Game.Data;
using Vantor.Game.Localization;
using Vantor.Game.Player;

namespace Vantor.Game.Mission;

/// <summary>
/// The first run's short prompts, one after another once the "defend the city" banner has gone:
/// how to steer (it goes once the player has steered a moment), that the area's edges end the run
/// (it goes after a while), how to fire (it goes with the first shot or bomb) and what the city
/// counter means (it goes with the first unit destroyed, or after a while). Two more come once each,
/// when they first matter: the missile lock, when an aircraft is first locked, and the plane's
/// capacity, when a pickup first adds to a weapon. After the last prompt of the row the settings
/// remember it; <see cref="ShowAgain"/> brings it back.
/// </summary>
public sealed class FirstRunGuide : Component
{
    public enum Step
    {
        Waiting,
        Steer,
        Edges,
        Fire,
        City,
        Done,
    }

    /// <summary>A prompt that comes between the others when it first matters.</summary>
    public enum Aside
    {
        None,
        Lock,
        Pickup,
    }

    public float startDelay = 4.5f;
    public float steerSeconds = 0.8f;
    public float edgesSeconds = 6f;
    public float citySeconds = 10f;
    public float asideSeconds = 6f;
    public GameObject? panelObj;
    public Text? titleText;
    public Text? bodyText;
    public Text? hintText;
    public GameObject? pointerObj;

    /// <summary>While it warns of the flight area's edge, the guide steps aside.</summary>
    public EdgeWarning? edgeWarning;

    private float steered;
    private float stepShown;
    private float asideShown;
    private bool guiding;
    private bool lockTold;
    private bool pickupTold;
    private int missilesAtLock;
    private int[] stock = [];
    private int[] pickupStock = [];

    public Step Current { get; private set; } = Step.Waiting;

    public Aside CurrentAside { get; private set; }

    /// <summary>Shows the guide again in the next run, as the menu's "How to play" asks.</summary>
    public static void ShowAgain(World world)
    {
        var storage = world.Service<Storage>();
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
        if (World.Service<Storage>() is not { } storage || storage.preferences.guideDone || World.Service<Replays.RunRecorder>() is { IsPlayback: true })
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
            guiding = true;
            if (World.Service<ControlManager>() is { } control)
            {
                PickedUp(control);
            }
            Go(Step.Steer);
        }
    }

    public override void Update()
    {
        var control = World.Service<ControlManager>();
        if (!guiding || control is null)
        {
            return;
        }
        if (control.dead)
        {
            panelObj?.SetActive(false);
            pointerObj?.SetActive(false);
            return;
        }
        if (CurrentAside == Aside.None)
        {
            TellWhatMatters(control);
        }
        bool warned = edgeWarning is { Showing: true };
        panelObj?.SetActive(!warned && (CurrentAside != Aside.None || Current != Step.Done));
        pointerObj?.SetActive(!warned && CurrentAside == Aside.None && Current == Step.City);
        float dt = Clock.DeltaTime;
        if (CurrentAside != Aside.None)
        {
            asideShown += warned ? 0 : dt;
            if (asideShown >= asideSeconds || (CurrentAside == Aside.Lock && control.Armory.FirstHoming is { } homing && homing.stock.qty < missilesAtLock))
            {
                EndAside();
            }
            return;
        }
        stepShown += warned ? 0 : dt;
        switch (Current)
        {
            case Step.Steer when Steering():
                steered += dt;
                if (steered >= steerSeconds)
                {
                    Go(Step.Edges);
                }
                break;
            case Step.Edges when stepShown >= edgesSeconds:
                Go(Step.Fire);
                break;
            case Step.Fire when Fired(control):
                Go(Step.City);
                break;
            case Step.City when stepShown >= citySeconds || control.score > 0:
                Go(Step.Done);
                break;
        }
    }

    /// <summary>Starts the lock's or the pickup's prompt the first time it matters in this run.</summary>
    private void TellWhatMatters(ControlManager control)
    {
        bool picked = PickedUp(control);
        if (!lockTold && control.missileTargetObj.Exists() && control.Armory.FirstHoming is { stock.qty: > 0 })
        {
            lockTold = true;
            StartAside(Aside.Lock, control);
        }
        else if (!pickupTold && picked)
        {
            pickupTold = true;
            StartAside(Aside.Pickup, control);
        }
    }

    private void StartAside(Aside aside, ControlManager control)
    {
        CurrentAside = aside;
        asideShown = 0;
        var homing = control.Armory.FirstHoming;
        missilesAtLock = homing?.stock.qty ?? 0;
        var bindings = PlayerInput.Bindings(World);
        if (aside == Aside.Lock)
        {
            Show(TextTable.Get(TextId.GuideLockTitle), TextTable.Format(TextId.GuideLock, ControlTexts.KeyName(bindings.KeyOf(homing?.Action ?? GameAction.Missile))), TextTable.Get(TextId.GuideLockHint));
        }
        else
        {
            Show(TextTable.Get(TextId.GuidePickupTitle), TextTable.Format(TextId.GuidePickup, control.Armory.weapons[0].stock.cap), TextTable.Get(TextId.GuidePickupHint));
        }
    }

    /// <summary>Back to the prompt of the row the aside came between, or out of sight once the row is done.</summary>
    private void EndAside()
    {
        CurrentAside = Aside.None;
        if (Current != Step.Done)
        {
            Go(Current, again: true);
        }
        else
        {
            panelObj?.SetActive(false);
        }
    }

    private bool Steering()
    {
        var stick = World.Service<NBControl>();
        return (stick is not null && stick.deltaVec.Length() > 0.1f)
            || PlayerInput.IsHeld(World, GameAction.TurnLeft) || PlayerInput.IsHeld(World, GameAction.TurnRight);
    }

    /// <summary>A stock that went down since the last look: something was fired or dropped.</summary>
    private bool Fired(ControlManager control)
    {
        var weapons = control.Armory.weapons;
        Fit(ref stock, weapons.Count);
        bool changed = false;
        for (int i = 0; i < weapons.Count; i++)
        {
            int now = weapons[i].stock.qty;
            changed |= now < stock[i];
            stock[i] = now;
        }
        return changed;
    }

    /// <summary>A number only pickups raise that went up since the last look (a burst's length, the rounds carried, the stock).</summary>
    private bool PickedUp(ControlManager control)
    {
        var weapons = control.Armory.weapons;
        Fit(ref pickupStock, weapons.Count);
        bool changed = false;
        for (int i = 0; i < weapons.Count; i++)
        {
            int now = weapons[i].PickupLevel;
            changed |= now > pickupStock[i];
            pickupStock[i] = now;
        }
        return changed;
    }

    private static void Fit(ref int[] last, int count)
    {
        if (last.Length != count)
        {
            last = new int[count];
        }
    }

    private void Go(Step step, bool again = false)
    {
        Current = step;
        if (!again)
        {
            stepShown = 0;
        }
        var control = World.Service<ControlManager>();
        var bindings = PlayerInput.Bindings(World);
        switch (step)
        {
            case Step.Steer:
                Show(TextTable.Get(TextId.GuideSteerTitle), ControlTexts.GuideSteer(bindings, PlayerInput.Scheme(World)), TextTable.Get(TextId.GuideDrag));
                break;
            case Step.Edges:
                Show(TextTable.Get(TextId.GuideEdgesTitle), TextTable.Get(TextId.GuideEdges), TextTable.Get(TextId.GuideEdgesHint));
                break;
            case Step.Fire:
                if (control is not null)
                {
                    Fired(control);
                }
                Show(TextTable.Get(TextId.GuideFireTitle), ControlTexts.GuideFire(bindings, control?.Armory.Actions ?? WeaponActions.Of(Content.DesignTuning.Default.weapons)), "");
                break;
            case Step.City:
                Show(TextTable.Get(TextId.GuideCityTitle), TextTable.Get(TextId.GuideCity), "");
                break;
            case Step.Done:
                panelObj?.SetActive(false);
                pointerObj?.SetActive(false);
                var storage = World.Service<Storage>();
                if (storage is not null)
                {
                    storage.preferences.guideDone = true;
                    storage.preferences.Save(Log);
                }
                break;
        }
    }

    private void Show(string title, string body, string hint)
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
        pointerObj?.SetActive(CurrentAside == Aside.None && Current == Step.City);
    }
}
