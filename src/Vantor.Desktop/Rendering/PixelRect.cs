namespace Vantor.Desktop.Rendering;

/// <summary>A rectangle of picture pixels: left and top inclusive, right and bottom exclusive, rows from the top.</summary>
internal readonly record struct PixelRect(int Left, int Top, int Right, int Bottom);
