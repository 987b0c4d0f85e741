/*
 * Drives the replay vault on SQLite and PostgreSQL databases, with each vault object standing for
 * one backend process. A test opens a database, a score store on it and then the vaults, since a
 * replay can only be added under an id the store gave out. From there it adds a replay, claims it
 * with NextPendingAsync, gives a verdict with MarkAsync and reads it back through StatusAsync or
 * IsVerified. Store and vaults share a ManualClock, which moves only when a test advances it,
 * while UntilAsync waits in real time for another vault's poll. Vaults are disposed before the
 * store, and the database goes last.
 */
using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Vantor.Backend.Persistence;
using Vantor.Backend.Replays;

namespace Vantor.Backend.Tests.Replays;

/// <summary>
/// The replay vault on each kind of database, and on PostgreSQL as several backend processes share it: replays,
/// claims and verdicts seen by every process, and the replay file of an earlier version moved in at start.
/// </summary>
public sealed class ReplayVaultTests
{
    /// <summary>
    /// Twice the check timeout of the default options, the same defaults OpenVaultAsync hands the
    /// PostgreSQL vault. The claim test steps to just before and just after this span, so it must
    /// stay equal to the time the vault holds a claim.
    /// </summary>
    private static readonly TimeSpan Lease = new ReplayCheckOptions().CheckTimeout * 2;

    /// <summary>
    /// Takes two scores of one device through a single vault from no replay to a verdict, then
    /// opens a second vault to show that the verdicts came from the database and not from memory.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task The_vault_keeps_one_replay_per_score_of_its_device_hands_out_the_oldest_and_keeps_the_verdict(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var clock = new ManualClock(BackendFixture.Start);
        var store = await OpenStoreAsync(database, clock);
        var vault = await OpenVaultAsync(database, clock, store);
        var changed = new ConcurrentQueue<long>();
        // Collects the ids the vault reports as changed. The queue is a concurrent one because a
        // handler may be called on a thread other than the test's.
        vault.Changed += changed.Enqueue;
        long first = (await store.AddScoreAsync("device-a", 1, 2, 300)).Id;
        long second = (await store.AddScoreAsync("device-a", 0, 4, 120)).Id;

        // A score of another device and an id that was never given out get the same answer, so a
        // sender cannot tell them apart. The status keeps to this too: the owner reads None,
        // another device gets a null status.
        Assert.Equal(ReplayAddOutcome.NoSuchScore, await vault.AddReplayAsync(first, "device-b", [9]));
        Assert.Equal(ReplayAddOutcome.NoSuchScore, await vault.AddReplayAsync(second + 1000, "device-a", [9]));
        Assert.Equal((ReplayStatus.None, ""), await vault.StatusAsync(first, "device-a"));
        Assert.Null((await vault.StatusAsync(first, "device-b")).Status);
        Assert.Null(await vault.NextPendingAsync());

        Assert.Equal(ReplayAddOutcome.Stored, await vault.AddReplayAsync(first, "device-a", [1, 2, 3]));
        // Gives the two replays different times of arrival, so which one is the oldest does not
        // depend on how a tie is broken.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(ReplayAddOutcome.Stored, await vault.AddReplayAsync(second, "device-a", [4, 5]));
        // The score has its replay already, so [7] is refused and [1, 2, 3] stays, as the bytes
        // handed out below show.
        Assert.Equal(ReplayAddOutcome.AlreadyGiven, await vault.AddReplayAsync(first, "device-a", [7]));
        Assert.Equal((ReplayStatus.Pending, ""), await vault.StatusAsync(first, "device-a"));

        // The upload named only the id, the device and the bytes. Level 1, plane 2 and score 300
        // come from the stored score, so the check compares against what was submitted.
        var next = await vault.NextPendingAsync();
        Assert.Equal((first, 1, 2, 300), (next!.ScoreId, next.Level, next.Plane, next.Score));
        Assert.Equal([1, 2, 3], next.Bytes);
        // A check that gave no verdict: the same replay comes again, and it is still pending meanwhile.
        Assert.Equal(first, (await vault.NextPendingAsync())!.ScoreId);
        Assert.Equal((ReplayStatus.Pending, ""), await vault.StatusAsync(first, "device-a"));

