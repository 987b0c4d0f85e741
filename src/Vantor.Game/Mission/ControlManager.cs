using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Graphics;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;
using Vantor.Game.Controls;
using Vantor.Game.Data;
using Vantor.Game.Munitions;
using Vantor.Game.Presentation;
using Vantor.Game.Replays;
using Vantor.Game.Screens;
using PlayerPlane = Vantor.Game.Player.Player;

namespace Vantor.Game.Mission;

/// <summary>
/// The controller of the game scene: it starts the run, clones the player's plane and hands over to the results
/// screen when the run's state says the run has ended. The run's pieces live beside it on its object, each a
/// service of the world: the run's state (<see cref="RunState"/>), the weapons (<see cref="Armory"/>), the missile
/// lock (<see cref="Targeting"/>) and the gauges (<see cref="HudGauges"/>); the members here that name their
/// fields and operations forward to them, for the scene's buttons, tools and tests.
/// </summary>
public sealed class ControlManager : Component
{
    /// <summary>The one of the current world, for callers outside any world (the host, tools); components ask their own <see cref="Component.World"/>.</summary>
    public static ControlManager? self => World.Current?.Service<ControlManager>();

    public bool isGame;
    public FadeIn fadeInScr = null!;
    public GameObject cameraObj = null!;
    public GameObject? dialogTipObj;
    public GameObject? dialogDefendObj;
    public Text? levelText;
    public GameObject? playerObj;
    public PlayerPlane playerScr = null!;
    public GameObject? targetObj;
    public GameObject? radarObj;
    public Image? hpBar;
    public Text? textVehicles;
    public GameObject? speedoNeedleObj;
    public Text? textSpeed;
    public Template playerPre = null!;
    public List<Template> planePres = [];
    public List<AudioClip> engineSfxs = [];
    public GameObject seaLevelObj = null!;
    public GameObject? cityAlertObj;
    public float cityAlertTmr;
    public Text? generalAlertText;
    public float generalAlertAlpha;

    /// <summary>Where the reticle waits, out of view, while nothing is locked.</summary>
    public static readonly Vector3 ReticleParked = Targeting.ReticleParked;

    private RunState run = null!;
    private Armory armory = null!;
    private Targeting targeting = null!;

    // The run's views, kept so that the controller still reads them once its scene has gone.
    private ScoreView? scoreView;
    private CityView? cityView;

    public RunState Run => run;

    public Armory Armory => armory;

    public Targeting Targeting => targeting;

    public bool dead
    {
        get => run.Ended;
        set => run.Ended = value;
    }

    /// <summary>How the run ended, once it has: what the results screen is opened with; null before.</summary>
    public RunResult? Result => run.Result;

    public int score
    {
        get => run.Score;
        set => run.Score = value;
    }

    public int city
    {
        get => run.City;
        set => run.City = value;
    }

    public int CityMax => run.CityMax;

    public int scoreLast => scoreView?.scoreLast ?? 0;

    public Text? textScore => scoreView?.textScore;

    public GameObject? textScoreObj => scoreView?.textScoreObj;

    public Text? textCity => cityView?.textCity;

    public WeaponObj cannon => armory.Named("Cannon").stock;

    public WeaponObj bomb => armory.Named("Bomb").stock;

    public WeaponObj nuke => armory.Named("Nuke").stock;

    public WeaponObj missile => armory.Named("Missile").stock;

    public WeaponObj flare => armory.Named("Flare").stock;

    public Template? cannonPre => armory.Named("Cannon").munition;

    public Template? bombPre => armory.Named("Bomb").munition;

    public Template? nukePre => armory.Named("Nuke").munition;

    public Template? missilePre => armory.Named("Missile").munition;

    public Template? flarePre => armory.Named("Flare").munition;

    public Button? btnCannon => armory.Named("Cannon").button;

    public Button? btnBomb => armory.Named("Bomb").button;

    public Button? btnNuke => armory.Named("Nuke").button;

    public Button? btnMissile => armory.Named("Missile").button;

    public Button? btnFlare => armory.Named("Flare").button;

    public Text? btnCannonText => armory.Named("Cannon").label;

    public Text? btnBombText => armory.Named("Bomb").label;

    public Text? btnNukeText => armory.Named("Nuke").label;

    public Text? btnMissileText => armory.Named("Missile").label;

    public Text? btnFlareText => armory.Named("Flare").label;

    public GameObject? missileTargetObj => targeting.missileTargetObj;

    public GameObject? missileTargetLastObj => targeting.missileTargetLastObj;

    public GameObject? missileTargetReticleObj
    {
        get => targeting.missileTargetReticleObj;
        set => targeting.missileTargetReticleObj = value;
    }

    public List<GameObject> enemyAircraft => targeting.enemyAircraft;

    public float missileTargetRange
    {
        get => targeting.missileTargetRange;
        set => targeting.missileTargetRange = value;
    }

    /// <summary>The answer to a missile asked for with nothing locked.</summary>
    public NoTargetCue? noTargetCue
    {
        get => armory.noTargetCue;
        set => armory.noTargetCue = value;
    }

    /// <summary>
    /// Claims the controller's place and puts the run's pieces beside it, in the order they act each frame: the
    /// weapons fire, the lock follows, the run's state decides on the city and the flight area, the gauges read.
    /// </summary>
    public override void Awake()
    {
        World.ClaimService(this);
        armory = gameObject.GetComponent<Armory>() ?? gameObject.AddComponent(new Armory());
        targeting = gameObject.GetComponent<Targeting>() ?? gameObject.AddComponent(new Targeting());
        run = gameObject.GetComponent<RunState>() ?? gameObject.AddComponent(new RunState());
        if (gameObject.GetComponent<HudGauges>() is null)
        {
            gameObject.AddComponent(new HudGauges());
        }
        run.RunEnded += GoToResults;
    }

