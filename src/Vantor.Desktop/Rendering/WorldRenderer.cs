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
    private static readonly Comparison<WorldDrawItem> ByOrder = WorldDrawItem.Compare;

    private readonly List<WorldDrawItem> items = [];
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
        batch.Rectangle(0, 0, letterbox.Width, letterbox.Height, ColorConversion.Premultiplied(camera.BackgroundColor.WithAlpha(1)));

        Collect(world.Graphics);
        foreach (var item in items)
        {
            if (item.Sprite is { } sprite)
            {
                DrawSprite(sprite);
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
        items.Clear();
    }

    private void Collect(GraphicsRegistry graphics)
    {
        items.Clear();
        var sprites = graphics.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            items.Add(new WorldDrawItem(sprites[i].SortingOrder, i, sprites[i], null));
        }
        var emitters = graphics.Emitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            if (emitters[i].ParticleCount > 0)
            {
                items.Add(new WorldDrawItem(emitters[i].SortingOrder, sprites.Count + i, null, emitters[i]));
            }
        }
        var texts = graphics.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            if (texts[i].Value.Length > 0)
            {
                items.Add(new WorldDrawItem(texts[i].SortingOrder, sprites.Count + emitters.Count + i, null, null, texts[i]));
            }
        }
        items.Sort(ByOrder);
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite;
        if (sprite is null)
        {
            return;
        }
        var transform = renderer.transform;
        var position = transform.Position2D;
        var squash = SpriteSquash.Of(transform.Rotation, transform.LossyScale);
        var size = sprite.Size;
        float left = -sprite.Pivot.X * size.X;
        float bottom = -sprite.Pivot.Y * size.Y;
        float right = left + size.X;
        float top = bottom + size.Y;
        float fx = renderer.FlipX ? -1f : 1f;
        float fy = renderer.FlipY ? -1f : 1f;
        var topLeft = ToViewport(position + squash.Apply(new Vector2(left * fx, top * fy)));
        var topRight = ToViewport(position + squash.Apply(new Vector2(right * fx, top * fy)));
        var bottomLeft = ToViewport(position + squash.Apply(new Vector2(left * fx, bottom * fy)));
        var bottomRight = ToViewport(position + squash.Apply(new Vector2(right * fx, bottom * fy)));
        if (OffScreen(topLeft, topRight, bottomLeft, bottomRight))
        {
            return;
        }
        var region = textures.Region(sprite.Picture);
        batch.Quad(region.Texture, topLeft, topRight, bottomLeft, bottomRight, region.UvMin, region.UvMax, ColorConversion.Premultiplied(renderer.Color));
    }

    private void DrawParticles(ParticleEmitter emitter)
    {
        var sprite = emitter.Sprite;
        var region = textures.Region(sprite?.Picture ?? softDot);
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
            var (sin, cos) = MathF.SinCos(p.Rotation * MathF.PI / 180f);
            var across = new Vector2(cos, sin) * (size / 2);
            var upward = new Vector2(-sin, cos) * (size * aspect / 2);
            var topLeft = ToViewport(p.Position - across + upward);
            var topRight = ToViewport(p.Position + across + upward);
            var bottomLeft = ToViewport(p.Position - across - upward);
            var bottomRight = ToViewport(p.Position + across - upward);
            if (!OffScreen(topLeft, topRight, bottomLeft, bottomRight))
            {
                batch.Quad(region.Texture, topLeft, topRight, bottomLeft, bottomRight, region.UvMin, region.UvMax, vertexColour);
            }
        }
    }

    /// <summary>World text, rasterised at the pixel height its line covers at this zoom so it stays crisp.</summary>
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
        text.Draw(label.Value, label.FontSize, label.Alignment, toViewport, Vector2.Zero, Vector2.Zero, colour, outline, 1f);
    }

    private XnaVector2 ToViewport(Vector2 world) =>
        new(viewportCentre.X + (world.X - cameraPosition.X) * pixelsPerUnit, viewportCentre.Y - (world.Y - cameraPosition.Y) * pixelsPerUnit);

    private bool OffScreen(XnaVector2 a, XnaVector2 b, XnaVector2 c, XnaVector2 d) =>
        Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)) < 0
        || Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)) > viewportSize.X
        || Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)) < 0
        || Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)) > viewportSize.Y;
}