        // The null says that no run is named, so this verdict can't clash with another score's
        // run. Its effect must be visible in this vault at once: IsVerified turns true and Changed
        // has fired exactly once.
        await vault.MarkAsync(first, true, "the replay ends with 300", null);
        Assert.True(vault.IsVerified(first));
        Assert.Equal([first], changed);
        Assert.Equal((ReplayStatus.Verified, "the replay ends with 300"), await vault.StatusAsync(first, "device-a"));

        Assert.Equal(second, (await vault.NextPendingAsync())!.ScoreId);
        // A reason of 600 characters is longer than the vault keeps. It is cut to MaxReasonLength
        // and the verdict is still stored.
        await vault.MarkAsync(second, false, new string('x', 600), null);
        Assert.False(vault.IsVerified(second));
        Assert.Equal((ReplayStatus.Rejected, new string('x', IReplayVault.MaxReasonLength)), await vault.StatusAsync(second, "device-a"));
        Assert.Null(await vault.NextPendingAsync());

        // This vault made no verdict itself, so InitializeAsync has to load the verified ids
        // before IsVerified can answer.
        var reopened = await OpenVaultAsync(database, clock, store);
        Assert.True(reopened.IsVerified(first));
        Assert.False(reopened.IsVerified(second));
        await DisposeAsync(vault, reopened);
        await TestDatabase.DisposeStoreAsync(store);
    }

    /// <summary>
    /// Covers both guards against reuse: the file's bytes are compared when a replay is added, and
    /// the run's name when a verdict is given. The second catches what the first lets through.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_replay_file_and_a_verified_run_prove_one_score_only_whoever_sends_them(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var clock = new ManualClock(BackendFixture.Start);
        var store = await OpenStoreAsync(database, clock);
        var vault = await OpenVaultAsync(database, clock, store);
        // All three scores have the same level, plane and points, so only the file and the run can
        // tell them apart. Two belong to one device, to show that the owner may not reuse a file
        // either.
        long owner = (await store.AddScoreAsync("device-a", 0, 1, 500)).Id;
        long other = (await store.AddScoreAsync("device-b", 0, 1, 500)).Id;
        long again = (await store.AddScoreAsync("device-a", 0, 1, 500)).Id;

        Assert.Equal(ReplayAddOutcome.Stored, await vault.AddReplayAsync(owner, "device-a", [1, 2, 3]));
        Assert.Equal(ReplayAddOutcome.SentForAnotherScore, await vault.AddReplayAsync(other, "device-b", [1, 2, 3]));
        Assert.Equal(ReplayAddOutcome.SentForAnotherScore, await vault.AddReplayAsync(again, "device-a", [1, 2, 3]));
        // The file is known here as well, but it is this score's own, so the answer is
        // AlreadyGiven and not SentForAnotherScore.
        Assert.Equal(ReplayAddOutcome.AlreadyGiven, await vault.AddReplayAsync(owner, "device-a", [1, 2, 3]));
        // A refused file leaves nothing behind: the score still has no replay and can take a
        // different one, as the next step does.
        Assert.Equal((ReplayStatus.None, ""), await vault.StatusAsync(other, "device-b"));

        // The same run in a file written otherwise is taken, and rejected once its run shows.
        Assert.Equal(ReplayAddOutcome.Stored, await vault.AddReplayAsync(other, "device-b", [1, 2, 3, 0]));
        Assert.Equal((true, "ok"), await vault.MarkAsync(owner, true, "ok", "run-1"));
        // MarkAsync returns the verdict it kept, which may differ from the one asked for. Here
        // true and "ok" go in, but run-1 belongs to the owner's score, so false and the vault's
        // own reason come back.
        Assert.Equal((false, IReplayVault.RunOfAnotherScore), await vault.MarkAsync(other, true, "ok", "run-1"));
        Assert.False(vault.IsVerified(other));
        Assert.Equal((ReplayStatus.Rejected, IReplayVault.RunOfAnotherScore), await vault.StatusAsync(other, "device-b"));

        // A run of its own verifies; the owner's score checked again keeps its run.
        Assert.Equal(ReplayAddOutcome.Stored, await vault.AddReplayAsync(again, "device-a", [4]));
        Assert.Equal((true, "ok"), await vault.MarkAsync(again, true, "ok", "run-2"));
        // A run clashes only with other scores. For the score that holds it the verdict is written
        // again, and the reason changes from "ok" to "again".
        Assert.Equal((true, "again"), await vault.MarkAsync(owner, true, "again", "run-1"));
        Assert.True(vault.IsVerified(owner) && vault.IsVerified(again));
        await DisposeAsync(vault);
        await TestDatabase.DisposeStoreAsync(store);
    }

    /// <summary>
    /// Opens a vault on a table that already holds one file under two scores, and checks that
    /// starting it settles the conflict and that a further start changes nothing.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Replays_kept_before_files_were_checked_for_reuse_keep_the_first_score_of_each_file(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var clock = new ManualClock(BackendFixture.Start);
        var store = await OpenStoreAsync(database, clock);
        long first = (await store.AddScoreAsync("device-a", 0, 1, 500)).Id;
        long copy = (await store.AddScoreAsync("device-b", 0, 1, 500)).Id;
        long own = (await store.AddScoreAsync("device-c", 0, 1, 700)).Id;
        long later = (await store.AddScoreAsync("device-c", 0, 1, 500)).Id;
        // Both scores of the same file verified, as a backend of an earlier version let it be.
        await WriteOldVaultAsync(database, (first, "device-a", [1, 2]), (copy, "device-b", [1, 2]), (own, "device-c", [3]));

        var vault = await OpenVaultAsync(database, clock, store);
        Assert.True(vault.IsVerified(first) && vault.IsVerified(own));
        Assert.False(vault.IsVerified(copy));
        Assert.Equal((ReplayStatus.Rejected, IReplayVault.FileOfAnotherScore), await vault.StatusAsync(copy, "device-b"));
        Assert.Equal((ReplayStatus.Verified, "ok"), await vault.StatusAsync(first, "device-a"));
        // Files from old rows count in the check for reuse: [3] came with the score of 700, so the
        // same device can't send it for its later score.
        Assert.Equal(ReplayAddOutcome.SentForAnotherScore, await vault.AddReplayAsync(later, "device-c", [3]));

        var reopened = await OpenVaultAsync(database, clock, store);
        Assert.Equal((ReplayStatus.Rejected, IReplayVault.FileOfAnotherScore), await reopened.StatusAsync(copy, "device-b"));
        Assert.True(reopened.IsVerified(first));
        await DisposeAsync(vault, reopened);
        await TestDatabase.DisposeStoreAsync(store);
    }

    /// <summary>
    /// Uses two vaults on one PostgreSQL database as two processes, where what one does reaches the
    /// other only through the database.
    /// </summary>
    [SkippableFact]
    public async Task Processes_on_one_database_see_each_others_replays_claims_and_verdicts()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        var clock = new ManualClock(BackendFixture.Start);
        var store = await OpenStoreAsync(database, clock);
        var here = await OpenVaultAsync(database, clock, store);
        var there = await OpenVaultAsync(database, clock, store);
        var changedThere = new ConcurrentQueue<long>();
        there.Changed += changedThere.Enqueue;
        long early = (await store.AddScoreAsync("device-a", 0, 1, 500)).Id;
        long late = (await store.AddScoreAsync("device-b", 0, 1, 700)).Id;

        Assert.Equal(ReplayAddOutcome.Stored, await here.AddReplayAsync(early, "device-a", [1]));
        Assert.Equal((ReplayStatus.Pending, ""), await there.StatusAsync(early, "device-a"));
        // The bytes differ from those sent here, so it is the row for this score that refuses them
        // and not the check for a reused file.
        Assert.Equal(ReplayAddOutcome.AlreadyGiven, await there.AddReplayAsync(early, "device-a", [2]));

        // Claimed here, the replay is not handed out there until the lease has passed, and then no longer here.
        Assert.Equal(early, (await here.NextPendingAsync())!.ScoreId);
        Assert.Null(await there.NextPendingAsync());
        Assert.Equal((ReplayStatus.Pending, ""), await there.StatusAsync(early, "device-a"));
        // With the claim made at T, the clock now stands at T + lease - 1 s and the claim still
        // holds. Two seconds more make it T + lease + 1 s, when the other vault may take it over.
        // The claim is then that vault's, so the first one gets null.
        clock.Advance(Lease - TimeSpan.FromSeconds(1));
        Assert.Null(await there.NextPendingAsync());
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(early, (await there.NextPendingAsync())!.ScoreId);
        Assert.Null(await here.NextPendingAsync());

        // Makes the second replay the newer one. The older is still claimed there, so the vault
        // here must pass over it and take this one, although it was added through the other vault.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(ReplayAddOutcome.Stored, await there.AddReplayAsync(late, "device-b", [3]));
        Assert.Equal(late, (await here.NextPendingAsync())!.ScoreId);
        await here.MarkAsync(late, true, "ok", null);
        // Waits for both the flag and the event, as one may be visible a moment before the other.
        // The manual clock stands still meanwhile, so the poll must not depend on it.
        await UntilAsync(() => there.IsVerified(late) && changedThere.Contains(late), "the verdict made here was not seen there");
        Assert.Equal((ReplayStatus.Verified, "ok"), await there.StatusAsync(late, "device-b"));

        // A rejection of a score that was never verified changes nothing there; a verdict turned is seen.
        await there.MarkAsync(early, false, "it ends otherwise", null);
        await here.MarkAsync(late, false, "checked again", null);
        await UntilAsync(() => !there.IsVerified(late), "the verdict turned here was not seen there");
        Assert.False(here.IsVerified(early));
        // One entry for the score becoming verified and one for its being turned back. The
        // rejection of the early score adds none, even though it was made through this very vault.
        Assert.Equal([late, late], changedThere);
        await DisposeAsync(here, there);
        await TestDatabase.DisposeStoreAsync(store);
    }

    /// <summary>
    /// Takes the table away under a running vault and puts it back, to show that polling outlives
    /// the failures and does not fill the log with them.
    /// </summary>
    [SkippableFact]
    public async Task Reads_of_the_verdicts_that_fail_are_logged_once_and_tried_again_until_they_work()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        var clock = new ManualClock(BackendFixture.Start);
        var store = await OpenStoreAsync(database, clock);
        var log = new ListLogger();
        // The cast is needed for ReadFailures, which is read from the PostgreSQL class. Only this
        // vault gets the log; the checker polls the same missing table, but its messages go to the
        // null logger and can't disturb the count.
        var watcher = (PostgresReplayVault)await OpenVaultAsync(database, clock, store, log: log);
        var checker = await OpenVaultAsync(database, clock, store);
        long id = (await store.AddScoreAsync("device-a", 0, 1, 900)).Id;
        await checker.AddReplayAsync(id, "device-a", [1]);

        await using (var admin = new Npgsql.NpgsqlConnection(database.Setting))
        {
            await admin.OpenAsync();
            await using var away = new Npgsql.NpgsqlCommand("ALTER TABLE score_replays RENAME TO score_replays_away;", admin);
            await away.ExecuteNonQueryAsync();
            // Three failures prove that the poll went on after the first one, and give the single
            // warning asserted below something to be measured against.
            await UntilAsync(() => watcher.ReadFailures >= 3, "the reads did not go on failing");
            await using var back = new Npgsql.NpgsqlCommand("ALTER TABLE score_replays_away RENAME TO score_replays;", admin);
            await back.ExecuteNonQueryAsync();
        }

        // The verdict is given by the other vault and only once the table is back, so the watcher
        // can learn of it only from a read that works again.
        await checker.MarkAsync(id, true, "ok", null);
        await UntilAsync(() => watcher.IsVerified(id), "the reads did not work again");
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be read", StringComparison.Ordinal));
        await DisposeAsync(watcher, checker);
        await TestDatabase.DisposeStoreAsync(store);
    }

    /// <summary>
    /// Lets two vaults empty one queue at the same time and compares what each of them checked.
    /// </summary>
    [SkippableFact]
    public async Task The_workers_of_two_processes_never_check_one_replay_both()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        var clock = new ManualClock(BackendFixture.Start);
        var store = await OpenStoreAsync(database, clock);
        var vaults = new[] { await OpenVaultAsync(database, clock, store), await OpenVaultAsync(database, clock, store) };
        var ids = new List<long>();
        for (int i = 0; i < 40; i++)
        {
            long id = (await store.AddScoreAsync("device-" + BackendFixture.Decimal(i % 5), 0, 1, 100 + i)).Id;
            // The stores alternate between the vaults, so each can be handed replays the other
            // took in. The single byte differs for each of the 40 replays, as a repeated file
            // would be refused.
            Assert.Equal(ReplayAddOutcome.Stored, await vaults[i % 2].AddReplayAsync(id, "device-" + BackendFixture.Decimal(i % 5), [(byte)i]));
            ids.Add(id);
        }

        // Task.Run puts each loop on the thread pool so that the two really compete for claims.
        var checkedBy = await Task.WhenAll(vaults.Select(vault => Task.Run(async () =>
        {
            var mine = new List<long>();
            while (await vault.NextPendingAsync() is { } pending)
            {
                mine.Add(pending.ScoreId);
                // The verdict has to be given before the next claim, or the vault would be handed
                // the same replay again. A null ends the loop even if the other worker still holds
                // a claim, since that worker marks it itself. The clock stands still, so no lease
                // runs out and frees a replay twice.
                await vault.MarkAsync(pending.ScoreId, true, "ok", null);
            }
            return mine;
        })));

        Assert.Empty(checkedBy[0].Intersect(checkedBy[1]));
        // Concat keeps duplicates, so equal sorted lists mean that each replay was checked once
        // and none was left. How the 40 are shared between the workers is left open.
        Assert.Equal(ids.Order(), checkedBy[0].Concat(checkedBy[1]).Order());
        await DisposeAsync(vaults);
        await TestDatabase.DisposeStoreAsync(store);
    }

    /// <summary>
    /// Starts a PostgreSQL vault three times with the path of an old SQLite file: with the file
    /// there, after it was set aside, and with a copy put back.
    /// </summary>
    [SkippableFact]
    public async Task The_replay_file_of_an_earlier_version_is_moved_in_once_and_set_aside()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        var clock = new ManualClock(BackendFixture.Start);
        var store = await OpenStoreAsync(database, clock);
        string file = Path.Join(database.Folder, "replays.db");
        long waiting = (await store.AddScoreAsync("device-a", 2, 3, 640)).Id;
        long proved = (await store.AddScoreAsync("device-b", 1, 1, 800)).Id;
        // The earlier version kept the replays of a PostgreSQL backend in a SQLite file of its own.
        var old = new SqliteReplayVault(BackendOptions.ConnectionStringForFile(file), clock, store);
        // The old vault runs on the same store, so the ids in its file are those of the scores in
        // the new database. One replay stays pending and one is verified, so the move is tested
        // for both states.
        await old.InitializeAsync();
        await old.AddReplayAsync(waiting, "device-a", [6, 4, 0]);
        await old.AddReplayAsync(proved, "device-b", [8]);
        await old.MarkAsync(proved, true, "ends with 800", null);

        var log = new ListLogger();
        var vault = await OpenVaultAsync(database, clock, store, file, log);
        Assert.True(vault.IsVerified(proved));
        Assert.Equal((ReplayStatus.Verified, "ends with 800"), await vault.StatusAsync(proved, "device-b"));
        Assert.Equal((ReplayStatus.Pending, ""), await vault.StatusAsync(waiting, "device-a"));
        var next = await vault.NextPendingAsync();
        Assert.Equal((waiting, 2, 3, 640), (next!.ScoreId, next.Level, next.Plane, next.Score));
        Assert.Equal([6, 4, 0], next.Bytes);
        // Renaming the file is what makes the move happen once: the next start looks for the same
        // path and finds nothing there.
        Assert.False(File.Exists(file));
        Assert.True(File.Exists(file + ".moved"));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Moved 2 replays from " + file, StringComparison.Ordinal));

        var again = new ListLogger();
        var second = await OpenVaultAsync(database, clock, store, file, again);
        Assert.DoesNotContain(again.Entries, e => e.Message.StartsWith("Moved", StringComparison.Ordinal));
        Assert.True(second.IsVerified(proved));

        // The file put back by hand: its rows are there already and are kept as the database has them.
        await vault.MarkAsync(waiting, false, "ends with 20", null);
        File.Copy(file + ".moved", file);
        var restored = new ListLogger();
        var third = await OpenVaultAsync(database, clock, store, file, restored);
        Assert.Contains(restored.Entries, e => e.Message.StartsWith("Moved 0 replays", StringComparison.Ordinal));
        // The copied file still has this replay as pending, but the verdict given since the move
        // wins. The name ending in .moved is taken by the first file, so the second is set aside
        // under a numbered one and neither is overwritten.
        Assert.Equal((ReplayStatus.Rejected, "ends with 20"), await third.StatusAsync(waiting, "device-a"));
        Assert.True(File.Exists(file + ".moved-2"));
        Assert.False(File.Exists(file));
        await DisposeAsync(vault, second, third);
        await TestDatabase.DisposeStoreAsync(store);
    }

    /// <summary>
    /// These texts also choose the branch in the test below, which compares against the first of
    /// them; a changed text must be changed there too.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => new() { "not a database", "a database without replays" };

    [SkippableTheory]
    [MemberData(nameof(UnreadableFiles))]
    public async Task A_replay_file_that_cannot_be_read_is_logged_and_left_in_place_and_the_vault_starts(string content)
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        var clock = new ManualClock(BackendFixture.Start);
        var store = await OpenStoreAsync(database, clock);
        string file = Path.Join(database.Folder, "replays.db");
        if (content == "not a database")
        {
            // Fills the file with multiples of 7 cut to a byte (0, 7, 14, and 3 for the 37th
            // multiple, 259), which is no SQLite header.
            await File.WriteAllBytesAsync(file, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 7))]);
        }
        else
        {
            // A valid database that lacks the replays table. Pooling is off so that disposing the
            // connection closes the file before it is read and compared.
            await using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
            await other.OpenAsync();
            await using var create = other.CreateCommand();
            create.CommandText = "CREATE TABLE notes (text TEXT);";
            await create.ExecuteNonQueryAsync();
        }
        byte[] before = await File.ReadAllBytesAsync(file);

        var log = new ListLogger();
        var vault = await OpenVaultAsync(database, clock, store, file, log);
        // Either a warning or an error will do, but the message must name the file, so that an
        // operator can find it.
        Assert.Contains(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(file, StringComparison.Ordinal));
        Assert.Equal(before, await File.ReadAllBytesAsync(file));
        long id = (await store.AddScoreAsync("device-a", 0, 1, 10)).Id;
        Assert.Equal(ReplayAddOutcome.Stored, await vault.AddReplayAsync(id, "device-a", [1]));
        await DisposeAsync(vault);
        await TestDatabase.DisposeStoreAsync(store);
    }

    // The replays table as the earlier version made it, before files were hashed, with verified rows.
    private static async Task WriteOldVaultAsync(TestDatabase database, params (long ScoreId, string Device, byte[] Replay)[] rows)
    {
        // The kind decides the connection and the table's SQL; from there on the code uses the
        // common ADO.NET types and is the same for both databases.
        bool sqlite = database.Kind == TestDatabase.Sqlite;
        await using System.Data.Common.DbConnection connection = sqlite
            ? new SqliteConnection(database.Setting + ";Pooling=False")
            : new Npgsql.NpgsqlConnection(database.Setting);
        await connection.OpenAsync();
        await using (var create = connection.CreateCommand())
        {
            // The PostgreSQL table has three more columns, for claims and for the transaction of a
            // verdict. The insert below doesn't name them: the claim columns stay null and
            // verdict_tx takes its default, the id of the inserting transaction.
            create.CommandText = sqlite
                ? """
                  CREATE TABLE score_replays (score_id INTEGER PRIMARY KEY, device_id TEXT NOT NULL, level INTEGER NOT NULL, plane INTEGER NOT NULL,
                      score INTEGER NOT NULL, status INTEGER NOT NULL DEFAULT 0, reason TEXT NOT NULL DEFAULT '', replay BLOB, received_ms INTEGER);
                  """
                : """
                  CREATE TABLE score_replays (score_id bigint PRIMARY KEY, device_id text NOT NULL, level integer NOT NULL, plane integer NOT NULL,
                      score integer NOT NULL, status integer NOT NULL DEFAULT 0, reason text NOT NULL DEFAULT '', replay bytea, received_ms bigint,
                      claimed_ms bigint, claimed_by text, verdict_tx xid8 NOT NULL DEFAULT pg_current_xact_id());
                  """;
            await create.ExecuteNonQueryAsync();
        }
        foreach (var (scoreId, device, replay) in rows)
        {
            await using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO score_replays (score_id, device_id, level, plane, score, status, reason, replay, received_ms) VALUES (@id, @device, 0, 1, 500, @verified, 'ok', @replay, 0);";
            // The names carry no @, as both providers match them to the placeholders without it.
            // The status is cast to int because the column holds a number.
            foreach (var (name, value) in new (string, object)[] { ("id", scoreId), ("device", device), ("verified", (int)ReplayStatus.Verified), ("replay", replay) })
            {
                var parameter = insert.CreateParameter();
                (parameter.ParameterName, parameter.Value) = (name, value);
                insert.Parameters.Add(parameter);
            }
            await insert.ExecuteNonQueryAsync();
        }
    }

    private static async Task<IScoreStore> OpenStoreAsync(TestDatabase database, TimeProvider clock)
    {
        var store = DatabaseSetting.CreateStore(database.Setting, clock);
        // Must have run before a score is added or a vault is opened on the store.
        await store.InitializeAsync();
        return store;
    }

    private static async Task<IReplayVault> OpenVaultAsync(TestDatabase database, TimeProvider clock, IScoreStore store, string? oldFile = null, ILogger? log = null)
    {
        // Only the PostgreSQL vault takes an old file and a log; for SQLite both arguments are
        // dropped. The default options here are the ones Lease is reckoned from.
        IReplayVault vault = database.Kind == TestDatabase.Sqlite
            ? new SqliteReplayVault(database.Setting, clock, store)
            : new PostgresReplayVault(database.Setting, clock, store, new ReplayCheckOptions(), oldFile, log ?? NullLogger.Instance);
        await vault.InitializeAsync();
        return vault;
    }

    private static async Task DisposeAsync(params IReplayVault[] vaults)
    {
        foreach (var vault in vaults)
        {
            // The interface itself doesn't promise disposal, so each vault is asked at run time
            // and one that has nothing to dispose is passed over.
            if (vault is IAsyncDisposable disposable)
            {
                await disposable.DisposeAsync();
            }
        }
    }

    /// <summary>Waits for another process's poll to bring what <paramref name="done"/> checks; fails after a deadline.</summary>
    private static async Task UntilAsync(Func<bool> done, string failure)
    {
        // Real time, as the polls waited for don't follow the manual clock. The condition is
        // looked at before the deadline, so one that comes true during the last pause still
        // passes.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, failure);
            await Task.Delay(50);
        }
    }
}
