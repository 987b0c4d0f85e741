using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>A colour a gradient passes through at an offset from 0 (its start) to 1 (its end).</summary>
public readonly record struct ColorStop(float Offset, Rgba Color);
