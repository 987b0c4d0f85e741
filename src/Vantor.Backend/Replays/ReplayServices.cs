using Microsoft.Extensions.DependencyInjection;
using Vantor.Backend.Boards;

namespace Vantor.Backend.Replays;

/// <summary>The backend's parts for replays: the vault in the backend's SQLite file, the verifier's worker, the endpoints.</summary>
internal static class ReplayServices
{
    public static void Add(IServiceCollection services, BackendOptions options)
    {
        services.AddSingleton(options.Replays);
        services.AddSingleton(provider => new ReplayVault(VaultConnection(options), options.Clock, provider.GetRequiredService<Persistence.IScoreStore>()));
        services.AddSingleton<ReplayVerifierWorker>();
        services.AddHostedService(provider => provider.GetRequiredService<ReplayVerifierWorker>());
        services.AddSingleton<ReplayEndpoints>();
    }

    /// <summary>The backend's SQLite file; beside a PostgreSQL database, a SQLite file of its own (<see cref="ReplayCheckOptions.VaultFile"/>).</summary>
    private static string VaultConnection(BackendOptions options) =>
        Persistence.DatabaseSetting.IsPostgres(options.ConnectionString)
            ? BackendOptions.ConnectionStringForFile(Path.GetFullPath(options.Replays.VaultFile))
            : options.ConnectionString;

    public static async Task InitializeAsync(IServiceProvider services, CancellationToken ct)
    {
        var vault = services.GetRequiredService<ReplayVault>();
        await vault.InitializeAsync(ct);
        var boards = services.GetRequiredService<BoardCache>();
        vault.Changed += boards.MarkChanged;
    }
}
