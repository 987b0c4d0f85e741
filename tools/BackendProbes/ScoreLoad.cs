using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Vantor.BackendProbes;

/// <summary>
/// A steady load of score writes on a server: each writer posts "/leaderboardAdd" from a loopback address of its own
/// (so that no address meets its rate limit), spread over devices of its own, and waits for every answer at most
/// <see cref="AnswerLimit"/>, past which the request counts as hung. It keeps what the server acknowledged and how it
/// answered.
/// </summary>
internal sealed class ScoreLoad
{
    /// <summary>How long a request may wait for its answer before it counts as hung.</summary>
    public static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(20);

    private const int DevicesPerWriter = 64;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(15);

    private readonly string tag;
    private readonly HttpClient[] clients;
    private readonly (long Sent, long Answered)[] lastWritten;
    private readonly Task[] writers;
    private readonly ConcurrentQueue<(long Id, string Device, int Score)> acknowledged = new();
    private readonly ConcurrentQueue<string> faults = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private volatile bool paused;
    private volatile bool stopping;
    private int inFlight;
    private long slowestTicks;
    private int refused;
    private int limited;
    private int dropped;

    public ScoreLoad(string url, string tag, int writerCount)
    {
        this.tag = tag;
        clients = new HttpClient[writerCount];
        lastWritten = new (long, long)[writerCount];
        for (int writer = 0; writer < writerCount; writer++)
        {
            clients[writer] = Program.Client($"127.0.1.{writer + 1}", url, AnswerLimit);
            lastWritten[writer] = (-1, -1);
        }

        writers = Enumerable.Range(0, writerCount).Select(writer => Task.Run(() => WriteAsync(writer))).ToArray();
    }

    /// <summary>The scores the server acknowledged: their ids, devices and values.</summary>
    public IReadOnlyCollection<(long Id, string Device, int Score)> Acknowledged => acknowledged;

    /// <summary>Answers that were neither 200, nor 503 or 429 with Retry-After, nor a connection the server closed while stopping: hung requests and other faults.</summary>
    public IReadOnlyCollection<string> Faults => faults;

    /// <summary>503 answers with Retry-After.</summary>
    public int Refused => refused;

    /// <summary>429 answers (rate limits): none are expected.</summary>
    public int Limited => limited;

    /// <summary>Requests whose connection the server closed or refused (only while it stops).</summary>
    public int Dropped => dropped;

    /// <summary>The longest any answer took.</summary>
    public TimeSpan Slowest => TimeSpan.FromTicks(Interlocked.Read(ref slowestTicks));

    /// <summary>Connections the server closing counts as a fault unless this is set.</summary>
    public bool ServerStops { get; set; }

    /// <summary>The load's own clock.</summary>
    public TimeSpan Now => clock.Elapsed;

    /// <summary>Stops sending and returns once every request sent has its answer (or has hung past the limit).</summary>
    public async Task PauseAsync()
    {
        paused = true;
        while (Volatile.Read(ref inFlight) > 0)
        {
            await Task.Delay(10);
        }
    }

    public void Resume() => paused = false;

    /// <summary>
    /// How long after <paramref name="since"/> (on <see cref="Now"/>) every writer had the answer to a score it sent
    /// after that moment acknowledged; null when that did not happen within <paramref name="limit"/>.
    /// </summary>
    public async Task<TimeSpan?> EveryWriterWritesAsync(TimeSpan since, TimeSpan limit)
    {
        // Each writer's first acknowledged answer to a score sent after the moment, as first seen here.
        var first = new long[writers.Length];
        Array.Fill(first, -1);
        while (Now - since < limit)
        {
            lock (lastWritten)
            {
                for (int writer = 0; writer < writers.Length; writer++)
                {
                    if (first[writer] < 0 && lastWritten[writer].Sent >= since.Ticks)
                    {
                        first[writer] = lastWritten[writer].Answered;
                    }
                }
            }

            if (first.All(answered => answered >= 0))
            {
                return TimeSpan.FromTicks(first.Max()) - since;
            }

            await Task.Delay(5);
        }

        return null;
    }

    /// <summary>Waits until the server acknowledged at least <paramref name="count"/> more scores, at most <paramref name="limit"/>.</summary>
    public async Task<bool> AcknowledgesAsync(int count, TimeSpan limit)
    {
        int target = acknowledged.Count + count;
        var watch = Stopwatch.StartNew();
        while (acknowledged.Count < target && watch.Elapsed < limit)
        {
            await Task.Delay(10);
        }

        return acknowledged.Count >= target;
    }

    /// <summary>Stops the writers; returns once each has its last answer.</summary>
    public async Task StopAsync()
    {
        stopping = true;
        await Task.WhenAll(writers);
        foreach (HttpClient client in clients)
        {
            client.Dispose();
        }
    }

    private async Task WriteAsync(int writer)
    {
        HttpClient http = clients[writer];
        for (int i = 0; !stopping; i++)
        {
            if (paused)
            {
                await Task.Delay(10);
                continue;
            }

            Interlocked.Increment(ref inFlight);
            string device = $"{tag}-{writer:D2}-{i % DevicesPerWriter:D2}";
            int score = 1 + (writer * 400_000) + i;
            long sent = clock.Elapsed.Ticks;
            try
            {
                using var reply = await http.PostAsync("/leaderboardAdd", new FormUrlEncodedContent(
                    [KeyValuePair.Create("userId", device), KeyValuePair.Create("level", "1"),
                     KeyValuePair.Create("score", score.ToString(CultureInfo.InvariantCulture)), KeyValuePair.Create("plane", "2")]));
                string body = await reply.Content.ReadAsStringAsync();
                bool retryAfter = reply.Headers.RetryAfter is not null;
                switch (reply.StatusCode)
                {
                    case HttpStatusCode.OK:
                        using (var json = JsonDocument.Parse(body))
                        {
                            acknowledged.Enqueue((json.RootElement.GetProperty("scoreId").GetInt64(), device, score));
                        }

                        lock (lastWritten)
                        {
                            lastWritten[writer] = (sent, clock.Elapsed.Ticks);
                        }

                        break;
                    case HttpStatusCode.ServiceUnavailable when retryAfter:
                        Interlocked.Increment(ref refused);
                        break;
                    case HttpStatusCode.TooManyRequests when retryAfter:
                        Interlocked.Increment(ref limited);
                        await Task.Delay(1000);
                        break;
                    default:
                        faults.Enqueue($"{(int)reply.StatusCode}{(retryAfter ? "" : " without Retry-After")}: {body}");
                        break;
                }
            }
            catch (TaskCanceledException)
            {
                faults.Enqueue($"no answer within {AnswerLimit.TotalSeconds:F0} s");
            }
            catch (HttpRequestException e)
            {
                if (ServerStops)
                {
                    Interlocked.Increment(ref dropped);
                    await Task.Delay(50);
                }
                else
                {
                    faults.Enqueue("connection failed: " + e.Message);
                }
            }
            finally
            {
                long took = clock.Elapsed.Ticks - sent;
                long seen = Interlocked.Read(ref slowestTicks);
                while (took > seen && Interlocked.CompareExchange(ref slowestTicks, took, seen) != seen)
                {
                    seen = Interlocked.Read(ref slowestTicks);
                }

                Interlocked.Decrement(ref inFlight);
            }

            await Task.Delay(Pause);
        }
    }
}
