/*
 * Each test starts a backend with its own RateLimits, sends real HTTP requests and checks which
 * are answered with 200 and which with 429. The limits not under test are set high or left at
 * their defaults, so that a refusal can be traced to one limit: a device's burst, a device's hour
 * or an address's burst. The last test turns this round and expects the default limits to refuse
 * nothing in ordinary play.
 */
using System.Globalization;
using Vantor.Backend.Limits;

namespace Vantor.Backend.Tests;

[Collection(MeasuredAlone.Name)]
public sealed class RateLimitTests
{
    [Fact]
    public async Task A_device_past_its_burst_gets_429_with_Retry_After_while_other_devices_go_on()
    {
        // The 1000 hourly permits keep the hourly limit out of this test; eight quick requests can
        // only run into the burst of 5.
        await using var backend = await BackendFixture.StartAsync(new RateLimits { BurstPermits = 5, BurstPeriod = TimeSpan.FromSeconds(30), HourlyPermits = 1000 });

        var replies = new List<BackendReply>();
        for (int i = 0; i < 8; i++)
        {
            replies.Add(await backend.PostAsync("/checkUsername", ("userId", "typist"), ("username", "Ace" + i.ToString(CultureInfo.InvariantCulture))));
        }
        var other = await backend.PostAsync("/checkUsername", ("userId", "other"), ("username", "Ace"));
        // Same device, but another endpoint and another field name (deviceId instead of userId):
        // it is refused too, so the endpoints draw on one count per device.
        var otherEndpoint = await backend.PostAsync("/analyticsLog", ("deviceId", "typist"), ("event", "E"), ("data", "-"));

        Assert.Equal([200, 200, 200, 200, 200, 429, 429, 429], replies.Select(r => r.Status));
        foreach (var refused in replies.Skip(5))
        {
            Assert.False(refused.Success);
            Assert.StartsWith("Too many requests", refused.Text, StringComparison.Ordinal);
            // Single demands exactly one header value, and the parse demands whole seconds; the
            // wait may not exceed the 30 second period.
            var retryAfter = int.Parse(Assert.Single(refused.Headers.GetValues("Retry-After")), CultureInfo.InvariantCulture);
            Assert.InRange(retryAfter, 1, 30);
        }
        Assert.Equal(200, other.Status);
        Assert.Equal(429, otherEndpoint.Status);
    }

    [Fact]
    public async Task A_device_past_its_hourly_permits_is_told_to_wait_for_the_window()
    {
        // Here the burst of 100 is out of reach, so the fourth login is refused by the hourly
        // limit of 3.
        await using var backend = await BackendFixture.StartAsync(new RateLimits { BurstPermits = 100, HourlyPermits = 3 });

        var statuses = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            statuses.Add((await backend.LoginAsync("busy")).Status);
        }
        var refused = await backend.LoginAsync("busy");