    internal void Attach(ScoreView view) => scoreView = view;

    internal void Attach(CityView view) => cityView = view;

    /// <summary>Run start.</summary>
    public override void Start()
    {
        if (!isGame)
        {
            return;
        }
        var storage = World.Service<Storage>()!;
        // A run watched again is no new play.
        if (World.Service<RunRecorder>() is not { IsPlayback: true })
        {
            storage.saveData.plays += 1;
            storage.Save();
            LogLevelStart(storage);
        }
        var level = World.Service<RunLevel>()!;
        playerObj = World.Instantiate(playerPre, level.PlayerStart, 0);
        playerScr = playerObj.GetComponent<PlayerPlane>()!;
        if (levelText is not null)
        {
            levelText.Value = (level.index + 1).ToString(CultureInfo.InvariantCulture);
        }
        InvokeRepeating(nameof(CityAlert), CityAlert, 1f, 0.4f);
        Invoke(RemoveDefendDialog, 4f);
    }

    /// <summary>Points join the score and rise as a pop-up from <paramref name="at"/>: the run's state's <see cref="RunState.UnitDestroyed"/>.</summary>
    public void AddScore(int points, Vector2 at) => run.UnitDestroyed(points, at);

    public void RegisterEnemyAircraft(GameObject aircraft) => targeting.RegisterEnemyAircraft(aircraft);

    public GameObject? GetEnemyAircraft() => targeting.GetEnemyAircraft();

    /// <summary>Shows <paramref name="message"/> in red at full strength, fading from there, with the alert cue.</summary>
    public void GeneralAlert(string message)
    {
        if (generalAlertText is not null)
        {
            generalAlertText.Value = message;
        }
        generalAlertAlpha = 1;
        World.Service<SfxManager>()?.Play("generalAlert", cameraObj.Transform.Position2D);
    }

    private void LogLevelStart(Storage storage)
    {
        var analytics = World.Service<Online.AnalyticsManager>();
        if (analytics.Exists())
        {
            var level = storage.saveData.levelCurrent.ToString(CultureInfo.InvariantCulture);
            StartRoutine(analytics!.Analytics(storage.services.DeviceId, "LEVEL-START", level));
        }
    }

    /// <summary>Ends the run: the run's state's <see cref="RunState.End"/>.</summary>
    public void TriggerDead(RunEnd end = RunEnd.Crashed) => run.End(end);

    /// <summary>Ends the run for a cause and what the plane flew into: the run's state's <see cref="RunState.PlaneDown"/>.</summary>
    public void EndRun(RunEnd cause, CrashTarget into = CrashTarget.None) => run.PlaneDown(cause, into);

    /// <summary>The results screen follows the run's end, with its result.</summary>
    private void GoToResults(RunResult result) => fadeInScr.StartRoutine(fadeInScr.ChangeScene(SceneNames.Leaderboard, 2, result));

    /// <summary>Sets every weapon's capacity, from the plane's statistics.</summary>
    public void SetCapacity(int c) => armory.SetCapacity(c);

    public void BtnCanon() => armory.Fire(armory.Named("Cannon"));

    public void BtnBomb() => armory.Fire(armory.Named("Bomb"));

    public void BtnNuke() => armory.Fire(armory.Named("Nuke"));

    public void BtnMissile() => armory.Fire(armory.Named("Missile"));

    public void BtnFlare() => armory.Fire(armory.Named("Flare"));

    /// <summary>True while the plane exists and is not sinking: only then does a weapon fire.</summary>
    public bool PlaneReady => playerObj.Exists() && !playerScr.sinking;

    public void RemoveDefendDialog() => dialogDefendObj?.SetActive(false);

    /// <summary>Freezes game time, timed calls and waits.</summary>
    public void Stop() => Clock.TimeScale = 0;

    /// <summary>Every 0.4 s: while a unit holds <see cref="cityAlertTmr"/> ahead the alert flips, otherwise it goes out.</summary>
    public void CityAlert()
    {
        if (cityAlertObj is null)
        {
            return;
        }
        if (cityAlertTmr > Clock.Time)
        {
            cityAlertObj.SetActive(!cityAlertObj.ActiveSelf);
        }
        else
        {
            cityAlertObj.SetActive(false);
        }
    }

    /// <summary>Back to plane selection; the hp bars' visibility flips with it.</summary>
    public void BtnMenu()
    {
        Clock.TimeScale = 1;
        World.Service<SfxManager>()?.PlayUiBack();
        var storage = World.Service<Storage>()!;
        storage.hideUi = !storage.hideUi;
        fadeInScr.Change(SceneNames.PlaneSelect, 0);
    }

    /// <summary>A new run straight away; it does not pass the run counter.</summary>
    public void BtnRestart()
    {
        Clock.TimeScale = 1;
        World.Service<SfxManager>()?.PlayUiClick();
        fadeInScr.Change(SceneNames.Game, 0);
    }

    /// <summary>Opens the boards to look at them: no score is handed over.</summary>
    public void BtnLeaderboard()
    {
        World.Service<SfxManager>()?.PlayUiClick();
    }

    /// <summary>The head-up display's board button: <see cref="BtnLeaderboard"/>, then over to the boards.</summary>
    public void BtnLeaderboardAndGo()
    {
        Clock.TimeScale = 1;
        BtnLeaderboard();
        fadeInScr.Change(SceneNames.Leaderboard, 0);
    }

    public void BtnCloseDialogTip()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        dialogTipObj?.SetActive(false);
    }
}
