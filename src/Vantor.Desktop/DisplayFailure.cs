using Microsoft.Xna.Framework.Graphics;

namespace Vantor.Desktop;

/// <summary>Tells the failures of opening a window with OpenGL (no display, no GL driver) from other faults.</summary>
public static class DisplayFailure
{
    /// <summary>The words the game prints before such a failure, for scripts and tests to recognise.</summary>
    public const string Marker = "no window with OpenGL can be opened";

    /// <summary>The messages of the exception and its causes, outermost first.</summary>
    public static string Describe(Exception e)
    {
        var parts = new List<string>();
        for (var current = e; current is not null; current = current.InnerException)
        {
            parts.Add(current.Message);
        }
        return string.Join(" ", parts);
    }

    public static bool Matches(Exception e)
    {
        for (var current = e; current is not null; current = current.InnerException)
        {
            if (current is NoSuitableGraphicsDeviceException)
            {
                return true;
            }
            var message = current.Message;
            if (message.Contains("video device", StringComparison.OrdinalIgnoreCase)
                || message.Contains("OpenGL", StringComparison.OrdinalIgnoreCase)
                || message.Contains("GL context", StringComparison.OrdinalIgnoreCase)
                || message.Contains("SDL", StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}
