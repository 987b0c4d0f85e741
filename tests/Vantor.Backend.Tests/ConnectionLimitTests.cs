/*
 * Opens raw TCP connections to a backend with chosen ConnectionLimits and observes which of them
 * the server closes and whether ordinary clients are still served. Each test sets the limit it
 * looks at within reach and keeps the others out of the way, then asks
 * IdleConnections.IsClosedAsync about every socket at once under one shared time limit. Distinct
 * loopback addresses stand for distinct clients, since one limit counts by address. The sockets
 * are collected in a list and disposed in a finally block, so that a failed assertion leaves none
 * open.
 */
using System.Net;
using System.Net.Sockets;
using Vantor.Backend.Limits;

namespace Vantor.Backend.Tests;

public sealed class ConnectionLimitTests
{
    // Small limits whose times are far beyond a test's, so that only the limit a test looks at acts.
    private static readonly ConnectionLimits Small = new()
    {
        MaxConnections = 40,
        MaxConnectionsPerAddress = 8,
        SilentTimeout = TimeSpan.FromMinutes(1),
        CrowdedSilentTimeout = TimeSpan.FromMinutes(1),
        KeepAliveTimeout = TimeSpan.FromMinutes(1),
        RequestHeadersTimeout = TimeSpan.FromMinutes(1),
    };

