/*
 * Flies a short scripted run in a full game, clicks the watch-again button and checks what the
 * leaderboard scene shows afterwards. The first test lets the playback reach its results and
 * compares save file, kept replays and backend posts with copies taken before the click. The
 * second leaves the playback after the crash and makes sure its result does not turn up on boards
 * opened later. Both set a pilot before loading the game scene and clear it before the replay is
 * watched.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Controls;
using Vantor.Game.Replays;
using Vantor.Game.Screens;
using Vantor.Game.Tests.Screens;

namespace Vantor.Game.Tests.Replays;

/// <summary>
/// "Watch again" plays a run to its end and opens the results on it: the replayed run's score, the best and why it
/// ended, with nothing submitted, saved or kept.
/// </summary>
public sealed class WatchAgainResultsTests : IDisposable
{
    private readonly GameFixture game = new(seed: 2, language: Localization.Language.English);

    public void Dispose() => game.Dispose();

    private LeaderboardManager Board => LeaderboardManager.self!;

    [Theory]
    [InlineData(SceneNames.Leaderboard)]
    [InlineData(SceneNames.Menu)]
    public void A_replay_watched_to_its_end_shows_its_own_results_and_submits_nothing(string from)
    {
        game.Host.Load(GameSetup.FirstScene);
        game.Host.Step();
        var storage = Storage.self!;
        storage.saveData.username = "Me";
        // A best score far above what the run can reach keeps it apart from the run's score on
        // screen and rules out a new high score.
        storage.saveData.highScore = 99_999;
        storage.saveData.planeCurrent = 3;
        game.Http.Reply = Boards.Reply([Boards.Row("Me", 10)]);
        var replays = game.Services.Replays;
        // Pilot and seed have to be in place before the game scene loads, since the run starts
        // with it.
        replays.Pilot = new StrafeThenDive();
        replays.NextSeed = () => 8;
        game.Host.Load(SceneNames.Game);
        Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.Leaderboard, 120), "the flown run never ended");
        replays.Pilot = null;
        game.Host.RunSeconds(1);
        var flown = replays.LastRun!.Header;
        // A run that scored 0 could not be told from results that show no score.
        Assert.True(flown.Score > 0, $"the flown run scored nothing, so its results cannot tell its score from none: {flown}");
        // The flown run ends on the leaderboard, so that case clicks the button there; the other
        // case goes to the menu first.
        if (from == SceneNames.Menu)
        {
            game.Open(SceneNames.Menu);
        }
        // These copies are taken after the flown run has been saved and kept, and before the
        // click, so a later difference can only come from watching the replay.
        var saved = File.ReadAllBytes(Path.Join(game.Folder, "prod.dat"));
        var kept = Directory.GetFiles(replays.Library.Folder).Order().Select(File.ReadAllBytes).ToList();
        int posts = game.BackendPosts.Count;

        game.Click(WatchAgain.ButtonName);
        Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.Game, 5), "the replay did not start");
        // The end frame divided by 60 is the run's length in seconds; ten more leave time for the
        // scene to change.
        Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.Leaderboard, flown.EndFrame / 60.0 + 10), "the replay never reached its results");
        game.Host.RunSeconds(1);

        Assert.True(Board.runSummaryObj!.ActiveSelf);
        Assert.Equal((flown.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), "99999", Localization.TextTable.Get(LeaderboardManager.EndText(flown.End)!.Value)),
            (Board.runScoreText!.Value, Board.runBestText!.Value, Board.runEndText!.GetComponent<Vantor.Engine.UI.Text>()!.Value));
        Assert.False(Board.newHighScoreObj.ActiveSelf);
        // Opening the boards still makes one post to this path. Its score must be -1, so the
        // replayed score is not sent.
        var submitted = Assert.Single(game.BackendPosts.Skip(posts), p => p.Url.EndsWith(Vantor.Game.Online.BackendApi.LeaderboardAddPath, StringComparison.Ordinal));
        Assert.Equal("-1", submitted.ValueOf("score"));
        Assert.Equal(saved, File.ReadAllBytes(Path.Join(game.Folder, "prod.dat")));
        // Files are put in path order and compared by content, so a replay that was rewritten,
        // added or removed fails the test.
        Assert.Equal(kept, Directory.GetFiles(replays.Library.Folder).Order().Select(File.ReadAllBytes).ToList());
        Assert.True(game.World.Find(WatchAgain.ButtonName)!.ActiveSelf, "the replay just watched can be watched again");
    }

    // The playback ends, and before its results open the player leaves through the menu button: the boards opened
    // later from plane selection are only the boards, not the results of the replay that was left.
    [Fact]
    public void A_replay_left_before_its_results_leaves_no_results_for_the_boards_opened_later()
    {
        game.Host.Load(GameSetup.FirstScene);
        game.Host.Step();
        game.Http.Reply = Boards.Reply([Boards.Row("Me", 10)]);
        var replays = game.Services.Replays;
        replays.Pilot = new DiveAtOnce();
        game.Host.Load(SceneNames.Game);
        Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.Leaderboard, 60), "the flown run never ended");
        replays.Pilot = null;
        game.Host.RunSeconds(1);

        game.Click(WatchAgain.ButtonName);
        Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.Game, 5), "the replay did not start");
        // Waits only for the crash. The results have not opened yet, and the menu button must be
        // pressed in that gap for the test to mean anything.
        Assert.True(game.Host.RunUntil(() => ControlManager.self!.dead, 60), "the replay never ended");
        ControlManager.self!.BtnMenu();
        Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.PlaneSelect, 2));
        game.Host.RunSeconds(1);
        PlaneSelect.self!.BtnLeaderboard();
        Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.Leaderboard, 2));
        game.Host.RunSeconds(1);

        // A result left over from the abandoned replay would show up here, though the boards were
        // opened from plane selection.
        Assert.Null(Board.result);
        Assert.False(Board.runSummaryObj!.ActiveSelf, "only the boards: no run to sum up");
        Assert.Equal(Localization.TextTable.Get(Localization.TextId.BoardsTitle), Board.titleText!.GetComponent<Vantor.Engine.UI.Text>()!.Value);
    }

    /// <summary>Noses into the sea from the start.</summary>
    private sealed class DiveAtOnce : IRunPilot
    {
        public (SteerIntent Steer, IntentFlags Flags) Decide(World world) => (SteerIntent.Toward(270), IntentFlags.None);
    }

    /// <summary>Strafes the road for a while, then noses into the sea.</summary>
    private sealed class StrafeThenDive : IRunPilot
    {
        private readonly ScriptedPilot strafing = new(PilotStyle.Strafing, 5);
        private int frame;

        /// <summary>
        /// Calls 0 to 2999, which is 50 seconds at 60 frames a second, go to the strafing pilot,
        /// and the later ones dive. The count is never reset, so one instance serves one run.
        /// </summary>
        public (SteerIntent Steer, IntentFlags Flags) Decide(World world) =>
            frame++ < 50 * 60 ? strafing.Decide(world) : (SteerIntent.Toward(270), IntentFlags.None);
    }
}
