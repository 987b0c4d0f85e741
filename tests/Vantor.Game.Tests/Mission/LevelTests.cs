/*
 * Checks that the level index in the save decides which battlefield is built, which edges end the
 * run and which level the result and the replay carry. StartRun writes the index before the Game
 * scene loads, because the scene is built from it; the headless tests hand the level to
 * HeadlessRuns instead. FixtureLevels.Assets holds a test level beside the game's own, and the
 * same calls made with the plain game assets must be refused with one fixed reason.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Data;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;
using Vantor.Game.Replays;
using Vantor.Game.Screens;
using Vantor.Game.Tests.Content;

namespace Vantor.Game.Tests.Mission;

/// <summary>A run flies the level <c>levelCurrent</c> names, built from that level's two data files.</summary>
public sealed class LevelTests
{
    /// <summary>
    /// One decimal is enough to compare a position read after a frame has run: -20.04 counts as
    /// -20.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 1), MathF.Round(v.Y, 1));

    /// <summary>
    /// Menu loads first because the save is reached through Storage.self. Plane and level must be
    /// in the save before Game loads, and the last step runs the new scene's first frame.
    /// </summary>
    private static void StartRun(GameFixture game, int level)
    {
        game.Host.Load(SceneNames.Menu);
        Storage.self!.saveData.planeCurrent = 8;
        Storage.self.saveData.levelCurrent = level;
        game.Host.Load(SceneNames.Game);
        game.Host.Step();
    }

    [Fact]
    public void A_level_added_as_two_files_and_a_row_flies_its_own_battlefield_spawners_lines_and_edges()
    {
        using var game = new GameFixture(assets: FixtureLevels.Assets);
        StartRun(game, FixtureLevels.TestLevel);
        var world = game.World;
        var control = world.Service<ControlManager>()!;
        var plane = control.playerScr;
        plane.active = false;
        // With all four speeds at zero the plane stays where it is put, so only the deliberate
        // move further down can take it out of the area.
        plane.stats.speed = plane.speedOrig = plane.speedMin = plane.speedMax = 0;

        Assert.Equal(new Vector2(-20, -6), Round(plane.transform.Position2D));
        Assert.Equal("2", control.levelText!.Value);
        Assert.DoesNotContain(world.Objects, o => !o.IsRemoved && o.Name is "Storm" or "Lighthouse");
        // Gives the spawners time to send out a fighter and a jeep; the jeep lookup below throws
        // if none has come.
        game.Host.RunSeconds(3);
        Assert.Equal(["FixtureFighters", "FixtureJeeps"], world.FindComponents<Spawner>().Select(s => s.gameObject.Name).Order());
        Assert.NotEmpty(world.FindComponents<EnemyPlane>());

        // Left of this level's city line, yet far right of level 1's, a jeep has reached the city.
        var jeep = world.FindComponents<Enemy>().First(e => e.name == "Jeep");
        jeep.transform.Position = new Vector3(-56, -15.5f, 0);
        Assert.True(game.Host.RunUntil(() => control.city == 1, 1));

        // Inside level 1's flight area, outside this one's.
        plane.transform.Position = new Vector3(45, 0, 0);
        // RunUntil returns whether the condition came true within its limit, so a run that goes on
        // fails here.
        Assert.True(game.Host.RunUntil(() => control.dead, 1));
        Assert.Equal((RunEnd.LeftArea, FixtureLevels.TestLevel), (control.Result!.End, control.Result.Level));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void The_scripted_pilot_flies_a_new_level_headless_inside_its_flight_area_and_its_replay_plays_back_alike()
    {
        using var runs = new HeadlessRuns(FixtureLevels.Assets);
        // Each extreme starts at the far end of the float range, so a flight in which the plane
        // was never seen fails the range checks.
        float left = float.MaxValue, right = float.MinValue, top = float.MinValue;
        var (flown, replay) = runs.Fly(new ScriptedPilot(PilotStyle.Cautious, 3), 8, FixtureLevels.TestLevel, 11, 25, (world, _) =>
        {
            if (world.Service<ControlManager>()?.playerObj is { } p && p.Exists())
            {
                var at = p.Transform.Position;
                (left, right, top) = (MathF.Min(left, at.X), MathF.Max(right, at.X), MathF.Max(top, at.Y));
            }
        });

        // The pilot turns back short of this level's edges, which lie well inside level 1's: its patrol there would leave this area.
        Assert.Equal(RunEnd.None, flown.End);
        // The plane starts at x = -20, so reaching x >= 0 also proves that the pilot crossed the
        // area and did not just hover near its start.
        Assert.InRange(left, -40, 0);
        Assert.InRange(right, 0, 40);
        Assert.InRange(top, -16, 8);
        Assert.Equal(FixtureLevels.TestLevel, replay.Header.Level);
        var played = runs.Play(replay, toTheLastFrame: true);
        // Equal score, frame count and end state together show that playback repeated the flight,
        // not merely that it finished.
        Assert.Equal((flown.Score, flown.Frames, flown.EndState), (played.Score, played.Frames, played.EndState));
    }

    [Fact]
    public void The_plane_screen_sets_the_level_the_run_flies_and_the_results_and_the_replay_name_it()
    {
        using var game = new GameFixture(assets: FixtureLevels.Assets);
        game.Open(SceneNames.Menu);
        // A save left on another level.
        Storage.self!.saveData.levelCurrent = FixtureLevels.TestLevel;

        // Opening plane selection is what puts the index back to 0; no line of this test does it.
        game.Open(SceneNames.PlaneSelect);
        Assert.Equal(0, Storage.self.saveData.levelCurrent);
        game.Host.Load(SceneNames.Game);
        game.Host.Step();
        var control = game.World.Service<ControlManager>()!;
        Assert.Equal((0, new Vector2(-50, -12)), (game.World.Service<RunLevel>()!.index, Round(control.playerScr.transform.Position2D)));
        control.EndRun(RunEnd.Crashed);
        Assert.Equal(0, control.Result!.Level);
        Assert.Equal(0, game.World.Service<RunRecorder>()!.Snapshot().Header.Level);
    }

    [Fact]
    public void A_level_without_data_is_refused_with_the_reason_by_the_pilot_s_runs_and_the_verifier()
    {
        Replay ofTestLevel;
        using (var runs = new HeadlessRuns(FixtureLevels.Assets))
        {
            // The replay has to be recorded with the assets that know the level. These runs are
            // disposed before the next ones are created, and the replay is used on its own
            // afterwards.
            ofTestLevel = runs.Fly(new ScriptedPilot(PilotStyle.Cautious, 1), 8, FixtureLevels.TestLevel, 5, 2).Replay;
        }
        using var gameOnly = new HeadlessRuns(GameFixture.Assets);
        const string Reason = "level 2 has no data: the game holds level 1 only";

        var flying = Assert.Throws<GameDataException>(() => gameOnly.Fly(new ScriptedPilot(PilotStyle.Cautious, 1), 8, FixtureLevels.TestLevel, 5, 2));
        var playing = Assert.Throws<GameDataException>(() => gameOnly.Play(ofTestLevel));
        // Flying and playing throw, but the verifier returns a verdict, so its refusal is read
        // from Verified and Reason.
        var verdict = ReplayCheck.Check(ofTestLevel.ToBytes(), FixtureLevels.TestLevel, 8, ofTestLevel.Header.Score, GameFixture.Assets);

        Assert.Equal((Reason, Reason), (flying.Message, playing.Message));
        Assert.False(verdict.Verified);
        Assert.Contains(Reason, verdict.Reason, StringComparison.Ordinal);
    }
}