    [Fact]
    public async Task A_flood_of_idle_connections_from_one_address_is_cut_at_its_limit_and_other_clients_are_served()
    {
        // The flood's 60 connections exceed the 8 allowed to one address, and the 8 that stay
        // leave 32 of the 40 slots free for others.
        await using var backend = await BackendFixture.StartAsync(connections: Small);
        var port = new Uri(backend.Backend.BaseAddress).Port;
        var flood = new List<TcpClient>();
        try
        {
            await IdleConnections.OpenAsync(flood, port, 60);

            // A connection the server dropped reads its end at once; one it keeps stays silent.
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(3));
            // All sockets are asked together, so the three seconds are spent once and not once for
            // each connection kept.
            bool[] closed = await Task.WhenAll(flood.Select(c => IdleConnections.IsClosedAsync(c, wait.Token)));
            Assert.Equal(8, closed.Count(c => !c));

            // Another source address has a count of its own; from the flood's address this login
            // would meet the same full limit.
            using var other = backend.ClientFrom("127.0.0.2");
            using var reply = await other.PostAsync("/login", new FormUrlEncodedContent([KeyValuePair.Create("userId", "other"), KeyValuePair.Create("os", "EDITOR")]));
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        }
        finally
        {
            flood.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public async Task An_idle_connection_is_closed_after_the_header_time_limit()
    {
        var connections = new ConnectionLimits { KeepAliveTimeout = TimeSpan.FromSeconds(1), RequestHeadersTimeout = TimeSpan.FromSeconds(1) };
        await using var backend = await BackendFixture.StartAsync(connections: connections);
        using var idle = new TcpClient();
        await idle.ConnectAsync(IPAddress.Loopback, new Uri(backend.Backend.BaseAddress).Port);
        // The blank line that ends the headers is never sent, so the server keeps waiting for the
        // rest of the request until its time runs out.
        await idle.GetStream().WriteAsync("POST /login HTTP/1.1\r\nHost: x\r\n"u8.ToArray());

        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        Assert.True(await IdleConnections.IsClosedAsync(idle, wait.Token));
    }

    [Fact]
    public async Task When_idle_connections_from_many_addresses_take_every_slot_a_new_client_is_served_at_once()
    {
        // The time limits in Small are a minute long, so a connection that closes within this
        // test's few seconds was closed to make room, not for its age.
        await using var backend = await BackendFixture.StartAsync(connections: Small);
        var port = new Uri(backend.Backend.BaseAddress).Port;
        var flood = new List<TcpClient>();
        try
        {
            // Six addresses of eight each: more than the 40 slots, every one within its address's limit.
            for (int address = 10; address < 16; address++)
            {
                await IdleConnections.OpenAsync(flood, port, 8, $"127.0.0.{address}");
            }

            foreach (string source in (string[])["127.0.0.2", "127.0.0.3"])
            {
                using var other = backend.ClientFrom(source);
                // Two seconds allow no waiting for a time-out to free a slot: room has to be made
                // when the client arrives.
                other.Timeout = TimeSpan.FromSeconds(2);
                using var reply = await other.PostAsync("/login", new FormUrlEncodedContent([KeyValuePair.Create("userId", source), KeyValuePair.Create("os", "EDITOR")]));
                Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            }

            // The oldest silent ones made room; the rest of the flood is still held.
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            bool[] closed = await Task.WhenAll(flood.Select(c => IdleConnections.IsClosedAsync(c, wait.Token)));
            // The flood was opened in order, so index 0 is the oldest connection and the last
            // index the newest. The first must have gone and the last must remain, which shows
            // that room is made from the old end and not by dropping the whole flood.
            Assert.True(closed[0]);
            Assert.False(closed[^1]);
        }
        finally
        {
            flood.ForEach(c => c.Dispose());
        }
    }

    /// <summary>
    /// Half of the slots counts as a crowd here. With 40 slots that is 20, which neither 1 + 3 nor
    /// 5 + 3 connections reach, so the plain silent time applies; with 10 slots it is 5, which 5 +
    /// 3 pass, so the shorter one does. The 60 s values lie beyond the test's 4 s and so mean "not
    /// closed".
    /// </summary>
    public static TheoryData<string, int, int, double, double, bool> SilentConnections => new()
    {
        // what, slots, working connections beside three silent ones, silent time-out and crowded one (s), silent ones closed
        { "quiet: after the silent time", 40, 1, 1, 60, true },
        { "crowded: after the shorter time", 10, 5, 60, 1, true },
        { "quiet: the shorter time waits for a crowd", 40, 5, 60, 1, false },
    };

    [Theory]
    [MemberData(nameof(SilentConnections))]
    public async Task A_new_connection_without_a_whole_request_closes_sooner_than_a_working_one(string what, int slots, int working, double silentSeconds, double crowdedSeconds, bool silentClosed)
    {
        // The limit of 8 for one address stays in force from Small, and 5 working and 3 silent
        // connections from loopback just fit; one more would be cut for that reason instead.
        var connections = Small with
        {
            MaxConnections = slots,
            CrowdedShare = 0.5,
            SilentTimeout = TimeSpan.FromSeconds(silentSeconds),
            CrowdedSilentTimeout = TimeSpan.FromSeconds(crowdedSeconds),
        };
        await using var backend = await BackendFixture.StartAsync(connections: connections);
        var port = new Uri(backend.Backend.BaseAddress).Port;
        var open = new List<TcpClient>();
        try
        {
            // The working connections go into the list first, so that the results can be split at
            // index "working" below.
            for (int i = 0; i < working; i++)
            {
                open.Add(await IdleConnections.OpenWorkingAsync(port));
            }

            var silent = new List<TcpClient>();
            await IdleConnections.OpenAsync(silent, port, 2);
            open.AddRange(silent);
            // One that began its request headers and stopped is silent too.
            var slow = new TcpClient();
            open.Add(slow);
            await slow.ConnectAsync(IPAddress.Loopback, port);
            await slow.GetStream().WriteAsync("POST /login HTTP/1.1\r\nHost: x\r\n"u8.ToArray());
            silent.Add(slow);

            // Four seconds leave room for a one-second time-out to act and end long before a 60 s
            // one could.
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(4));
            bool[] closed = await Task.WhenAll(open.Select(c => IdleConnections.IsClosedAsync(c, wait.Token)));
            Assert.True(closed[working..].All(c => c == silentClosed), what);
            Assert.True(closed[..working].All(c => !c), what + ": a working connection stays open");
        }
        finally
        {
            open.ForEach(c => c.Dispose());
        }
    }
}
