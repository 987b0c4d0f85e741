using Microsoft.Xna.Framework.Graphics;

namespace Vantor.Desktop.Rendering;

/// <summary>A picture's texture with the picture version it holds, its cover and the frame it was last drawn in.</summary>
internal sealed class CachedTexture(Texture2D texture, int version, long lastUsed, PictureCover? cover)
{
    public PictureCover? Cover { get; set; } = cover;

    public Texture2D Texture { get; } = texture;

    public int Version { get; set; } = version;

    public long LastUsed { get; set; } = lastUsed;
}
