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

    /// <summary>Set to 1 (or the option given) to show only verified scores on the boards.</summary>
    public const string VerifiedOnlyVariable = "VANTOR_BACKEND_VERIFIED_ONLY";
    public const string VerifiedOnlyOption = "--verified-only";

    /// <summary>A replay holds about 1.5 KB a minute of play; this allows well over an hour.</summary>
    public const int DefaultMaxReplayBytes = 128 * 1024;

    public string? VerifierPath { get; init; }

    /// <summary>When set, the boards list verified scores only; otherwise every score, the verified ones marked.</summary>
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
    /// in <paramref name="rest"/>; a verifier beside the backend is found by itself.
    /// </summary>
    public static ReplayCheckOptions Read(IReadOnlyList<string> args, Func<string, string?> environment, out List<string> rest)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        rest = [];
        string? verifier = environment(VerifierVariable);
        bool verifiedOnly = environment(VerifiedOnlyVariable) is "1" or "true";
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
            else
            {
                rest.Add(args[i]);
            }
        }
        if (string.IsNullOrEmpty(verifier))
        {
            var beside = Path.Join(AppContext.BaseDirectory, "Vantor.Verifier.dll");
            verifier = File.Exists(beside) ? beside : null;
        }
        return new ReplayCheckOptions { VerifierPath = verifier, VerifiedOnly = verifiedOnly };
    }
}
