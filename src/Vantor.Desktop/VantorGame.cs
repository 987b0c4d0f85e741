using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Vantor.Desktop.Audio;
using Vantor.Desktop.Input;
using Vantor.Desktop.Rendering;
using Vantor.Engine.Graphics;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Logging;
using Vantor.Game;
using Vantor.Game.Data;

namespace Vantor.Desktop;

/// <summary>
/// The game window: runs the world at its target frame rate, draws its frame into a fixed
/// virtual screen letterboxed into the resizable window, plays its sound and feeds it input.
/// F11 or Alt+Enter toggles full screen, F3 the debug read-out, F12 saves a screenshot.
/// </summary>
public sealed class VantorGame : Microsoft.Xna.Framework.Game
{
    /// <summary>Longest frame time handed to the world, so a stall does not become one huge step.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private const int StartWidth = 1280;
    private const int StartHeight = 720;

    /// <summary>The smallest window the player may make, where the screens can still be read.</summary>
    public const int MinimumWidth = 640;
    public const int MinimumHeight = 360;

    /// <summary>Frames given to the window manager to carry out a full-screen request before the window is checked.</summary>
    private const int FullScreenCheckFrames = 20;

    /// <summary>How long a frame may spend handing pictures to the GPU while the content is being put in place.</summary>
    private static readonly TimeSpan UploadSlice = TimeSpan.FromMilliseconds(3);

    private readonly Func<World> createWorld;
    private readonly string firstScene;
    private readonly Task<FontLibrary> fontLoading;
    private readonly HostOptions options;
    private readonly string screenshotFolder;
    private readonly GraphicsDeviceManager graphics;
    private readonly InputFeeder input = new();
    private PlaneTrace? trace;
    private readonly Stopwatch frameClock = new();
    private readonly WindowIcon windowIcon = new();
    private QuadBatcher? batch;
    private TextureCache? textures;
    private FontLibrary? fonts;
    private WorldRenderer? worldRenderer;
    private UiRenderer? uiRenderer;
    private DebugOverlay? debugOverlay;
    private MonoGameAudioSink? audio;
    private Point windowedSize = new(StartWidth, StartHeight);
    private int frameRate;
    private double gameSeconds;
    private bool finalScreenshotTaken;
    private string? screenshotRequest;
    private bool quitAfterScreenshot;
    private bool resizing;
    private bool cleanedUp;
    private bool contentQueued;
    private bool soundTaken;
    private bool soundsQueued;
    private Task<IAudioSink>? soundOpening;
    private int fullScreenCheck;
    private bool compacted;
    private double updateSeconds;
    private double presentSeconds;
    // The frame drawn last is flushed but not yet shown; whether any frame has been shown yet.
    private bool framePending;
    private bool presentedOnce;

    private readonly GameLog log;
    private World world = null!;

