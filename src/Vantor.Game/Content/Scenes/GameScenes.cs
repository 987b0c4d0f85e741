using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Content.Templates;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Player;
using Vantor.Game.Presentation;
using Vantor.Game.Screens;

namespace Vantor.Game.Content.Scenes;

/// <summary>
/// The scenes of the game and what each one is built from. Every scene makes sure the
/// program-long <see cref="Storage"/> exists, so any scene can be the first one a test opens.
/// </summary>
public sealed class GameScenes
{
    private static readonly Vector2 TopCenter = new(0.5f, 0f);
    private static readonly Vector2 BottomCenter = new(0.5f, 1f);
    private static readonly Vector2 ButtonSize = new(240, 72);

    private readonly GameServices services;
    private readonly GameAssets assets;
    private readonly List<Template> planeModels;
    private readonly Template playerTemplate;
    private readonly MunitionTemplates munitions;

    private GameScenes(GameServices services, GameAssets assets, Vantor.Engine.Physics.CollisionLayers layers)
    {
        this.services = services;
        this.assets = assets;
        planeModels = PlaneModels.Create(assets.Art);
        playerTemplate = PlayerTemplate.Create(assets.Art, assets.Sounds.Dive, layers);
        munitions = new MunitionTemplates(assets.Art, layers);
    }

    public static void Register(World world, GameServices services, GameAssets assets)
    {
        GameLayers.Configure(world.Physics.Layers);
        var scenes = new GameScenes(services, assets, world.Physics.Layers);
        world.Scenes.Register(GameSetup.FirstScene, scenes.BuildSplash);
        world.Scenes.Register(SceneNames.Menu, scenes.BuildMenu);
        world.Scenes.Register(SceneNames.PlaneSelect, scenes.BuildPlaneSelect);
        world.Scenes.Register(SceneNames.AdPlayer, scenes.BuildAdPlayer);
        world.Scenes.Register(SceneNames.Game, scenes.BuildGame);
        world.Scenes.Register(SceneNames.Leaderboard, scenes.BuildLeaderboard);
        world.Scenes.Register(SceneNames.Settings, scenes.BuildSettings);
    }

    private void BuildSplash(World world)
    {
        EnsureStorage(world);
        AddCamera(world, Rgba.Hex("10243F"));
        var canvas = UiFactory.Canvas(world, "Canvas");
        var logo = new GameObject("Logo");
        logo.AddComponent(new Image { Sprite = assets.Art.Logo, Size = new Vector2(820, 256), Anchor = new Vector2(0.5f, 0.42f), RaycastTarget = false });
        logo.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        UiFactory.Label(canvas, "Subtitle", "保卫城市", new Vector2(0.5f, 0.42f), new Vector2(0, 170), 44, new Vector2(900, 60), UiFactory.Accent);
        world.Spawn(new GameObject("Splash")).AddComponent<Splash>();
        world.Spawn(new GameObject("ServicesInit")).AddComponent<Online.ServicesInit>();
    }

    private void BuildMenu(World world)
    {
        var canvas = Screen(world, "Menu", "主菜单", out var fade);
        var menu = world.Spawn(new GameObject("MenuManager")).AddComponent(new MenuManager { fadeInScr = fade });
        UiFactory.Button(canvas, "BtnPlay", "开始", BottomCenter, new Vector2(0, -120), ButtonSize, menu.BtnPlay, assets.Art.ButtonWide);
        MenuNotice.AddTo(canvas, assets.Art.Panel);
        VersionTag.Add(canvas);
        UiFactory.Button(canvas, "BtnSettings", Controls.ControlTexts.Settings, BottomCenter, new Vector2(0, -40), new Vector2(180, 54), menu.BtnSettings, assets.Art.ButtonWide, Rgba.Hex("D8DEE8"));
        MenuNavigator.Attach(world, canvas, assets.Art.FocusFrame, back: null, keyboard: false);
    }

    private void BuildSettings(World world)
    {
        EnsureStorage(world); // the title's language comes from the player's settings
        var canvas = Screen(world, "Settings", Controls.ControlTexts.SettingsTitle, out var fade);
        SettingsMenu.Build(world, canvas, assets.Art, () => fade.Change(SceneNames.Menu, 0));
    }

