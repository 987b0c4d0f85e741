using System.Globalization;
using Vantor.Engine;
using Vantor.Engine.Net;
using Vantor.Engine.Timing;
using Vantor.Game.Data;
using Vantor.Game.Localization;

namespace Vantor.Game.Online;

/// <summary>
/// The game's client of its backend: one request routine per endpoint, each posting its form fields to
/// <see cref="Storage.api"/> + path and handling the reply on the main thread. A request fails on a network
/// error, an HTTP status of 400 or above, or a reply that is not JSON of the expected shape.
/// <para>
/// A screen makes one for itself, <c>var backend = new BackendApi(this, World.Service<Storage>()!.services);</c>, and calls:
/// </para>
/// <list type="bullet">
/// <item><see cref="Login"/> when the menu is created: on a reply the name label gets the name, and the saved name,
/// <c>adCounterMax</c> and the board cache are updated and saved; on failure "Login failed" is logged and the
/// network error shown. The loading object is hidden either way.</item>
/// <item><see cref="CheckUsername"/> on each edit of a non-empty name field: on a reply the status label shows the
/// backend's message and the confirm button is usable exactly when it is "username okay"; on failure
/// "CheckUsername failed" is logged and nothing changes.</item>
/// <item><see cref="ChangeUsername"/> from the confirm button: shows the loading object, then on a reply stores the
/// boards, shows and saves the name, closes the dialog and hides the loading object. On failure it logs
/// "ChangeUsername failed". A refusal (HTTP 400 to 499 but 429: the name is taken or breaks a rule) is final: the
/// backend's message goes to the dialog and the loading object is hidden. Otherwise (no connection, no reply in time,
/// HTTP 5xx, a reply that is not JSON) the same name is sent again 1 s of game time later, without limit; after 429
/// it waits as long as the backend's Retry-After asks, at least 1 s.</item>
/// <item><see cref="LeaderboardAdd"/> when the results screen opens: sends the score of the run's result (−1 for none)
/// with the level and plane it was flown on (those of the save record without a run), stores the returned boards and shows the daily board; on failure
/// hides the board panel and shows the network error.</item>
/// </list>
/// The callbacks say what to show; a screen passes only those it has. Every routine runs on the owner and ends with
/// it: a reply that arrives after the owner is gone changes nothing. Replies are read into their records off the
/// main thread; the routines only take the finished records.
/// </summary>
public sealed class BackendApi
{
    public const string LoginPath = "/login";
    public const string CheckUsernamePath = "/checkUsername";
    public const string ChangeUsernamePath = "/changeUsername";
    public const string LeaderboardAddPath = "/leaderboardAdd";
    public const string AnalyticsLogPath = "/analyticsLog";

    /// <summary>The name check's message that allows the typed name; compared exactly.</summary>
    public const string NameAllowed = "username okay";

    /// <summary>
    /// The form field by which the game asks for the boards ranked by the backend (the first players, its own place and
    /// how many players) instead of every row; a backend that does not know it ignores it and sends every row.
    /// </summary>
    public static readonly FormField AskRanked = new("boards", "ranked");

    /// <summary>Game time between two attempts of a name change.</summary>
    public const float ChangeRetryDelay = 1f;

