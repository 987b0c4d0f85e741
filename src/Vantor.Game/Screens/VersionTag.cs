using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;

namespace Vantor.Game.Screens;

/// <summary>The game's version in small, quiet print in the bottom-right corner of a screen.</summary>
public static class VersionTag
{
    public const string ObjectName = "VersionTag";

    private static readonly Vector2 BottomRight = new(1, 1);
    private static readonly Vector2 Box = new(240, 30);

    /// <summary>The text shown, such as "v0.1.0".</summary>
    public static string Value => "v" + GameVersion.Text;

    public static Text Add(GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var offset = new Vector2(-Box.X / 2 - 14, -Box.Y / 2 - 8);
        return UiFactory.Label(canvas, ObjectName, Value, BottomRight, offset, 22, Box, Rgba.Hex("F4F6FAB0"), TextAlign.Right);
    }
}
