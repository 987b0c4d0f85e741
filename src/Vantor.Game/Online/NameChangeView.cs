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

    /// <summary>
    /// Shows why the backend refused the name (for instance that it was taken in the meantime) in the name dialog,
    /// which stays open; the name is not sent again. The text is the backend's, or empty when it gave none.
    /// </summary>
    public Action<string> ShowRefusal { get; init; } = static _ => { };

    /// <summary>Hides the loading object; called last, once a reply or a refusal has arrived.</summary>
    public Action HideLoading { get; init; } = static () => { };
}
