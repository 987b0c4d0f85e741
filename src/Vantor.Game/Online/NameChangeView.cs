namespace Vantor.Game.Online;

/// <summary>What the menu and its name dialog show of a name change; every callback is optional.</summary>
public sealed class NameChangeView
{
    /// <summary>Shows the loading object; called once, when the first request is sent.</summary>
    public Action ShowLoading { get; init; } = static () => { };

    /// <summary>Shows the new name from the reply in the menu's name label.</summary>
    public Action<string> ShowName { get; init; } = static _ => { };

    /// <summary>Closes the name dialog; called after the new name is saved.</summary>
    public Action CloseDialog { get; init; } = static () => { };

    /// <summary>Hides the loading object; called last, once a reply has arrived.</summary>
    public Action HideLoading { get; init; } = static () => { };
}
