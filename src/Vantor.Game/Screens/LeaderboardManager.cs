using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Data;
using Vantor.Game.Localization;
using Vantor.Game.Online;
using Vantor.Game.Presentation;
using Vantor.Game.Replays;

namespace Vantor.Game.Screens;

/// <summary>
/// Controls the results and leaderboard screen. After a run it shows the run's score, the best and why the run
/// ended, records a better level score, submits the score and shows the daily board of the reply; after a replay
/// watched to its end it shows the replayed run's score and end, and keeps and submits nothing; from plane
/// selection it only shows the boards. The board lists the first 100 players; the player's own row has a slot of
/// its own, wherever he stands.
/// </summary>
public sealed class LeaderboardManager : Component
{
    public const int ListRows = 100;

    /// <summary>Row i stands at (<see cref="RowX"/>, <see cref="RowTop"/> + <see cref="RowPitch"/> × i) in the list's own units, y down.</summary>
    public const float RowX = 475f;
    public const float RowTop = 45f;
    public const float RowPitch = 80f;

    public static readonly Rgba SelectedCaption = new(0, 0, 0, 1);
    public static readonly Rgba OtherCaption = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>The one of the current world, for callers outside any world (the host, tools); components ask their own <see cref="Component.World"/>.</summary>
    public static LeaderboardManager? self => World.Current?.Service<LeaderboardManager>();

    public GameObject loadingObj = null!;
    public GameObject leaderboardObj = null!;
    public GameObject errorNetworkObj = null!;
    public FadeIn fadeInScr = null!;
    public GameObject scrollerObj = null!;
    public Transform localTra = null!;
    public Template leaderboardEntryPre = null!;
    public Template leaderboardEntryLocalPre = null!;
    public GameObject notRankedObj = null!;
    public GameObject newHighScoreObj = null!;
    public Text textHeading = null!;
    public Text btnDImg = null!;
    public Text btnWImg = null!;

    /// <summary>The caption over the own-row slot, shown with the first board.</summary>
    public GameObject? ownPlaceObj;

    /// <summary>Shown instead of rows when the board has none.</summary>
    public GameObject? emptyBoardObj;

    /// <summary>The run just ended: its score, the best, and why it ended; hidden when the boards are only looked at.</summary>
    public GameObject? runSummaryObj;
    public Text? runScoreText;
    public Text? runBestText;
    public LocalizedText? runEndText;

    /// <summary>Under the end's cause: what the plane crashed into, when it did.</summary>
    public LocalizedText? runEndDetailText;
    public LocalizedText? titleText;

    /// <summary>The run this screen shows the results of, as the scene was opened with it; null when the boards are only looked at.</summary>
    public RunResult? result;
    public ScrollList? scrollList;

    private readonly List<GameObject> leaderboardObjs = [];
    private int level;
    private ShownBoard lBD = ShownBoard.Empty;
    private ShownBoard lBW = ShownBoard.Empty;
    private bool showingWeekly;
    private int headingVersion = -1;
    private BackendApi backend = null!;

    /// <summary>The listed rows of the board shown now, in board order.</summary>
    public IReadOnlyList<LeaderboardObj> Shown => ShownBoard.Top;

    /// <summary>The board shown now: its listed rows, the player's own row and place, and how many players it holds.</summary>
    public ShownBoard ShownBoard => showingWeekly ? lBW : lBD;

    /// <summary>The objects of the current display: list rows and the own row.</summary>
    public IReadOnlyList<GameObject> RowObjects => leaderboardObjs;

    public override void Awake()
    {
        if (World.ClaimService(this))
        {
            backend = new BackendApi(this, World.Service<Storage>()!.services);
        }
    }

    public override void Start()
    {
        var storage = World.Service<Storage>()!;
        var save = storage.saveData;
        int l = BoardLevel(result, save);
        newHighScoreObj.SetActive(false);
        // A replay watched was scored when it was flown: its results show it, and nothing is kept or submitted.
        if (result is { IsWatched: true } watched)
        {
            Log.Info($"Results of a replay: score {watched.Score}, end {watched.End}; nothing submitted.");
        }
        int waiting = result?.ScoreToSubmit ?? -1;
        if (waiting != -1 && l >= 0 && l < save.levelObjs.Length)
        {
            if (waiting > save.levelObjs[l].score)
            {
                save.levelObjs[l].score = waiting;
                newHighScoreObj.SetActive(true);
            }
            storage.Save();
        }
        ShowRunSummary(result);
        LeaderboardAdd(l);
    }

