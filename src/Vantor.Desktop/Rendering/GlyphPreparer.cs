using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// A text target that keeps nothing: laying a line out into it only makes the font rasterise the glyphs the line
/// lacks. Done before the frame draws anything, putting a glyph into the font's texture costs no wait for drawing
/// already queued with that texture, which under a software renderer cost 5 to 40 ms a new line.
/// </summary>
internal sealed class GlyphPreparer(GraphicsDevice device) : IFontStashRenderer2
{
    public GraphicsDevice GraphicsDevice { get; } = device;

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
    }
}
