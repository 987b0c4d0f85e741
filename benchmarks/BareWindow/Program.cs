using System.Globalization;

namespace Vantor.BareWindow;

/// <summary>
/// The yardstick of the start-up benchmark: a MonoGame window of the game's size that clears to
/// black and quits after its first frame, or after <c>--seconds N</c> of frames.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        double seconds = 0;
        if (args.Length == 2 && args[0] == "--seconds")
        {
            seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        }
        using var window = new BlankGame(seconds);
        window.Run();
        return 0;
    }
}