    public override void Update()
    {
        if (headingVersion != TextTable.Version)
        {
            ShowHeading();
        }
    }

    /// <summary>The level whose boards the screen shows: the one flown for a run's results, the chosen one otherwise.</summary>
    public static int BoardLevel(RunResult? result, SaveData save) => result is { IsWatched: false } played ? played.Level : save.levelCurrent;

    public void LeaderboardAdd(int level)
    {
        this.level = level;
        loadingObj.SetActive(true);
        backend.LeaderboardAdd(result, new ScoreSubmitView
        {
            ShowLoading = () => loadingObj.SetActive(true),
            HideLoading = () => loadingObj.SetActive(false),
            HideBoardPanel = () => leaderboardObj.SetActive(false),
            ShowNetworkError = () => BackendApi.ShowFailure(errorNetworkObj),
            ShowDailyBoard = BtnD,
        });
    }

    public void BtnD()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        var storage = World.Service<Storage>()!;
        lBD = storage.GetShownBoard(level, PlaneSelect.DayMilliseconds);
        showingWeekly = false;
        ShowHeading();
        btnDImg.Color = SelectedCaption;
        btnWImg.Color = OtherCaption;
        DisplayLeaderboard(lBD);
    }

    public void BtnW()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        var storage = World.Service<Storage>()!;
        lBW = storage.GetShownBoard(level, PlaneSelect.WeekMilliseconds);
        showingWeekly = true;
        ShowHeading();
        btnDImg.Color = OtherCaption;
        btnWImg.Color = SelectedCaption;
        DisplayLeaderboard(lBW);
    }

    public void BtnMenu()
    {
        World.Service<SfxManager>()?.PlayUiBack();
        fadeInScr.Change(SceneNames.PlaneSelect, 0);
    }

    public void BtnRestart()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        fadeInScr.Change(SceneNames.AdPlayer, 0);
    }

    /// <summary>Replaces the rows on screen with those of <paramref name="board"/>.</summary>
    public void DisplayLeaderboard(List<LeaderboardObj> board)
    {
        ArgumentNullException.ThrowIfNull(board);
        int rank = LeaderboardRanking.RankOf(board, World.Service<Storage>()!.saveData.username);
        DisplayLeaderboard(new ShownBoard(board.Count > ListRows ? board.GetRange(0, ListRows) : board, rank > 0 ? board[rank - 1] : null, rank, board.Count));
    }

    /// <summary>Replaces the rows on screen with the listed rows of <paramref name="board"/> and the player's own row in its slot.</summary>
    public void DisplayLeaderboard(ShownBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        for (int i = leaderboardObjs.Count - 1; i >= 0; i--)
        {
            // At once, so the new rows never share a frame with the old.
            var old = leaderboardObjs[i];
            old.Transform.SetParent(null, worldPositionStays: false);
            World.Destroy(old);
        }
        leaderboardObjs.Clear();
        notRankedObj.SetActive(true);
        ownPlaceObj?.SetActive(true);
        emptyBoardObj?.SetActive(board.Top.Count == 0 && board.Own is null);
        var storage = World.Service<Storage>()!;
        var save = storage.saveData;
        var top = board.Top;
        for (int i = 0; i < top.Count && i < ListRows; i++)
        {
            var entry = World.Instantiate(leaderboardEntryPre, new Vector3(RowX, RowTop + RowPitch * i, 0), 0);
            entry.Transform.SetParent(scrollerObj.Transform, worldPositionStays: false);
            entry.Transform.LocalPosition = new Vector3(RowX, RowTop + RowPitch * i, 0);
            entry.Transform.LocalScale = Vector3.One;
            entry.GetComponent<LeaderboardEntry>()!.Setup(i, top[i]);
            leaderboardObjs.Add(entry);
        }
        int place = board.Own is not null ? board.Rank : 0;
        if (board.Own is { } row && place > 0)
        {
            notRankedObj.SetActive(false);
            var own = World.Instantiate(leaderboardEntryLocalPre, Vector3.Zero, 0);
            own.Transform.SetParent(localTra, worldPositionStays: false);
            own.Transform.LocalPosition = Vector3.Zero;
            own.Transform.LocalScale = Vector3.One;
            own.GetComponent<LeaderboardEntry>()!.Setup(place - 1, row);
            leaderboardObjs.Add(own);
            // The saved level score only rises: a board of a shorter window must not lower the player's best.
            if (level >= 0 && level < save.levelObjs.Length && row.score > save.levelObjs[level].score)
            {
                save.levelObjs[level].score = row.score;
                storage.Save();
            }
        }
        Log.Info(place > 0 ? $"Board: {board.Players} players, {save.username} in place {place} with {board.Own!.score}" : $"Board: {board.Players} players, {save.username} not on it");
        if (scrollList is not null)
        {
            scrollList.contentHeight = RowTop + RowPitch * Math.Min(top.Count, ListRows);
            // The player's own row in the list is brought into the middle of the view.
            float scale = scrollerObj.Transform.LocalScale.Y;
            scrollList.ScrollTo(place is > 0 and <= ListRows ? (RowTop + RowPitch * (place - 1)) * scale - scrollList.viewport.Size.Y / 2 : 0);
        }
    }

    /// <summary>Scrolls the list by whole rows; the keyboard's up and down when no button lies that way.</summary>
    public void ScrollRows(int rows) => scrollList?.ScrollBy(rows * scrollList.rowStep);

    private void ShowHeading()
    {
        textHeading.Value = TextTable.Get(showingWeekly ? TextId.HeadingWeekly : TextId.HeadingDaily);
        headingVersion = TextTable.Version;
    }

    private void ShowRunSummary(RunResult? run)
    {
        runSummaryObj?.SetActive(run is not null);
        titleText?.Show(run is not null ? TextId.ResultsTitle : TextId.BoardsTitle);
        if (run is null)
        {
            return;
        }
        if (runScoreText is not null)
        {
            runScoreText.Value = Math.Max(0, run.Score).ToString(CultureInfo.InvariantCulture);
        }
        if (runBestText is not null)
        {
            runBestText.Value = run.Best.ToString(CultureInfo.InvariantCulture);
        }
        if (runEndText is not null)
        {
            var cause = EndText(run.End);
            runEndText.gameObject.SetActive(cause is not null);
            if (cause is { } id)
            {
                runEndText.Show(id);
            }
        }
        ShowCrashDetail(run.End == RunEnd.Crashed ? CrashText(run.CrashedInto) : null);
    }

    /// <summary>The detail line under the cause; with one, the cause moves up to make room.</summary>
    private void ShowCrashDetail(TextId? detail)
    {
        if (runEndDetailText is null)
        {
            return;
        }
        runEndDetailText.gameObject.SetActive(detail is not null);
        if (detail is { } id)
        {
            runEndDetailText.Show(id);
        }
        if (runEndText is not null)
        {
            var at = runEndText.transform.LocalPosition;
            runEndText.transform.LocalPosition = at with { Y = detail is null ? EndCauseY : EndCauseWithDetailY };
        }
    }

    /// <summary>Where the cause sits in the run's summary: in its middle, or higher above a detail line.</summary>
    public const float EndCauseY = 48f;
    public const float EndCauseWithDetailY = 34f;

    public static TextId? CrashText(CrashTarget target) => target switch
    {
        CrashTarget.Fighter => TextId.CrashIntoFighter,
        CrashTarget.FallingFighter => TextId.CrashIntoFallingFighter,
        CrashTarget.Helicopter => TextId.CrashIntoHelicopter,
        CrashTarget.Vehicle => TextId.CrashIntoVehicle,
        CrashTarget.VehicleWreck => TextId.CrashIntoVehicleWreck,
        CrashTarget.Ship => TextId.CrashIntoShip,
        CrashTarget.ShipWreck => TextId.CrashIntoShipWreck,
        _ => null,
    };

    public static TextId? EndText(RunEnd end) => end switch
    {
        RunEnd.ShotDown => TextId.EndShotDown,
        RunEnd.Crashed => TextId.EndCrashed,
        RunEnd.Sea => TextId.EndSea,
        RunEnd.LeftArea => TextId.EndLeftArea,
        RunEnd.CityFell => TextId.EndCityFell,
        _ => null,
    };
}