    /// <summary>
    /// Shows a screen's network error label: "Playing offline" when the game was started without a backend address
    /// (it plays offline on purpose, or its own server could not start), otherwise that the server cannot be reached.
    /// </summary>
    public static void ShowFailure(GameObject label)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.GetComponent<LocalizedText>()?.Show(Storage.ApiOf(label.World!).Length == 0 ? TextId.PlayingOffline : TextId.NetworkError);
        label.SetActive(true);
    }

    private const int TooManyRequests = 429;

    private readonly Component owner;
    private readonly GameServices services;

    /// <param name="owner">The component whose routines carry the requests, usually the calling screen.</param>
    /// <param name="services">The game's web client, device identifier and platform.</param>
    public BackendApi(Component owner, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(services);
        this.owner = owner;
        this.services = services;
    }

    /// <summary>The "os" field of a login: the platform's name, "EDITOR" on the desktop.</summary>
    public static string LoginOsName(PlatformKind platform) => platform switch
    {
        PlatformKind.Android => "ANDROID",
        PlatformKind.IOS => "IOS",
        _ => "EDITOR",
    };

    /// <summary>Logs the device in: "userId", "os".</summary>
    public void Login(LoginView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        owner.StartRoutine(LoginRoutine(view));
    }

    /// <summary>Asks whether <paramref name="username"/> may be taken: "userId", "username".</summary>
    public void CheckUsername(string username, NameCheckView view)
    {
        ArgumentNullException.ThrowIfNull(username);
        ArgumentNullException.ThrowIfNull(view);
        owner.StartRoutine(CheckUsernameRoutine(username, view));
    }

    /// <summary>Gives the device the name <paramref name="username"/>: "userId", "username"; retried until a reply arrives.</summary>
    public void ChangeUsername(string username, NameChangeView view)
    {
        ArgumentNullException.ThrowIfNull(username);
        ArgumentNullException.ThrowIfNull(view);
        view.ShowLoading();
        owner.StartRoutine(ChangeUsernameRoutine(username, view));
    }

    /// <summary>Submits the score of <paramref name="result"/> (−1 for none or a replay watched): "userId", "level", "score", "plane".</summary>
    public void LeaderboardAdd(RunResult? result, ScoreSubmitView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.ShowLoading();
        owner.StartRoutine(LeaderboardAddRoutine(result, view));
    }

    private IEnumerator<Wait?> LoginRoutine(LoginView view)
    {
        var request = Post<LoginObj>(LoginPath,
        [
            new FormField("userId", services.DeviceId),
            new FormField("os", LoginOsName(services.Platform)),
            AskRanked,
        ]);
        yield return Wait.Until(() => request.IsDone);

        if (Read(request, "Login") is { } reply)
        {
            view.ShowName(reply.user.username);
            if (owner.World.Service<Storage>() is { } storage)
            {
                storage.saveData.username = reply.user.username;
                storage.saveData.adCounterMax = reply.adCounterMax;
                storage.leaderboards = reply.leaderboards;
                storage.rankedBoards = reply.ranked;
                storage.Save();
            }
        }
        else
        {
            owner.Log.Error("Login failed");
            view.ShowNetworkError();
        }

        view.HideLoading();
    }

    private IEnumerator<Wait?> CheckUsernameRoutine(string username, NameCheckView view)
    {
        var request = Post<LoginObj>(CheckUsernamePath,
        [
            new FormField("userId", services.DeviceId),
            new FormField("username", username),
        ]);
        yield return Wait.Until(() => request.IsDone);

        if (Read(request, "CheckUsername") is { } reply)
        {
            view.ShowStatus(reply.text);
            view.SetConfirmUsable(string.Equals(reply.text, NameAllowed, StringComparison.Ordinal));
        }
        else
        {
            owner.Log.Error("CheckUsername failed");
        }
    }

    private IEnumerator<Wait?> ChangeUsernameRoutine(string username, NameChangeView view)
    {
        var request = Post<LoginObj>(ChangeUsernamePath,
        [
            new FormField("userId", services.DeviceId),
            new FormField("username", username),
            AskRanked,
        ]);
        yield return Wait.Until(() => request.IsDone);

        if (Read(request, "ChangeUsername") is not { } reply)
        {
            owner.Log.Error("ChangeUsername failed");
            HttpFormReply failed = request.Outcome.Reply;
            if (IsRefusal(failed))
            {
                view.ShowRefusal(request.Outcome.Refusal);
                view.HideLoading();
                yield break;
            }

            yield return Wait.Seconds(RetryDelay(failed));
            owner.StartRoutine(ChangeUsernameRoutine(username, view));
            yield break;
        }

        var storage = owner.World.Service<Storage>();
        if (storage is not null)
        {
            storage.leaderboards = reply.leaderboards;
            storage.rankedBoards = reply.ranked;
        }
        view.ShowName(reply.user.username);
        if (storage is not null)
        {
            storage.saveData.username = reply.user.username;
            storage.Save();
        }
        view.CloseDialog();
        view.HideLoading();
    }

    private IEnumerator<Wait?> LeaderboardAddRoutine(RunResult? result, ScoreSubmitView view)
    {
        var save = owner.World.Service<Storage>()?.saveData;
        var played = result is { IsWatched: false } ? result : null;
        int level = played?.Level ?? save?.levelCurrent ?? 0;
        int plane = played?.Plane ?? save?.planeCurrent ?? 0;
        int score = result?.ScoreToSubmit ?? -1;
        var request = Post<LeaderboardAddObj>(LeaderboardAddPath,
        [
            new FormField("userId", services.DeviceId),
            new FormField("level", Decimal(level)),
            new FormField("score", Decimal(score)),
            new FormField("plane", Decimal(plane)),
            AskRanked,
        ]);
        yield return Wait.Until(() => request.IsDone);

        if (Read(request, "LeaderboardAdd") is not { } reply)
        {
            view.HideBoardPanel();
            view.ShowNetworkError();
            view.HideLoading();
            yield break;
        }

        view.HideLoading();
        if (owner.World.Service<Storage>() is { } current)
        {
            current.leaderboards = reply.leaderboards;
            current.rankedBoards = reply.ranked;
        }
        Replays.ReplayUpload.Send(owner, services, reply.scoreId, level, plane, score);
        if (request.Outcome.HasLeaderboards)
        {
            view.ShowDailyBoard();
        }
    }

    /// <summary>True for an answer that sending the same request again cannot change: HTTP 400 to 499, but 429.</summary>
    public static bool IsRefusal(HttpFormReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        return reply.Kind == HttpFormOutcome.HttpError && reply.StatusCode is >= 400 and < 500 && reply.StatusCode != TooManyRequests;
    }

    /// <summary>Game seconds before a failed name change is sent again: 1, or the backend's Retry-After after 429 when longer.</summary>
    public static float RetryDelay(HttpFormReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        return reply.StatusCode == TooManyRequests && reply.RetryAfter is { } after
            ? Math.Max(ChangeRetryDelay, (float)after.TotalSeconds)
            : ChangeRetryDelay;
    }

    private ReplyRequest<T> Post<T>(string path, FormField[] fields) where T : class, new() =>
        ReplyRequest<T>.Start(services.Http, Storage.ApiOf(owner.World) + path, fields);

    /// <summary>The reply as a record, or null when the request failed; the reason goes to the log as info.</summary>
    private T? Read<T>(ReplyRequest<T> request, string what) where T : class, new()
    {
        var outcome = request.Outcome;
        if (outcome.Record is null)
        {
            owner.Log.Info($"{what}: {outcome.Problem}");
        }

        return outcome.Record;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
