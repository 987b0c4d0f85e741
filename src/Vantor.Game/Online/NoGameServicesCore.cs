namespace Vantor.Game.Online;

/// <summary>The desktop's game-services core: there is no such service, so initialising does nothing and succeeds.</summary>
public sealed class NoGameServicesCore : IGameServicesCore
{
    public static readonly NoGameServicesCore Instance = new();

    public Task InitializeAsync(string environmentName) => Task.CompletedTask;
}