    private void BuildPlaneSelect(World world)
    {
        var canvas = Screen(world, "PlaneSelect", "选择飞机", out var fade);
        AddStats(world);
        var select = world.Spawn(new GameObject("PlaneSelect")).AddComponent(new PlaneSelect { fadeInScr = fade });
        var face = assets.Art.ButtonWide;
        UiFactory.Button(canvas, "BtnMenu", "菜单", BottomCenter, new Vector2(-300, -120), ButtonSize, select.BtnMenu, face, Rgba.Hex("D8DEE8"));
        UiFactory.Button(canvas, "BtnLeaderboard", "排行榜", BottomCenter, new Vector2(0, -120), ButtonSize, select.BtnLeaderboard, face, Rgba.Hex("D8DEE8"));
        UiFactory.Button(canvas, "BtnPlay", "开始", BottomCenter, new Vector2(300, -120), ButtonSize, select.BtnPlay, face);
    }

    private void BuildAdPlayer(World world)
    {
        EnsureStorage(world);
        AddCamera(world, Rgba.Black);
        world.Spawn(new GameObject("AdPlayer")).AddComponent<AdPlayer>();
    }

    private void BuildGame(World world)
    {
        EnsureStorage(world);
        Replays.RunRecorder.Begin(world, services.Replays);
        var start = assets.Battlefield.cameraStart;
        var cameraObj = AddCamera(world, Rgba.Hex("6FA9DF"), new Vector3(start.x, start.y, -10), start.size);
        cameraObj.AddComponent(new CameraManager());
        AddStats(world);
        AddSfx(world, game: true);
        var seaLevel = new BattlefieldBuilder(assets.Art, assets.Battlefield).Build(world, cameraObj);
        new EnemiesBuilder(assets, munitions).Build(world);
        EffectsBuilder.Build(world, assets);
        var fade = UiFactory.Fade(world);
        var control = new ControlManager
        {
            isGame = true,
            fadeInScr = fade,
            cameraObj = cameraObj,
            seaLevelObj = seaLevel,
            playerPre = playerTemplate,
            planePres = planeModels,
            engineSfxs = [.. assets.Sounds.Engines],
        };
        world.Spawn(new GameObject("ControlManager")).AddComponent(control);
        new MunitionsBuilder(munitions).Build(world, control);
        var hud = new HudBuilder(assets.Art);
        hud.Build(world, control);
        EnsureStick(world);
        new AwarenessBuilder(assets.Art, assets.Controls).Build(world, hud);
    }

    private void BuildLeaderboard(World world)
    {
        var canvas = Screen(world, "Leaderboard", "排行榜", out var fade);
        AddStats(world);
        var board = world.Spawn(new GameObject("LeaderboardManager")).AddComponent(new LeaderboardManager { fadeInScr = fade });
        var face = assets.Art.ButtonWide;
        UiFactory.Button(canvas, "BtnMenu", "选择飞机", BottomCenter, new Vector2(-150, -120), ButtonSize, board.BtnMenu, face, Rgba.Hex("D8DEE8"));
        UiFactory.Button(canvas, "BtnRestart", "再玩一次", BottomCenter, new Vector2(150, -120), ButtonSize, board.BtnRestart, face);
    }

    /// <summary>What every screen with a fade has: storage, a view over the coast, sounds, a titled canvas and the cover.</summary>
    private GameObject Screen(World world, string name, string title, out FadeIn fade)
    {
        EnsureStorage(world);
        var camera = AddCamera(world, Rgba.Hex("1D3C63"), new Vector3(-62, -9, -10), 8);
        new BattlefieldBuilder(assets.Art, assets.Battlefield).Build(world, camera);
        AddSfx(world);
        var canvas = UiFactory.Canvas(world, name + " Canvas");
        UiFactory.Label(canvas, "Title", title, TopCenter, new Vector2(0, 90), 64, new Vector2(900, 90));
        fade = UiFactory.Fade(world);
        return canvas;
    }

    /// <summary>The objects that live for the whole program: the save record and the event log.</summary>
    private void EnsureStorage(World world)
    {
        if (!Storage.self.Exists())
        {
            world.Spawn(new GameObject("Storage")).AddComponent(new Storage { services = services });
        }
        Online.AnalyticsManager.Ensure(world, services);
    }

