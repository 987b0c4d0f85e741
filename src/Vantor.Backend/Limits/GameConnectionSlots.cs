using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;

namespace Vantor.Backend.Limits;

/// <summary>
/// The built-in server's connections, kept so that another program on this machine cannot shut the game out by
/// holding them open: at most <see cref="Capacity"/> at once, and a new connection beyond that closes the oldest one
/// that has not brought the game's key. A connection that has brought it is never closed to make room. The limit acts
/// before a request is read, where the game's new connection looks like any other; it shows its key with its first
/// request, moments later, and is kept from then on.
/// </summary>
public sealed class GameConnectionSlots(int capacity)
{
    // A connection's item: its place in the line of those without the key, or this mark once it brought the key.
    private static readonly object HasKey = new();

    private readonly LinkedList<ConnectionContext> withoutKey = new();
    private readonly Lock gate = new();
    private int withKey;

    public int Capacity { get; } = capacity;

    /// <summary>The connection middleware: wraps the rest of the connection's handling.</summary>
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        if (!TryEnter(connection, out ConnectionContext? closed))
        {
            connection.Abort(new ConnectionAbortedException("Every connection of the built-in server is the game's."));
            return;
        }

        closed?.Abort(new ConnectionAbortedException("Closed for a newer connection: it sent no request with the game's key."));
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(connection);
        }
    };

    /// <summary>Keeps the request's connection from now on: it brought the game's key.</summary>
    public void KeyShown(HttpContext http)
    {
        ArgumentNullException.ThrowIfNull(http);
        if (http.Features.Get<IConnectionItemsFeature>()?.Items is not { } items)
        {
            return;
        }

        lock (gate)
        {
            // A connection closed for room meanwhile has left the line and stays out.
            if (items.TryGetValue(typeof(GameConnectionSlots), out object? item) && item is LinkedListNode<ConnectionContext> { List: not null } place)
            {
                withoutKey.Remove(place);
                items[typeof(GameConnectionSlots)] = HasKey;
                withKey++;
            }
        }
    }

    private bool TryEnter(ConnectionContext connection, out ConnectionContext? closed)
    {
        closed = null;
        lock (gate)
        {
            if (withKey + withoutKey.Count >= Capacity)
            {
                if (withoutKey.First is not { } oldest)
                {
                    return false;
                }

                closed = oldest.Value;
                withoutKey.RemoveFirst();
            }

            connection.Items[typeof(GameConnectionSlots)] = withoutKey.AddLast(connection);
            return true;
        }
    }

    private void Leave(ConnectionContext connection)
    {
        lock (gate)
        {
            object? item = connection.Items.TryGetValue(typeof(GameConnectionSlots), out object? value) ? value : null;
            if (ReferenceEquals(item, HasKey))
            {
                withKey--;
            }
            else if (item is LinkedListNode<ConnectionContext> { List: not null } place)
            {
                withoutKey.Remove(place);
            }
        }
    }
}