    /// <param name="createWorld">Makes the world once the window is open, just before its first frame.</param>
    internal VantorGame(Func<World> createWorld, string firstScene, Func<Stream> openFont, HostOptions options, string screenshotFolder, GameLog log)
    {
        this.createWorld = createWorld;
        this.firstScene = firstScene;
        this.log = log;
        // The font file is read and parsed on a thread of its own while the window opens, not queued behind the logo's workers.
        fontLoading = Task.Factory.StartNew(() => FontLibrary.Load(openFont, log), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        this.options = options;
        this.screenshotFolder = screenshotFolder;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = StartWidth,
            PreferredBackBufferHeight = StartHeight,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            // Nothing is depth-tested; without a depth buffer a software GL may drop what an opaque quad hides.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        IsMouseVisible = true;
        // The first frame is drawn as soon as it can be; the frames after it keep the fixed pace (see Draw).
        IsFixedTimeStep = false;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        Window.Title = "Vantor";
        Window.AllowUserResizing = true;
    }

    /// <summary>True once a frame has been drawn: the window and OpenGL work.</summary>
    public bool HasDrawnFrame { get; private set; }

    /// <summary>0 after a normal quit; 1 when the screenshot asked for on the command line could not be saved.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The content still in the making: its pictures go to the GPU a few at a time once they are made.</summary>
    internal GameAssetsLoading? ContentLoading { get; init; }

    /// <summary>Work of the host's at the start of every frame (settling what it started in the background).</summary>
    internal Action? BeforeFrame { get; init; }

    /// <summary>Runs the frames of a replay being watched, at its speed, in place of the window's own.</summary>
    internal ReplayViewer? Viewer { get; init; }

    /// <summary>Ctrl+C and SIGTERM: the window quits in its next frame when one has come.</summary>
    internal StopSignals? StopSignals { get; init; }

    protected override void Initialize()
    {
        if (!DesktopPointer.Start())
        {
            log.Info("The pointer follows the window's mouse state only: SDL's event watch is out of reach.");
        }
        Window.TextInput += (_, e) => input.OnTextInput(e.Character);
        Window.KeyDown += (_, e) => input.OnKeyDown(e.Key);
        Window.KeyUp += (_, e) => input.OnKeyUp(e.Key);
        Window.ClientSizeChanged += (_, _) => OnClientSizeChanged();
        SdlWindow.LimitSize(Window.Handle, MinimumWidth, MinimumHeight);
        if (options.FullScreen)
        {
            ToggleFullScreen();
        }
        base.Initialize();
    }

    protected override void LoadContent()
    {
        // One black frame first: a software GL takes the window's real size only at a swap, so the first frame
        // drawn at once would land in a drawable of the window's size before it was set.
        GraphicsDevice.Clear(Color.Black);
        batch = new QuadBatcher(GraphicsDevice);
        // It also gets one clear quad, so that the driver builds the sprite shaders now, while the workers are still
        // making the world, the font and the logo, rather than in the first real frame.
        var parameters = GraphicsDevice.PresentationParameters;
        batch.Begin(parameters.BackBufferWidth, parameters.BackBufferHeight);
        batch.Rectangle(0, 0, 1, 1, Color.Transparent);
        batch.Flush();
        GraphicsDevice.Present();
        textures = new TextureCache(GraphicsDevice);
        world = createWorld();
        world.Host.SupportsWindow = true;
        world.SceneLoaded += name => world.Log.Info($"Scene: {name}");
        trace = options.TracePlane ? new PlaneTrace(world) : null;
        fonts = fontLoading.GetAwaiter().GetResult();
        var text = new TextDrawer(batch, fonts);
        worldRenderer = new WorldRenderer(batch, textures, text);
        uiRenderer = new UiRenderer(batch, textures, text);
        debugOverlay = new DebugOverlay(batch, text);

        // The splash is silent: the sound device opens on a worker while it shows. Any other first scene may start with a sound.
        if (firstScene != GameSetup.FirstScene)
        {
            UseSound(MonoGameAudioSink.Open(world.Log));
        }

        world.LoadScene(firstScene);
        world.ApplySceneChange();
        frameClock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        if (StopSignals?.Requested == true)
        {
            Exit();
            return;
        }
        if (HasDrawnFrame)
        {
            // The first frame has only the splash to show; the host's work, the sound device and the icon wait for the next one.
            BeforeFrame?.Invoke();
            TakeSound();
            windowIcon.ApplyWhenDrawn(Window.Handle, world.Log);
        }
        ApplyFrameRate();
        var letterbox = CurrentLetterbox();
        TouchPanel.DisplayWidth = GraphicsDevice.PresentationParameters.BackBufferWidth;
        TouchPanel.DisplayHeight = GraphicsDevice.PresentationParameters.BackBufferHeight;
        input.Feed(world.Input, letterbox, IsActive);
        world.Host.IsInBackground = !IsActive || SdlWindow.IsMinimised(Window.Handle);
        HandleHostKeys();
        CheckFullScreen();

        float seconds = (float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds, MaxFrameSeconds);
        long tickStart = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Viewer?.Run(world, input, seconds) != true)
        {
            world.Tick(seconds);
        }
        updateSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(tickStart).TotalSeconds;
        trace?.Update();
        audio?.Update();
        ApplyHostRequests();

        gameSeconds += seconds;
        if (options.ScreenshotPath is { } path && !finalScreenshotTaken && gameSeconds >= options.ScreenshotAfter)
        {
            finalScreenshotTaken = true;
            screenshotRequest = path;
            quitAfterScreenshot = true;
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (framePending)
        {
            PresentFrame();
        }
        long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var device = GraphicsDevice;
        var parameters = device.PresentationParameters;
        var letterbox = CurrentLetterbox();
        device.Viewport = new Viewport(0, 0, parameters.BackBufferWidth, parameters.BackBufferHeight);
        device.Clear(Color.Black);
        device.Viewport = new Viewport(letterbox.X, letterbox.Y, letterbox.Width, letterbox.Height);

        fonts!.BeginFrame();
        uiRenderer!.PrepareText(world, letterbox);
        batch!.Begin(letterbox.Width, letterbox.Height);
        worldRenderer!.Draw(world, letterbox);
        uiRenderer!.Draw(world, letterbox);
        batch.Flush();
        // The read-out counts the frame's own drawing, not itself; the time to present the frame is not drawing.
        debugOverlay!.CountFrame(frameClock.Elapsed.TotalSeconds, world, updateSeconds, System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalSeconds, batch.DrawCalls, presentSeconds);
        updateSeconds = 0;
        presentSeconds = 0;
        frameClock.Restart();
        debugOverlay.Draw(letterbox);
        batch.Flush();
        UploadContent();
        textures!.EndFrame();
        if (!HasDrawnFrame)
        {
            // How long a start takes, for whoever reads the log: the first frame is drawn, about to be shown.
            using var process = Process.GetCurrentProcess();
            world.Log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {(DateTime.Now - process.StartTime).TotalMilliseconds:F0} ms after the start"));
        }

        if (screenshotRequest is { } path)
        {
            screenshotRequest = null;
            bool saved = SaveScreenshot(path);
            if (quitAfterScreenshot)
            {
                ExitCode = saved ? 0 : 1;
                Exit();
            }
        }
        if (HasDrawnFrame)
        {
            // The first frame is on screen: now the rest of the content may take the workers.
            ContentLoading?.MakeRest();
        }
        HasDrawnFrame = true;
        IsFixedTimeStep = true;
        base.Draw(gameTime);
    }

    // A drawn frame is flushed to the driver and presented just before the next one is drawn: a software GL then
    // rasterises it on its own threads while the world updates, instead of holding the main thread at the swap.
    // The first frame is shown at once.
    protected override void EndDraw()
    {
        if (presentedOnce && GlFlush.Run())
        {
            framePending = true;
            return;
        }
        PresentFrame();
    }

    private void PresentFrame()
    {
        long presentStart = System.Diagnostics.Stopwatch.GetTimestamp();
        GraphicsDevice.Present();
        framePending = false;
        presentedOnce = true;
        presentSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(presentStart).TotalSeconds;
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        CleanUp();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            CleanUp();
        }
        base.Dispose(disposing);
    }