    /// <summary>The on-screen stick outlives scenes; the first run makes it.</summary>
    private void EnsureStick(World world)
    {
        if (NBControl.self.Exists())
        {
            return;
        }
        var canvas = UiFactory.Canvas(world, "Stick", sortOrder: 20);
        // The holder sits in the bottom-left corner and scales from there with the HUD size setting.
        var holder = new GameObject("StickHolder");
        holder.AddComponent(new Panel { Anchor = new Vector2(0, 1), Pivot = new Vector2(0, 1), Size = new Vector2(340, 340) });
        holder.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var ring = new GameObject("StickBase");
        ring.Transform.LocalPosition = new Vector3(170, -170, 0);
        ring.AddComponent(new Image { Sprite = assets.Art.StickBase, Anchor = new Vector2(0, 1), Size = new Vector2(240, 240), RaycastTarget = false, Color = new Rgba(1, 1, 1, 0.8f) });
        ring.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var knob = new GameObject("Knob");
        knob.Transform.LocalPosition = new Vector3(170, -170, 0);
        knob.AddComponent(new Image { Sprite = assets.Art.Knob, Anchor = new Vector2(0, 1), Size = new Vector2(120, 120) });
        knob.AddComponent(new NBControl { turnLead = assets.Controls.turnLead, padTurnLean = assets.Controls.padTurnLean });
        knob.Transform.SetParent(holder.Transform, worldPositionStays: false);
    }

    private void AddStats(World world) =>
        world.Spawn(new GameObject("StatsManager")).AddComponent(new StatsManager
        {
            stats = assets.Stats.Units,
            statsPlanes = assets.Stats.Planes,
            planeImgs = [.. Enumerable.Range(0, Art.GameArt.PlaneCount).Select(assets.Art.Plane)],
        });

    private void AddSfx(World world, bool game = false)
    {
        var oneShot = new Template("AudioSfx", static () =>
        {
            var sound = new GameObject("AudioSfx");
            sound.AddComponent(new AudioSource());
            sound.AddComponent(new AudioPlayer());
            return sound;
        });
        var sounds = assets.Sounds;
        var obj = world.Spawn(new GameObject("SfxManager"));
        var manager = new SfxManager
        {
            audioPlayer = obj.AddComponent(new AudioSource()),
            audioSfx = oneShot,
            impacts = [.. sounds.Impacts],
            menuClick = sounds.MenuClick,
            menuBack = sounds.MenuBack,
            lowFuel = sounds.LowFuel,
            cannonFire = sounds.Get("cannonFire"),
            bombFire = sounds.Get("bombFire"),
            nukeFire = sounds.Get("nukeFire"),
            flakFire = sounds.Get("flakFire"),
            missileFire = sounds.Get("missileFire"),
            flareFire = sounds.Get("flareFire"),
            cannonHit = sounds.Get("cannonHit"),
            bombHit = sounds.Get("bombHit"),
            nukeHit = sounds.Get("nukeHit"),
            playerHit = sounds.Get("playerHit"),
            vehicleHit = sounds.Get("vehicleHit"),
            flakHit = sounds.Get("flakHit"),
            missileHit = sounds.Get("missileHit"),
            splash = sounds.Get("splash"),
            playerDeath = sounds.Get("playerDeath"),
            targetAircraft = sounds.Get("targetAircraft"),
            lightening = sounds.Get("lightening"),
            cityAlert = sounds.Get("cityAlert"),
            generalAlert = sounds.Get("generalAlert"),
            pickup = sounds.Get("pickup"),
            // Heard across most of the battlefield: the widest view shows 15 units each way from the camera.
            volumeRange = 30f,
        };
        if (game)
        {
            manager.musicChatterAS = obj.AddComponent(new AudioSource { Clip = sounds.GameMusic, Loop = true, Volume = 0.5f });
            manager.endAS = obj.AddComponent(new AudioSource { Clip = sounds.End, Volume = 0.8f });
        }
        obj.AddComponent(manager);
    }

    private static GameObject AddCamera(World world, Rgba background, Vector3? position = null, float size = 5)
    {
        var camera = world.Spawn(new GameObject("Main Camera"));
        camera.Transform.Position = position ?? new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { OrthographicSize = size, BackgroundColor = background });
        return camera;
    }
}
