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
/// The controller of the game scene and its hub: it starts the run, clones the player's plane,
/// keeps the score and the city count, drives the head-up display, ends the run and hands over
/// to the results screen. Every other part of the run reaches the plane, the sea level, the
/// camera, the score and the weapon stocks through <see cref="self"/>.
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
    public bool dead;

    /// <summary>How the run ended, once it has: what the results screen is opened with; null before.</summary>
    public RunResult? Result { get; private set; }

    // What the plane flew into, when the run ends in a crash.
    private CrashTarget crashedInto;
    public GameObject? playerObj;
    public PlayerPlane playerScr = null!;
    public GameObject? targetObj;
    public GameObject? radarObj;
    public Image? hpBar;
    public int score;
    public int scoreLast;
    public Text? textScore;
    public GameObject? textScoreObj;
    private int cityMax = 10;
    public Text? textCity;
    public int city;

    // The count the city label shows, so the label is written only when it changes.
    private int cityShown = -1;
    public Text? textVehicles;
    public GameObject? speedoNeedleObj;
    public Text? textSpeed;
    public Template playerPre = null!;
    public List<Template> planePres = [];
    public List<AudioClip> engineSfxs = [];
    public GameObject seaLevelObj = null!;
    public WeaponObj cannon = new();
    public WeaponObj bomb = new();
    public WeaponObj nuke = new();
    public WeaponObj missile = new();
    public WeaponObj flare = new();
    public Template? cannonPre;
    public Template? bombPre;
    public Template? nukePre;
    public Template? missilePre;
    public Template? flarePre;
    public Button? btnCannon;
    public Button? btnBomb;
    public Button? btnNuke;
    public Button? btnMissile;
    public Button? btnFlare;
    public Text? btnCannonText;
    public Text? btnBombText;
    public Text? btnNukeText;
    public Text? btnMissileText;
    public Text? btnFlareText;
    public GameObject? missileTargetObj;
    public GameObject? missileTargetLastObj;
    public GameObject? missileTargetReticleObj;
    public List<GameObject> enemyAircraft = [];
    public float missileTargetRange = 15f;
    public GameObject? cityAlertObj;
    public float cityAlertTmr;
    public Text? generalAlertText;
    public float generalAlertAlpha;

    /// <summary>The answer to a missile asked for with nothing locked.</summary>
    public NoTargetCue? noTargetCue;

    /// <summary>Where the reticle waits, out of view, while nothing is locked.</summary>
    public static readonly Vector3 ReticleParked = new(0, 1000, 0);

    /// <summary>How far from the player's plane the nearest scan starts; farther aircraft are never chosen.</summary>
    private const float NoAircraftDistance = 10000f;

    public const float CannonInterval = 0.05f;
    public const float FlareInterval = 0.2f;
    public const float BurstRefill = 2f;
    public const float BombReload = 3f;
    public const float CannonSpeedBonus = 10f;

    public int CityMax => cityMax;

    // The level the run flies: its flight area and the player's start.
    private RunLevel level = null!;

    public override void Awake() => World.ClaimService(this);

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
        level = World.Service<RunLevel>()!;
        playerObj = World.Instantiate(playerPre, level.PlayerStart, 0);
        playerScr = playerObj.GetComponent<PlayerPlane>()!;
        if (levelText is not null)
        {
            levelText.Value = (level.index + 1).ToString(CultureInfo.InvariantCulture);
        }
        InvokeRepeating(nameof(CityAlert), CityAlert, 1f, 0.4f);
        Invoke(RemoveDefendDialog, 4f);
    }

    public override void Update()
    {
        if (!isGame)
        {
            return;
        }
        // The weapons asked for this frame fire first, so the panel shows what they left. A key and an on-screen
        // button ask alike, also after the run's end: the handlers themselves decide what still fires.
        ReadWeaponKeys();
        RefreshWeaponPanel();
        RefreshLock();
        RelaxScoreLabel();
        RefreshScore();
        RefreshCity();
        RefreshVehicles();
        RefreshSpeedometer();
        CheckFlightArea();
        FadeGeneralAlert();
        if (dead)
        {
            return;
        }
        FollowWithRadar();
    }

    /// <summary>The one way the run's score grows: the points join the total and rise as a pop-up from <paramref name="at"/>.</summary>
    public void AddScore(int points, Vector2 at)
    {
        score += points;
        World.Service<VfxManager>()?.ShowScore(points, at);
    }

    /// <summary>Adds a fighter or helicopter to the aircraft a missile can lock on to; no duplicate test.</summary>
    public void RegisterEnemyAircraft(GameObject aircraft) => enemyAircraft.Add(aircraft);

    /// <summary>
    /// The nearest registered aircraft above the sea when it is closer than <see cref="missileTargetRange"/>,
    /// else none; among equally near ones the first registered wins. Destroyed entries are dropped first.
    /// </summary>
    public GameObject? GetEnemyAircraft()
    {
        enemyAircraft.RemoveAll(static a => !a.Exists());
        if (!playerObj.Exists())
        {
            return null;
        }
        var from = playerObj!.Transform.Position2D;
        float sea = seaLevelObj.Transform.Position.Y;
        float best = NoAircraftDistance;
        GameObject? chosen = null;
        foreach (var aircraft in enemyAircraft)
        {
            var at = aircraft.Transform.Position2D;
            float d = Vector2.Distance(from, at);
            if (d < best && at.Y > sea)
            {
                if (d < missileTargetRange)
                {
                    chosen = aircraft;
                }
                best = d;
            }
        }
        return chosen;
    }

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

    /// <summary>Ends the run: keeps a new high score, leaves the score for the results screen and goes there.</summary>
    public void TriggerDead(RunEnd end = RunEnd.Crashed)
    {
        // The run ends once: a later crash or splash must not save a score gathered after the end.
        if (dead)
        {
            return;
        }
        dead = true;
        World.Service<PauseMenu>()?.OnRunEnded();
        var run = World.Service<RunRecorder>();
        run?.RunEnded(end, score);
        var storage = World.Service<Storage>()!;
        bool watched = run is { IsPlayback: true };
        // A run watched again was scored when it was played.
        if (!watched && score > storage.saveData.highScore)
        {
            storage.saveData.highScore = score;
            storage.Save();
        }
        var save = storage.saveData;
        Result = new RunResult(level.index, save.planeCurrent, score, end, crashedInto, save.highScore, watched, watched ? run!.Snapshot() : null);
        fadeInScr.StartRoutine(fadeInScr.ChangeScene(SceneNames.Leaderboard, 2, Result));
    }

    /// <summary>
    /// Ends the run for <paramref name="cause"/>, which the results screen shows with what the plane flew into
    /// (<paramref name="into"/>); a run already ended keeps its first cause.
    /// </summary>
    public void EndRun(RunEnd cause, CrashTarget into = CrashTarget.None)
    {
        if (dead)
        {
            return;
        }
        crashedInto = into;
        Log.Info(into == CrashTarget.None ? $"Run ended: {cause}, score {score}" : $"Run ended: {cause} into {into}, score {score}");
        TriggerDead(cause);
    }

    /// <summary>Fills every weapon's capacity, from the plane's statistics.</summary>
    public void SetCapacity(int c)
    {
        cannon.cap = c;
        bomb.cap = c;
        nuke.cap = c;
        missile.cap = c;
        flare.cap = c;
    }

    /// <summary>Fires a cannon burst; the button comes back with the refill. There is no stock test.</summary>
    public void BtnCanon()
    {
        if (!PlaneReady())
        {
            return;
        }
        if (btnCannon is not null)
        {
            btnCannon.Interactable = false;
        }
        StartRoutine(CannonBurst());
    }

    /// <summary>Drops a bomb along the plane's heading at its speed; each bomb comes back on its own.</summary>
    public void BtnBomb()
    {
        if (!PlaneReady() || bomb.qty <= 0 || bombPre is null)
        {
            return;
        }
        Launch(bombPre, 0, playerScr.stats.speed);
        bomb.qty -= 1;
        StartRoutine(BombReloadRoutine());
    }

    /// <summary>Drops the nuke; only pickups bring another.</summary>
    public void BtnNuke()
    {
        if (!PlaneReady() || nuke.qty <= 0 || nukePre is null)
        {
            return;
        }
        Launch(nukePre, 0, playerScr.stats.speed);
        nuke.qty -= 1;
    }

    /// <summary>Fires a missile at the locked target; without a lock none leaves, and the player is told there is no target.</summary>
    public void BtnMissile()
    {
        if (!PlaneReady() || missile.qty <= 0 || missilePre is null)
        {
            return;
        }
        if (!missileTargetObj.Exists())
        {
            noTargetCue?.Show();
            return;
        }
        var shot = World.Instantiate(missilePre, playerObj!.Transform.Position, playerObj.Transform.RotationZ);
        shot.GetComponent<IHoming>()?.Setup(missileTargetObj!);
        missile.qty -= 1;
    }

    /// <summary>Drops a burst of flares; the button comes back with the refill. There is no stock test.</summary>
    public void BtnFlare()
    {
        if (!PlaneReady() || flarePre is null)
        {
            return;
        }
        if (btnFlare is not null)
        {
            btnFlare.Interactable = false;
        }
        StartRoutine(FlareBurst());
    }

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

    /// <summary>Shells every 0.05 s while the run lasts, <see cref="WeaponObj.max"/> read at every step; then the refill.</summary>
    private IEnumerator<Wait?> CannonBurst()
    {
        for (int i = 0; i < cannon.max; i++)
        {
            if (dead)
            {
                continue;
            }
            if (cannonPre is not null && playerObj.Exists())
            {
                // k from −20 to 19: a spread of −2.0° to +1.9° in steps of 0.1°.
                float spread = Random.Range(-20, 20) / 10f;
                Launch(cannonPre, spread, playerScr.stats.speed + CannonSpeedBonus);
            }
            cannon.qty -= 1;
            yield return Wait.Seconds(CannonInterval);
        }
        yield return Wait.Seconds(BurstRefill);
        cannon.qty = cannon.max;
        if (btnCannon is not null)
        {
            btnCannon.Interactable = true;
        }
    }

    private IEnumerator<Wait?> FlareBurst()
    {
        for (int i = 0; i < flare.max; i++)
        {
            if (dead)
            {
                continue;
            }
            if (flarePre is not null && playerObj.Exists())
            {
                Launch(flarePre, 0, playerScr.stats.speed);
            }
            flare.qty -= 1;
            yield return Wait.Seconds(FlareInterval);
        }
        yield return Wait.Seconds(BurstRefill);
        flare.qty = flare.max;
        if (btnFlare is not null)
        {
            btnFlare.Interactable = true;
        }
    }

    private IEnumerator<Wait?> BombReloadRoutine()
    {
        yield return Wait.Seconds(BombReload);
        bomb.qty += 1;
    }

    private bool PlaneReady() => playerObj.Exists() && !playerScr.sinking;

    /// <summary>Clones a munition at the plane, turned by <paramref name="turn"/> degrees, and sends it off at <paramref name="speed"/>.</summary>
    private void Launch(Template template, float turn, float speed)
    {
        var plane = playerObj!.Transform;
        var shot = World.Instantiate(template, plane.Position, plane.RotationZ + turn);
        shot.GetComponent<ILaunchable>()?.SetVelocity(speed);
    }

    private void RefreshWeaponPanel()
    {
        if (btnCannonText is not null)
        {
            btnCannonText.Value = cannon.Shown.ToString(CultureInfo.InvariantCulture);
        }
        RefreshStock(bomb, btnBomb, btnBombText);
        RefreshStock(nuke, btnNuke, btnNukeText);
        RefreshStock(missile, btnMissile, btnMissileText);
        RefreshStock(flare, btnFlare, btnFlareText);
    }

    private static void RefreshStock(WeaponObj stock, Button? button, Text? label)
    {
        if (button is not null)
        {
            if (stock.qty > 0 && !button.Interactable)
            {
                button.Interactable = true;
            }
            else if (stock.qty == 0 && button.Interactable)
            {
                button.Interactable = false;
            }
        }
        if (label is not null)
        {
            label.Value = stock.Shown.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A weapon asked for this frame (its key, gamepad button or on-screen button) fires whatever its on-screen button shows.</summary>
    private void ReadWeaponKeys()
    {
        var world = World;
        if (RunIntentions.Has(world, GameAction.Cannon))
        {
            BtnCanon();
        }
        if (RunIntentions.Has(world, GameAction.Bomb))
        {
            BtnBomb();
        }
        if (RunIntentions.Has(world, GameAction.Nuke))
        {
            BtnNuke();
        }
        if (RunIntentions.Has(world, GameAction.Missile))
        {
            BtnMissile();
        }
        if (RunIntentions.Has(world, GameAction.Flare))
        {
            BtnFlare();
        }
    }

    /// <summary>
    /// While missiles are in stock: the lock follows the nearest aircraft, with a tone on every change and the
    /// reticle on it. A lock whose aircraft was destroyed counts as a lock lost, so that too sounds once.
    /// </summary>
    private void RefreshLock()
    {
        if (playerObj.Exists() && missile.qty > 0)
        {
            missileTargetObj = GetEnemyAircraft();
            if (!ReferenceEquals(missileTargetObj, missileTargetLastObj))
            {
                World.Service<SfxManager>()?.Play("targetAircraft", transform.Position2D);
            }
            ParkReticle(missileTargetObj.Exists() ? missileTargetObj!.Transform.Position : ReticleParked);
            missileTargetLastObj = missileTargetObj;
        }
        else
        {
            ParkReticle(ReticleParked);
        }
    }

    private void ParkReticle(Vector3 at)
    {
        if (missileTargetReticleObj is not null)
        {
            missileTargetReticleObj.Transform.Position = at;
        }
    }

    private void FadeGeneralAlert()
    {
        generalAlertAlpha += (0 - generalAlertAlpha) * Math.Clamp(Clock.DeltaTime, 0f, 1f);
        if (generalAlertText is not null)
        {
            generalAlertText.Color = new Rgba(1, 0, 0, generalAlertAlpha);
        }
    }

    private void FollowWithRadar()
    {
        if (radarObj is not null && playerObj.Exists())
        {
            radarObj.Transform.Position = playerObj!.Transform.Position;
        }
    }

    /// <summary>The vehicle counter shows the blast manager's registry, destroyed units included until a blast purges them.</summary>
    private void RefreshVehicles()
    {
        if (textVehicles is not null && World.Service<ExplosionManager>() is { } blasts)
        {
            int count = blasts.enemies.Count;
            if (count != vehiclesShown)
            {
                vehiclesShown = count;
                textVehicles.Value = count.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private int vehiclesShown = -1;

    private void RelaxScoreLabel()
    {
        if (textScoreObj is null)
        {
            return;
        }
        float s = textScoreObj.Transform.LocalScale.X;
        s += (1 - s) * Math.Clamp(Clock.DeltaTime, 0f, 1f);
        textScoreObj.Transform.LocalScale = new Vector3(s, s, 0);
        if (textScore is not null)
        {
            textScore.Color = new Rgba(s - 1, s - 1, s - 1, 1);
        }
    }

    private void RefreshScore()
    {
        if (dead || score == scoreLast)
        {
            return;
        }
        if (textScore is not null)
        {
            textScore.Value = score.ToString(CultureInfo.InvariantCulture);
        }
        if (textScoreObj is not null)
        {
            textScoreObj.Transform.LocalScale = new Vector3(2, 2, 0);
        }
        scoreLast = score;
    }

    private void RefreshCity()
    {
        // Several units may arrive between two frames, so the count can pass the limit without
        // standing on it: the label stops at the limit and the run ends once it is reached.
        int shown = Math.Min(city, cityMax);
        if (textCity is not null && shown != cityShown)
        {
            textCity.Value = $"{shown} / {cityMax}";
            cityShown = shown;
        }
        if (city >= cityMax && !dead)
        {
            EndRun(RunEnd.CityFell);
        }
    }

    private float speedShown = float.NaN;

    private void RefreshSpeedometer()
    {
        if (dead)
        {
            return;
        }
        float v = playerScr.stats.speed * 100;
        // The label changes only when its rounded number does, so a steady flight writes no new text.
        float rounded = MathF.Round(v);
        if (textSpeed is not null && rounded != speedShown)
        {
            speedShown = rounded;
            textSpeed.Value = v.ToString("F0", CultureInfo.InvariantCulture);
        }
        if (speedoNeedleObj is not null)
        {
            speedoNeedleObj.Transform.LocalRotationZ = -(v / 600f * 360f);
        }
    }

    private void CheckFlightArea()
    {
        if (dead)
        {
            return;
        }
        var p = playerObj!.Transform.Position;
        if (p.X < level.FlightAreaLeft || p.X > level.FlightAreaRight || p.Y > level.FlightAreaTop)
        {
            EndRun(RunEnd.LeftArea);
        }
    }
}
