/*
 * Runs dotnet publish as a child process and waits for it, showing only the project, runtime and
 * time taken. The child's output is collected in a log that appears only in the ReleaseException
 * thrown for a non-zero exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Vantor.Release;

/// <summary>Runs <c>dotnet publish</c> for one project and runtime: Release, self-contained, untrimmed.</summary>
internal static class Publisher
{
    /// <summary>Publishes into <paramref name="output"/>, emptied first; extra MSBuild properties go on as -p:NAME=VALUE.</summary>
    public static void Publish(string project, string runtime, string output, IReadOnlyDictionary<string, string>? properties = null)
    {
        // Files left by an earlier publish would otherwise be packed too, since AddFolder takes
        // everything it finds. Pass an absolute path: this process resolves a relative one against
        // its own directory, but the child against Repository.Root.
        if (Directory.Exists(output))
        {
            Directory.Delete(output, recursive: true);
        }
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Repository.Root,
        };
        foreach (var arg in new[] { "publish", project, "-c", "Release", "-r", runtime, "--self-contained", "-o", output, "-nologo" })
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var (name, value) in properties ?? new Dictionary<string, string>())
        {
            start.ArgumentList.Add($"-p:{name}={value}");
        }

        var watch = Stopwatch.StartNew();
        Console.Write($"Publishing {Path.GetFileNameWithoutExtension(project)} for {runtime} … ");
        var log = new StringBuilder();
        using var process = Process.Start(start) ?? throw new ReleaseException("dotnet could not be started.");
        process.OutputDataReceived += (_, e) => Append(log, e.Data);
        process.ErrorDataReceived += (_, e) => Append(log, e.Data);
        // Both streams are drained while the child runs; a full pipe would block it and
        // WaitForExit would never return.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Without a timeout this also waits for both streams to end, so the log is complete below.
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            Console.WriteLine("failed");
            throw new ReleaseException($"dotnet publish for {runtime} exited with {process.ExitCode}:\n{log}");
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{watch.Elapsed.TotalSeconds:F1} s"));
    }

    // The same dotnet that runs this tool, so a machine with several SDKs publishes with the one the repository builds with.
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static void Append(StringBuilder log, string? line)
    {
        // A null line marks the end of a stream.
        if (line is not null)
        {
            // The handlers of the two streams can run at the same time, and StringBuilder is not
            // thread-safe.
            lock (log)
            {
                log.AppendLine(line);
            }
        }
    }
}