        Assert.Equal([200, 200, 200, 429], statuses);
        // A wait of at least a minute and at most an hour shows that the answer speaks of the
        // hourly window.
        Assert.InRange(int.Parse(Assert.Single(refused.Headers.GetValues("Retry-After")), CultureInfo.InvariantCulture), 60, 3600);
    }

    [Fact]
    public async Task New_device_ids_from_one_address_meet_the_address_limit_and_another_address_is_served()
    {
        await using var backend = await BackendFixture.StartAsync(new RateLimits { AddressBurstPermits = 10, BurstPeriod = TimeSpan.FromSeconds(30) });

        var statuses = new List<int>();
        for (int i = 0; i < 14; i++)
        {
            // Each id is used once, so no device comes near a limit of its own and only the shared
            // address can cause the refusals.
            statuses.Add((await backend.LoginAsync("fresh-" + i.ToString(CultureInfo.InvariantCulture))).Status);
        }
        var refused = await backend.LoginAsync("fresh-x");
        // Another loopback address makes this client a different sender to the backend, though it
        // runs on the same machine.
        using var other = backend.ClientFrom("127.0.0.2");
        using var elsewhere = await other.PostAsync("/login", new FormUrlEncodedContent([KeyValuePair.Create("userId", "fresh-y"), KeyValuePair.Create("os", "EDITOR")]));

        Assert.Equal([.. Enumerable.Repeat(200, 10), .. Enumerable.Repeat(429, 4)], statuses);
        // With 10 permits per 30 seconds, one permit corresponds to 3 seconds, the wait expected
        // in both the text and the header.
        Assert.Equal("Too many requests from this address: try again in 3 s.", refused.Text);
        Assert.Equal("3", Assert.Single(refused.Headers.GetValues("Retry-After")));
        Assert.Equal(200, (int)elsewhere.StatusCode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Behind_a_trusted_proxy_each_forwarded_client_has_its_own_address_limit_and_otherwise_the_header_is_ignored(bool trusted)
    {
        // The test's client connects over loopback, so listing that address as a proxy makes the
        // backend heed the forwarded header; with null it does not.
        await using var backend = await BackendFixture.StartAsync(
            new RateLimits { AddressBurstPermits = 10, BurstPeriod = TimeSpan.FromSeconds(30) },
            proxies: trusted ? [System.Net.IPAddress.Loopback] : null);

        // The device id holds both client and number, so it is new for each request and only
        // address limits matter.
        async Task<int> LoginFromAsync(string client, int i)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/login")
            {
                Content = new FormUrlEncodedContent([KeyValuePair.Create("userId", $"d-{client}-{i}"), KeyValuePair.Create("os", "EDITOR")]),
            };
            request.Headers.Add("X-Forwarded-For", client);
            using var reply = await backend.Http.SendAsync(request);
            return (int)reply.StatusCode;
        }

        var first = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            first.Add(await LoginFromAsync("203.0.113.1", i));
        }
        int second = await LoginFromAsync("203.0.113.2", 0);

        // The same in both cases: twelve logins under one forwarded address or one real address
        // pass the limit of 10 by two.
        Assert.Equal([.. Enumerable.Repeat(200, 10), 429, 429], first);
        // With the proxy trusted this is the first request of a new address; otherwise it is the
        // thirteenth from the same one.
        Assert.Equal(trusted ? 200 : 429, second);
    }

    [Fact]
    public async Task The_default_limits_let_a_player_type_a_name_and_play_without_meeting_them()
    {
        await using var backend = await BackendFixture.StartAsync(new RateLimits());

        // A login, a name typed at full speed (one check per key), the change, a run's event and results, all at once;
        // then the same again a second later, as from a player who restarts the game at once.
        var statuses = new List<int>();
        for (int session = 0; session < 2; session++)
        {
            if (session > 0)
            {
                await Task.Delay(TimeSpan.FromSeconds(1.1));
            }

            statuses.Add((await backend.LoginAsync("player")).Status);
            // Sends twelve checks at once, for names of one to twelve letters. With the login, the
            // change, the event and the score, a session adds 16 statuses, 32 in all.
            var checks = await Task.WhenAll(Enumerable.Range(1, 12).Select(n =>
                backend.PostAsync("/checkUsername", ("userId", "player"), ("username", new string('a', n)))));
            statuses.AddRange(checks.Select(r => r.Status));
            // The session number makes the second change a different name, Player1 after Player0.
            statuses.Add((await backend.PostAsync("/changeUsername", ("userId", "player"), ("username", "Player" + session.ToString(CultureInfo.InvariantCulture)))).Status);
            statuses.Add((await backend.PostAsync("/analyticsLog", ("deviceId", "player"), ("event", "LEVEL-START"), ("data", "0"))).Status);
            statuses.Add((await backend.SubmitAsync("player", 1000 + session)).Status);
        }

        Assert.All(statuses, status => Assert.Equal(200, status));
    }
}
