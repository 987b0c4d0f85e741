using Vantor.Engine.Logging;

namespace Vantor.Desktop.Tests;

public class ConsoleLogTests
{
    [Theory]
    [InlineData(LogLevel.Info, "[INFO] Scene: Menu\n", "")]
    [InlineData(LogLevel.Error, "", "[ERROR] Scene: Menu\n")]
    [InlineData(LogLevel.Debug, "", "")]
    public void Info_lines_go_to_standard_output_errors_to_standard_error_and_debug_lines_nowhere(LogLevel level, string output, string errors)
    {
        using var stdout = new StringWriter { NewLine = "\n" };
        using var stderr = new StringWriter { NewLine = "\n" };

        ConsoleLog.Write(new LogLine(level, "Scene: Menu", 1), stdout, stderr);

        Assert.Equal((output, errors), (stdout.ToString(), stderr.ToString()));
    }
}
