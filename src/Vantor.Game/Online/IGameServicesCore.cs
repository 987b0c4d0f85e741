namespace Vantor.Game.Online;

/// <summary>The platform's online game-services core, started once with the name of its environment.</summary>
public interface IGameServicesCore
{
    /// <summary>Initialises the services for <paramref name="environmentName"/>; completes later or fails.</summary>
    Task InitializeAsync(string environmentName);
}
