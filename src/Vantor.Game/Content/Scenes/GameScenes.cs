using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Content.Templates;
using Vantor.Game.Data;
using Vantor.Game.Localization;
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

    private readonly GameServices services;
    /// <summary>
    /// Holds content that may still be loading. The splash reads only its Logo and IsDone; the
    /// other builders go through Assets.
    /// </summary>
    private readonly GameAssetsLoading content;
    private readonly Lazy<List<Template>> planeModels;
    private readonly Lazy<Template> playerTemplate;
    /// <summary>
    /// The enemies and the munitions builder both take this one set, so a run works with a single
    /// group of munition templates, and later runs reuse it.
    /// </summary>
    private readonly Lazy<MunitionTemplates> munitions;

    private GameScenes(GameServices services, GameAssetsLoading content, Vantor.Engine.Physics.CollisionLayers layers)
    {
        this.services = services;
        this.content = content;
        // Made when a scene first needs them, from content that may still be in the making when the scenes are registered.
        planeModels = new(() => PlaneModels.Create(Assets.Art));
        playerTemplate = new(() => PlayerTemplate.Create(Assets.Art, Assets.Sounds.Dive, layers, Assets.Controls.turnLead));
        munitions = new(() => new MunitionTemplates(Assets.Art, layers, Assets.Designs));
    }

    /// <summary>
    /// Read through the loader on each use instead of being copied in the constructor, where the
    /// content might not exist yet.
    /// </summary>
    private GameAssets Assets => content.Assets;

    /// <summary>
    /// For content that is already made: it is wrapped as a loader so both overloads follow the
    /// same path.
    /// </summary>
    public static void Register(World world, GameServices services, GameAssets assets) =>
        Register(world, services, GameAssetsLoading.From(assets));

    public static void Register(World world, GameServices services, GameAssetsLoading content)
    {
        // The layers are set up before any builder can run, because builders look them up by name,
        // as EffectsBuilder does for the pickups' layer.
        GameLayers.Configure(world.Physics.Layers);
        // The registered delegates keep this instance alive, and with it the templates cached in
        // its Lazy fields.
        var scenes = new GameScenes(services, content, world.Physics.Layers);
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
        if (services.IsSettled)
        {
            EnsureStorage(world);
        }
        else
        {
            // The host is still starting the backend: the program-long objects come once it has settled the settings.
            world.Spawn(new GameObject("StorageStart")).AddComponent(new WhenSettled { services = services, then = () => EnsureStorage(world) });
        }
        AddCamera(world, Rgba.Hex("10243F"));
        var canvas = UiFactory.Canvas(world, "Canvas");
        var logo = new GameObject("Logo");
        logo.AddComponent(new Image { Sprite = content.Logo, Size = new Vector2(820, 256), Anchor = new Vector2(0.5f, 0.42f), RaycastTarget = false });
        logo.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        UiFactory.Label(canvas, "Subtitle", TextId.SplashSubtitle, new Vector2(0.5f, 0.42f), new Vector2(0, 170), 44, new Vector2(900, 60), UiFactory.Accent);
        world.Spawn(new GameObject("Splash")).AddComponent(new Splash { contentReady = () => content.IsDone && world.Service<Storage>().Exists() });
        world.Spawn(new GameObject("ServicesInit")).AddComponent<Online.ServicesInit>();
    }

    private void BuildMenu(World world)
    {
        var frame = Screen(world, "Menu", 0, out var camera);
        // Replaces the position Screen chose. The coast has already been built with the camera at
        // x -24, so this only moves the view.
        camera.Transform.Position = new Vector3(-18, -9, -10);
        camera.AddComponent(new MenuCamera());
        var menu = MenuBuilder.Build(world, frame, Assets.Art.Logo);
        // Notices sit between the title and the column of buttons; the version in the bottom-right corner.
        MenuNotice.AddTo(frame.Canvas, Assets.Art.Panel).panelObj.Transform.LocalPosition = new Vector3(0, MenuBuilder.NoticeTop, 0);
        VersionTag.Add(frame.Canvas);
        _ = menu;
    }

    private void BuildSettings(World world)
    {
        var frame = Screen(world, "Settings", 0.35f, out _);
        UiFactory.Label(frame.Canvas, "Title", TextTable.Get(TextId.SettingsTitle), new Vector2(0.5f, 0), new Vector2(0, 90), 64, new Vector2(900, 90));
        // Leaving goes through the frame's fade to the menu and does not switch the scene
        // directly.
        SettingsMenu.Build(world, frame.Canvas, Assets.Art, () => frame.Fade.Change(SceneNames.Menu, 0));
    }

    private void BuildPlaneSelect(World world)
    {
        var frame = Screen(world, "PlaneSelect", 0.35f, out _);
        AddStats(world);
        PlaneSelectBuilder.Build(world, frame, Assets.Stats.Planes);
    }

    /// <summary>
    /// Has no frame, fade or sound manager: just the storage, a black background and the ad
    /// component.
    /// </summary>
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
        // The run flies the level the save names (a replay watched names its own); one without data stops here with why.
        var level = Assets.Levels.Get(world.Service<Storage>()!.saveData.levelCurrent);
        var battlefield = level.Battlefield;
        world.Spawn(new GameObject("RunLevel")).AddComponent(new RunLevel { index = level.Index, battlefield = battlefield });
        var start = battlefield.cameraStart;
        var cameraObj = AddCamera(world, Rgba.Hex("6FA9DF"), new Vector3(start.x, start.y, -10), start.size);
        cameraObj.AddComponent(new CameraManager());
        world.Graphics.ParticleFillBudget = ParticleFillScreens;
        AddStats(world);
        AddSfx(world, game: true);
        var seaLevel = new BattlefieldBuilder(Assets.Art, battlefield).Build(world, cameraObj);
        new SceneryBuilder(Assets.Art, battlefield).Build(world, cameraObj.Transform);
        new EnemiesBuilder(Assets, munitions.Value).Build(world, level);
        EffectsBuilder.Build(world, Assets);
        var fade = UiFactory.Fade(world);
        // The plane flies from the first frame, so the stick and the buttons take pointers while the run is uncovered.
        fade.passPointersWhileUncovering = true;
        var control = new ControlManager
        {
            isGame = true,
            fadeInScr = fade,
            cameraObj = cameraObj,
            seaLevelObj = seaLevel,
            playerPre = playerTemplate.Value,
            planePres = planeModels.Value,
            engineSfxs = [.. Assets.Sounds.Engines],
        };
        // The controller rides with the camera, so the lock tone it plays is always heard.
        var controlObj = world.Spawn(new GameObject("ControlManager"));
        controlObj.Transform.SetParent(cameraObj.Transform, worldPositionStays: false);
        controlObj.AddComponent(control);
        new MunitionsBuilder(munitions.Value).Build(world, control);
        PoolSizes.Default.Warm(world, munitions.Value.All);
        var hud = new HudBuilder(Assets.Art);
        hud.Build(world, control);
        new TargetingBuilder(Assets.Art).Build(world, control, new Vector2(battlefield.cityLine, battlefield.landTop));
        EnsureStick(world);
        new AwarenessBuilder(Assets.Art, Assets.Controls, new Vector2(battlefield.cityMarker.x, battlefield.cityMarker.y)).Build(world, hud);
        new ThreatWarningBuilder(Assets.Art, Assets.Controls).Build(world, hud, control);
    }

    private void BuildLeaderboard(World world)
    {
        var frame = Screen(world, "Leaderboard", 0.35f, out _);
        AddStats(world);
        LeaderboardBuilder.Build(world, frame, WithRecording(world.Handover as RunResult));
    }

    /// <summary>
    /// A run's result with its replay: the run's recording is finished as its scene closes, after the result was
    /// handed over, so it is taken from the session's last run when that is the run the result tells of.
    /// </summary>
    private RunResult? WithRecording(RunResult? result)
    {
        if (result is not { IsWatched: false, Replay: null } || services.Replays.LastRun is not { } last)
        {
            return result;
        }
        var h = last.Header;
        bool same = h.Level == result.Level && h.Plane == result.Plane && h.Score == result.Score && h.End == result.End;
        return same ? result with { Replay = last } : result;
    }

    /// <summary>What every screen with a fade has: storage, a view over the coast, sounds, the music and the frame of its widgets.</summary>
    private ScreenFrame Screen(World world, string name, float shade, out GameObject camera)
    {
        EnsureStorage(world);
        camera = AddCamera(world, Rgba.Hex("1D3C63"), new Vector3(-24, -9, -10), 8);
        new BattlefieldBuilder(Assets.Art, Assets.HomeBattlefield).Build(world, camera);
        AddSfx(world);
        return new ScreenFrame(world, Assets.Art, Assets.Sounds, name, shade);
    }

    /// <summary>The objects that live for the whole program: the save record and the event log.</summary>
    private void EnsureStorage(World world)
    {
        if (!world.Service<Storage>().Exists())
        {
            world.Spawn(new GameObject("Storage")).AddComponent(new Storage { services = services });
        }
        Online.AnalyticsManager.Ensure(world, services);
    }

    /// <summary>The on-screen stick outlives scenes; the first run makes it.</summary>
    private void EnsureStick(World world)
    {
        if (world.Service<NBControl>().Exists())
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
        ring.AddComponent(new Image { Sprite = Assets.Art.StickBase, Anchor = new Vector2(0, 1), Size = new Vector2(240, 240), RaycastTarget = false, Color = new Rgba(1, 1, 1, 0.8f) });
        ring.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var knob = new GameObject("Knob");
        knob.Transform.LocalPosition = new Vector3(170, -170, 0);
        knob.AddComponent(new Image { Sprite = Assets.Art.Knob, Anchor = new Vector2(0, 1), Size = new Vector2(120, 120) });
        knob.AddComponent(new NBControl { turnLead = Assets.Controls.turnLead, padTurnLean = Assets.Controls.padTurnLean });
        knob.Transform.SetParent(holder.Transform, worldPositionStays: false);
    }

    /// <summary>
    /// The plane pictures are made in index order from 0 to PlaneCount - 1, so picture i belongs to
    /// plane i.
    /// </summary>
    private void AddStats(World world) =>
        world.Spawn(new GameObject("StatsManager")).AddComponent(new StatsManager
        {
            stats = Assets.Stats.Units,
            statsPlanes = Assets.Stats.Planes,
            planeImgs = [.. Enumerable.Range(0, Art.GameArt.PlaneCount).Select(Assets.Art.Plane)],
        });

    private void AddSfx(World world, bool game = false)
    {
        var oneShot = new Template("AudioSfx", static () =>
        {
            var sound = new GameObject("AudioSfx");
            sound.AddComponent(new AudioSource());
            sound.AddComponent(new AudioPlayer());
            return sound;
        })
        { Pooled = true };
        if (game)
        {
            PoolSizes.Default.WarmSounds(world, oneShot);
        }
        var sounds = Assets.Sounds;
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
            missileWarning = sounds.Get("missileWarning"),
            noTarget = sounds.Get("noTarget"),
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

    // Live particles may cover this many screens; past it a mass of explosions holds back, so that
    // filling them does not cost the frame.
    private const float ParticleFillScreens = 2.5f;

    /// <summary>
    /// Without a position the camera stands at the origin, 10 units back, with size 5, which is
    /// enough for scenes that show only a canvas.
    /// </summary>
    private static GameObject AddCamera(World world, Rgba background, Vector3? position = null, float size = 5)
    {
        var camera = world.Spawn(new GameObject("Main Camera"));
        camera.Transform.Position = position ?? new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { OrthographicSize = size, BackgroundColor = background });
        return camera;
    }
}
