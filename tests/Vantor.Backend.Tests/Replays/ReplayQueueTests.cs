using Microsoft.Extensions.Logging.Abstractions;
using Vantor.Backend.Persistence;
using Vantor.Backend.Replays;

namespace Vantor.Backend.Tests.Replays;

/// <summary>
/// The checking queue and the replays' retention in the vault on each kind of database: each device's replays in
/// turn with the top claims of a board first, a few waiting per device, and the replay files deleted once no board
/// or recent window needs them, their verdicts kept.
/// </summary>
public sealed class ReplayQueueTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Replays_are_checked_each_device_in_turn_top_claims_first_and_a_few_wait_per_device(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var clock = new ManualClock(BackendFixture.Start);
        var store = await OpenStoreAsync(database, clock);
        var checks = new ReplayCheckOptions { VerifierPath = "verifier", WaitingPerDevice = 3, TopRanks = 2 };
        var vault = await OpenVaultAsync(database, clock, store, checks);
        // The board of level 0 has two players above 900; their scores came without replays.
        await store.AddScoreAsync("board-1", 0, 1, 1000);
        await store.AddScoreAsync("board-2", 0, 1, 900);

        var junkA = new List<long>();
        var junkB = new List<long>();
        for (int i = 0; i < 3; i++)
        {
            junkA.Add(await AddAsync(store, vault, clock, "junk-a", 10, [1, (byte)i]));
            if (i < 2)
            {
                junkB.Add(await AddAsync(store, vault, clock, "junk-b", 10, [2, (byte)i]));
            }
        }
        long beyond = (await store.AddScoreAsync("junk-a", 0, 1, 10)).Id;
        Assert.Equal(ReplayAddOutcome.TooManyWaiting, await vault.AddReplayAsync(beyond, "junk-a", [1, 9]));
        long low = await AddAsync(store, vault, clock, "late", 20, [3]);
        long top = await AddAsync(store, vault, clock, "honest", 950, [4]);

        // Each device's first before anyone's second, and of the firsts the one that would rank second on the board first.
        var busy = new HashSet<long>();
        var order = new List<long>();
        while (await vault.NextPendingAsync(busy) is { } next)
        {
            busy.Add(next.ScoreId);
            order.Add(next.ScoreId);
        }
        Assert.Equal([top, junkA[0], junkB[0], low, junkA[1], junkB[1], junkA[2]], order);

        if (kind == TestDatabase.Postgres)
        {
            // Another process finds every one of them claimed.
            var other = await OpenVaultAsync(database, clock, store, checks);
            Assert.Null(await other.NextPendingAsync());
            await DisposeAsync(other);
        }

        // Verdicts make room for the device's next replay; still, having sent many, it waits behind a newcomer's first.
        foreach (long id in junkA)
        {
            await vault.MarkAsync(id, false, "the replay is damaged", null);
        }
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(ReplayAddOutcome.Stored, await vault.AddReplayAsync(beyond, "junk-a", [1, 9]));
        long newcomer = await AddAsync(store, vault, clock, "newcomer", 15, [5]);
        Assert.Equal(newcomer, (await vault.NextPendingAsync(busy))!.ScoreId);
        busy.Add(newcomer);
        Assert.Equal(beyond, (await vault.NextPendingAsync(busy))!.ScoreId);
        await DisposeAsync(vault);
        await TestDatabase.DisposeStoreAsync(store);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Replay_files_go_once_no_board_or_recent_window_needs_them_and_their_verdicts_stay(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var clock = new ManualClock(BackendFixture.Start);
        var store = await OpenStoreAsync(database, clock);
        // Each device may keep one replay of 100 bytes, so a second one is taken only once the first has gone.
        var checks = new ReplayCheckOptions { BytesPerDevice = 150, RecentWindow = TimeSpan.FromHours(24) };
        var vault = await OpenVaultAsync(database, clock, store, checks);

        long oldWeek = await AddAsync(store, vault, clock, "off-the-board", 300, File(1));
        await vault.MarkAsync(oldWeek, true, "ok", "run-old");
        clock.Advance(TimeSpan.FromDays(6));
        long standing = await AddAsync(store, vault, clock, "standing", 700, File(2));
        await vault.MarkAsync(standing, true, "ok", "run-standing");
        long beaten = await AddAsync(store, vault, clock, "beaten", 600, File(3));
        await vault.MarkAsync(beaten, true, "ok", "run-beaten");
        await store.AddScoreAsync("beaten", 0, 1, 650);
        long rejected = await AddAsync(store, vault, clock, "rejected", 500, File(4));
        await vault.MarkAsync(rejected, false, "the replay ends with 20", null);
        await AddAsync(store, vault, clock, "waiting", 400, File(5));
        clock.Advance(TimeSpan.FromDays(2));
        long recent = await AddAsync(store, vault, clock, "recent", 100, File(6));
        await vault.MarkAsync(recent, true, "ok", "run-recent");
        await store.AddScoreAsync("recent", 0, 1, 200);
        clock.Advance(TimeSpan.FromHours(1));

        Assert.Equal(3, await vault.PurgeReplaysAsync());
        Assert.Equal(0, await vault.PurgeReplaysAsync());

        // The verdict of a replay whose file went still answers, and the score takes no other replay.
        Assert.Equal((ReplayStatus.Rejected, "the replay ends with 20"), await vault.StatusAsync(rejected, "rejected"));
        Assert.Equal((ReplayStatus.Verified, "ok"), await vault.StatusAsync(beaten, "beaten"));
        Assert.Equal(ReplayAddOutcome.AlreadyGiven, await vault.AddReplayAsync(rejected, "rejected", File(200)));
        Assert.True(vault.IsVerified(beaten));

        var cases = new (string Device, bool Gone)[]
        {
            ("off-the-board", true), ("beaten", true), ("rejected", true), ("standing", false), ("waiting", false), ("recent", false),
        };
        byte tag = 100;
        foreach (var (device, gone) in cases)
        {
            long another = (await store.AddScoreAsync(device, 2, 1, 5)).Id;
            Assert.Equal(gone ? ReplayAddOutcome.Stored : ReplayAddOutcome.DeviceFull, await vault.AddReplayAsync(another, device, File(tag++)));
        }

        await DisposeAsync(vault);
        await TestDatabase.DisposeStoreAsync(store);
    }

    /// <summary>A replay file of 100 bytes, told apart by <paramref name="tag"/>.</summary>
    private static byte[] File(byte tag)
    {
        var bytes = new byte[100];
        bytes[0] = tag;
        return bytes;
    }

    /// <summary>Submits a score of level 0 and its replay a second after the one before.</summary>
    private static async Task<long> AddAsync(IScoreStore store, IReplayVault vault, ManualClock clock, string device, int score, byte[] replay)
    {
        clock.Advance(TimeSpan.FromSeconds(1));
        long id = (await store.AddScoreAsync(device, 0, 1, score)).Id;
        Assert.Equal(ReplayAddOutcome.Stored, await vault.AddReplayAsync(id, device, replay));
        return id;
    }

    private static async Task<IScoreStore> OpenStoreAsync(TestDatabase database, TimeProvider clock)
    {
        var store = DatabaseSetting.CreateStore(database.Setting, clock);
        await store.InitializeAsync();
        return store;
    }

    private static async Task<IReplayVault> OpenVaultAsync(TestDatabase database, TimeProvider clock, IScoreStore store, ReplayCheckOptions checks)
    {
        IReplayVault vault = database.Kind == TestDatabase.Sqlite
            ? new SqliteReplayVault(database.Setting, clock, store, checks)
            : new PostgresReplayVault(database.Setting, clock, store, checks, null, NullLogger.Instance);
        await vault.InitializeAsync();
        return vault;
    }

    private static async Task DisposeAsync(IReplayVault vault)
    {
        if (vault is IAsyncDisposable disposable)
        {
            await disposable.DisposeAsync();
        }
    }
}
