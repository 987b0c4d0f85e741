/*
 * Carries out one operator command from the command line against the backend's database and turns
 * the outcome into an exit code. RunAsync splits the arguments into words and option values, has
 * BackendSettings resolve the connection string, then passes backup and restore to SqliteBackup
 * and the moderation commands to ModerateAsync, which opens a ModerationStore for that one
 * command. The helpers raise AdminException for input they cannot accept, and RunAsync writes it
 * to the error writer and returns BadInput. Nothing is kept between calls.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Admin;

/// <summary>
/// <c>Vantor.Backend admin COMMAND …</c>: the operator's commands against the server's own database (the same
/// <c>--db</c>, <c>--data-dir</c> and environment as the server). Each prints what it found or did and exits 0; input
/// it cannot carry out gets a message and exit code 2, with nothing changed.
/// </summary>
public static class AdminCommand
{
    public const string Word = "admin";
    public const int Done = 0;
    /// <summary>
    /// Also returned for bad settings and for a database that cannot be used, so the code alone
    /// does not tell a wrong argument from a failed connection.
    /// </summary>
    public const int BadInput = 2;

    /// <summary>
    /// The defaults quoted here (50 and 10) are repeated as literals in ModerateAsync; change both
    /// together.
    /// </summary>
    public const string Usage = """
        Usage: Vantor.Backend admin COMMAND [ARGUMENTS] [--db VALUE | --data-dir DIR] [--as WHO] [--reason TEXT]
          find TEXT              players whose device id is TEXT or whose name holds it
          scores DEVICE          the device's newest scores (--last N, default 50)
          remove-score ID        hides a score from every board
          ban DEVICE             refuses the device's scores and renames and hides its rows
          unban DEVICE           lifts a ban
          rename DEVICE          gives the player a fresh Pilot name
          unverified             the best scores of each board that no replay verified (--top N, default 10)
          audit                  the latest actions (--last N, default 50)
          backup FILE            copies a SQLite database while servers run (PostgreSQL: pg_dump, see the README)
          restore FILE           replaces a SQLite database no server uses with a backup
        """;

    /// <summary>
    /// Options that take a value, shared by all commands. Split rejects any other word starting
    /// with "--", so a new option must be listed here before a command can read it.
    /// </summary>
    private static readonly HashSet<string> ValueOptions = new(StringComparer.Ordinal)
    {
        BackendSettings.DbOption, BackendSettings.DataDirOption, "--as", "--reason", "--last", "--top",
    };

    /// <summary>
    /// Matches when the first argument is exactly "admin", case included; an empty list gives
    /// false, and so does "admin" after another argument.
    /// </summary>
    public static bool IsRequested(IReadOnlyList<string> args) => args is [Word, ..];

    /// <summary>Runs the command in <paramref name="args"/> (after the word admin) and returns the exit code.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, Func<string, string?> env, TextWriter output, TextWriter errors, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(args);
        try
        {
            var (words, values) = Split(args);
            if (words.Count == 0)
            {
                throw new AdminException("Name a command.");
            }

            // Passes on just the two options that locate the database, since the others belong to
            // the command itself. Each goes as a separate name and value, even if it was typed as
            // --db=VALUE.
            var settingArgs = new List<string>();
            foreach (string option in (ReadOnlySpan<string>)[BackendSettings.DbOption, BackendSettings.DataDirOption])
            {
                if (values.TryGetValue(option, out string? value))
                {
                    settingArgs.Add(option);
                    settingArgs.Add(value);
                }
            }

            // The server's own rules find the database; the metrics' address is no concern of a command.
            string setting = BackendSettings.Load(settingArgs, name => name == BackendSettings.MetricsUrlsVariable ? "none" : env(name)).ConnectionString;
            // The fallback applies when --as is absent; an empty value, as in "--as=", is kept as
            // given.
            string actor = values.GetValueOrDefault("--as") ?? $"{Environment.UserName}@{Environment.MachineName}";
            string reason = values.GetValueOrDefault("--reason") ?? "";
            string command = words[0];
            // Unknown commands are refused here, before a database is opened. Backup and restore
            // bypass ModerateAsync, so its check for an existing database file does not apply to
            // them.
            return command switch
            {
                "backup" => Backup(setting, Argument(words, "FILE"), output),
                "restore" => Restore(setting, Argument(words, "FILE"), output),
                "find" or "scores" or "remove-score" or "ban" or "unban" or "rename" or "unverified" or "audit" =>
                    await ModerateAsync(setting, command, words, values, actor, reason, output, ct),
                _ => throw new AdminException($"Unknown command '{command}'."),
            };
        }
        catch (AdminException e)
        {
            await errors.WriteLineAsync($"Vantor admin: {e.Message}");
            // Usage is chosen by how the message begins, so rewording "Unknown command", "Unknown
            // option" or "Name a command" also changes whether it is printed.
            if (e.Message.StartsWith("Unknown", StringComparison.Ordinal) || e.Message.StartsWith("Name a command", StringComparison.Ordinal))
            {
                await errors.WriteLineAsync(Usage);
            }

            return BadInput;
        }
        catch (BackendSettingsException e)
        {
            await errors.WriteLineAsync($"Vantor admin: {e.Message}");
            return BadInput;
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException or InvalidOperationException or TimeoutException)
        {
            // Line breaks are flattened to keep the report on one line. Cancellation is not among
            // the exceptions filtered above, so it passes through to the caller.
            await errors.WriteLineAsync($"Vantor admin: the database cannot be used: {e.Message.ReplaceLineEndings(" ")}");
            return BadInput;
        }
    }

    private static async Task<int> ModerateAsync(string setting, string command, List<string> words, Dictionary<string, string> values, string actor, string reason,
        TextWriter output, CancellationToken ct)
    {
        // SQLite by default creates a missing file on opening, so a mistyped path would otherwise
        // yield a new empty database. PostgreSQL settings name no file and skip the check.
        if (!DatabaseSetting.IsPostgres(setting) && new SqliteConnectionStringBuilder(setting).DataSource is var file && !File.Exists(file))
        {
            throw new AdminException($"The database {file} does not exist; give the server's --db or --data-dir.");
        }

        await using var store = new ModerationStore(setting);
        if (!await store.PrepareAsync(ct))
        {
            throw new AdminException("The database holds no players of the backend; give the server's --db or --data-dir.");
        }

        switch (command)
        {
            case "find":
                var players = await store.FindPlayersAsync(Argument(words, "TEXT"), 100, ct);
                await output.WriteLineAsync($"{players.Count} player(s).");
                foreach (var player in players)
                {
                    await output.WriteLineAsync($"{player.DeviceId}\t{player.Name}\tscores {player.Scores}\tsince {Time(player.CreatedMs)}\tseen {Time(player.SeenMs)}{(player.Banned ? "\tBANNED" : "")}");
                }

                return Done;
            case "scores":
                string device = Argument(words, "DEVICE");
                // Null means the device is unknown and ends in an error; a known device without
                // scores gives an empty list and prints "0 score(s).".
                var scores = await store.ScoresOfAsync(device, Count(values, "--last", 50), ct) ?? throw new AdminException($"No device {device} is known.");
                await WriteScoresAsync(output, scores);
                return Done;
            case "remove-score":
                string text = Argument(words, "ID");
                // NumberStyles.None admits digits alone: "42" parses, while "-1", " 42", "1,000"
                // and a number too large for a long are refused before the store is asked.
                if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long id))
                {
                    throw new AdminException($"A score id is a whole number, not '{text}'.");
                }

                // Null means no such score. A score that was already removed still exits with
                // Done, so repeating the command is harmless to a script.
                var (score, removed) = await store.RemoveScoreAsync(id, actor, reason, ct) ?? throw new AdminException($"No score {id} is stored.");
                await output.WriteLineAsync(removed
                    ? $"Score {id} ({score.Score} on level {score.Level} by {score.Name}) is removed from every board."
                    : $"Score {id} was removed already.");
                return Done;
            case "ban":
                string banned = Argument(words, "DEVICE");
                // The default arm reports success, so a new outcome that means failure needs its
                // own case above it.
                switch (await store.BanAsync(banned, actor, reason, ct))
                {
                    case BanOutcome.UnknownDevice:
                        throw new AdminException($"No device {banned} is known; find it with: admin find NAME.");
                    case BanOutcome.AlreadyBanned:
                        await output.WriteLineAsync($"{banned} was banned already.");
                        return Done;
                    default:
                        await output.WriteLineAsync($"{banned} is banned: its scores and renames are refused and its rows leave every board.");
                        return Done;
                }

            case "unban":
                string lifted = Argument(words, "DEVICE");
                // Unlike a repeated ban, lifting a ban that is not there counts as bad input and
                // exits with 2.
                if (!await store.UnbanAsync(lifted, actor, reason, ct))
                {
                    throw new AdminException($"{lifted} is not banned.");
                }

                await output.WriteLineAsync($"{lifted} is no longer banned.");
                return Done;
            case "rename":
                string renamed = Argument(words, "DEVICE");
                var (old, fresh) = await store.FreshNameAsync(renamed, actor, reason, ct) ?? throw new AdminException($"No device {renamed} is known.");
                await output.WriteLineAsync($"{old} is now {fresh}.");
                return Done;
            case "unverified":
                await WriteScoresAsync(output, await store.TopUnverifiedAsync(Count(values, "--top", 10), Boards.BoardCache.Window, ct));
                return Done;
            // This is audit, the one command RunAsync lets through that has no case above. A
            // command added there without a case here would print the audit log instead.
            default:
                foreach (var entry in await store.AuditAsync(Count(values, "--last", 50), ct))
                {
                    await output.WriteLineAsync($"{entry.Id}\t{Time(entry.AtMs)}\t{entry.Actor}\t{entry.Action}\t{entry.Target}\t{entry.Detail}");
                }

                return Done;
        }
    }

    private static int Backup(string setting, string file, TextWriter output)
    {
        if (DatabaseSetting.IsPostgres(setting))
        {
            throw new AdminException("A PostgreSQL database is backed up with pg_dump and restored with pg_restore; the README shows the steps.");
        }

        long scores = SqliteBackup.Backup(new SqliteConnectionStringBuilder(setting).DataSource, file);
        // The full path shows the operator where a relative file name ended up.
        output.WriteLine($"Backed up {scores} scores to {Path.GetFullPath(file)}.");
        return Done;
    }

    private static int Restore(string setting, string file, TextWriter output)
    {
        if (DatabaseSetting.IsPostgres(setting))
        {
            throw new AdminException("A PostgreSQL database is restored with pg_restore; the README shows the steps.");
        }

        string database = new SqliteConnectionStringBuilder(setting).DataSource;
        // The source comes first and the target second, so the backup file and the database swap
        // places compared with Backup.
        long scores = SqliteBackup.Restore(file, database);
        output.WriteLine($"Restored {scores} scores into {Path.GetFullPath(database)}.");
        return Done;
    }

    private static async Task WriteScoresAsync(TextWriter output, IReadOnlyList<ScoreRecord> scores)
    {
        await output.WriteLineAsync($"{scores.Count} score(s).");
        foreach (var score in scores)
        {
            await output.WriteLineAsync($"{score.Id}\tlevel {score.Level}\tplane {score.Plane}\t{score.Score}\t{score.Name}\t{score.DeviceId}\t{Time(score.CreatedMs)}\t{score.Standing}");
        }
    }

    /// <summary>
    /// Prints UTC whatever the machine's zone or culture, dropping fractions of a second: 1500
    /// becomes "1970-01-01 00:00:01Z".
    /// </summary>
    private static string Time(long millis) =>
        DateTimeOffset.FromUnixTimeMilliseconds(millis).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// The command itself is words[0], so a count of 2 means exactly one argument. "find Pilot 7"
    /// has three words and is refused; a name with a space must be quoted in the shell. Callers
    /// must pass at least one word, which RunAsync checks.
    /// </summary>
    private static string Argument(List<string> words, string name) => words.Count switch
    {
        2 => words[1],
        < 2 => throw new AdminException($"The command {words[0]} needs its {name}."),
        _ => throw new AdminException($"The command {words[0]} takes one {name}, not '{string.Join(' ', words.Skip(1))}'."),
    };

    /// <summary>
    /// Without the option the default is returned unchecked. A given value must be digits from 1 to
    /// 10000, so "0", "-5", "10001" and a number that overflows int all get the same message.
    /// </summary>
    private static int Count(Dictionary<string, string> values, string option, int standard)
    {
        if (!values.TryGetValue(option, out string? text))
        {
            return standard;
        }

        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int count) && count is > 0 and <= 10_000
            ? count
            : throw new AdminException($"{option} takes a whole number from 1 to 10000, not '{text}'.");
    }

    // The words of the command and the options' values, past the word admin.
    private static (List<string> Words, Dictionary<string, string> Values) Split(IReadOnlyList<string> args)
    {
        var words = new List<string>();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Starts at 1 because args[0] is the word admin.
        for (int i = 1; i < args.Count; i++)
        {
            string arg = args[i];
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            // Cuts at the first "=" and only for words starting with "--": "--reason=a=b" gives
            // the name --reason and the value "a=b", while a plain "a=b" stays whole as a word.
            string name = arg.StartsWith("--", StringComparison.Ordinal) && equals > 0 ? arg[..equals] : arg;
            if (ValueOptions.Contains(name))
            {
                // Without "=", the next argument is taken as the value whatever it looks like, so
                // "--reason --db" makes "--db" the reason; the increment keeps it from being read
                // again. A repeated option keeps its last value.
                values[name] = equals > 0 && name != arg ? arg[(equals + 1)..]
                    : i + 1 < args.Count ? args[++i] : throw new AdminException($"The option {name} needs a value.");
            }
            else if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                throw new AdminException($"Unknown option '{arg}'.");
            }
            else
            {
                // A single dash does not mark an option, so "-1" lands here and is left for the
                // command to judge.
                words.Add(arg);
            }
        }

        return (words, values);
    }
}
