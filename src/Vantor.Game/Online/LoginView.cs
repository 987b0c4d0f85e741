namespace Vantor.Game.Online;

/// <summary>What the menu shows of a login; every callback is optional.</summary>
public sealed class LoginView
{
    /// <summary>Shows the player's name from the reply in the menu's name label.</summary>
    public Action<string> ShowName { get; init; } = static _ => { };

    /// <summary>Shows the menu's network error object; called when the login fails.</summary>
    public Action ShowNetworkError { get; init; } = static () => { };

    /// <summary>Hides the loading object; called once the login has ended either way.</summary>
    public Action HideLoading { get; init; } = static () => { };
}
