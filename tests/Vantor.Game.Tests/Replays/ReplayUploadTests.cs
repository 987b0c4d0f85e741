using Vantor.Engine.Net;
using Vantor.Game.Data;
using Vantor.Game.Controls;
using Vantor.Game.Replays;

namespace Vantor.Game.Tests.Replays;

/// <summary>The replay of the run whose score was just recorded goes to the backend, keyed by that score's id; no other does.</summary>
public sealed class ReplayUploadTests
{
    [Theory]
    [InlineData(0, true)]      // the run's own score
    [InlineData(1, false)]     // another score: not this run's replay
    public void The_last_run_is_sent_for_its_own_score_only(int scoreOffset, bool sent)
    {
        using var runs = new HeadlessRuns(GameFixture.Assets);
        var http = (RecordingHttpFormClient)runs.Services.Http;
        // A run left before its end keeps no replay; one that ends does.
        runs.Fly(new ScriptedPilot(PilotStyle.Bomber, 4), plane: 2, level: 0, seed: 8, maxSeconds: 8);
        Assert.Null(runs.Services.Replays.LastRun);
        var (ended, endedReplay) = runs.Fly(new DiveToSea(), plane: 2, level: 0, seed: 9, maxSeconds: 30);
        Assert.NotEqual(RunEnd.None, ended.End);
        var last = runs.Services.Replays.LastRun!;
        Assert.Equal(endedReplay.Header, last.Header);

        runs.Host.Load(Vantor.Game.Screens.SceneNames.Menu);
        var owner = Storage.self!;
        ReplayUpload.Send(owner, runs.Services, scoreId: 42, last.Header.Level, last.Header.Plane, last.Header.Score + scoreOffset);
        runs.Host.Step(5);

        var post = http.Posts.SingleOrDefault(p => p.Url.EndsWith(ReplayUpload.Path, StringComparison.Ordinal));
        Assert.Equal(sent, post is not null);
        if (post is not null)
        {
            Assert.Equal("42", post.ValueOf("scoreId"));
            var text = post.ValueOf("replay")!;
            Assert.DoesNotContain('=', text);
            var bytes = Convert.FromBase64String(text.Replace('-', '+').Replace('_', '/') + new string('=', (4 - text.Length % 4) % 4));
            Assert.Equal(last.Frames, Replay.FromBytes(bytes, ReplayVersion.Text).Frames);
        }
    }

    private sealed class DiveToSea : IRunPilot
    {
        public (Vantor.Game.Controls.SteerIntent Steer, IntentFlags Flags) Decide(Vantor.Engine.World world) => (Vantor.Game.Controls.SteerIntent.Toward(270), IntentFlags.None);
    }
}
