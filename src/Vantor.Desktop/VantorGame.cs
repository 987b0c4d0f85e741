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

    private readonly World world;
    private readonly string firstScene;
    private readonly Func<Stream> openFont;
    private readonly HostOptions options;
    private readonly string screenshotFolder;
    private readonly GraphicsDeviceManager graphics;
    private readonly InputFeeder input = new();
    private readonly PlaneTrace? trace;
    private readonly ReplayViewer? viewer;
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
    private double updateSeconds;

    internal VantorGame(World world, string firstScene, Func<Stream> openFont, HostOptions options, string screenshotFolder, ReplayViewer? viewer = null)
    {
        this.viewer = viewer;
        this.world = world;
        this.firstScene = firstScene;
        this.openFont = openFont;
        this.options = options;
        this.screenshotFolder = screenshotFolder;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = StartWidth,
            PreferredBackBufferHeight = StartHeight,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
        };
        trace = options.TracePlane ? new PlaneTrace(world) : null;
        IsMouseVisible = true;
        IsFixedTimeStep = true;
        ApplyFrameRate();
        Window.Title = "Vantor";
        world.Host.SupportsWindow = true;
        world.SceneLoaded += name => world.Log.Info($"Scene: {name}");
        Window.AllowUserResizing = true;
        if (options.TestRow)
        {
            world.SceneLoaded += StartTestRow;
        }
    }

    /// <summary>With <c>--test-row</c>, every run gets its 250-vehicle test row.</summary>
    private void StartTestRow(string scene)
    {
        if (scene == Game.Screens.SceneNames.Game && !Game.Content.Scenes.EnemiesBuilder.StartTestRow(world))
        {
            world.Log.Error("The run has no test row to start.");
        }
    }

    /// <summary>True once a frame has been drawn: the window and OpenGL work.</summary>
    public bool HasDrawnFrame { get; private set; }

    /// <summary>0 after a normal quit; 1 when the screenshot asked for on the command line could not be saved.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        Window.TextInput += (_, e) => input.OnTextInput(e.Character);
        Window.KeyDown += (_, e) => input.OnKeyDown(e.Key);
        Window.KeyUp += (_, e) => input.OnKeyUp(e.Key);
        Window.ClientSizeChanged += (_, _) => OnClientSizeChanged();
        if (options.FullScreen)
        {
            ToggleFullScreen();
        }
        base.Initialize();
    }

    protected override void LoadContent()
    {
        batch = new QuadBatcher(GraphicsDevice);
        textures = new TextureCache(GraphicsDevice);
        fonts = FontLibrary.Load(openFont, world.Log);
        var text = new TextDrawer(batch, fonts);
        worldRenderer = new WorldRenderer(batch, textures, text);
        uiRenderer = new UiRenderer(batch, textures, text);
        debugOverlay = new DebugOverlay(batch, text);

        var sink = MonoGameAudioSink.Open(world.Log);
        audio = sink as MonoGameAudioSink;
        world.Audio.Sink = sink;

        world.LoadScene(firstScene);
        world.ApplySceneChange();
        frameClock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        ApplyFrameRate();
        var letterbox = CurrentLetterbox();
        TouchPanel.DisplayWidth = GraphicsDevice.PresentationParameters.BackBufferWidth;
        TouchPanel.DisplayHeight = GraphicsDevice.PresentationParameters.BackBufferHeight;
        input.Feed(world.Input, letterbox, IsActive);
        HandleHostKeys();
        windowIcon.ApplyWhenDrawn(Window.Handle, world.Log);

        float seconds = (float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds, MaxFrameSeconds);
        long tickStart = System.Diagnostics.Stopwatch.GetTimestamp();
        if (viewer?.Run(world, input, seconds) != true)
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
        long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var device = GraphicsDevice;
        var parameters = device.PresentationParameters;
        var letterbox = CurrentLetterbox();
        device.Viewport = new Viewport(0, 0, parameters.BackBufferWidth, parameters.BackBufferHeight);
        device.Clear(Color.Black);
        device.Viewport = new Viewport(letterbox.X, letterbox.Y, letterbox.Width, letterbox.Height);

        fonts!.BeginFrame();
        batch!.Begin(letterbox.Width, letterbox.Height);
        worldRenderer!.Draw(world, letterbox);
        uiRenderer!.Draw(world, letterbox);
        batch.Flush();
        // The read-out counts the frame's own drawing, not itself; the time to present the frame is not drawing.
        debugOverlay!.CountFrame(frameClock.Elapsed.TotalSeconds, world, updateSeconds, System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalSeconds, batch.DrawCalls);
        updateSeconds = 0;
        frameClock.Restart();
        debugOverlay.Draw(letterbox);
        batch.Flush();
        textures!.EndFrame();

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
        HasDrawnFrame = true;
        base.Draw(gameTime);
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
        world.Audio.Sink = new SilentAudioSink();
        audio?.Dispose();
        textures?.Dispose();
        fonts?.Dispose();
        batch?.Dispose();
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
            var name = string.Create(CultureInfo.InvariantCulture, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png");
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
            }
            graphics.ApplyChanges();
        }
        finally
        {
            resizing = false;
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
