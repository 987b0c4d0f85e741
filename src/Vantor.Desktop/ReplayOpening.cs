using Vantor.Game.Replays;

namespace Vantor.Desktop;

/// <summary>The replay named by <c>--replay FILE</c>, read before anything starts so a bad one stops the game with its reason.</summary>
internal static class ReplayOpening
{
    /// <summary>The replay, or null with the reason written to standard error.</summary>
    public static Replay? Load(string path)
    {
        try
        {
            return Replay.Load(path);
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Vantor: the replay {path} cannot be played: {e.Message}");
            return null;
        }
    }
}
