using Vantor.Engine;
using Vantor.Engine.Graphics;
using Color = Microsoft.Xna.Framework.Color;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;
using Vector2 = System.Numerics.Vector2;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Draws the world as the main camera sees it: the camera's background, then sprites, particles
/// and world text from the lowest sorting order up. The camera shows twice its orthographic size
/// of world height across the virtual screen, centred on its position. Without a text drawer,
/// world text is left out.
/// </summary>
internal sealed class WorldRenderer(QuadBatcher batch, TextureCache textures, TextDrawer? text = null)
{
    /// <summary>A software renderer drops what lies behind only where one opaque triangle covers a whole tile of 64 pixels.</summary>
    private const float OpaqueSidePixels = 96;

    /// <summary>Particles this wide on screen or wider are drawn without the clear parts of their picture.</summary>
    private const float SplitParticlePixels = 40;

    /// <summary>Runs of tiles drawn part by part are at most this long, which bounds the overlap check.</summary>
    private const int LongestRun = 32;

    private enum SpriteParts
    {
        Opaque,
        Blended,
        All,
    }

    /// <summary>A picture's corners in the view; a point of the picture, 0 to 1 from its top-left, lies between them.</summary>
    private readonly record struct Corners(XnaVector2 TopLeft, XnaVector2 TopRight, XnaVector2 BottomLeft, XnaVector2 BottomRight)
    {
        public XnaVector2 At(float u, float v) => TopLeft + (TopRight - TopLeft) * u + (BottomLeft - TopLeft) * v;

        public (float Left, float Top, float Right, float Bottom) Bounds =>
            (Math.Min(Math.Min(TopLeft.X, TopRight.X), Math.Min(BottomLeft.X, BottomRight.X)),
            Math.Min(Math.Min(TopLeft.Y, TopRight.Y), Math.Min(BottomLeft.Y, BottomRight.Y)),
            Math.Max(Math.Max(TopLeft.X, TopRight.X), Math.Max(BottomLeft.X, BottomRight.X)),
            Math.Max(Math.Max(TopLeft.Y, TopRight.Y), Math.Max(BottomLeft.Y, BottomRight.Y)));
    }

    // The frame's draw list with a sort key per item (sorting order, then place in the registry): sorting by a
    // key of its own takes the fast path for whole numbers instead of calling a comparison per pair.
    private WorldDrawItem[] items = new WorldDrawItem[256];
    private long[] keys = new long[256];
    private int itemCount;
    private readonly Corners?[] runCorners = new Corners?[LongestRun];
    private readonly (float Left, float Top, float Right, float Bottom)[] runBounds = new (float, float, float, float)[LongestRun];
    private readonly Picture softDot = SoftDot.Create();
    private Vector2 cameraPosition;
    private Vector2 viewportCentre;
    private Vector2 viewportSize;
    private float pixelsPerUnit;

    public void Draw(World world, Letterbox letterbox)
    {
        var camera = world.Graphics.MainCamera;
        if (camera is null)
        {
            return;
        }
        viewportSize = new Vector2(letterbox.Width, letterbox.Height);
        viewportCentre = viewportSize / 2;
        cameraPosition = camera.transform.Position2D;
        pixelsPerUnit = letterbox.Scale * letterbox.VirtualSize.Y / (2f * Math.Max(camera.OrthographicSize, 1e-4f));
        PrepareText(world.Graphics);
        var background = ColorConversion.Premultiplied(camera.BackgroundColor.WithAlpha(1));
        var backBuffer = batch.GraphicsDevice.PresentationParameters;
        if (letterbox.X == 0 && letterbox.Y == 0 && letterbox.Width == backBuffer.BackBufferWidth && letterbox.Height == backBuffer.BackBufferHeight)
        {
            // A clear costs a software renderer far less than a quad over the whole view, but it takes in the
            // whole back buffer, bars and all: only when the picture fills the window.
            batch.GraphicsDevice.Clear(background);
        }
        else
        {
            batch.Rectangle(0, 0, letterbox.Width, letterbox.Height, background);
        }

        Collect(world.Graphics);
        for (int i = 0; i < itemCount; i++)
        {
            var item = items[i];
            if (item.Sprite is { } sprite)
            {
                int end = RunEnd(i);
                if (end > i + 1 && PlaceRun(i, end))
                {
                    // Tiles of one picture side by side: the opaque parts of them all first, then the rest, so the
                    // run changes between unblended and blended drawing once instead of at every tile.
                    for (int j = i; j < end; j++)
                    {
                        DrawSprite(items[j].Sprite!, runCorners[j - i], SpriteParts.Opaque);
                    }
                    for (int j = i; j < end; j++)
                    {
                        DrawSprite(items[j].Sprite!, runCorners[j - i], SpriteParts.Blended);
                    }
                    i = end - 1;
                }
                else
                {
                    for (int j = i; j < end; j++)
                    {
                        DrawSprite(items[j].Sprite!, SpriteParts.All);
                    }
                    i = end - 1;
                }
            }
            else if (item.Emitter is { } emitter)
            {
                DrawParticles(emitter);
            }
            else if (item.Text is { } label)
            {
                DrawText(label);
            }
        }
        Array.Clear(items, 0, itemCount);
        itemCount = 0;
    }

