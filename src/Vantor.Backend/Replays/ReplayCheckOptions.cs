namespace Vantor.Backend.Replays;

/// <summary>
/// How the backend checks scores against their replays. <see cref="VerifierPath"/> names the verifier
/// program (its executable or its .dll, run by the dotnet host); without one, replays are kept and wait.
/// </summary>
public sealed record ReplayCheckOptions
{
    /// <summary>The environment variable naming the verifier, and its command-line option.</summary>
    public const string VerifierVariable = "VANTOR_BACKEND_VERIFIER";
    public const string VerifierOption = "--verifier";

    /// <summary>Set to 1 (or the option given) to show only verified scores on the boards, with a verifier or without.</summary>
    public const string VerifiedOnlyVariable = "VANTOR_BACKEND_VERIFIED_ONLY";
    public const string VerifiedOnlyOption = "--verified-only";

    /// <summary>Set to 1 (or the option given) to show every score on the boards, the verified ones marked, even with a verifier.</summary>
    public const string AllScoresVariable = "VANTOR_BACKEND_ALL_SCORES";
    public const string AllScoresOption = "--all-scores";

    /// <summary>The verifier's names the backend looks for beside itself: its executable first, then its .dll.</summary>
    public static readonly IReadOnlyList<string> VerifierFiles = [OperatingSystem.IsWindows() ? "Vantor.Verifier.exe" : "Vantor.Verifier", "Vantor.Verifier.dll"];

    /// <summary>A replay holds about 1.5 KB a minute of play; this allows well over an hour.</summary>
    public const int DefaultMaxReplayBytes = 128 * 1024;

    /// <summary>How many checks run at once, each a verifier process of its own.</summary>
    public const string ChecksAtOnceVariable = "VANTOR_BACKEND_CHECKS_AT_ONCE";
    public const string ChecksAtOnceOption = "--checks-at-once";

    /// <summary>How many replays of one device may wait for their check; a further one is refused.</summary>
    public const string WaitingPerDeviceVariable = "VANTOR_BACKEND_REPLAYS_WAITING_PER_DEVICE";
    public const string WaitingPerDeviceOption = "--replays-waiting-per-device";

    /// <summary>How many hours every replay is kept; after that only those of rows still on a board.</summary>
    public const string RecentHoursVariable = "VANTOR_BACKEND_REPLAYS_RECENT_HOURS";
    public const string RecentHoursOption = "--replays-recent-hours";

    /// <summary>How many bytes of replays one device may have kept; a further replay is refused.</summary>
    public const string BytesPerDeviceVariable = "VANTOR_BACKEND_REPLAY_BYTES_PER_DEVICE";
    public const string BytesPerDeviceOption = "--replay-bytes-per-device";

    public const int DefaultWaitingPerDevice = 4;
    public const int DefaultRecentHours = 24;
    public const long DefaultBytesPerDevice = 4L * 1024 * 1024;

    /// <summary>A replay whose score would rank this high on its level's board is checked before the others.</summary>
    public const int DefaultTopRanks = 10;

    public string? VerifierPath { get; init; }

    /// <summary>Checks at once: by default one for each core but one, at least one.</summary>
    public int ChecksAtOnce { get; init; } = Math.Max(1, Environment.ProcessorCount - 1);

    /// <summary>Replays of one device waiting for their check at most (0: no limit); it applies only with a verifier.</summary>
    public int WaitingPerDevice { get; init; } = DefaultWaitingPerDevice;

    /// <summary>The ranks of a board whose claims are checked first.</summary>
    public int TopRanks { get; init; } = DefaultTopRanks;

    /// <summary>How long every verified replay is kept; later only those of rows that still stand on a board (zero or less: forever).</summary>
    public TimeSpan RecentWindow { get; init; } = TimeSpan.FromHours(DefaultRecentHours);

    /// <summary>The bytes of replays kept for one device at most (0: no limit).</summary>
    public long BytesPerDevice { get; init; } = DefaultBytesPerDevice;

    /// <summary>
    /// When set, the boards list verified scores only, and each player's own unchecked ones in the replies to him;
    /// otherwise every score, the verified ones marked. The stand-alone server sets it whenever it has a verifier.
    /// </summary>
    public bool VerifiedOnly { get; init; }

