using Vantor.Engine;
using Vantor.Engine.UI;
using Vantor.Game.Data;
using Vantor.Game.Enemies;
using Vantor.Game.Localization;
using Vantor.Game.Screens;
using Vantor.Game.Tests.Enemies;

namespace Vantor.Game.Tests.Mission;

/// <summary>A crash named on the results screen by what the plane flew into.</summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly VehicleRun run = new();

    public void Dispose() => run.Dispose();

    public static TheoryData<string, bool, CrashTarget, Language, string> Crashes => new()
    {
        // unit, destroyed first, what it counts as, language, the detail under "Crashed"
        { "Fighter", true, CrashTarget.FallingFighter, Language.English, "into a falling fighter" },
        { "Fighter", false, CrashTarget.Fighter, Language.Chinese, "撞上敌方战斗机" },
        { "Helicopter", false, CrashTarget.Helicopter, Language.Chinese, "撞上敌方直升机" },
        { "Jeep", true, CrashTarget.VehicleWreck, Language.Chinese, "撞上车辆残骸" },
        { "Gunship", false, CrashTarget.Helicopter, Language.English, "into an enemy helicopter" },
        { "Tank", false, CrashTarget.Vehicle, Language.English, "into an enemy vehicle" },
        { "Frigate", false, CrashTarget.Ship, Language.Chinese, "撞上敌舰" },
        { "Gunboat", true, CrashTarget.ShipWreck, Language.English, "into a sinking ship" },
    };

    [Theory]
    [MemberData(nameof(Crashes))]
    public void A_crash_ends_the_run_and_the_results_say_what_the_plane_flew_into(string unit, bool destroyed, CrashTarget into, Language language, string detail)
    {
        Storage.self!.SetLanguage(language);
        var plane = run.Plane;
        plane.Enabled = true; // held still, but alive to its contacts
        float hp = plane.stats.hp;
        // Made clear of the plane, so it takes its statistics in its first frame before it is hurt; then the plane is put on it.
        var root = run.Spawn(unit, plane.transform.Position2D + new System.Numerics.Vector2(0, 6));
        if (destroyed)
        {
            Hurt(root);
            run.Game.Host.Step();
        }
        run.MovePlane(Body(root).Transform.Position);

        Assert.True(run.Game.Host.RunUntil(() => run.Control.dead, 1), "no crash");
        Assert.Equal((RunEnd.Crashed, into), (run.Control.Result!.End, run.Control.Result.CrashedInto));
        Assert.True(plane.stats.hp >= hp * 0.8f); // a crash with health left, not a plane shot down

        Assert.True(run.Game.Host.RunUntil(() => run.Game.Scene == SceneNames.Leaderboard, 4));
        run.Game.Host.Step();
        var board = LeaderboardManager.self!;
        Assert.Equal(TextTable.Get(TextId.EndCrashed), board.runEndText!.GetComponent<Text>()!.Value);
        Assert.True(board.runEndDetailText!.gameObject.ActiveInHierarchy);
        Assert.Equal(detail, board.runEndDetailText.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(RunEnd.Sea)]
    [InlineData(RunEnd.ShotDown)]
    public void Other_ends_show_no_detail_line(RunEnd end)
    {
        run.Control.EndRun(end, CrashTarget.Fighter); // a shot-down plane may still hit something: its end is the shot

        Assert.True(run.Game.Host.RunUntil(() => run.Game.Scene == SceneNames.Leaderboard, 4));
        run.Game.Host.Step();

        Assert.False(LeaderboardManager.self!.runEndDetailText!.gameObject.ActiveInHierarchy);
        Assert.Equal(LeaderboardManager.EndCauseY, LeaderboardManager.self.runEndText!.transform.LocalPosition.Y);
    }

    /// <summary>The object that carries the unit's collider and its hit points.</summary>
    private static GameObject Body(GameObject root) =>
        root.GetComponent<EnemyPlane>() is not null || root.GetComponent<EnemyHelicopter>() is not null ? root : root.GetComponentInChildren<Enemy>()!.gameObject;

    /// <summary>Takes a unit's health away: an aircraft goes down, a ground or sea unit becomes a wreck.</summary>
    private static void Hurt(GameObject root)
    {
        if (root.GetComponent<EnemyPlane>() is { } fighter)
        {
            fighter.stats.hp = 0;
        }
        else
        {
            root.GetComponentInChildren<Enemy>()!.health.TakeDamage(10_000);
        }
    }
}
