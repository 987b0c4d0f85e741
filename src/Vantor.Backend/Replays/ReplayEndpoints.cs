/*
 * Both routes run through HandleAsync, which does the shared admission and field checks in order
 * of cost, cheapest first, and then hands the device, score id and form to AddAsync or
 * StatusAsync. Those two ask the vault and turn its answer into a JSON reply or a refusal. An
 * accepted upload is in the vault before the worker is nudged. Rate refusals from the limiter and
 * from the vault's own quotas both leave through TooMany, so clients see one shape of 429.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Vantor.Backend.Endpoints;
using Vantor.Backend.Limits;
using Vantor.Backend.Replies;
using Vantor.Backend.Rules;

namespace Vantor.Backend.Replays;

/// <summary>
/// The replays of submitted scores. <c>/replayAdd</c> (<c>userId</c>, <c>scoreId</c> from the reply of
/// "/leaderboardAdd", <c>replay</c>: the replay file in unpadded base64url) keeps one replay per score of
/// the sending device and wakes the verifier; <c>/replayStatus</c> (<c>userId</c>, <c>scoreId</c>) tells
/// where the check stands. Both count against the same rate limits as every request, and the replay's
/// size is limited (<see cref="ReplayCheckOptions.MaxReplayBytes"/>).
/// </summary>
internal sealed class ReplayEndpoints(IReplayVault vault, ReplayVerifierWorker worker, RequestLimiter limiter, ReplayCheckOptions options)
{
    public const string AddPath = "/replayAdd";
    public const string StatusPath = "/replayStatus";
    private const string UserId = "userId";

    // A device's waiting replays are checked in turn with every other device's, a second or so each.
    private const int WaitingRetrySeconds = 10;

    public static void Map(WebApplication app)
    {
        // Resolved once while mapping, so the one singleton serves both routes; ReplayServices.Add
        // must have registered it before the app is built.
        var endpoints = app.Services.GetRequiredService<ReplayEndpoints>();
        // The inner await yields the IResult, the outer one writes it to the response.
        app.MapPost(AddPath, async http => await (await endpoints.HandleAsync(http, endpoints.AddAsync)).ExecuteAsync(http));
        app.MapPost(StatusPath, async http => await (await endpoints.HandleAsync(http, endpoints.StatusAsync)).ExecuteAsync(http));
    }

    // Base64 takes four characters for three bytes; the other fields are short.
    private int MaxFormBytes => (options.MaxReplayBytes / 3 * 4) + 1024;

    private async Task<IResult> HandleAsync(HttpContext http, Func<HttpContext, string, long, FormInput, Task<IResult>> handle)
    {
        // A null from the limiter means admitted. The address is charged before the body is read,
        // so a throttled client costs no form parsing; the device can be charged only once the
        // form has named it.
        if (limiter.TryAcquireAddress(ClientAddress.Key(http.Connection.RemoteIpAddress)) is { } busyAddress)
        {
            return TooMany(http, busyAddress);
        }
        if (!http.Request.HasFormContentType)
        {
            return BackendEndpoints.Refuse("Send the fields as a form (application/x-www-form-urlencoded).");
        }
        // A request without a Content-Length compares as false here and goes on; the limits set
        // below bound its body while it is read.
        if (http.Request.ContentLength > MaxFormBytes)
        {
            return BackendEndpoints.Refuse($"A replay has at most {options.MaxReplayBytes} bytes.", StatusCodes.Status413PayloadTooLarge);
        }
        // The server's limit can be changed only until reading of the body begins, hence the check
        // of IsReadOnly and the place before ReadAsync.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = MaxFormBytes;
        }
        // Must be set before the form is first read, since the feature parses with the options it
        // holds then. The key and count limits leave little room: a longer field name or more than
        // four values makes the form fail.
        http.Features.Set<IFormFeature>(new FormFeature(http.Request, new FormOptions
        {
            ValueCountLimit = 4,
            KeyLengthLimit = 16,
            ValueLengthLimit = MaxFormBytes,
            MultipartBodyLengthLimit = MaxFormBytes,
        }));
        var (form, refusal) = await FormInput.ReadAsync(http.Request, MaxFormBytes, $"The form has too many or too long fields; a replay has at most {options.MaxReplayBytes} bytes.", http.RequestAborted);
        if (form is null)
        {
            return refusal!;
        }
        if (form.Single(UserId) is not { } device)
        {
            return BackendEndpoints.Refuse($"The field {UserId} is missing.");
        }
        if (InputRules.DeviceIdProblem(UserId, device) is { } problem)
        {
            return BackendEndpoints.Refuse(problem);
        }
        if (limiter.TryAcquireDevice(device) is { } busy)
        {
            return TooMany(http, busy);
        }
        // NumberStyles.None takes digits only, so "+5", "-5" and " 5" fail, as does a number too
        // large for a long; "0" parses and is refused by the last test.
        if (form.Single("scoreId") is not { } idText || !long.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out long scoreId) || scoreId < 1)
        {
            return BackendEndpoints.Refuse("The field scoreId must be the id of a submitted score.");
        }
        return await handle(http, device, scoreId, form);
    }

    private async Task<IResult> AddAsync(HttpContext http, string device, long scoreId, FormInput form)
    {
        var ct = http.RequestAborted;
        if (form.Single("replay") is not { Length: > 0 } text)
        {
            return BackendEndpoints.Refuse("The field replay is missing.");
        }
        byte[] replay;
        try
        {
            replay = Base64Url.Decode(text);
        }
        catch (FormatException)
        {
            return BackendEndpoints.Refuse("The field replay must be the replay file in base64url.");
        }
        // The form's limit is looser than the replay's, so the decoded length is checked too. With
        // MaxReplayBytes at 3000 the form may have 5024 bytes, and a text of 4400 characters
        // passes it yet decodes to 3300 bytes.
        if (replay.Length > options.MaxReplayBytes)
        {
            return BackendEndpoints.Refuse($"A replay has at most {options.MaxReplayBytes} bytes.", StatusCodes.Status413PayloadTooLarge);
        }
        // Outcomes without a case, Stored among them, fall through to the success reply, so a new
        // kind of refusal needs its own case here.
        switch (await vault.AddReplayAsync(scoreId, device, replay, ct))
        {
            case ReplayAddOutcome.NoSuchScore:
                return BackendEndpoints.Refuse("This device has no score with that id.", StatusCodes.Status404NotFound);
            case ReplayAddOutcome.AlreadyGiven:
                return BackendEndpoints.Refuse("That score has its replay already.", StatusCodes.Status409Conflict);
            case ReplayAddOutcome.SentForAnotherScore:
                return BackendEndpoints.Refuse("This replay was sent for another score already: a replay proves the one score of its run.", StatusCodes.Status409Conflict);
            case ReplayAddOutcome.TooManyWaiting:
                return TooMany(http, new RateRefusal($"This device has {options.WaitingPerDevice} replays waiting for their check already; send this one once they are checked", TimeSpan.FromSeconds(WaitingRetrySeconds)));
            // The wait is the purge's period, because space is freed when ReplayRetention next
            // runs. The reason has no full stop, as TooMany appends the wait to it.
            case ReplayAddOutcome.DeviceFull:
                return TooMany(http, new RateRefusal($"This device's replays kept here reach their share of {options.BytesPerDevice} bytes; replays no longer needed are deleted every few minutes", ReplayRetention.Period));
        }
        Telemetry.BackendMetrics.ReplaysQueued.Add(1);
        // Comes after the vault's await, so the woken worker can already find the replay.
        worker.Nudge();
        return Results.Json(new MessageReply(true, "replay added"), ReplyJsonContext.Default.MessageReply);
    }

    private async Task<IResult> StatusAsync(HttpContext http, string device, long scoreId, FormInput form)
    {
        var ct = http.RequestAborted;
        var (status, reason) = await vault.StatusAsync(scoreId, device, ct);
        if (status is not { } known)
        {
            return BackendEndpoints.Refuse("This device has no score with that id.", StatusCodes.Status404NotFound);
        }
        // Gives "pending" alone, or "rejected: " followed by the reason. The word is the enum
        // member's name in lower case, so renaming a member changes what clients receive.
        string text = known.ToString().ToLowerInvariant() + (reason.Length > 0 ? ": " + reason : "");
        return Results.Json(new MessageReply(true, text), ReplyJsonContext.Default.MessageReply);
    }

    private static IResult TooMany(HttpContext http, RateRefusal refusal)
    {
        int seconds = refusal.RetryAfterSeconds;
        Telemetry.BackendMetrics.RateLimitRefusals.Add(1);
        // Set while the response has not started, since the returned result is executed only
        // later; header and message carry the same number of seconds.
        http.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return BackendEndpoints.Refuse($"{refusal.Reason}: try again in {seconds} s.", StatusCodes.Status429TooManyRequests);
    }
}
