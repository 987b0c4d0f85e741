using Microsoft.Xna.Framework.Graphics;
using Vantor.Engine.Graphics;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// One texture per engine picture, uploaded with premultiplied alpha and uploaded again when the
/// picture's version changes. Textures of pictures not drawn for a while are let go, except those of
/// pictures put in place ahead (<see cref="Queue"/>): they are kept for good, and the pictures keep no
/// pixels of their own after the upload.
/// </summary>
internal sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    private const int KeepUnusedFrames = 600;

    private readonly Dictionary<Picture, CachedTexture> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> unused = [];
    private readonly Queue<Picture> ahead = new();
    private byte[] upload = [];
    private long frame;

    private readonly TextureAtlas atlas = new(device);

    public int Count => entries.Count;

    /// <summary>Atlas pages in use.</summary>
    public int AtlasPages => atlas.PageCount;

    /// <summary>Where to draw <paramref name="picture"/> from: its part of an atlas page, or its own whole texture when it is too large to pack.</summary>
    public AtlasRegion Region(Picture picture)
    {
        if (atlas.TryGet(picture, out var region))
        {
            return region;
        }
        var entry = Entry(picture);
        return new AtlasRegion(entry.Texture, Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Vector2.One, entry.Cover);
    }

    public Texture2D Get(Picture picture) => Entry(picture).Texture;

    private CachedTexture Entry(Picture picture)
    {
        if (entries.TryGetValue(picture, out var entry))
        {
            if (entry.Version != picture.Version && picture.HasPixels)
            {
                Upload(entry.Texture, picture);
                entry.Version = picture.Version;
                entry.Cover = PictureCover.Of(picture.Pixels, picture.Width, picture.Height);
            }
            entry.LastUsed = frame;
            return entry;
        }
        var texture = new Texture2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color) { Name = picture.Name };
        Upload(texture, picture);
        var added = new CachedTexture(texture, picture.Version, frame, PictureCover.Of(picture.Pixels, picture.Width, picture.Height));
        entries.Add(picture, added);
        return added;
    }

    /// <summary>
    /// Pictures to upload ahead of their first use, a few at a time (<see cref="UploadQueued"/>), and keep; the
    /// tallest go first, so that the atlas's shelves are filled by pictures of about one height and waste little.
    /// </summary>
    public void Queue(IEnumerable<Sprite> sprites)
    {
        var pictures = new List<Picture>();
        foreach (var sprite in sprites)
        {
            pictures.Add(sprite.Picture);
        }
        // A stable sort keeps pictures of one height in the order they were given.
        foreach (var picture in pictures.OrderByDescending(p => p.Height))
        {
            ahead.Enqueue(picture);
        }
    }

    /// <summary>Uploads queued pictures until <paramref name="budget"/> is spent; true once the queue is empty.</summary>
    public bool UploadQueued(TimeSpan budget)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (ahead.Count > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start) < budget)
        {
            var picture = ahead.Dequeue();
            if (picture.HasPixels)
            {
                // Where it will be drawn from: its place in an atlas page, or its own texture when it is too large.
                Region(picture);
                picture.ReleasePixels();
            }
        }
        return ahead.Count == 0;
    }

    /// <summary>Ends a frame: textures unused for many frames are freed, but not those kept for good.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % KeepUnusedFrames != 0)
        {
            return;
        }
        foreach (var (picture, entry) in entries)
        {
            if (frame - entry.LastUsed > KeepUnusedFrames && picture.HasPixels)
            {
                unused.Add(picture);
            }
        }
        foreach (var picture in unused)
        {
            entries.Remove(picture, out var entry);
            entry!.Texture.Dispose();
        }
        unused.Clear();
    }

    public void Dispose()
    {
        atlas.Dispose();
        foreach (var entry in entries.Values)
        {
            entry.Texture.Dispose();
        }
        entries.Clear();
    }

    private void Upload(Texture2D texture, Picture picture)
    {
        int length = picture.Pixels.Length;
        if (upload.Length < length)
        {
            upload = new byte[length];
        }
        ColorConversion.PremultiplyPixels(picture.Pixels, upload);
        texture.SetData(upload, 0, length);
    }
}
