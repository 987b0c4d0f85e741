using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Game.Rewards;

namespace Vantor.Game.Content.Templates;

/// <summary>The score pop-up: bold warm digits with a dark edge, sized in world units so they read at every zoom.</summary>
public static class ScoreTemplate
{
    public const float FontSize = 0.8f;
    public const int SortingOrder = 45;
    public static readonly Rgba Color = Rgba.Hex("FFD23F");
    public static readonly Rgba Outline = Rgba.Hex("3A1F05");

    public static Template Create() => new("Score", () =>
    {
        var root = new GameObject("Score");
        var text = root.AddComponent(new TextRenderer { FontSize = FontSize, Color = Color, Outline = Outline, SortingOrder = SortingOrder });
        root.AddComponent(new Score { textScore = text });
        return root;
    });
}
