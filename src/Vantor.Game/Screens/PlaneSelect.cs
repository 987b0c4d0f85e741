using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.UI;
using Vantor.Game.Data;
using Vantor.Game.Localization;
using Vantor.Game.Presentation;

namespace Vantor.Game.Screens;

/// <summary>
/// Controls plane selection, passed before every run: the high score and the player's daily and weekly ranks,
/// the chosen plane turning slowly with its speed, hit points and capacity bars, and for a plane not yet
/// available the score that unlocks it. Only an available plane becomes the chosen one and can be flown.
/// </summary>
public sealed class PlaneSelect : Component
{
    /// <summary>Planes that may always be chosen: bit i stands for plane id i (0, 1, 2, 3, 5, 9, 12 and 15).</summary>
    public const int AlwaysAvailableMask = 0x922F;

    /// <summary>Degrees a second the shown plane turns about its upright axis.</summary>
    public const float TurnSpeed = 20f;

    public const double DayMilliseconds = 86_400_000;
    public const double WeekMilliseconds = 604_800_000;

    /// <summary>The one of the current world, for callers outside any world (the host, tools); components ask their own <see cref="Component.World"/>.</summary>
    public static PlaneSelect? self => World.Current?.Service<PlaneSelect>();

    public GameObject planeHolderObj = null!;
    public GameObject[] planeObjs = [];
    public StatBar[] statBars = [];
    public FadeIn fadeInScr = null!;
    public Text scoreText = null!;
    public GameObject unlockScoreObj = null!;
    public Text unlockScoreText = null!;
    public GameObject btnPlayObj = null!;
    public Text rank1DText = null!;
    public Text rank7DText = null!;

    /// <summary>The shown plane's name, under the turning model.</summary>
    public Text? planeNameText;

    /// <summary>Each plane button's frame, lit for the shown plane.</summary>
    public Image[] planeButtonFrames = [];

    /// <summary>The level the screen offers, from 0: the first, the only one with data yet.</summary>
    public int levelOffered;

    private bool clickFirst;
    private float turned;
    private int shownId;
    private int textVersion = -1;

    public override void Awake() => World.ClaimService(this);

    public static bool IsAlwaysAvailable(int id) => id is >= 0 and < 32 && (AlwaysAvailableMask & (1 << id)) != 0;

    /// <summary>True when plane <paramref name="id"/> may be flown with the high score <paramref name="highScore"/>.</summary>
    public static bool IsAvailable(int id, StatsObj stats, int highScore) => IsAlwaysAvailable(id) || stats.unlockScore <= (float)highScore;

    public override void Start()
    {
        var storage = World.Service<Storage>()!;
        // The screen sets the level the next run flies, its ranks and its results: the one it offers.
        storage.saveData.levelCurrent = levelOffered;
        scoreText.Value = storage.saveData.highScore.ToString(CultureInfo.InvariantCulture);
        if (storage.leaderboards.Length >= 1)
        {
            int level = storage.saveData.levelCurrent;
            int d = storage.GetShownBoard(level, DayMilliseconds).Rank;
            int w = storage.GetShownBoard(level, WeekMilliseconds).Rank;
            if (d != 0)
            {
                rank1DText.Value = d.ToString(CultureInfo.InvariantCulture);
            }
            if (w != 0)
            {
                rank7DText.Value = w.ToString(CultureInfo.InvariantCulture);
            }
        }
        BtnPlane(storage.saveData.planeCurrent);
    }

    public override void Update()
    {
        // The unlock notice is built from numbers, so it follows a change of language here.
        if (textVersion != TextTable.Version && unlockScoreObj.ActiveSelf)
        {
            ShowUnlockScore(World.Service<StatsManager>()!.GetStatsPlanesById(shownId));
        }
    }

    public override void LateUpdate()
    {
        turned = (turned + TurnSpeed * Clock.DeltaTime) % 360f;
        planeHolderObj.Transform.LocalRotation = Transform.AboutAxis(Vector3.UnitY, turned);
    }

    public void BtnPlane(int id)
    {
        if (id < 0 || id >= planeObjs.Length)
        {
            return;
        }
        shownId = id;
        foreach (var model in planeObjs)
        {
            model.SetActive(false);
        }
        planeObjs[id].SetActive(true);
        for (int i = 0; i < planeButtonFrames.Length; i++)
        {
            planeButtonFrames[i].gameObject.SetActive(i == id);
        }
        var s = World.Service<StatsManager>()!.GetStatsPlanesById(id);
        var storage = World.Service<Storage>()!;
        unlockScoreObj.SetActive(false);
        btnPlayObj.SetActive(false);
        if (IsAvailable(id, s, storage.saveData.highScore))
        {
            btnPlayObj.SetActive(true);
            storage.saveData.planeCurrent = id;
            if (clickFirst)
            {
                World.Service<SfxManager>()?.PlayUiClick();
            }
        }
        else
        {
            unlockScoreObj.SetActive(true);
            ShowUnlockScore(s);
            if (clickFirst)
            {
                World.Service<SfxManager>()?.PlayUiBack();
            }
        }
        clickFirst = true;
        if (planeNameText is not null)
        {
            planeNameText.Value = s.desc;
        }
        statBars[0].Setup(s.speed, Number(s.speed) + "mph");
        statBars[1].Setup(s.hp, Number(s.hp));
        statBars[2].Setup(s.capacity, s.capacity.ToString(CultureInfo.InvariantCulture));
    }

    public void BtnPlay()
    {
        fadeInScr.Change(SceneNames.AdPlayer, 0);
        World.Service<SfxManager>()?.PlayUiClick();
    }

    /// <summary>Opens the boards only to look at them: no score is waiting.</summary>
    public void BtnLeaderboard()
    {
        fadeInScr.Change(SceneNames.Leaderboard, 0);
        World.Service<SfxManager>()?.PlayUiClick();
    }

    public void BtnMenu()
    {
        fadeInScr.Change(SceneNames.Menu, 0);
        World.Service<SfxManager>()?.PlayUiBack();
    }

    /// <summary>A float in general form: whole numbers without a decimal point, others with the digits they need.</summary>
    public static string Number(float value) => value.ToString("G", CultureInfo.InvariantCulture);

    private void ShowUnlockScore(StatsObj s)
    {
        unlockScoreText.Value = TextTable.Format(TextId.UnlockAt, Number(s.unlockScore));
        textVersion = TextTable.Version;
    }
}