    private void Collect(GraphicsRegistry graphics)
    {
        itemCount = 0;
        var sprites = graphics.Sprites;
        var emitters = graphics.Emitters;
        var texts = graphics.Texts;
        int most = sprites.Count + emitters.Count + texts.Count;
        if (items.Length < most)
        {
            int size = Math.Max(most, items.Length * 2);
            items = new WorldDrawItem[size];
            keys = new long[size];
        }
        for (int i = 0; i < sprites.Count; i++)
        {
            Add(new WorldDrawItem(sprites[i].SortingOrder, i, sprites[i], null));
        }
        for (int i = 0; i < emitters.Count; i++)
        {
            if (emitters[i].ParticleCount > 0)
            {
                Add(new WorldDrawItem(emitters[i].SortingOrder, sprites.Count + i, null, emitters[i]));
            }
        }
        for (int i = 0; i < texts.Count; i++)
        {
            if (texts[i].Value.Length > 0)
            {
                Add(new WorldDrawItem(texts[i].SortingOrder, sprites.Count + emitters.Count + i, null, null, texts[i]));
            }
        }
        Array.Sort(keys, items, 0, itemCount);
    }

    private void Add(WorldDrawItem item)
    {
        keys[itemCount] = WorldDrawItem.SortKey(item.Order, item.Sequence);
        items[itemCount++] = item;
    }

    /// <summary>
    /// Draws the <paramref name="parts"/> of a sprite: with a cover, its opaque rectangles large enough on screen
    /// to hide whole tiles of what lies behind (drawn unblended), or the rest but the clear parts; without one, the
    /// whole picture among the blended parts.
    /// </summary>
    private void DrawSprite(SpriteRenderer renderer, SpriteParts parts)
    {
        if (Place(renderer, out var corners))
        {
            DrawSprite(renderer, corners, parts);
        }
    }

    private void DrawSprite(SpriteRenderer renderer, Corners? placed, SpriteParts parts)
    {
        if (placed is not { } corners)
        {
            return;
        }
        var colour = ColorConversion.Premultiplied(renderer.Color);
        if (colour.PackedValue == 0)
        {
            return;
        }
        var region = textures.Region(renderer.Sprite!.Picture);
        if (region.Cover is not { } cover)
        {
            if (parts != SpriteParts.Opaque)
            {
                batch.Quad(region.Texture, corners.TopLeft, corners.TopRight, corners.BottomLeft, corners.BottomRight, region.UvMin, region.UvMax, colour);
            }
            return;
        }
        var picture = renderer.Sprite.Picture;
        bool opaqueColour = colour.A == 255;
        var opaque = cover.Opaque;
        for (int i = 0; i < opaque.Count; i++)
        {
            bool hides = opaqueColour && HidesTiles(corners, opaque[i], picture);
            if (parts == SpriteParts.All || hides == (parts == SpriteParts.Opaque))
            {
                DrawPart(region, corners, opaque[i], picture, colour, hides);
            }
        }
        if (parts != SpriteParts.Opaque)
        {
            var partial = cover.Partial;
            for (int i = 0; i < partial.Count; i++)
            {
                DrawPart(region, corners, partial[i], picture, colour, false);
            }
        }
    }

