using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Vantor.Backend.Boards;
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Replays;

/// <summary>The backend's parts for replays: the vault in the scores' own database, the verifier's worker, the endpoints.</summary>
internal static class ReplayServices
{
    public static void Add(IServiceCollection services, BackendOptions options)
    {
        services.AddSingleton(options.Replays);
        services.AddSingleton(provider => CreateVault(options, provider));
        services.AddSingleton<ReplayVerifierWorker>();
        services.AddHostedService(provider => provider.GetRequiredService<ReplayVerifierWorker>());
        services.AddSingleton<ReplayEndpoints>();
        services.AddHostedService<ReplayRetention>();
    }

    public static async Task InitializeAsync(IServiceProvider services, CancellationToken ct)
    {
        var vault = services.GetRequiredService<IReplayVault>();
        await vault.InitializeAsync(ct);
        var boards = services.GetRequiredService<BoardCache>();
        vault.Changed += boards.MarkChanged;
    }

    /// <summary>
    /// The vault beside the scores: in the SQLite file, or in the PostgreSQL database, which then takes in the replay
    /// file an earlier version kept beside it (<see cref="ReplayCheckOptions.VaultFile"/>).
    /// </summary>
    private static IReplayVault CreateVault(BackendOptions options, IServiceProvider provider)
    {
        var scores = provider.GetRequiredService<IScoreStore>();
        if (!DatabaseSetting.IsPostgres(options.ConnectionString))
        {
            return new SqliteReplayVault(options.ConnectionString, options.Clock, scores, options.Replays);
        }
        return new PostgresReplayVault(
            DatabaseSetting.PostgresConnectionString(options.ConnectionString), options.Clock, scores, options.Replays,
            Path.GetFullPath(options.Replays.VaultFile), provider.GetRequiredService<ILogger<PostgresReplayVault>>());
    }
}