    private void CleanUp()
    {
        if (cleanedUp)
        {
            return;
        }
        cleanedUp = true;
        if (!soundTaken && soundOpening is not null && soundOpening.Wait(TimeSpan.FromSeconds(5)))
        {
            // Opened but never taken: the game ended first.
            (soundOpening.Result as IDisposable)?.Dispose();
        }
        if (world is not null)
        {
            world.Audio.Sink = new SilentAudioSink();
        }
        audio?.Dispose();
        textures?.Dispose();
        fonts?.Dispose();
        batch?.Dispose();
    }

    // Once the content is made, its pictures go to the GPU in slices of a few milliseconds a frame, so that
    // the splash keeps its pace and the menu opens with every texture in place, and the music is turned to PCM on a
    // worker. The heap left by the making is given back to the system when the first scene after the splash opens
    // (under its black cover).
    private void UploadContent()
    {
        if (ContentLoading is not { IsDone: true } content || compacted)
        {
            return;
        }
        if (!contentQueued)
        {
            contentQueued = true;
            try
            {
                textures!.Queue(content.Assets.Art.All);
            }
            catch (GameDataException)
            {
                // The content could not be made; the scene that needs it reports why.
                compacted = true;
                return;
            }
        }
        if (!soundsQueued && soundTaken)
        {
            soundsQueued = true;
            audio?.PrepareAhead(content.Assets.Sounds.All);
        }
        // The heap is compacted once the float samples of the music have been let go too.
        if (textures!.UploadQueued(UploadSlice) && soundsQueued && audio is not { IsPrepared: false } && world.ActiveScene != firstScene)
        {
            compacted = true;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }

    // Opening the device takes a good part of a frame, so it is done on a worker; the sink is taken once it is open.
    private void TakeSound()
    {
        if (soundTaken)
        {
            return;
        }
        var log = world.Log;
        soundOpening ??= Task.Run(() => MonoGameAudioSink.Open(log));
        if (soundOpening.IsCompleted)
        {
            UseSound(soundOpening.Result);
        }
    }

    private void UseSound(IAudioSink sink)
    {
        soundTaken = true;
        audio = sink as MonoGameAudioSink;
        world.Audio.Sink = sink;
    }

    private void ApplyFrameRate()
    {
        int rate = Math.Clamp(world.Clock.TargetFrameRate, 1, 1000);
        if (rate != frameRate)
        {
            frameRate = rate;
            TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / rate);
        }
    }

