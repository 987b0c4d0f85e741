/*
 * Drives the leaderboard screen inside the whole game, from a prepared backend reply to the rows,
 * notices and run summary it shows. The constructor loads the first scene and names the player
 * "Me", the name that the prepared rows use for his own entry. A test then sets the reply, opens
 * the screen, often through OpenWith, and reads the result from LeaderboardManager. The helper
 * properties look the screen up again on each use, so they follow a board that was switched or
 * opened anew.
 */
using System.Numerics;
using Vantor.Engine.Input;
using Vantor.Engine.Net;
using Vantor.Game.Data;
using Vantor.Game.Localization;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Screens;

public sealed class LeaderboardScreenTests : IDisposable
{
    private readonly GameFixture game = new();

    public LeaderboardScreenTests()
    {
        game.Host.Load(GameSetup.FirstScene);
        game.Host.Step();
        // Set after the first scene has loaded, because the storage is reached through its static
        // self. The screen tells the player's own row from the others by this name.
        Storage.self!.saveData.username = "Me";
    }

    public void Dispose() => game.Dispose();

    private LeaderboardManager Board => LeaderboardManager.self!;

    private static Storage Storage => Storage.self!;

    /// <summary>
    /// RowObjects holds the scrolled rows together with the player's separate slot, and the parent
    /// tells them apart. A listed player therefore has two row objects, but only one of them counts
    /// here.
    /// </summary>
    private LeaderboardEntry[] ListRows => [.. Board.RowObjects.Where(o => o.Transform.Parent == Board.scrollerObj.Transform).Select(o => o.GetComponent<LeaderboardEntry>()!)];

    /// <summary>
    /// Null when the slot holds no row, as for a player who is not on the board.
    /// </summary>
    private LeaderboardEntry? OwnRow => Board.RowObjects.FirstOrDefault(o => o.Transform.Parent == Board.localTra)?.GetComponent<LeaderboardEntry>();

