using Vantor.Engine.Logging;

namespace Vantor.Desktop;

/// <summary>The game's log on the console: errors to standard error, info lines to standard output, debug lines nowhere.</summary>
internal static class ConsoleLog
{
    public static void Write(LogLine line) => Write(line, Console.Out, Console.Error);

    public static void Write(LogLine line, TextWriter output, TextWriter errors)
    {
        switch (line.Level)
        {
            case LogLevel.Error:
                errors.WriteLine(line.ToString());
                break;
            case LogLevel.Info:
                output.WriteLine(line.ToString());
                break;
        }
    }
}
