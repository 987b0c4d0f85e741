namespace Vantor.Game.Content.Art;

/// <summary>One edge of a shape going down the canvas: where it starts and ends, its x at the start, its x per row, and +1 or −1 for its direction.</summary>
internal readonly record struct RasterEdge(float Top, float Bottom, float X, float Slope, int Winding);
