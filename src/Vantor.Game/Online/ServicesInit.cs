using Vantor.Engine;

namespace Vantor.Game.Online;

/// <summary>
/// Starts the platform's game-services core before its first frame. Nothing waits for it: a failure is dropped
/// without a log line or a retry, and the game goes on as before.
/// </summary>
public sealed class ServicesInit : Component
{
    /// <summary>The name of the services environment to use.</summary>
    public string environment = "production";

    public IGameServicesCore core = NoGameServicesCore.Instance;

    /// <summary>The initialisation in flight; it never faults.</summary>
    public Task Initialization { get; private set; } = Task.CompletedTask;

    public override void Start() => Initialization = InitializeAsync(core, environment);

    private static async Task InitializeAsync(IGameServicesCore core, string environment)
    {
        try
        {
            await core.InitializeAsync(environment).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // The services core is optional: whatever it throws leaves the game as it is.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }
}
