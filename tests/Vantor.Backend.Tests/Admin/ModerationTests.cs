/*
 * Runs the operator's commands in the test's process against a database that running backends use,
 * and checks both ends: the command's exit code and output, and the boards a login is then
 * answered with. A test makes a database of the given kind, starts one or two backends on it,
 * submits scores as devices and passes the same setting to AdminRun.RunAsync. A backend takes up a
 * command's change a little later, so BoardsShowAsync polls until the boards agree, and checks
 * that depend on the change must come after that wait. What the boards cannot show, such as audit
 * entries and a score's standing, is read from the command's output or through a ModerationStore.
 */
using Vantor.Backend.Admin;

namespace Vantor.Backend.Tests.Admin;

/// <summary>The operator's commands on a running backend's database, on SQLite and PostgreSQL.</summary>
public sealed class ModerationTests
{
    private const string Cheater = "cheater-device-0001";
    /// <summary>
    /// BadInput relies on this device being known and not banned: its "unban" case must fail for
    /// the missing ban, not for an unknown device.
    /// </summary>
    private const string Honest = "honest-device-00001";

    /// <summary>
    /// MemberData with a bare name looks in the test class itself, so the shared list is passed on
    /// here.
    /// </summary>
    public static TheoryData<string> Kinds => TestDatabase.Kinds;

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task BanHidesTheDevicesRowsFromEveryProcessAndRefusesItsScoresAndRenames(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var first = await BackendFixture.StartAsync(database: db);
        await using var second = await BackendFixture.StartAsync(database: db);
        // The boards are searched for usernames while the commands take device ids, so both are
        // needed for each player.
        string cheater = Name((await first.LoginAsync(Cheater)).Body);
        string honest = Name((await first.LoginAsync(Honest)).Body);
        // The cheater gets rows on two levels, so the later wait for the name to vanish covers
        // more than one board; the honest row on level 0 must outlast the ban.
        Assert.Equal(200, (await first.SubmitAsync(Cheater, 9000, level: 0)).Status);
        Assert.Equal(200, (await first.SubmitAsync(Cheater, 8000, level: 1)).Status);
        Assert.Equal(200, (await first.SubmitAsync(Honest, 500, level: 0)).Status);
        // The second process's standing clock: its boards take in another process's scores once they are a second old.
        second.Clock.Advance(TimeSpan.FromSeconds(2));
        // The name must be seen here first; otherwise its absence after the ban could come from
        // boards that never held it.
        Assert.True(await AdminRun.BoardsShowAsync(second, body => body.Contains(cheater, StringComparison.Ordinal)));

        var ban = await AdminRun.RunAsync(db.Setting, "ban", Cheater, "--reason", "impossible scores");
        Assert.Equal((0, ""), (ban.ExitCode, ban.Error));

        foreach (var backend in new[] { first, second })
        {
            // Asking for the honest name as well keeps empty boards from passing as a successful
            // ban.
            Assert.True(await AdminRun.BoardsShowAsync(backend, body => !body.Contains(cheater, StringComparison.Ordinal) && body.Contains(honest, StringComparison.Ordinal)));
        }

        // Every process has read the ban by now: both refuse the device's scores and renames.
        foreach (var backend in new[] { first, second })
        {
            // Level 2 has no scores yet; the honest device's 200 on the same level below shows
            // that the 403 comes from the ban and not from the level.
            var score = await backend.SubmitAsync(Cheater, 9500, level: 2);
            var rename = await backend.PostAsync("/changeUsername", ("userId", Cheater), ("username", "Innocent"));
            Assert.Equal((403, 403), (score.Status, rename.Status));
            Assert.Contains(ModerationWatch.BannedText, score.Body, StringComparison.Ordinal);
        }

        Assert.Equal(200, (await first.SubmitAsync(Honest, 600, level: 2)).Status);
        var audit = await AdminRun.RunAsync(db.Setting, "audit");
        // Fields are parted by tabs; "tester" is the operator that AdminRun.RunAsync passes with
        // --as.
        Assert.Contains($"tester\tban\t{Cheater}\tnamed {cheater}; reason: impossible scores", audit.Out, StringComparison.Ordinal);
        Assert.Contains("BANNED", (await AdminRun.RunAsync(db.Setting, "find", Cheater)).Out, StringComparison.Ordinal);

        Assert.Equal(0, (await AdminRun.RunAsync(db.Setting, "unban", Cheater)).ExitCode);
        second.Clock.Advance(TimeSpan.FromSeconds(2));
        // No score was accepted since the ban, so the name can only return from rows that the ban
        // hid and kept.
        Assert.True(await AdminRun.BoardsShowAsync(second, body => body.Contains(cheater, StringComparison.Ordinal)));
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task ARemovedScoreLeavesTheBoardsAndTheRowItBeatComesBack(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var backend = await BackendFixture.StartAsync(database: db);
        await backend.SubmitAsync(Honest, 4321, level: 0);
        var best = await backend.SubmitAsync(Honest, 9876, level: 0);
        await backend.BoardsPublishedAsync();
        // The whole login body is searched as text, so the two scores need digits that turn up
        // nowhere else in it. Only the device's better score shows: 9876 hides 4321.
        Assert.True(await AdminRun.BoardsShowAsync(backend, body => body.Contains("9876", StringComparison.Ordinal) && !body.Contains("4321", StringComparison.Ordinal)));

        string id = System.Text.Json.JsonDocument.Parse(best.Body).RootElement.GetProperty("scoreId").GetInt64().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var removed = await AdminRun.RunAsync(db.Setting, "remove-score", id, "--reason", "cheated");
        Assert.Equal(0, removed.ExitCode);
        Assert.Contains($"Score {id} (9876 on level 0", removed.Out, StringComparison.Ordinal);

        Assert.True(await AdminRun.BoardsShowAsync(backend, body => !body.Contains("9876", StringComparison.Ordinal) && body.Contains("4321", StringComparison.Ordinal)));
        // The removed score is still listed for the operator, with its standing, though the boards
        // have dropped it.
        Assert.Contains($"{id}\tlevel 0\tplane 3\t9876", (await AdminRun.RunAsync(db.Setting, "scores", Honest)).Out, StringComparison.Ordinal);
        Assert.Contains("\tremoved", (await AdminRun.RunAsync(db.Setting, "scores", Honest)).Out, StringComparison.Ordinal);

        var again = await AdminRun.RunAsync(db.Setting, "remove-score", id);
        Assert.Equal((0, $"Score {id} was removed already."), (again.ExitCode, again.Out.Trim()));
        await using var store = new ModerationStore(db.Setting);
        // Removing the score again succeeds with exit code 0 but must add no second audit entry.
        Assert.Single(await store.AuditAsync(10), entry => entry.Action == "remove-score");
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task AFreshPilotNameTakesTheOffensiveOnesPlaceOnTheBoards(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var backend = await BackendFixture.StartAsync(database: db);
        Assert.Equal(200, (await backend.PostAsync("/changeUsername", ("userId", Honest), ("username", "Rude_Name"))).Status);
        await backend.SubmitAsync(Honest, 700, level: 1);
        Assert.True(await AdminRun.BoardsShowAsync(backend, body => body.Contains("Rude_Name", StringComparison.Ordinal)));

        var rename = await AdminRun.RunAsync(db.Setting, "rename", Honest);
        Assert.Equal(0, rename.ExitCode);
        // The new name is the last word of the output without its full stop: an ending of
        // "Pilot123456." gives "Pilot123456".
        string fresh = rename.Out.Trim().Split(' ')[^1].TrimEnd('.');
        Assert.Matches("^Pilot[0-9]{6,7}$", fresh);
        Assert.True(await AdminRun.BoardsShowAsync(backend, body => body.Contains(fresh, StringComparison.Ordinal) && !body.Contains("Rude_Name", StringComparison.Ordinal)));
        // The device's own login must give the new name too, so the account is renamed and not
        // just its board row.
        Assert.Equal(fresh, Name((await backend.LoginAsync(Honest)).Body));
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task TheUnverifiedListHoldsEachBoardsBestScoresThatNoReplayProved(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var backend = await BackendFixture.StartAsync(database: db);
        long Id(BackendReply reply) => System.Text.Json.JsonDocument.Parse(reply.Body).RootElement.GetProperty("scoreId").GetInt64();
        // Level 0 gets 9999 from a device banned below, 9000 that is marked proved, then 8000,
        // 7000 and 6000. With a limit of 2 per level, 8000 and 7000 remain and 6000 falls off;
        // level 2 adds its 300, which makes three rows in all.
        long proved = Id(await backend.SubmitAsync("prover-device-00001", 9000, level: 0));
        await backend.SubmitAsync("second-device-00001", 8000, level: 0);
        await backend.SubmitAsync("third-device-000001", 7000, level: 0);
        await backend.SubmitAsync("fourth-device-00001", 6000, level: 0);
        await backend.SubmitAsync(Cheater, 9999, level: 0);
        await backend.SubmitAsync("second-device-00001", 300, level: 2);
        var vault = (Vantor.Backend.Replays.IReplayVault)backend.Backend.Services.GetService(typeof(Vantor.Backend.Replays.IReplayVault))!;
        // The mark is set directly in the vault, so three arbitrary bytes will do as the replay.
        Assert.Equal(Vantor.Backend.Replays.ReplayAddOutcome.Stored, await vault.AddReplayAsync(proved, "prover-device-00001", [1, 2, 3]));
        await vault.MarkAsync(proved, true, "", "run-1");
        Assert.Equal(0, (await AdminRun.RunAsync(db.Setting, "ban", Cheater)).ExitCode);

        // The store shares the backend's clock, so the seven days are counted on the same time the
        // backend runs on.
        await using var store = new ModerationStore(db.Setting, backend.Clock);
        var listed = await store.TopUnverifiedAsync(2, TimeSpan.FromDays(7));
        Assert.Equal([(0, 8000), (0, 7000), (2, 300)], listed.Select(score => (score.Level, score.Score)));
    }

    public static TheoryData<string, string[], string> BadInput()
    {
        // Each case pairs the arguments with a part of the expected error; ten cases on two kinds
        // of database give 20 rows. The case with the unknown option names a real device, so a ban
        // carried out before the options are checked would show up in the test's list of bans.
        var cases = new (string[] Args, string Message)[]
        {
            (["frobnicate"], "Unknown command 'frobnicate'"),
            (["ban", "no-such-device-0001"], "No device no-such-device-0001 is known"),
            (["unban", Honest], "is not banned"),
            (["rename", "no-such-device-0001"], "No device no-such-device-0001 is known"),
            (["remove-score", "424242"], "No score 424242 is stored"),
            (["remove-score", "first"], "A score id is a whole number"),
            (["scores"], "needs its DEVICE"),
            (["audit", "--last", "-3"], "--last takes a whole number"),
            (["ban", Honest, "--colour", "red"], "Unknown option '--colour'"),
            (["backup", "/no-such-folder/vantor/backup.db"], "cannot be written"),
        };
        var data = new TheoryData<string, string[], string>();
        foreach (string kind in (string[])[TestDatabase.Sqlite, TestDatabase.Postgres])
        {
            foreach (var (args, message) in cases)
            {
                data.Add(kind, args, message);
            }
        }

        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(BadInput))]
    public async Task BadInputIsRefusedWithExitCodeTwoAndChangesNothing(string kind, string[] args, string message)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        // The block disposes the backend before the command runs, leaving a database with one
        // known device and one score.
        await using (var backend = await BackendFixture.StartAsync(database: db))
        {
            await backend.SubmitAsync(Honest, 500);
        }

        var run = await AdminRun.RunAsync(db.Setting, args);
        Assert.Equal(2, run.ExitCode);
        // On PostgreSQL the refused backup names pg_dump instead of the path.
        Assert.Contains(kind == TestDatabase.Postgres && args[0] == "backup" ? "pg_dump" : message, run.Error, StringComparison.Ordinal);
        await using var store = new ModerationStore(db.Setting);
        Assert.Empty(await store.AuditAsync(10));
        var (_, banned) = await store.ReadStateAsync();
        Assert.Empty(banned);
        // ScoresOfAsync can return null, hence the "!"; the one score must still be there with its
        // standing untouched.
        Assert.Equal("none", Assert.Single((await store.ScoresOfAsync(Honest, 10))!).Standing);
        Assert.False(File.Exists("/no-such-folder/vantor/backup.db"));
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task AMissingDatabaseIsNamedAndNothingIsMade(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        // SQLite gets a file in a folder that does not exist, so a created folder would betray a
        // created database. PostgreSQL keeps the working server settings and changes only the
        // database name, with eight random hex digits to avoid an existing one.
        string missing = kind == TestDatabase.Sqlite
            ? BackendOptions.ConnectionStringForFile(Path.Join(db.Folder, "nowhere", "backend.db"))
            : new Npgsql.NpgsqlConnectionStringBuilder(db.Setting) { Database = "vantor_missing_" + Guid.NewGuid().ToString("N")[..8] }.ConnectionString;
        var run = await AdminRun.RunAsync(missing, "find", "Pilot");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(kind == TestDatabase.Sqlite ? "does not exist" : "cannot be used", run.Error, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Join(db.Folder, "nowhere")));
    }

    /// <summary>
    /// Throws when the reply has no user or username, so a refused login fails the test here.
    /// </summary>
    private static string Name(string loginBody) =>
        System.Text.Json.JsonDocument.Parse(loginBody).RootElement.GetProperty("user").GetProperty("username").GetString()!;
}
