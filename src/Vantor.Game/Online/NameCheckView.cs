namespace Vantor.Game.Online;

/// <summary>What the name dialog shows of a name check; a failed check calls nothing.</summary>
public sealed class NameCheckView
{
    /// <summary>Shows the backend's message in the dialog's status label.</summary>
    public Action<string> ShowStatus { get; init; } = static _ => { };

    /// <summary>Makes the confirm button usable (true) or not: true exactly when the message is "username okay".</summary>
    public Action<bool> SetConfirmUsable { get; init; } = static _ => { };
}
