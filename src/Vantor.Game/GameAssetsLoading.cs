using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;

namespace Vantor.Game;

/// <summary>
/// The game's content made in two steps, for a quick first frame: the splash screen's logo at once, and
/// everything else on worker threads while the splash shows. Scenes other than the splash take
/// <see cref="Assets"/>, which waits for the rest if it is not done yet.
/// </summary>
public sealed class GameAssetsLoading
{
    private readonly Task<Sprite> logo;
    private readonly object gate = new();
    private Task<GameAssets>? rest;

    private GameAssetsLoading(Task<Sprite> logo, Task<GameAssets>? rest)
    {
        this.logo = logo;
        this.rest = rest;
    }

    /// <summary>The splash screen's logo, waiting for it if it is still being drawn.</summary>
    public Sprite Logo => logo.GetAwaiter().GetResult();

    /// <summary>True once everything is made, or the making has failed (<see cref="Assets"/> then throws why).</summary>
    public bool IsDone => rest is { IsCompleted: true };

    /// <summary>Everything, waiting for it if need be; a failure to make it (a bad data file) is thrown here.</summary>
    public GameAssets Assets => MakeRest().GetAwaiter().GetResult();

    /// <summary>Starts drawing the logo on a worker thread; the rest waits for <see cref="MakeRest"/>.</summary>
    public static GameAssetsLoading Start() => new(Task.Run(GameArt.CreateLogo), null);

    /// <summary>Content that is already made.</summary>
    public static GameAssetsLoading From(GameAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        return new GameAssetsLoading(Task.FromResult(assets.Art.Logo), Task.FromResult(assets));
    }

    /// <summary>Content that is made but handed out only once <paramref name="ready"/> is done: a slow making, for trying out its waits.</summary>
    internal static GameAssetsLoading From(GameAssets assets, Task ready)
    {
        ArgumentNullException.ThrowIfNull(assets);
        return new GameAssetsLoading(Task.FromResult(assets.Art.Logo), ready.ContinueWith(_ => assets, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default));
    }

    /// <summary>
    /// Starts making everything but the logo on worker threads, if it has not started yet. The host calls it once
    /// its first frame is on screen, so that the making does not hold up the window's opening.
    /// </summary>
    public Task<GameAssets> MakeRest()
    {
        lock (gate)
        {
            return rest ??= logo.ContinueWith(
                made => GameAssets.Load([made.Result]),
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }
    }
}
