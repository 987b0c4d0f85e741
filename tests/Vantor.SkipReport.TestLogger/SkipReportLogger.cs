using System.Collections.Concurrent;
using Microsoft.VisualStudio.TestPlatform.ObjectModel;
using Microsoft.VisualStudio.TestPlatform.ObjectModel.Client;

namespace Vantor.SkipReport;

/// <summary>
/// Ends the output of a test run with why its tests were skipped, one line per reason: the console logger names the
/// skipped tests, but tells their reasons only at its most detailed, among a line for every test that passed.
/// </summary>
[FriendlyName(FriendlyName)]
[ExtensionUri("logger://Vantor/SkipReport")]
public sealed class SkipReportLogger : ITestLogger
{
    public const string FriendlyName = "skip-report";

    private readonly ConcurrentQueue<SkippedTest> skipped = new();

    public void Initialize(TestLoggerEvents events, string testRunDirectory)
    {
        ArgumentNullException.ThrowIfNull(events);
        events.TestResult += (_, e) =>
        {
            if (e.Result.Outcome == TestOutcome.Skipped)
            {
                skipped.Enqueue(new SkippedTest(Path.GetFileName(e.Result.TestCase.Source), e.Result.ErrorMessage));
            }
        };
        events.TestRunComplete += (_, _) => Console.Write(Report(skipped));
    }

    /// <summary>One line per test assembly and reason, with how many tests it skipped; nothing when none was.</summary>
    public static string Report(IEnumerable<SkippedTest> tests)
    {
        ArgumentNullException.ThrowIfNull(tests);
        var lines = new System.Text.StringBuilder();
        foreach (var group in tests.GroupBy(test => (test.Assembly, Reason: FirstLine(test.Reason))).OrderBy(g => g.Key.Assembly, StringComparer.Ordinal).ThenByDescending(g => g.Count()))
        {
            int count = group.Count();
            lines.Append("  Skipped ").Append(count).Append(count == 1 ? " test" : " tests").Append(" of ").Append(group.Key.Assembly)
                .Append(": ").AppendLine(group.Key.Reason);
        }
        return lines.ToString();
    }

    // A reason can carry a program's whole output; its first line says what was missing.
    private static string FirstLine(string? reason)
    {
        var text = reason?.Trim() ?? "";
        int end = text.IndexOf('\n', StringComparison.Ordinal);
        text = (end < 0 ? text : text[..end] + " …").Trim();
        return text.Length == 0 ? "no reason given" : text;
    }
}
