using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Where a picture lies in a texture: the texture and the corners of its part in texture coordinates, and which
/// parts of the picture are clear, partly see-through or opaque (null: draw it whole).
/// </summary>
internal readonly record struct AtlasRegion(Texture2D Texture, XnaVector2 UvMin, XnaVector2 UvMax, PictureCover? Cover = null)
{
    /// <summary>Maps a coordinate within the picture, 0 to 1 on each axis, into the texture.</summary>
    public XnaVector2 Map(XnaVector2 uv) => new(UvMin.X + uv.X * (UvMax.X - UvMin.X), UvMin.Y + uv.Y * (UvMax.Y - UvMin.Y));
}
