/*
 * Drives a game through key presses and button clicks, takes the recording from RunRecorder and
 * plays it back through HeadlessRuns. Both sides hash the world on every 60th frame, and the two
 * lists of hashes must be equal in length and order. The key presses, releases and clicks fall
 * between calls to Run, so each takes effect from the next frame stepped.
 */
using Vantor.Engine.Input;
using Vantor.Engine.UI;
using Vantor.Game.Data;
using Vantor.Game.Replays;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Replays;

/// <summary>
/// A run played with the player's own devices (steering keys, weapon keys, on-screen buttons, a pause
/// and a resume) in a world that showed the menu first plays back headless to the same game, second by second.
/// </summary>
public sealed class DevicePlayReplayTests : IDisposable
{
    private readonly GameFixture game = new(seed: 3);

    public void Dispose() => game.Dispose();

    [Fact]
    public void Keys_buttons_and_a_pause_replay_to_the_same_game()
    {
        game.Host.Load(SceneNames.Menu);
        game.Host.RunSeconds(1);
        // Set between the two loads, so that the game scene starts with this plane.
        Storage.self!.saveData.planeCurrent = 4;
        game.Host.Load(SceneNames.Game);
        var input = game.World.Input;
        List<ulong> played = [];
        // Shared by all calls to Run, so sampling carries on across them: 60 + 90 + 12 frames pass
        // before the bomb click, with hashes at frames 60 and 120.
        int frame = 0;
        void Run(double seconds)
        {
            // Rounds before the cast, because a product such as 0.7 * 60 may land just below 42
            // and would lose a frame.
            for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
            {
                game.Host.Step();
                if (++frame % 60 == 0)
                {
                    played.Add(StateHash.Of(game.World));
                }
            }
        }
        void Click(string name) => game.World.Find(name)!.GetComponent<Button>()!.Click();

        Run(1);
        input.PressKey(Key.Up);
        Run(1.5);
        input.ReleaseKey(Key.Up);
        input.PressKey(Key.A);
        Run(0.2);
        input.ReleaseKey(Key.A);
        Click("BtnBomb");
        Run(2);
        input.PressKey(Key.Comma);
        Run(0.7);
        input.ReleaseKey(Key.Comma);
        input.PressKey(Key.Escape);
        Run(0.5);
        input.ReleaseKey(Key.Escape);
        Assert.True(PauseMenu.Active!.IsPaused);
        Click("BtnResume");
        Run(0.1);
        Assert.False(PauseMenu.Active!.IsPaused);
        input.PressKey(Key.Down);
        Run(2);
        input.ReleaseKey(Key.Down);
        Run(3);
        var replay = RunRecorder.Active!.Snapshot();
        // The script runs 11 seconds, 660 frames, so 11 hashes are expected; the check keeps the
        // comparison below from passing on a nearly empty list.
        Assert.True(played.Count >= 10);

        List<ulong> replayed = [];
        using var runs = new HeadlessRuns(GameFixture.Assets);
        runs.Play(replay, (world, f) =>
        {
            // Here f counts from 0, while the live counter is raised before its test, so f = 59
            // matches live frame 60.
            if ((f + 1) % 60 == 0)
            {
                replayed.Add(StateHash.Of(world));
            }
        }, toTheLastFrame: true);

        Assert.Equal(played, replayed);
        // Equal hashes alone do not show that the clicks and the Escape key reached the recording,
        // so their flags are looked for as well.
        Assert.Contains(replay.Frames, f => f.Has(IntentFlags.Bomb));
        Assert.Contains(replay.Frames, f => f.Has(IntentFlags.Pause));
        Assert.Contains(replay.Frames, f => f.Has(IntentFlags.Resume));
    }
}