    public int MaxReplayBytes { get; init; } = DefaultMaxReplayBytes;

    /// <summary>
    /// The file where earlier versions kept the replays when the scores lived in PostgreSQL; now they live in the same
    /// database, and a backend on PostgreSQL that finds this file at start moves its replays in and renames it.
    /// </summary>
    public string VaultFile { get; init; } = "replays.db";

    /// <summary>How long one check may take before the verifier is stopped and the replay rejected.</summary>
    public TimeSpan CheckTimeout { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>
    /// The options the command line and the environment give, with the arguments that are not these
    /// in <paramref name="rest"/>; a verifier beside the backend is found by itself. With a verifier the boards
    /// show verified scores only, unless every score is asked for.
    /// </summary>
    public static ReplayCheckOptions Read(IReadOnlyList<string> args, Func<string, string?> environment, out List<string> rest)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        rest = [];
        string? verifier = environment(VerifierVariable);
        bool verifiedOnly = environment(VerifiedOnlyVariable) is "1" or "true";
        var numbers = new Dictionary<string, string?>
        {
            [ChecksAtOnceOption] = environment(ChecksAtOnceVariable),
            [WaitingPerDeviceOption] = environment(WaitingPerDeviceVariable),
            [RecentHoursOption] = environment(RecentHoursVariable),
            [BytesPerDeviceOption] = environment(BytesPerDeviceVariable),
        };
        bool allScores = environment(AllScoresVariable) is "1" or "true";
        for (int i = 0; i < args.Count; i++)
        {
            if (numbers.ContainsKey(args[i]) && i + 1 < args.Count)
            {
                numbers[args[i]] = args[++i];
            }
            else if (args[i].IndexOf('=', StringComparison.Ordinal) is > 0 and int equals && numbers.ContainsKey(args[i][..equals]))
            {
                numbers[args[i][..equals]] = args[i][(equals + 1)..];
            }
            else if (args[i] == VerifierOption && i + 1 < args.Count)
            {
                verifier = args[++i];
            }
            else if (args[i].StartsWith(VerifierOption + "=", StringComparison.Ordinal))
            {
                verifier = args[i][(VerifierOption.Length + 1)..];
            }
            else if (args[i] == VerifiedOnlyOption)
            {
                verifiedOnly = true;
            }
            else if (args[i] == AllScoresOption)
            {
                allScores = true;
            }
            else
            {
                rest.Add(args[i]);
            }
        }
        if (verifiedOnly && allScores)
        {
            throw new BackendSettingsException($"{VerifiedOnlyOption} and {AllScoresOption} ask for opposite boards: give one of them.");
        }
        if (string.IsNullOrEmpty(verifier))
        {
            verifier = Beside(AppContext.BaseDirectory);
        }
        var defaults = new ReplayCheckOptions();
        return new ReplayCheckOptions
        {
            VerifierPath = verifier,
            VerifiedOnly = verifiedOnly || (verifier is not null && !allScores),
            ChecksAtOnce = (int)Number(numbers, ChecksAtOnceOption, 1, 1024, defaults.ChecksAtOnce),
            WaitingPerDevice = (int)Number(numbers, WaitingPerDeviceOption, 0, 1_000_000, defaults.WaitingPerDevice),
            RecentWindow = TimeSpan.FromHours(Number(numbers, RecentHoursOption, 0, 24 * 365 * 100, DefaultRecentHours)),
            BytesPerDevice = Number(numbers, BytesPerDeviceOption, 0, long.MaxValue, defaults.BytesPerDevice),
        };
    }

    /// <summary>A whole number setting within its bounds, or its default when not given.</summary>
    private static long Number(Dictionary<string, string?> numbers, string option, long min, long max, long fallback)
    {
        if (numbers[option] is not { Length: > 0 } text)
        {
            return fallback;
        }
        if (!long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long value) || value < min || value > max)
        {
            throw new BackendSettingsException($"{option} must be a whole number from {min} to {max}, not '{text}'.");
        }
        return value;
    }

    /// <summary>The verifier in <paramref name="folder"/>, its executable before its .dll; null when neither is there.</summary>
    public static string? Beside(string folder)
    {
        foreach (string name in VerifierFiles)
        {
            string path = Path.Join(folder, name);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }
}
