/*
 * Builds the game's scenes in code. Register makes one GameScenes and gives the world a builder
 * for each scene name, so the builders share the same services and assets. The menu, plane
 * selection, game and leaderboard builders start from Screen, which supplies storage, camera,
 * sounds, a titled canvas and the fade cover. They hand that cover to their manager component,
 * then wire buttons to the manager's methods, so the manager must be made before its buttons. The
 * splash and ad scenes skip Screen and call EnsureStorage and AddCamera themselves.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Graphics;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Presentation;

namespace Vantor.Game.Screens;

/// <summary>
/// The scenes of the game and what each one is built from. Every scene makes sure the
/// program-long <see cref="Storage"/> exists, so any scene can be the first one a test opens.
/// </summary>
public sealed class GameScenes(GameServices services, GameAssets assets)
{
    /// <summary>
    /// Anchors are fractions of the canvas with y growing downward, and offsets follow the same
    /// direction: y −120 from BottomCenter lifts a button off the bottom edge, y 90 from TopCenter
    /// lowers a title from the top.
    /// </summary>
    private static readonly Vector2 TopCenter = new(0.5f, 0f);
    private static readonly Vector2 BottomCenter = new(0.5f, 1f);
    private static readonly Vector2 ButtonSize = new(240, 72);

    public static void Register(World world, GameServices services, GameAssets assets)
    {
        var scenes = new GameScenes(services, assets);
        world.Scenes.Register(GameSetup.FirstScene, scenes.BuildSplash);
        world.Scenes.Register(SceneNames.Menu, scenes.BuildMenu);
        world.Scenes.Register(SceneNames.PlaneSelect, scenes.BuildPlaneSelect);
        world.Scenes.Register(SceneNames.AdPlayer, scenes.BuildAdPlayer);
        world.Scenes.Register(SceneNames.Game, scenes.BuildGame);
        world.Scenes.Register(SceneNames.Leaderboard, scenes.BuildLeaderboard);
    }

    private void BuildSplash(World world)
    {
        EnsureStorage(world);
        AddCamera(world, Rgba.Hex("10243F"));
        var canvas = UiFactory.Canvas(world, "Canvas");
        UiFactory.Label(canvas, "Title", "VANTOR", new Vector2(0.5f, 0.45f), Vector2.Zero, 120, new Vector2(900, 150), UiFactory.TextColor);
        UiFactory.Label(canvas, "Subtitle", "保卫城市", new Vector2(0.5f, 0.45f), new Vector2(0, 110), 44, new Vector2(900, 60), UiFactory.Accent);
        world.Spawn(new GameObject("Splash")).AddComponent<Splash>();
    }

    private void BuildMenu(World world)
    {
        var canvas = Screen(world, "Menu", "主菜单", out var fade);
        // MenuManager.Awake reads Storage.self without a null check, so the Screen call above,
        // which ensures storage, has to stay first.
        var menu = world.Spawn(new GameObject("MenuManager")).AddComponent(new MenuManager { fadeInScr = fade });
        UiFactory.Button(canvas, "BtnPlay", "开始", BottomCenter, new Vector2(0, -120), ButtonSize, menu.BtnPlay);
    }

    private void BuildPlaneSelect(World world)
    {
        var canvas = Screen(world, "PlaneSelect", "选择飞机", out var fade);
        AddStats(world);
        var select = world.Spawn(new GameObject("PlaneSelect")).AddComponent(new PlaneSelect { fadeInScr = fade });
        // Offsets of −300, 0 and 300 with buttons 240 wide leave gaps of 60; a pair keeps the same
        // gap at −150 and 150.
        UiFactory.Button(canvas, "BtnMenu", "菜单", BottomCenter, new Vector2(-300, -120), ButtonSize, select.BtnMenu);
        UiFactory.Button(canvas, "BtnLeaderboard", "排行榜", BottomCenter, new Vector2(0, -120), ButtonSize, select.BtnLeaderboard);
        UiFactory.Button(canvas, "BtnPlay", "开始", BottomCenter, new Vector2(300, -120), ButtonSize, select.BtnPlay);
    }

    private void BuildAdPlayer(World world)
    {
        EnsureStorage(world);
        AddCamera(world, Rgba.Black);
        world.Spawn(new GameObject("AdPlayer")).AddComponent<AdPlayer>();
    }

    private void BuildGame(World world)
    {
        var canvas = Screen(world, "Game", "保卫城市", out var fade);
        AddStats(world);
        var control = world.Spawn(new GameObject("ControlManager")).AddComponent(new ControlManager { isGame = true, fadeInScr = fade });
        UiFactory.Button(canvas, "BtnMenu", "菜单", BottomCenter, new Vector2(-150, -120), ButtonSize, control.BtnMenu);
        UiFactory.Button(canvas, "BtnRestart", "重来", BottomCenter, new Vector2(150, -120), ButtonSize, control.BtnRestart);
    }

    private void BuildLeaderboard(World world)
    {
        var canvas = Screen(world, "Leaderboard", "排行榜", out var fade);
        // LeaderboardEntry.Setup takes plane names and pictures from StatsManager.self, so rows
        // cannot be filled in a scene without it.
        AddStats(world);
        var board = world.Spawn(new GameObject("LeaderboardManager")).AddComponent(new LeaderboardManager { fadeInScr = fade });
        UiFactory.Button(canvas, "BtnMenu", "菜单", BottomCenter, new Vector2(-150, -120), ButtonSize, board.BtnMenu);
        UiFactory.Button(canvas, "BtnRestart", "再玩一次", BottomCenter, new Vector2(150, -120), ButtonSize, board.BtnRestart);
    }

    /// <summary>What every screen with a fade has: storage, camera, sounds, a titled canvas and the cover.</summary>
    private GameObject Screen(World world, string name, string title, out FadeIn fade)
    {
        EnsureStorage(world);
        AddCamera(world, Rgba.Hex("1D3C63"));
        AddSfx(world);
        var canvas = UiFactory.Canvas(world, name + " Canvas");
        UiFactory.Label(canvas, "Title", title, TopCenter, new Vector2(0, 90), 64, new Vector2(900, 90));
        // The cover starts opaque and catches pointers until it is clear, about 255 / 512 ≈ 0.5
        // seconds, so a new screen does not react to clicks at once.
        fade = UiFactory.Fade(world);
        return canvas;
    }

    private void EnsureStorage(World world)
    {
        // A Storage that is already alive is kept, because its tempScore and runEnd carry the
        // result of a run to the leaderboard scene.
        if (!Storage.self.Exists())
        {
            world.Spawn(new GameObject("Storage")).AddComponent(new Storage { services = services });
        }
    }

    /// <summary>
    /// Unlike EnsureStorage this does not look for an existing object, so call it once per scene
    /// build.
    /// </summary>
    private void AddStats(World world) =>
        world.Spawn(new GameObject("StatsManager")).AddComponent(new StatsManager { stats = assets.Stats.Units, statsPlanes = assets.Stats.Planes });

    private static void AddSfx(World world)
    {
        var obj = world.Spawn(new GameObject("SfxManager"));
        // The AudioSource is added first because SfxManager receives it as its player in the
        // initializer.
        var player = obj.AddComponent(new AudioSource());
        obj.AddComponent(new SfxManager { audioPlayer = player });
    }

    private static void AddCamera(World world, Rgba background)
    {
        var camera = world.Spawn(new GameObject("Main Camera"));
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { OrthographicSize = 5, BackgroundColor = background });
    }
}
