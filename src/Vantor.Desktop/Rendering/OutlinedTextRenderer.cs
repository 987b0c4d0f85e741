using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Takes the glyph quads of one line of text once and hands the batch a ring of offset copies in the outline
/// colour at once and the glyphs themselves at <see cref="Finish"/>, which gives the same picture as laying the
/// line out once per copy: the copies are all of one colour, so their order among themselves does not matter,
/// and the glyphs still come after every copy.
/// </summary>
internal sealed class OutlinedTextRenderer(QuadBatcher batch) : IFontStashRenderer2
{
    private readonly List<(Texture2D Texture, VertexPositionColorTexture TopLeft, VertexPositionColorTexture TopRight, VertexPositionColorTexture BottomLeft, VertexPositionColorTexture BottomRight)> glyphs = [];
    private IReadOnlyList<System.Numerics.Vector2> ring = [];
    private float ringPixels;
    private Color outline;

    public GraphicsDevice GraphicsDevice => batch.GraphicsDevice;

    /// <summary>Starts a line whose outline is <paramref name="offsets"/> times <paramref name="pixels"/> round each glyph, in <paramref name="colour"/>.</summary>
    public void Begin(IReadOnlyList<System.Numerics.Vector2> offsets, float pixels, Color colour)
    {
        ring = offsets;
        ringPixels = pixels;
        outline = colour;
        glyphs.Clear();
    }

    /// <summary>Hands the batch the line's glyphs, over the outline already given.</summary>
    public void Finish()
    {
        IFontStashRenderer2 target = batch;
        foreach (var glyph in glyphs)
        {
            var (texture, topLeft, topRight, bottomLeft, bottomRight) = glyph;
            target.DrawQuad(texture, ref topLeft, ref topRight, ref bottomLeft, ref bottomRight);
        }
        glyphs.Clear();
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        IFontStashRenderer2 target = batch;
        for (int i = 0; i < ring.Count; i++)
        {
            var shift = new Vector3(ring[i].X * ringPixels, ring[i].Y * ringPixels, 0);
            var a = Copy(topLeft, shift);
            var b = Copy(topRight, shift);
            var c = Copy(bottomLeft, shift);
            var d = Copy(bottomRight, shift);
            target.DrawQuad(texture, ref a, ref b, ref c, ref d);
        }
        glyphs.Add((texture, topLeft, topRight, bottomLeft, bottomRight));
    }

    private VertexPositionColorTexture Copy(VertexPositionColorTexture vertex, Vector3 shift) =>
        new(vertex.Position + shift, outline, vertex.TextureCoordinate);
}
