/*
 * Gives SkipReportLogger.Report a fixed list of skips and compares the whole text, which pins
 * grouping, order, plural and shortened reasons together.
 */
using Vantor.SkipReport;

namespace Vantor.Desktop.Tests;

/// <summary>The lines at the end of a test run that say why tests were skipped, such as the window tests without a display.</summary>
public class SkipReportTests
{
    [Fact]
    public void Each_reason_gets_one_line_per_assembly_with_its_count_and_the_first_line_of_the_reason()
    {
        // The equal Desktop entries stand apart and Desktop comes first, so the input order alone
        // cannot give the expected text.
        SkippedTest[] skipped =
        [
            new("Vantor.Desktop.Tests.dll", "No display to open a window on."),
            new("Vantor.Backend.Tests.dll", "No PostgreSQL server: set VANTOR_TEST_POSTGRES."),
            new("Vantor.Desktop.Tests.dll", "No display to open a window on."),
            new("Vantor.Desktop.Tests.dll", "No OpenGL window could be had: [ERROR] no GL\n[INFO] the rest of the game's output"),
            new("Vantor.Backend.Tests.dll", null),
        ];

        // Line endings are evened out so the comparison holds on every platform.
        Assert.Equal(
            "  Skipped 1 test of Vantor.Backend.Tests.dll: No PostgreSQL server: set VANTOR_TEST_POSTGRES.\n"
            + "  Skipped 1 test of Vantor.Backend.Tests.dll: no reason given\n"
            + "  Skipped 2 tests of Vantor.Desktop.Tests.dll: No display to open a window on.\n"
            + "  Skipped 1 test of Vantor.Desktop.Tests.dll: No OpenGL window could be had: [ERROR] no GL …\n",
            SkipReportLogger.Report(skipped).ReplaceLineEndings("\n"));
        // With nothing skipped the report is empty, with no heading left over.
        Assert.Equal("", SkipReportLogger.Report([]));
    }
}