    /// <summary>Where a sprite's picture lands in the view; false when it has none or lies wholly outside.</summary>
    private bool Place(SpriteRenderer renderer, out Corners corners)
    {
        corners = default;
        var sprite = renderer.Sprite;
        if (sprite is null)
        {
            return false;
        }
        renderer.transform.GetWorld(out var world, out var rotation, out var scale);
        var position = new Vector2(world.X, world.Y);
        var squash = SpriteSquash.Of(rotation, scale);
        var size = sprite.Size;
        float left = -sprite.Pivot.X * size.X;
        float bottom = -sprite.Pivot.Y * size.Y;
        float right = left + size.X;
        float top = bottom + size.Y;
        float fx = renderer.FlipX ? -1f : 1f;
        float fy = renderer.FlipY ? -1f : 1f;
        corners = new Corners(
            ToViewport(position + squash.Apply(new Vector2(left * fx, top * fy))),
            ToViewport(position + squash.Apply(new Vector2(right * fx, top * fy))),
            ToViewport(position + squash.Apply(new Vector2(left * fx, bottom * fy))),
            ToViewport(position + squash.Apply(new Vector2(right * fx, bottom * fy))));
        return !OffScreen(corners.TopLeft, corners.TopRight, corners.BottomLeft, corners.BottomRight);
    }

    /// <summary>One rectangle of a picture, placed by the picture's corners and cut out of its texture region.</summary>
    private void DrawPart(AtlasRegion region, Corners corners, PixelRect rect, Picture picture, Microsoft.Xna.Framework.Color colour, bool opaque)
    {
        float u0 = rect.Left / (float)picture.Width;
        float u1 = rect.Right / (float)picture.Width;
        float v0 = rect.Top / (float)picture.Height;
        float v1 = rect.Bottom / (float)picture.Height;
        var topLeft = corners.At(u0, v0);
        var topRight = corners.At(u1, v0);
        var bottomLeft = corners.At(u0, v1);
        var bottomRight = corners.At(u1, v1);
        if (OffScreen(topLeft, topRight, bottomLeft, bottomRight))
        {
            return;
        }
        batch.Quad(region.Texture, topLeft, topRight, bottomLeft, bottomRight, region.Map(new XnaVector2(u0, v0)), region.Map(new XnaVector2(u1, v1)), colour, opaque);
    }

    /// <summary>True when a rectangle of the picture spans at least a renderer tile each way on screen.</summary>
    private static bool HidesTiles(Corners corners, PixelRect rect, Picture picture)
    {
        float across = XnaVector2.Distance(corners.TopLeft, corners.TopRight) * (rect.Right - rect.Left) / picture.Width;
        float down = XnaVector2.Distance(corners.TopLeft, corners.BottomLeft) * (rect.Bottom - rect.Top) / picture.Height;
        return across >= OpaqueSidePixels && down >= OpaqueSidePixels;
    }

    /// <summary>The end of the run of sprites from <paramref name="start"/> that share its picture and sorting order.</summary>
    private int RunEnd(int start)
    {
        var first = items[start];
        var picture = first.Sprite!.Sprite?.Picture;
        int end = start + 1;
        if (picture is null || textures.Region(picture).Cover is not { Opaque.Count: > 0 })
        {
            return end;
        }
        while (end < itemCount && end - start < LongestRun && items[end].Order == first.Order
            && items[end].Sprite?.Sprite?.Picture is { } next && ReferenceEquals(next, picture))
        {
            end++;
        }
        return end;
    }

