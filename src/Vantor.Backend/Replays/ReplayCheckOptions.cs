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

    public string? VerifierPath { get; init; }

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
        bool allScores = environment(AllScoresVariable) is "1" or "true";
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == VerifierOption && i + 1 < args.Count)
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
        return new ReplayCheckOptions { VerifierPath = verifier, VerifiedOnly = verifiedOnly || (verifier is not null && !allScores) };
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
