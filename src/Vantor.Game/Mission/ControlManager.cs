using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Data;
using Vantor.Game.Presentation;
using Vantor.Game.Screens;

namespace Vantor.Game.Mission;

/// <summary>
/// The controller of the game scene and its hub: it starts the run, clones the player's plane,
/// keeps the score and the city count, drives the head-up display, ends the run and hands over
/// to the results screen. Every other part of the run reaches the plane, the sea level, the
/// camera, the score and the weapon stocks through <see cref="self"/>.
/// </summary>
public sealed class ControlManager : Component
{
    public static readonly Vector3 PlayerStart = new(-50, -12, 0);
    public const float FlightAreaLeft = -60f;
    public const float FlightAreaRight = 60f;
    public const float FlightAreaTop = 15f;

    public static ControlManager? self;

    public bool isGame;
    public FadeIn fadeInScr = null!;
    public GameObject cameraObj = null!;
    public GameObject? dialogTipObj;
    public GameObject? dialogDefendObj;
    public Text? levelText;
    public bool dead;
    public GameObject? playerObj;
    public Vantor.Game.Player.Player playerScr = null!;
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
    public float missileTargetRange = 15f;

    public int CityMax => cityMax;

    public override void Awake() => Singleton.Claim(ref self, this);

    /// <summary>Run start.</summary>
    public override void Start()
    {
        if (!isGame)
        {
            return;
        }
        var storage = Storage.self!;
        storage.saveData.plays += 1;
        storage.Save();
        storage.tempScore = -1;
        LogLevelStart(storage);
        playerObj = World.Instantiate(playerPre, PlayerStart, 0);
        playerScr = playerObj.GetComponent<Vantor.Game.Player.Player>()!;
        if (levelText is not null)
        {
            levelText.Value = (storage.saveData.levelCurrent + 1).ToString(CultureInfo.InvariantCulture);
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
        RelaxScoreLabel();
        RefreshScore();
        RefreshCity();
        RefreshSpeedometer();
        CheckFlightArea();
    }

    private void LogLevelStart(Storage storage)
    {
        var analytics = Online.AnalyticsManager.self;
        if (analytics.Exists())
        {
            var level = storage.saveData.levelCurrent.ToString(CultureInfo.InvariantCulture);
            StartRoutine(analytics!.Analytics(storage.services.DeviceId, "LEVEL-START", level));
        }
    }

    /// <summary>Ends the run: keeps a new high score, leaves the score for the results screen and goes there.</summary>
    public void TriggerDead()
    {
        dead = true;
        var storage = Storage.self!;
        if (score > storage.saveData.highScore)
        {
            storage.saveData.highScore = score;
            storage.Save();
        }
        if (score >= 1)
        {
            storage.tempScore = score;
        }
        fadeInScr.StartRoutine(fadeInScr.ChangeScene(SceneNames.Leaderboard, 2));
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

    public void RemoveDefendDialog() => dialogDefendObj?.SetActive(false);

    /// <summary>Freezes game time, timed calls and waits.</summary>
    public void Stop() => Clock.TimeScale = 0;

    /// <summary>Flashes the city alert; its body comes with the alerts.</summary>
    public void CityAlert()
    {
    }

    /// <summary>Back to plane selection; the hp bars' visibility flips with it.</summary>
    public void BtnMenu()
    {
        Clock.TimeScale = 1;
        SfxManager.self?.PlayUiBack();
        Storage.self!.hideUi = !Storage.self.hideUi;
        fadeInScr.Change(SceneNames.PlaneSelect, 0);
    }

    /// <summary>A new run straight away; it does not pass the run counter.</summary>
    public void BtnRestart()
    {
        Clock.TimeScale = 1;
        SfxManager.self?.PlayUiClick();
        fadeInScr.Change(SceneNames.Game, 0);
    }

    /// <summary>Opens the boards to look at them: no score is handed over.</summary>
    public void BtnLeaderboard()
    {
        SfxManager.self?.PlayUiClick();
        Storage.self!.tempScore = -1;
    }

    public void BtnCloseDialogTip()
    {
        SfxManager.self?.PlayUiClick();
        dialogTipObj?.SetActive(false);
    }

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
        if (city > cityMax)
        {
            return;
        }
        if (textCity is not null)
        {
            textCity.Value = $"{city} / {cityMax}";
        }
        if (city == cityMax && !dead)
        {
            TriggerDead();
        }
    }

    private void RefreshSpeedometer()
    {
        if (dead)
        {
            return;
        }
        float v = playerScr.stats.speed * 100;
        if (textSpeed is not null)
        {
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
        if (p.X < FlightAreaLeft || p.X > FlightAreaRight || p.Y > FlightAreaTop)
        {
            TriggerDead();
        }
    }
}