    /// <summary>
    /// Places the sprites of a run into <see cref="runCorners"/>; false when two of them overlap on screen, so that
    /// drawing them part by part could change which shows in front.
    /// </summary>
    private bool PlaceRun(int start, int end)
    {
        // Tiles usually come in a row: one wholly right (or left) of every placed one so far overlaps none of them.
        float placedLeft = float.PositiveInfinity;
        float placedRight = float.NegativeInfinity;
        for (int i = start; i < end; i++)
        {
            runCorners[i - start] = Place(items[i].Sprite!, out var corners) ? corners : null;
            runBounds[i - start] = corners.Bounds;
            if (runCorners[i - start] is null)
            {
                continue;
            }
            var a = runBounds[i - start];
            bool clearOfAll = a.Left >= placedRight || a.Right <= placedLeft;
            placedLeft = Math.Min(placedLeft, a.Left);
            placedRight = Math.Max(placedRight, a.Right);
            if (clearOfAll)
            {
                continue;
            }
            for (int j = start; j < i; j++)
            {
                var b = runBounds[j - start];
                if (runCorners[j - start] is not null && a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private void DrawParticles(ParticleEmitter emitter)
    {
        var sprite = emitter.Sprite;
        var picture = sprite?.Picture ?? softDot;
        var region = textures.Region(picture);
        float aspect = sprite is null ? 1f : sprite.Picture.Height / (float)sprite.Picture.Width;
        var particles = emitter.Particles;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            float t = p.Progress;
            float size = (emitter.StartSize + (emitter.EndSize - emitter.StartSize) * t) * p.SizeFactor;
            if (size <= 0)
            {
                continue;
            }
            var colour = Rgba.Lerp(emitter.StartColor, emitter.EndColor, t);
            Color vertexColour = emitter.Additive ? ColorConversion.Additive(colour) : ColorConversion.Premultiplied(colour);
            if (vertexColour.PackedValue == 0)
            {
                // Wholly faded: it would neither add light nor cover anything, but the renderer would still fill it.
                continue;
            }
            var (sin, cos) = MathF.SinCos(p.Rotation * MathF.PI / 180f);
            var across = new Vector2(cos, sin) * (size / 2);
            var upward = new Vector2(-sin, cos) * (size * aspect / 2);
            var topLeft = ToViewport(p.Position - across + upward);
            var topRight = ToViewport(p.Position + across + upward);
            var bottomLeft = ToViewport(p.Position - across - upward);
            var bottomRight = ToViewport(p.Position + across - upward);
            if (OffScreen(topLeft, topRight, bottomLeft, bottomRight))
            {
                continue;
            }
            if (region.Cover is { } cover && size * pixelsPerUnit >= SplitParticlePixels)
            {
                // A large puff or fireball: its clear corners are left out (light added or covered, clear adds nothing).
                var corners = new Corners(topLeft, topRight, bottomLeft, bottomRight);
                DrawParts(region, corners, cover.Opaque, picture, vertexColour);
                DrawParts(region, corners, cover.Partial, picture, vertexColour);
            }
            else
            {
                batch.Quad(region.Texture, topLeft, topRight, bottomLeft, bottomRight, region.UvMin, region.UvMax, vertexColour);
            }
        }
    }

    private void DrawParts(AtlasRegion region, Corners corners, IReadOnlyList<PixelRect> rects, Picture picture, Color colour)
    {
        for (int i = 0; i < rects.Count; i++)
        {
            DrawPart(region, corners, rects[i], picture, colour, false);
        }
    }

    /// <summary>Has the font rasterise the glyphs world text will need this frame, before anything is drawn.</summary>
    private void PrepareText(GraphicsRegistry graphics)
    {
        if (text is null)
        {
            return;
        }
        text.Preparing = true;
        try
        {
            var texts = graphics.Texts;
            for (int i = 0; i < texts.Count; i++)
            {
                if (texts[i].Value.Length > 0)
                {
                    DrawText(texts[i]);
                }
            }
        }
        finally
        {
            text.Preparing = false;
        }
    }

    /// <summary>
    /// World text, rasterised at the pixel height its line covers at this zoom so it stays crisp; scaled down, it is
    /// drawn from the glyphs of its full size.
    /// </summary>
    private void DrawText(TextRenderer label)
    {
        if (text is null || label.FontSize <= 0)
        {
            return;
        }
        var transform = label.transform;
        var at = ToViewport(transform.Position2D);
        var anchor = new Vector2(at.X, at.Y);
        var scale = transform.LossyScale;
        float linePixels = label.FontSize * pixelsPerUnit * Math.Max(Math.Abs(scale.X), Math.Abs(scale.Y));
        if (!WorldTextPlacement.MayShow(anchor, linePixels, label.Value.Length, viewportSize))
        {
            return;
        }
        var toViewport = WorldTextPlacement.ToViewport(anchor, pixelsPerUnit, new Vector2(scale.X, scale.Y), transform.RotationZ);
        var colour = ColorConversion.Premultiplied(label.Color);
        Color? outline = label.Outline is { } edge ? ColorConversion.Premultiplied(edge.WithAlpha(edge.A * label.Color.A)) : null;
        text.Draw(label.Value, label.FontSize, label.Alignment, toViewport, Vector2.Zero, Vector2.Zero, colour, outline, 1f, label.FontSize * pixelsPerUnit);
    }

    private XnaVector2 ToViewport(Vector2 world) =>
        new(viewportCentre.X + (world.X - cameraPosition.X) * pixelsPerUnit, viewportCentre.Y - (world.Y - cameraPosition.Y) * pixelsPerUnit);

    private bool OffScreen(XnaVector2 a, XnaVector2 b, XnaVector2 c, XnaVector2 d) =>
        Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)) < 0
        || Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)) > viewportSize.X
        || Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)) < 0
        || Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)) > viewportSize.Y;
}
