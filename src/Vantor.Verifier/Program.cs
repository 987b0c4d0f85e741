using System.Globalization;
using System.Text.Json;
using Vantor.Game;
using Vantor.Game.Replays;

namespace Vantor.Verifier;

/// <summary>
/// Checks submitted scores against their replays, for the backend, which starts it as a worker process:
/// <c>Vantor.Verifier --level L --plane P --score S</c> reads one replay from standard input, plays it
/// headless and writes one line of JSON, <c>{"verified":true|false,"reason":"…"}</c>; a verified one also
/// carries <c>"run"</c>, the key of its run (the same for every file of one run). Exit code 0 when a
/// verdict was written, 2 when the command line is unusable.
/// </summary>
public static class Program
{
    public const int BadInput = 2;

    public static int Main(string[] args)
    {
        if (!TryRead(args, "--level", out int level) || !TryRead(args, "--plane", out int plane) || !TryRead(args, "--score", out int score))
        {
            Console.Error.WriteLine("Usage: Vantor.Verifier --level L --plane P --score S < REPLAY");
            return BadInput;
        }
        byte[] bytes;
        using (var input = Console.OpenStandardInput())
        using (var memory = new MemoryStream())
        {
            var buffer = new byte[64 * 1024];
            int n;
            while ((n = input.Read(buffer)) > 0)
            {
                if (memory.Length + n > Replay.MaxFileBytes)
                {
                    Write(new ReplayCheck.Verdict(false, $"the replay is longer than {Replay.MaxFileBytes} bytes"));
                    return 0;
                }
                memory.Write(buffer, 0, n);
            }
            bytes = memory.ToArray();
        }
        Write(ReplayCheck.Check(bytes, level, plane, score, GameAssets.Load()));
        return 0;
    }

    private static void Write(ReplayCheck.Verdict verdict)
    {
        using var json = new Utf8JsonWriter(Console.OpenStandardOutput());
        json.WriteStartObject();
        json.WriteBoolean("verified", verdict.Verified);
        json.WriteString("reason", verdict.Reason);
        if (verdict.Run is { } run)
        {
            json.WriteString("run", run);
        }
        json.WriteEndObject();
    }

    private static bool TryRead(string[] args, string name, out int value)
    {
        value = 0;
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
