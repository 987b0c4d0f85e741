/*
 * Tests scene changes through a headless host: what is replaced, what survives, what is handed
 * over and what an unknown name does. World.LoadScene only requests a change, which the next Step
 * carries out, while host.Load returns with the scene in place. HostWithScenes registers the two
 * scenes that most tests share.
 */
using Vantor.Engine.Hosting;

namespace Vantor.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>A per-scene manager as the game writes them: the first live instance is its world's service.</summary>
    private sealed class Manager : Component
    {
        /// <summary>
        /// Looks the instance up through the current world on each read, so it follows scene
        /// changes and holds no reference of its own. It is null when no world is current.
        /// </summary>
        public static Manager? self => World.Current?.Service<Manager>();

        public override void Awake() => World.ClaimService(this);
    }

    private static HeadlessHost HostWithScenes()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("Menu", world =>
        {
            world.Spawn(new GameObject("menu")).AddComponent<Manager>();
            var keeper = world.Spawn(new GameObject("keeper"));
            keeper.SurvivesSceneLoad = true;
        });
        host.World.Scenes.Register("Game", world => world.Spawn(new GameObject("game")).AddComponent<Manager>());
        return host;
    }

    [Fact]
    public void Loading_a_scene_replaces_the_last_one_and_keeps_survivors()
    {
        var host = HostWithScenes();
        host.Load("Menu");
        var menu = host.World.Find("menu");

        host.World.LoadScene("Game");
        Assert.True(menu.Exists(), "the change waits for the frame boundary");
        host.Step();

        Assert.Equal("Game", host.World.ActiveScene);
        Assert.False(menu.Exists());
        Assert.NotNull(host.World.Find("keeper"));
        // The order matters here: survivors stay ahead of the objects the new scene spawns.
        Assert.Equal(["keeper", "game"], host.World.Objects.Select(o => o.Name));
    }

    [Fact]
    public void A_scene_is_built_with_what_its_load_handed_over_and_the_next_load_hands_nothing_on()
    {
        var host = new HeadlessHost();
        var seen = new List<object?>();
        // The builder records what it finds at build time, one entry for each load, so the list
        // shows what each build could see.
        host.World.Scenes.Register("Results", world => seen.Add(world.Handover));
        var result = new object();

        host.World.LoadScene("Results", result);
        // The object is not visible on request; it arrives with the change itself, during the
        // step.
        Assert.Null(host.World.Handover);
        host.Step();
        Assert.Same(result, host.World.Handover);
        host.World.LoadScene("Results");
        host.Step();

        Assert.Equal([result, null], seen);
        Assert.Null(host.World.Handover);
    }

    [Fact]
    public void The_first_manager_of_a_new_scene_takes_over_and_a_second_one_removes_itself()
    {
        var host = HostWithScenes();
        host.Load("Menu");
        var first = Manager.self;

        // The menu's manager still holds the place, so this later claim loses and its object goes
        // at the step.
        var second = host.World.Spawn(new GameObject("second")).AddComponent<Manager>();
        host.Step();
        Assert.Same(first, Manager.self);
        Assert.False(second.Exists());

        // The change removes the menu's manager first, which frees the place for the one in the
        // new scene.
        host.Load("Game");
        Assert.NotSame(first, Manager.self);
        Assert.Equal("game", Manager.self!.gameObject.Name);
    }

    [Fact]
    public void An_unknown_scene_is_an_error_in_the_log_and_nothing_changes()
    {
        var host = HostWithScenes();
        host.Load("Menu");

        // The request itself does not throw; the failure shows up in the world's error log, with
        // the scene's name in the text.
        host.World.LoadScene("Nowhere");
        host.Step();

        Assert.Equal("Menu", host.World.ActiveScene);
        Assert.Contains(host.World.Log.Errors, l => l.Text.Contains("Nowhere", StringComparison.Ordinal));
    }
}
