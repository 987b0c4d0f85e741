namespace Vantor.Game.Online;

/// <summary>What the results screen shows of a score submission; every callback is optional.</summary>
public sealed class ScoreSubmitView
{
    /// <summary>Shows the loading object; called when the request is sent.</summary>
    public Action ShowLoading { get; init; } = static () => { };

    /// <summary>Hides the loading object; called once the submission has ended either way.</summary>
    public Action HideLoading { get; init; } = static () => { };

    /// <summary>Hides the board panel; called when the submission fails.</summary>
    public Action HideBoardPanel { get; init; } = static () => { };

    /// <summary>Shows the results screen's network error object; called when the submission fails.</summary>
    public Action ShowNetworkError { get; init; } = static () => { };

    /// <summary>Shows the daily board from <c>Storage.leaderboards</c>; called when the reply carried boards.</summary>
    public Action ShowDailyBoard { get; init; } = static () => { };
}
