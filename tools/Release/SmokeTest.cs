/*
 * Tries the Linux packages out by unpacking them into a temporary folder and running what comes
 * out. Run goes through the steps in order: the game's version, a run that saves a screenshot, the
 * look of that screenshot, then the server's version and one login. Programs that end by
 * themselves go through Start, which collects their output and stops them at a time limit; the
 * server keeps running, so ServeOneLogin starts it and kills it. A failed check throws a
 * ReleaseException, and the temporary folder is deleted either way.
 */
using System.Diagnostics;
using System.Text;
using Vantor.Game;

namespace Vantor.Release;

/// <summary>
/// Unpacks the Linux game package as a player would and starts it: <c>--version</c> answers, and
/// one run with a fresh data folder saves a screenshot of the splash (its navy backdrop, the
/// white word-mark and the amber jet and trail) and exits 0. The unpacked server answers
/// <c>--version</c> and logs a device in.
/// </summary>
internal static class SmokeTest
{
    /// <summary>
    /// Holds for one call of Start, not for the whole test; the wait for the server's login has a
    /// limit of its own.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    public static int Run(string output)
    {
        // The version built into this tool names the packages to look for, so packages made from
        // another version are reported as missing by Unpack.
        string version = GameVersion.Text;
        var folder = Directory.CreateTempSubdirectory("vantor-smoke-");
        try
        {
            string game = Unpack(Path.Combine(output, LinuxGamePackage.FileName(version)), folder.FullName);
            string launcher = Path.Combine(game, "vantor");
            Expect(Start(launcher, ["--version"]), $"Vantor {version}", "the game's --version");

            // Nothing creates this folder before the game runs, so whatever is found in it
            // afterwards was left by that run.
            string data = Path.Combine(folder.FullName, "data");
            string shot = Path.Combine(folder.FullName, "splash.png");
            var run = Start(launcher, ["--data-dir", data, "--screenshot", shot, "--screenshot-after", "1"]);
            Console.Write(run.Output);
            if (run.ExitCode != 0)
            {
                throw new ReleaseException($"the unpacked game exited with {run.ExitCode}:\n{run.Output}");
            }
            if (!File.Exists(shot))
            {
                throw new ReleaseException($"the unpacked game saved no screenshot at {shot}:\n{run.Output}");
            }
            if (!Directory.Exists(data) || !Directory.EnumerateFileSystemEntries(data).Any())
            {
                throw new ReleaseException($"the unpacked game left nothing in its data folder {data}");
            }
            // Copied out before the check, because the temporary folder is deleted at the end and
            // a screenshot that fails is the one worth looking at.
            File.Copy(shot, Path.Combine(output, "smoke-splash.png"), overwrite: true);
            CheckSplash(PngReader.Read(File.ReadAllBytes(shot)));

            string server = Unpack(Path.Combine(output, ServerPackage.FileName(version)), folder.FullName);
            string backend = Path.Combine(server, "Vantor.Backend");
            Expect(Start(backend, ["--version"]), $"Vantor backend {version}", "the server's --version");
            ServeOneLogin(backend, Path.Combine(folder.FullName, "server-data"));
            Console.WriteLine($"Smoke test passed: the unpacked Linux game {version} showed its splash and quit cleanly; the unpacked server answered --version and a login.");
            return 0;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>The splash: navy in every corner, and the white letters and amber jet of the title across the middle.</summary>
    private static void CheckSplash(PngReader shot)
    {
        // Problems are gathered rather than thrown one by one, so a single failure tells
        // everything that is wrong with the picture.
        var problems = new List<string>();
        int w = shot.Width;
        int h = shot.Height;
        // Each point has four pixels between it and the two nearest edges: x is 4 on the left and
        // w - 5 on the right.
        foreach (var (x, y) in new[] { (4, 4), (w - 5, 4), (4, h - 5), (w - 5, h - 5) })
        {
            var (r, g, b) = shot[x, y];
            // Each channel may be off by 12 either way: red 0x10 is 16, so 4 to 28 passes.
            if (Math.Abs(r - 0x10) > 12 || Math.Abs(g - 0x24) > 12 || Math.Abs(b - 0x3F) > 12)
            {
                problems.Add($"the corner ({x}, {y}) is #{r:X2}{g:X2}{b:X2}, not the splash's navy #10243F");
            }
        }
        int white = 0;
        int amber = 0;
        // Counts only the middle three fifths of the height and two thirds of the width. A 1280 by
        // 720 shot is scanned over rows 144 to 575 and columns 213 to 1065.
        for (int y = h / 5; y < h * 4 / 5; y++)
        {
            for (int x = w / 6; x < w * 5 / 6; x++)
            {
                var (r, g, b) = shot[x, y];
                // No pixel counts twice, since white needs blue above 225 and amber needs it below
                // 120.
                white += r > 225 && g > 225 && b > 225 ? 1 : 0;
                amber += r > 200 && g is > 120 and < 220 && b < 120 ? 1 : 0;
            }
        }
        // The size of the scanned part, so the thresholds grow with the screenshot. At 1280 by 720
        // it is 853 * 432 = 368496, which asks for at least 7369 white and 1842 amber pixels.
        int area = (w * 2 / 3) * (h * 3 / 5);
        if (white < area / 50)
        {
            problems.Add($"only {white} white pixels of the title's letters in the middle");
        }
        if (amber < area / 200)
        {
            problems.Add($"only {amber} amber pixels of the title's jet and trail in the middle");
        }
        if (problems.Count > 0)
        {
            throw new ReleaseException($"the screenshot does not show the splash:\n  - {string.Join("\n  - ", problems)}");
        }
    }

    /// <summary>Starts the unpacked server on a free loopback port with its own data folder and logs a device in.</summary>
    private static void ServeOneLogin(string backend, string data)
    {
        int port;
        // Port 0 lets the system pick a free port. The probe is closed before the server starts,
        // so that the server can bind the same number.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        var start = new ProcessStartInfo(backend) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["VANTOR_BACKEND_METRICS_URLS"] = "none";
        foreach (var arg in new[] { "--urls", $"http://127.0.0.1:{port}", "--data-dir", data })
        {
            start.ArgumentList.Add(arg);
        }
        var text = new StringBuilder();
        using var process = Process.Start(start) ?? throw new ReleaseException($"{backend} could not be started");
        process.OutputDataReceived += (_, e) => Append(text, e.Data);
        process.ErrorDataReceived += (_, e) => Append(text, e.Data);
        // Both streams are read as they fill; a server blocked on a full pipe would not answer.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            var deadline = Stopwatch.StartNew();
            string reply = "";
            // Ends early when the server exits by itself. The reply is then still empty, so the
            // check after the loop fails and shows the server's output.
            while (deadline.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited)
            {
                try
                {
                    using var form = new FormUrlEncodedContent([new("userId", "smoke-test"), new("os", "linux")]);
                    using var response = http.PostAsync(new Uri($"http://127.0.0.1:{port}/login"), form).GetAwaiter().GetResult();
                    reply = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
                    // The first response ends the loop whatever its status code; its text is
                    // judged below.
                    break;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // Until the server listens, the connection is refused, or the request runs
                    // into its five seconds; both mean trying again.
                    Thread.Sleep(200);
                }
            }
            if (!reply.Contains("\"success\":true", StringComparison.Ordinal))
            {
                throw new ReleaseException($"the unpacked server did not log a device in (reply \"{reply}\"):\n{Snapshot(text)}");
            }
        }
        finally
        {
            // Runs on success too, since the server does not stop by itself. Waiting for its end
            // matters because Run deletes the data folder under it next.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            process.WaitForExit();
        }
    }

    /// <summary>Unpacks a .tar.gz with the system's tar, the way a player would, and gives its top folder.</summary>
    private static string Unpack(string package, string into)
    {
        if (!File.Exists(package))
        {
            throw new ReleaseException($"no package {package}: make the packages first (Release OUTDIR)");
        }
        // Packages share one target folder, so the new top folder is found by comparing before and
        // after. When the server is unpacked, the game's folder is already there and is left out.
        // Single throws unless exactly one folder is new.
        var before = Directory.GetDirectories(into).ToHashSet(StringComparer.Ordinal);
        var run = Start("tar", ["-xzf", package, "-C", into]);
        if (run.ExitCode != 0)
        {
            throw new ReleaseException($"tar could not unpack {package}:\n{run.Output}");
        }
        return Directory.GetDirectories(into).Single(d => !before.Contains(d));
    }

    /// <summary>
    /// The output must be the expected line alone, apart from white space around it. It includes
    /// standard error, so a stray warning fails the check as well.
    /// </summary>
    private static void Expect((int ExitCode, string Output) run, string line, string what)
    {
        if (run.ExitCode != 0 || run.Output.Trim() != line)
        {
            throw new ReleaseException($"{what} exited with {run.ExitCode} and printed \"{run.Output.Trim()}\", not \"{line}\"");
        }
    }

    /// <summary>
    /// Runs a program to its end and gives its exit code with both output streams mixed in order of
    /// arrival. A non-zero exit code is not an error here; callers judge it.
    /// </summary>
    private static (int ExitCode, string Output) Start(string program, string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // A silent OpenAL device: the run needs no sound card.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        var text = new StringBuilder();
        using var process = Process.Start(start) ?? throw new ReleaseException($"{program} could not be started");
        process.OutputDataReceived += (_, e) => Append(text, e.Data);
        process.ErrorDataReceived += (_, e) => Append(text, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new ReleaseException($"{program} did not finish within {Limit.TotalSeconds} s:\n{Snapshot(text)}");
        }
        // The wait with a limit can return before the last output lines have been handled; this
        // one without a limit also waits for both streams to end, so the snapshot is complete.
        process.WaitForExit();
        return (process.ExitCode, Snapshot(text));
    }

    /// <summary>
    /// Called from the reader callbacks of both streams, which can run at the same time, hence the
    /// lock. A null line marks the end of a stream and adds nothing.
    /// </summary>
    private static void Append(StringBuilder text, string? line)
    {
        if (line is not null)
        {
            lock (text)
            {
                text.AppendLine(line);
            }
        }
    }

    /// <summary>
    /// Takes the same lock as Append, since lines may still be arriving while a failure is being
    /// reported.
    /// </summary>
    private static string Snapshot(StringBuilder text)
    {
        lock (text)
        {
            return text.ToString();
        }
    }
}
