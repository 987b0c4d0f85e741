using Microsoft.Xna.Framework.Graphics;
using Vantor.Engine.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Packs the game's pictures into a few large textures as they are first drawn (<see cref="SkylinePacker"/>), so
/// that a frame of many different sprites needs few texture switches and so few draw calls. Each picture keeps a
/// border of its own edge pixels round it, so sampling at its edge never takes in a neighbour. Pictures too large
/// to pack get textures of their own from the cache.
/// </summary>
internal sealed class TextureAtlas(GraphicsDevice device) : IDisposable
{
    public const int PageWidth = 4096;

    /// <summary>
    /// A page is a quarter as tall as it is wide: the game's packed pictures, tallest first, fill about two thirds
    /// of one, which leaves room for pictures first drawn later.
    /// </summary>
    public const int PageHeight = 1024;

    /// <summary>
    /// Pictures this large or larger on either side keep a texture of their own: the wide backdrops and the splash's
    /// logo, so that the first frame does not wait for a whole page to be made for one picture.
    /// </summary>
    public const int LargestPacked = 1024;

    /// <summary>Copied edge pixels round each packed picture.</summary>
    private const int Gutter = 2;

    private readonly Dictionary<Picture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> pages = [];
    private readonly SkylinePacker packer = new(PageWidth, PageHeight);
    private byte[] upload = [];

    public int PageCount => pages.Count;

    /// <summary>Where <paramref name="picture"/> lies in the atlas, packing it first if need be; false for a picture too large to pack.</summary>
    public bool TryGet(Picture picture, out AtlasRegion region)
    {
        if (entries.TryGetValue(picture, out var entry))
        {
            if (entry.Version != picture.Version && picture.HasPixels)
            {
                Upload(entry, picture);
                entry.Version = picture.Version;
            }
            region = entry.Region;
            return true;
        }
        if (picture.Width >= LargestPacked || picture.Height >= LargestPacked || picture.Height + 2 * Gutter > PageHeight)
        {
            region = default;
            return false;
        }
        entry = Place(picture);
        entries.Add(picture, entry);
        Upload(entry, picture);
        region = entry.Region;
        return true;
    }

    public void Dispose()
    {
        foreach (var page in pages)
        {
            page.Dispose();
        }
        pages.Clear();
        entries.Clear();
    }

    private Entry Place(Picture picture)
    {
        var (page, left, top) = packer.Place(picture.Width + 2 * Gutter, picture.Height + 2 * Gutter);
        while (pages.Count <= page)
        {
            pages.Add(new Texture2D(device, PageWidth, PageHeight, false, SurfaceFormat.Color) { Name = "Atlas" + pages.Count });
        }
        int x = left + Gutter;
        int y = top + Gutter;
        var texture = pages[page];
        var region = new AtlasRegion(texture,
            new XnaVector2(x / (float)PageWidth, y / (float)PageHeight),
            new XnaVector2((x + picture.Width) / (float)PageWidth, (y + picture.Height) / (float)PageHeight));
        return new Entry(region, x, y, picture.Version);
    }

    /// <summary>Writes the picture premultiplied with its edge pixels repeated into the gutter round it.</summary>
    private void Upload(Entry entry, Picture picture)
    {
        int w = picture.Width;
        int h = picture.Height;
        int gw = w + 2 * Gutter;
        int gh = h + 2 * Gutter;
        int length = gw * gh * 4;
        if (upload.Length < length)
        {
            upload = new byte[length];
        }
        var pixels = picture.Pixels;
        for (int gy = 0; gy < gh; gy++)
        {
            int sy = Math.Clamp(gy - Gutter, 0, h - 1);
            for (int gx = 0; gx < gw; gx++)
            {
                int sx = Math.Clamp(gx - Gutter, 0, w - 1);
                int s = (sy * w + sx) * 4;
                int d = (gy * gw + gx) * 4;
                byte a = pixels[s + 3];
                upload[d] = (byte)((pixels[s] * a + 127) / 255);
                upload[d + 1] = (byte)((pixels[s + 1] * a + 127) / 255);
                upload[d + 2] = (byte)((pixels[s + 2] * a + 127) / 255);
                upload[d + 3] = a;
            }
        }
        entry.Region.Texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(entry.X - Gutter, entry.Y - Gutter, gw, gh), upload, 0, length);
        entry.Region = entry.Region with { Cover = PictureCover.Of(pixels, w, h) };
    }

    private sealed class Entry(AtlasRegion region, int x, int y, int version)
    {
        public AtlasRegion Region { get; set; } = region;

        public int X { get; } = x;

        public int Y { get; } = y;

        public int Version { get; set; } = version;
    }
}
