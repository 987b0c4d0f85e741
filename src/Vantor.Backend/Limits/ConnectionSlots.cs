using System.Diagnostics;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;

namespace Vantor.Backend.Limits;

/// <summary>
/// The server's connections, counted so that clients holding them open without asking anything cannot shut others
/// out: at most <see cref="Capacity"/> at once, and a new connection beyond that closes the oldest one not yet kept.
/// A connection is kept once a request of it shows it is a real client (<see cref="Keep"/>: the stand-alone server
/// keeps every connection that sent a whole request, the built-in one those that brought the game's key) and is never
/// closed to make room. One not yet kept closes after <see cref="ConnectionLimits.SilentTimeout"/>, sooner while the
/// slots are crowded. The count acts before a request is read, where a real client's new connection looks like any
/// other; its first request comes moments later and keeps it from then on.
/// </summary>
public sealed class ConnectionSlots : IDisposable
{
    // A connection's item: its place in the line of those not yet kept, or this mark once it is kept.
    private static readonly object KeptMark = new();
    private static readonly TimeSpan SweepPeriod = TimeSpan.FromMilliseconds(250);

    private readonly LinkedList<Waiting> waiting = new();
    private readonly Lock gate = new();
    private readonly ConnectionLimits limits;
    private readonly ITimer sweeper;
    private int kept;

    /// <param name="capacity">The slots; at most <see cref="ConnectionLimits.MaxConnections"/>, fewer where open files are short.</param>
    public ConnectionSlots(int capacity, ConnectionLimits limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        this.limits = limits;
        sweeper = TimeProvider.System.CreateTimer(_ => CloseSilent(), null, SweepPeriod, SweepPeriod);
    }

    public int Capacity { get; }

    /// <summary>The connection middleware: wraps the rest of the connection's handling.</summary>
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        if (!TryEnter(connection, out ConnectionContext? closed))
        {
            Telemetry.BackendMetrics.ConnectionRefused("slots");
            connection.Abort(new ConnectionAbortedException("Every connection slot is taken by a client that sent a request."));
            return;
        }

        closed?.Abort(new ConnectionAbortedException("Closed for a newer connection: every slot was taken and it had sent no request yet."));
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(connection);
        }
    };

    /// <summary>Keeps the request's connection from now on: it showed itself a real client.</summary>
    public void Keep(HttpContext http)
    {
        ArgumentNullException.ThrowIfNull(http);
        if (http.Features.Get<IConnectionItemsFeature>()?.Items is not { } items)
        {
            return;
        }

        lock (gate)
        {
            // A connection closed meanwhile, for room or for its silence, has left the line and stays out.
            if (items.TryGetValue(typeof(ConnectionSlots), out object? item) && item is LinkedListNode<Waiting> { List: not null } place)
            {
                waiting.Remove(place);
                items[typeof(ConnectionSlots)] = KeptMark;
                kept++;
            }
        }
    }

    public void Dispose() => sweeper.Dispose();

    private bool TryEnter(ConnectionContext connection, out ConnectionContext? closed)
    {
        closed = null;
        lock (gate)
        {
            if (kept + waiting.Count >= Capacity)
            {
                if (waiting.First is not { } oldest)
                {
                    return false;
                }

                closed = oldest.Value.Connection;
                waiting.RemoveFirst();
            }

            connection.Items[typeof(ConnectionSlots)] = waiting.AddLast(new Waiting(connection, Stopwatch.GetTimestamp()));
            return true;
        }
    }

    private void Leave(ConnectionContext connection)
    {
        lock (gate)
        {
            object? item = connection.Items.TryGetValue(typeof(ConnectionSlots), out object? value) ? value : null;
            if (ReferenceEquals(item, KeptMark))
            {
                kept--;
            }
            else if (item is LinkedListNode<Waiting> { List: not null } place)
            {
                waiting.Remove(place);
            }
        }
    }

    // Closes the connections not yet kept that have waited longer than they may: the line is oldest first.
    private void CloseSilent()
    {
        List<ConnectionContext>? closing = null;
        lock (gate)
        {
            bool crowded = kept + waiting.Count >= Capacity * limits.CrowdedShare;
            TimeSpan allowed = crowded ? limits.CrowdedSilentTimeout : limits.SilentTimeout;
            while (waiting.First is { } oldest && Stopwatch.GetElapsedTime(oldest.Value.Since) > allowed)
            {
                (closing ??= []).Add(oldest.Value.Connection);
                waiting.RemoveFirst();
            }
        }

        closing?.ForEach(connection => connection.Abort(new ConnectionAbortedException("No whole request in time.")));
    }

    private readonly record struct Waiting(ConnectionContext Connection, long Since);
}
