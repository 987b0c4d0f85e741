/*
 * Maps each POST path to a handler and runs every request through one shared gate, HandleAsync.
 * The gate spends the address's allowance, reads the form, takes the device id from the field the
 * route names, checks it and spends the device's allowance; only then does the handler run, with
 * an id that has passed. Handlers check their own fields, write to the store and only then ask the
 * board cache for what the reply shows. They return results instead of writing to the response,
 * and Route executes whatever comes back, refusal or success alike.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Vantor.Backend.Boards;
using Vantor.Backend.Limits;
using Vantor.Backend.Replies;
using Vantor.Backend.Rules;
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Endpoints;

/// <summary>
/// The game's endpoints. Every one takes a form post, checks each field, counts the request against the sending
/// device's and address's rate limits and answers in JSON. Input that breaks a rule gets 400 with <c>{"success":false,"text":…}</c>,
/// a client over a limit 429 with Retry-After. The one exception is "/checkUsername": a name that breaks the name
/// rules is the question being asked, so it gets 200 with the message to show.
/// </summary>
internal sealed class BackendEndpoints(IScoreStore store, BoardCache boards, RequestLimiter limiter, BackendOptions options, Admin.ModerationWatch moderation)
{
    /// <summary>
    /// Both constants name the form field that carries the device id; which one applies depends on
    /// the route, and handlers get the value as device either way.
    /// </summary>
    private const string UserId = "userId";
    private const string DeviceId = "deviceId";

    public static void Map(WebApplication app)
    {
        // Resolved once, when the routes are mapped, so this one instance serves concurrent
        // requests: a mutable field added to the class would be shared between them.
        var endpoints = app.Services.GetRequiredService<BackendEndpoints>();
        endpoints.Route(app, "/login", UserId, endpoints.LoginAsync);
        endpoints.Route(app, "/checkUsername", UserId, endpoints.CheckUsernameAsync);
        endpoints.Route(app, "/changeUsername", UserId, endpoints.ChangeUsernameAsync);
        endpoints.Route(app, "/leaderboardAdd", UserId, endpoints.LeaderboardAddAsync);
        endpoints.Route(app, "/analyticsLog", DeviceId, endpoints.AnalyticsLogAsync);
        endpoints.Route(app, "/RA", DeviceId, endpoints.PingAsync);
    }

    /// <summary>
    /// Only builds the result. Nothing is sent until it is returned and executed, so a caller must
    /// return it at once to stop the request.
    /// </summary>
    public static IResult Refuse(string text, int status = StatusCodes.Status400BadRequest) =>
        Results.Json(new MessageReply(false, text), ReplyJsonContext.Default.MessageReply, statusCode: status);

    private void Route(WebApplication app, string path, string deviceField, Func<FormInput, string, CancellationToken, Task<IResult>> handle) =>
        app.MapPost(path, async http => await (await HandleAsync(http, deviceField, handle)).ExecuteAsync(http));

    private async Task<IResult> HandleAsync(HttpContext http, string deviceField, Func<FormInput, string, CancellationToken, Task<IResult>> handle)
    {
        // Comes before the body is read, so a client over its address limit costs no form parsing.
        // A null from the limiter means the request may go on.
        if (limiter.TryAcquireAddress(ClientAddress.Key(http.Connection.RemoteIpAddress)) is { } busyAddress)
        {
            return TooMany(http, busyAddress);
        }

        // Multipart forms pass this check too, although the text names only the urlencoded type.
        if (!http.Request.HasFormContentType)
        {
            return Refuse("Send the fields as a form (application/x-www-form-urlencoded).");
        }

        var (input, refusal) = await FormInput.ReadAsync(http.Request, BackendApp.MaxRequestBodyBytes, "The form has too many or too long fields.", http.RequestAborted);
        // ReadAsync gives either an input or a refusal, never both or neither, which is what the
        // "!" below relies on.
        if (input is null)
        {
            return refusal!;
        }

        // Text gives null only for an absent field; one sent empty goes on to the id check below.
        if (input.Text(deviceField) is not { } device)
        {
            return Missing(deviceField);
        }

        if (InputRules.DeviceIdProblem(deviceField, device) is { } problem)
        {
            return Refuse(problem);
        }

        // Counted only after the id has passed its check, so a malformed id never becomes a key in
        // the limiter. The address's allowance has been spent by then, even if the device is
        // refused here.
        if (limiter.TryAcquireDevice(device) is { } busy)
        {
            return TooMany(http, busy);
        }

        return await handle(input, device, http.RequestAborted);
    }

    private async Task<IResult> LoginAsync(FormInput input, string device, CancellationToken ct)
    {
        if (input.Text("os") is not { } os)
        {
            return Missing("os");
        }

        // The field must be sent, but its value may be empty.
        if (InputRules.LabelProblem("os", os, InputRules.MaxOsLength, allowEmpty: true) is { } problem)
        {
            return Refuse(problem);
        }

        string name = await store.LoginAsync(device, os, ct);
        return Account(true, "login okay", name, await boards.GetAsync(null, ct), device, AsksRanks(input));
    }

    private async Task<IResult> CheckUsernameAsync(FormInput input, string device, CancellationToken ct)
    {
        if (input.Text("username") is not { } typed)
        {
            return Missing("username");
        }

        string? problem = NameRules.Problem(typed);
        // The store is asked only when the name rules found nothing, which spares a query for a
        // name that could not be used anyway.
        if (problem is null && await store.IsNameTakenAsync(NameRules.Key(typed), device, ct))
        {
            problem = NameRules.Taken;
        }

        // The check fires on every edit of the name field, so it carries no boards.
        return Account(problem is null, problem ?? NameRules.Okay, "", null);
    }

    private async Task<IResult> ChangeUsernameAsync(FormInput input, string device, CancellationToken ct)
    {
        if (input.Text("username") is not { } typed)
        {
            return Missing("username");
        }

        if (NameRules.Problem(typed) is { } problem)
        {
            return Refuse(problem);
        }

        if (moderation.IsBanned(device))
        {
            return Refuse(Admin.ModerationWatch.BannedText, StatusCodes.Status403Forbidden);
        }

        // The canonical form is what gets stored, keyed and sent back, so the reply can differ
        // from what the player typed.
        string name = NameRules.Canonical(typed);
        // The rename itself reports a taken name, so one that was free at "/checkUsername" but
        // claimed since is still refused here.
        if (await store.RenameAsync(device, name, NameRules.Key(name), ct) == RenameOutcome.Taken)
        {
            return Refuse(NameRules.Taken);
        }

        return Account(true, "username changed", name, await boards.GetAsync(boards.Ticket(), ct), device, AsksRanks(input));
    }

    private async Task<IResult> LeaderboardAddAsync(FormInput input, string device, CancellationToken ct)
    {
        foreach (string field in (ReadOnlySpan<string>)["level", "score", "plane"])
        {
            // Integer gives null for an absent field and for a malformed one alike, so absence is
            // tested first to give each its own message. "12.5", " 5" and "3000000000" (past the
            // int range) all end at the whole-number refusal.
            if (input.Text(field) is null)
            {
                return Missing(field);
            }

            if (input.Integer(field) is null)
            {
                return Refuse($"The field {field} must be a whole number.");
            }
        }

        // The loop above has returned unless all three fields parse, so none of these can be null.
        int level = input.Integer("level")!.Value;
        int score = input.Integer("score")!.Value;
        int plane = input.Integer("plane")!.Value;
        if (level is < 0 or >= InputRules.LevelCount)
        {
            return Refuse($"The field level must be 0 to {InputRules.LevelCount - 1}.");
        }

        if (plane is < 0 or >= InputRules.PlaneCount)
        {
            return Refuse($"The field plane must be 0 to {InputRules.PlaneCount - 1}.");
        }

        // The pattern after "&&" is read as a whole: below 1 or above the maximum. NoScore is
        // exempt from that range, whatever its value.
        if (score != InputRules.NoScore && score is < 1 or > InputRules.MaxScore)
        {
            return Refuse($"The field score must be 1 to {InputRules.MaxScore}, or {InputRules.NoScore} for no score.");
        }

        if (moderation.IsBanned(device))
        {
            return Refuse(Admin.ModerationWatch.BannedText, StatusCodes.Status403Forbidden);
        }

        // With NoScore nothing is written and the request only fetches the boards. The added value
        // then stays at its default, so each use of it below is guarded by recorded.
        bool recorded = score != InputRules.NoScore;
        AddedScore added = default;
        // Monotonic ticks, not a time of day, taken before the write so that the span from here
        // covers the write and the wait for the snapshot.
        long since = System.Diagnostics.Stopwatch.GetTimestamp();
        if (recorded)
        {
            // The cache is told of the write only after the store has finished it; if the store
            // throws, Wrote is not called.
            added = await store.AddScoreAsync(device, level, plane, score, ct);
            boards.Wrote();
        }

        var snapshot = await boards.GetAsync(null, ct);
        bool shown = false;
        // The new row's details are handed over here along with the snapshot. The shown flag stays
        // false when no score was recorded, so worldTimes then singles out no level.
        var own = recorded ? boards.OwnRow(snapshot, since, device, level, plane, score, added, out shown) : boards.OwnWaiting(snapshot, device);
        // A level that got its own row just now has its newest row now.
        string worldTimes = snapshot.WorldTimesText(shown ? level : null);

        // Its replay may follow, keyed by this id.
        string id = recorded ? $",\"scoreId\":{added.Id.ToString(CultureInfo.InvariantCulture)}" : "";
        // The members of a JSON object without its braces. The id brings its own leading comma, so
        // leaving it out keeps the list valid: id 42 gives "success":true,"text":"score
        // added","scoreId":42,"worldTimes":[…]. Both texts are fixed and need no escaping, unlike
        // those in Account.
        string members = $"\"success\":true,\"text\":\"{(recorded ? "score added" : "no score")}\"{id},\"worldTimes\":[{worldTimes}]";
        return AsksRanks(input)
            ? new PreparedReply(members, boards.Ranked(device, level, plane, score, recorded ? added : null))
            : new PreparedReply(members, snapshot.Leaderboards, own);
    }

    private async Task<IResult> AnalyticsLogAsync(FormInput input, string device, CancellationToken ct)
    {
        if (input.Text("event") is not { } eventName)
        {
            return Missing("event");
        }

        if (input.Text("data") is not { } data)
        {
            return Missing("data");
        }

        // The "??" checks data only when the event name is fine, so a request with both wrong
        // hears about the event first.
        if ((InputRules.LabelProblem("event", eventName, InputRules.MaxEventLength, allowEmpty: false)
            ?? InputRules.TextProblem("data", data, InputRules.MaxDataLength)) is { } problem)
        {
            return Refuse(problem);
        }

        await store.AddEventAsync(device, eventName, data, ct);
        return Results.Json(new MessageReply(true, "logged"), ReplyJsonContext.Default.MessageReply);
    }

    // The startup ping: every field but the device is optional, as other games' pings may differ.
    private async Task<IResult> PingAsync(FormInput input, string device, CancellationToken ct)
    {
        var parts = new List<string>(4);
        foreach (string field in (ReadOnlySpan<string>)["function", "game", "os", "ctl"])
        {
            // An absent field counts as empty, so the stored text has the same four parts in the
            // same order: a ping with only game=x gives "function=;game=x;os=;ctl=".
            string value = input.Text(field) ?? "";
            if (InputRules.LabelProblem(field, value, InputRules.MaxPingFieldLength, allowEmpty: true) is { } problem)
            {
                return Refuse(problem);
            }

            parts.Add($"{field}={value}");
        }

        await store.AddEventAsync(device, "RA", string.Join(';', parts), ct);
        return Results.Json(new MessageReply(true, "ok"), ReplyJsonContext.Default.MessageReply);
    }

    /// <summary>
    /// The reply of the account endpoints; without a snapshot its board list is empty, with one it shows the device's
    /// scores being checked, as every row or, when the game asks for ranks, as the ranked boards.
    /// </summary>
    private PreparedReply Account(bool success, string text, string name, BoardSnapshot? snapshot, string? device = null, bool ranked = false)
    {
        // The bool is spelled out because C# would format it as "True", which is not JSON. Text
        // and name go through Quote, as a name may hold characters that need escaping.
        string members = string.Create(CultureInfo.InvariantCulture,
            $"\"success\":{(success ? "true" : "false")},\"text\":{JsonText.Quote(text)},\"user\":{{\"username\":{JsonText.Quote(name)}}},\"adCounterMax\":{options.AdCounterMax}");
        if (snapshot is null || device is null)
        {
            return new(members, PreparedBoard.Empty);
        }

        return ranked ? new(members, boards.Ranked(device)) : new(members, snapshot.Leaderboards, boards.OwnWaiting(snapshot, device));
    }

    /// <summary>True when the game asks for the ranked boards instead of every row of the window.</summary>
    private static bool AsksRanks(FormInput input) =>
        string.Equals(input.Text(RankedBoards.AskField), RankedBoards.AskValue, StringComparison.Ordinal);

    private static IResult TooMany(HttpContext http, RateRefusal refusal)
    {
        int seconds = refusal.RetryAfterSeconds;
        Telemetry.BackendMetrics.RateLimitRefusals.Add(1);
        // The header is set before the result is executed, since headers cannot change once the
        // response has started. The header and the text carry the same number of seconds.
        http.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Refuse($"{refusal.Reason}: try again in {seconds} s.", StatusCodes.Status429TooManyRequests);
    }

    private static IResult Missing(string field) => Refuse($"The field {field} is missing.");
}