    /// <summary>
    /// The reply has to be in place before the screen opens, because opening it sends the request.
    /// </summary>
    private void OpenWith(IEnumerable<object> rows, RunResult? result = null)
    {
        game.Http.Reply = Boards.Reply(rows);
        game.Open(SceneNames.Leaderboard, result);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_board_of_150_players_lists_100_and_the_player_at_120_sees_his_place_in_his_own_slot(bool rankedByTheBackend)
    {
        var rows = Boards.Players(150).ToList();
        // Index 119 is place 120. The score 100,000 - 1,200 = 98,800 lies between the neighbours'
        // 98,810 and 98,790, so the replacement keeps the order.
        rows[119] = Boards.Row("Me", 100_000 - 120 * 10, 7);

        // Every row, as a backend of before sends them, or the boards a backend ranked itself: the screen shows the same.
        game.Http.Reply = rankedByTheBackend ? Boards.RankedReply(rows, "Me") : Boards.Reply(rows);
        game.Open(SceneNames.Leaderboard);
        // The game asks for ranked boards in both cases; only the form of the reply differs.
        Assert.Equal("ranked", game.BackendPosts[^1].ValueOf("boards"));

        Assert.Equal(100, ListRows.Length);
        Assert.Equal(["1", "2", "100"], new[] { ListRows[0], ListRows[1], ListRows[99] }.Select(r => r.txtNo.Value));
        Assert.Equal(("120", "Me", "98800"), (OwnRow!.txtNo.Value, OwnRow.txtUsername.Value, OwnRow.txtScore.Value));
        Assert.Equal((120, 150), (Board.ShownBoard.Rank, Board.ShownBoard.Players));
        // The rows are one hour old and so fall into the weekly window as well as the daily one.
        // Place and row count must survive the switch.
        Board.BtnW();
        Assert.Equal(("120", 100), (OwnRow!.txtNo.Value, ListRows.Length));
        Board.BtnD();
        Assert.False(Board.notRankedObj.ActiveSelf);
        Assert.False(Board.emptyBoardObj!.ActiveSelf);
        // The first player is P1: 100,000 - 1 * 10 = 99,990 points, on plane 1 % 16 = 1.
        Assert.Equal((ListRows[0].txtScore.Value, ListRows[0].txtPlane.Value), ("99990", StatsManager.self!.GetStatsPlanesById(1).desc));
    }

    [Fact]
    public void The_list_places_rows_80_apart_and_scrolls_within_its_length_by_wheel_keys_and_drag()
    {
        OpenWith(Boards.Players(30));
        var list = Board.scrollList!;
        // The third row lies two pitches from the first.
        Assert.Equal(new Vector3(LeaderboardManager.RowX, LeaderboardManager.RowTop + 2 * LeaderboardManager.RowPitch, 0), ListRows[2].transform.LocalPosition);

        // The pointer is put over the list before the wheel turns. A delta of -2 moves the list
        // two wheel steps towards its end.
        game.World.Input.MousePosition = list.viewport.ScreenCenter;
        game.World.Input.ScrollDelta = -2;
        game.Host.Step();
        Assert.Equal(2 * ScrollList.WheelStep, list.Offset);

        game.Tap(Key.End);
        Assert.Equal(list.MaxOffset, list.Offset);
        // Without this, a list too short to scroll would pass the End and PageDown checks with an
        // offset of 0 throughout.
        Assert.True(list.MaxOffset > 0);
        game.Tap(Key.PageDown);
        Assert.Equal(list.MaxOffset, list.Offset);

        // The drag starts at the end of the list, where there is room in one direction only:
        // moving the pointer by +100 lowers the offset by 100. The step after each pointer event
        // lets the list see press, move and release in separate frames.
        var at = list.viewport.ScreenCenter;
        game.World.Input.PointerDown(0, at);
        game.Host.Step();
        game.World.Input.PointerMove(0, at + new Vector2(0, 100));
        game.Host.Step();
        game.World.Input.PointerUp(0, at + new Vector2(0, 100));
        game.Host.Step();
        Assert.Equal(list.MaxOffset - 100, list.Offset, 0.01f);
    }

    /// <summary>
    /// Place 2 is in view without scrolling, while 19 and the last place, 30, lie further down than
    /// the viewport reaches at offset 0.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(19, true)]
    [InlineData(30, true)]
    public void The_list_opens_with_the_players_own_row_in_view(int place, bool scrolled)
    {
        var rows = Boards.Players(30).ToList();
        // The player takes over the exact score of the row he replaces, so his place stays the one
        // the case names.
        rows[place - 1] = Boards.Row("Me", 100_000 - place * 10);

        OpenWith(rows);

        var list = Board.scrollList!;
        var own = ListRows[place - 1];
        game.Host.Step();
        Assert.Equal(scrolled, list.Offset > 0);
        Assert.True(list.viewport.Contains(own.GetComponent<Vantor.Engine.UI.Widget>()!.ScreenCenter), $"row {place} is out of view at offset {list.Offset}");
    }

    [Fact]
    public void Switching_boards_leaves_only_the_rows_of_the_last_one()
    {
        // Old is 48 hours back, outside the daily window and inside the weekly one. The daily
        // board thus has P1 to P5 and Me, 6 rows, and the weekly board has 7; the player's own
        // slot adds one row object to either.
        var rows = Boards.Players(5).Concat([Boards.Row("Old", 5, 1, hoursAgo: 48), Boards.Row("Me", 7, 2)]).ToList();
        OpenWith(rows);

        Board.BtnW();
        Board.BtnD();
        game.Host.Step();

        Assert.Equal(6, ListRows.Length);
        Assert.Equal(7, Board.RowObjects.Count);
        // Counting in the world as well as in RowObjects catches rows of an earlier board that
        // were dropped from the collection but still live in the scene.
        Assert.Equal(7, game.World.FindComponents<LeaderboardEntry>().Count());
        Assert.Equal(("日榜", LeaderboardManager.SelectedCaption), (Board.textHeading.Value, Board.btnDImg.Color));
        Board.BtnW();
        game.Host.Step();
        Assert.Equal(("Weekly Leaderboard", LeaderboardManager.OtherCaption), (Board.textHeading.Value, Board.btnDImg.Color));
        Assert.Equal(8, game.World.FindComponents<LeaderboardEntry>().Count());
    }

    [Fact]
    public void A_daily_board_below_the_saved_best_leaves_the_best_alone_and_a_better_one_raises_it()
    {
        Storage.saveData.levelObjs[0].score = 5000;
        // The 5,000 row is 50 hours old, so the daily board knows only the 3,000. Showing that
        // lower score must not pull the saved best down with it.
        OpenWith([Boards.Row("Me", 3000), Boards.Row("Me", 5000, hoursAgo: 50)]);

        Assert.Equal("3000", OwnRow!.txtScore.Value);
        Assert.Equal(5000, Storage.saveData.levelObjs[0].score);

        OpenWith([Boards.Row("Me", 6500)]);
        Assert.Equal(6500, Storage.saveData.levelObjs[0].score);
        // Read back from disk, because the raised best has to reach the save file and not just the
        // object in memory.
        using var file = File.OpenRead(Path.Join(game.Folder, "prod.dat"));
        Assert.Equal(6500, SaveFile.Read(file).levelObjs[0].score);
    }

    [Fact]
    public void A_player_missing_from_the_board_sees_the_notice_and_an_empty_board_says_so()
    {
        Storage.saveData.levelObjs[0].score = 900;
        OpenWith([Boards.Row("Other", 50)]);
        Assert.True(Board.notRankedObj.ActiveSelf);
        Assert.False(Board.emptyBoardObj!.ActiveSelf);
        // Missing from the board is no score of zero: the saved best stays.
        Assert.Equal(900, Storage.saveData.levelObjs[0].score);

        OpenWith([]);
        Assert.True(Board.emptyBoardObj!.ActiveSelf);
        Assert.Empty(Board.RowObjects);
    }

    /// <summary>
    /// A score of -1 stands for opening the screen without a run. An equal score is no new high
    /// score, and neither a run of 0 nor a missing run touches the saved 1,000.
    /// </summary>
    [Theory]
    [InlineData(1200, 1000, true, 1200)]
    [InlineData(1000, 1000, false, 1000)]
    [InlineData(0, 1000, false, 1000)]
    [InlineData(-1, 1000, false, 1000)]
    public void A_better_run_shows_the_new_high_score_at_once_and_is_kept_for_the_level(int score, int saved, bool shown, int kept)
    {
        Storage.saveData.levelObjs[0].score = saved;
        game.Http.Responder = _ => new TaskCompletionSource<HttpFormReply>().Task; // the reply never comes

        game.Host.Load(SceneNames.Leaderboard, score == -1 ? null : Results.Run(score));
        game.Host.Step();

        // The request is still pending, as the loading sign shows, so the notice and the saved
        // score can rest only on the run and the stored best.
        Assert.Equal(shown, Board.newHighScoreObj.ActiveSelf);
        Assert.True(Board.loadingObj.ActiveSelf);
        Assert.Equal(kept, Storage.saveData.levelObjs[0].score);
        var sent = Assert.Single(game.BackendPosts);
        // Scores below 1 go out as "-1", so a run of 0 is sent just like no run at all.
        Assert.Equal(score < 1 ? "-1" : score.ToString(System.Globalization.CultureInfo.InvariantCulture), sent.ValueOf("score"));
    }

    [Fact]
    public void From_plane_selection_nothing_is_saved_before_the_request_and_the_score_sent_is_minus_one()
    {
        // The results of a run were shown before: going back and opening the boards hands none of it on.
        game.Open(SceneNames.Leaderboard, Results.Run(777));
        game.Open(SceneNames.PlaneSelect);
        // Taken once plane selection is open, so that only what happens on the way to the
        // leaderboard can change the bytes.
        var before = File.ReadAllBytes(Path.Join(game.Folder, "prod.dat"));

        PlaneSelect.self!.BtnLeaderboard();
        game.Host.RunUntil(() => game.Scene == SceneNames.Leaderboard, 2);
        game.Host.Step();

        Assert.Equal(before, File.ReadAllBytes(Path.Join(game.Folder, "prod.dat")));
        // The last post is the one that counts, since the first visit has already sent 777.
        Assert.Equal("-1", game.BackendPosts[^1].ValueOf("score"));
        Assert.False(Board.runSummaryObj!.ActiveSelf, "only the boards: no run to sum up");
    }

    [Fact]
    public void A_failed_submission_shows_the_network_error_and_no_board()
    {
        game.Http.Reply = HttpFormReply.NetworkError("connection refused");

        game.Open(SceneNames.Leaderboard);

        Assert.True(Board.errorNetworkObj.ActiveSelf);
        Assert.False(Board.leaderboardObj.ActiveSelf);
        Assert.False(Board.loadingObj.ActiveSelf);
    }

    [Theory]
    [InlineData(RunEnd.ShotDown, Language.Chinese, "被击落")]
    [InlineData(RunEnd.Crashed, Language.Chinese, "撞毁")]
    [InlineData(RunEnd.Sea, Language.English, "Into the sea")]
    [InlineData(RunEnd.LeftArea, Language.English, "Left the area")]
    [InlineData(RunEnd.CityFell, Language.Chinese, "城市失守")]
    public void After_a_run_the_screen_shows_its_score_the_best_and_why_it_ended(RunEnd end, Language language, string cause)
    {
        Storage.SetLanguage(language);

        // Run and best differ on purpose: with 2,500 and 4,000, a screen that mixed up the two
        // labels would fail.
        OpenWith([Boards.Row("Me", 2500)], Results.Run(2500, end, best: 4000));

        Assert.True(Board.runSummaryObj!.ActiveSelf);
        Assert.Equal(("2500", "4000", cause), (Board.runScoreText!.Value, Board.runBestText!.Value, Board.runEndText!.GetComponent<Vantor.Engine.UI.Text>()!.Value));
    }

    [Fact]
    public void A_row_with_a_plane_outside_the_table_shows_without_a_picture()
    {
        // Number 99 has no entry in the plane table. The row must still be listed, with an empty
        // plane name and no sprite.
        OpenWith([Boards.Row("Odd", 10, plane: 99)]);

        var row = Assert.Single(ListRows);
        Assert.Equal(("Odd", ""), (row.txtUsername.Value, row.txtPlane.Value));
        Assert.Null(row.imgPlane.Sprite);
    }

    // A verified row carries a tick; the player's own score whose replay waits says so where the plane's name goes.
    [Theory]
    [InlineData(Language.English, "being checked")]
    [InlineData(Language.Chinese, "核验中")]
    public void Verified_rows_show_a_tick_and_the_player_s_own_unchecked_score_says_it_is_being_checked(Language language, string note)
    {
        Storage.SetLanguage(language);
        OpenWith([Boards.Row("Ace", 900, plane: 1, verified: true), Boards.Row("Me", 800, plane: 1, checking: true), Boards.Row("Bob", 700, plane: 1)]);

        var plane = StatsManager.self!.GetStatsPlanesById(1).desc;
        // Bob is the plain case, neither verified nor being checked: no tick, and the plane's name
        // stays. Only the waiting score of Me gives up the plane's name for the note.
        Assert.Equal([("Ace", true, plane), ("Me", false, note), ("Bob", false, plane)], ListRows.Select(r => (r.txtUsername.Value, r.imgVerified.Enabled, r.txtPlane.Value)));
    }
}