    private Letterbox CurrentLetterbox()
    {
        var parameters = GraphicsDevice.PresentationParameters;
        return Letterbox.Fit(parameters.BackBufferWidth, parameters.BackBufferHeight, world.Ui.ScreenSize);
    }

    private void HandleHostKeys()
    {
        if (input.WasPressed(Keys.F11) || input.AltEnterPressed)
        {
            ToggleFullScreen();
        }
        if (input.WasPressed(Keys.F3))
        {
            debugOverlay!.Visible = !debugOverlay.Visible;
        }
        if (input.WasPressed(Keys.F12))
        {
            // Down to the millisecond, so that two pictures taken within a second do not overwrite each other.
            var name = string.Create(CultureInfo.InvariantCulture, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            screenshotRequest = Path.Join(screenshotFolder, name);
        }
    }

    /// <summary>The menu's full-screen and quit buttons, asked for during the frame.</summary>
    private void ApplyHostRequests()
    {
        var host = world.Host;
        if (host.TakeFullScreenToggle())
        {
            ToggleFullScreen();
        }
        host.IsFullScreen = graphics.IsFullScreen;
        if (host.IsQuitRequested)
        {
            Exit();
        }
    }

    private void ToggleFullScreen()
    {
        resizing = true;
        try
        {
            if (graphics.IsFullScreen)
            {
                graphics.IsFullScreen = false;
                graphics.PreferredBackBufferWidth = windowedSize.X;
                graphics.PreferredBackBufferHeight = windowedSize.Y;
            }
            else
            {
                var parameters = GraphicsDevice?.PresentationParameters;
                if (parameters is not null)
                {
                    windowedSize = new Point(parameters.BackBufferWidth, parameters.BackBufferHeight);
                }
                // Borderless full screen on the desktop's own mode: no mode switch, quick to leave again.
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.HardwareModeSwitch = false;
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
                graphics.IsFullScreen = true;
                fullScreenCheck = FullScreenCheckFrames;
            }
            graphics.ApplyChanges();
        }
        finally
        {
            resizing = false;
        }
    }

    // Full screen is carried out by the window manager. Without one the window keeps its size while the picture is
    // made for the whole screen, so only a corner of it would show: a few frames after the request, a window that
    // is not the screen's size is given it directly.
    private void CheckFullScreen()
    {
        if (fullScreenCheck <= 0 || --fullScreenCheck > 0 || !graphics.IsFullScreen)
        {
            return;
        }
        var parameters = GraphicsDevice.PresentationParameters;
        if (X11Window.TryGetSize(Window.Handle, out int width, out int height)
            && (width != parameters.BackBufferWidth || height != parameters.BackBufferHeight))
        {
            world.Log.Info($"Full screen was not carried out (the window is {width}×{height}); sizing the window to the screen.");
            X11Window.MoveResize(Window.Handle, 0, 0, parameters.BackBufferWidth, parameters.BackBufferHeight);
        }
    }

    // The back buffer follows the window when the player resizes it.
    private void OnClientSizeChanged()
    {
        if (resizing || graphics.IsFullScreen)
        {
            return;
        }
        var bounds = Window.ClientBounds;
        var parameters = GraphicsDevice.PresentationParameters;
        // Without a window manager nobody keeps the window to its smallest size: it is given that size back.
        if (bounds.Width > 0 && bounds.Height > 0 && (bounds.Width < MinimumWidth || bounds.Height < MinimumHeight)
            && SdlWindow.Resize(Window.Handle, Math.Max(bounds.Width, MinimumWidth), Math.Max(bounds.Height, MinimumHeight)))
        {
            return;
        }
        if (bounds.Width <= 0 || bounds.Height <= 0 || (bounds.Width == parameters.BackBufferWidth && bounds.Height == parameters.BackBufferHeight))
        {
            return;
        }
        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = bounds.Width;
            graphics.PreferredBackBufferHeight = bounds.Height;
            graphics.ApplyChanges();
        }
        finally
        {
            resizing = false;
        }
    }

    private bool SaveScreenshot(string path)
    {
        var parameters = GraphicsDevice.PresentationParameters;
        int width = parameters.BackBufferWidth;
        int height = parameters.BackBufferHeight;
        try
        {
            var pixels = new Color[width * height];
            GraphicsDevice.GetBackBufferData(pixels);
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
            using (var file = File.Create(full))
            {
                PngEncoder.Write(file, width, height, MemoryMarshal.AsBytes(pixels.AsSpan()));
            }
            world.Log.Info($"Screenshot saved: {full} ({width}×{height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"The screenshot could not be saved to {path}: {e.Message}");
            return false;
        }
    }
}
