using FontStashSharp;
using Vantor.Engine.Logging;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// The game's one font, rasterised on demand at whole pixel sizes. Sizes are rounded to a few
/// steps so that text that grows and shrinks does not fill the glyph atlas with every size.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>
    /// Side of a glyph atlas. Each screen's text at 1280×720 fills about a fifteenth of one, Chinese included; a window
    /// three times as large needs about nine times that, and a full atlas opens another.
    /// </summary>
    private const int AtlasSize = 1024;
    private const int MaxAtlases = 4;

    private readonly FontSystem? system;

    private FontLibrary(FontSystem? system)
    {
        this.system = system;
    }

    /// <summary>False when the font could not be read: text is then not drawn.</summary>
    public bool IsAvailable => system is not null;

    /// <summary>
    /// Reads the font from <paramref name="open"/>. A missing or unreadable font is logged and leaves the
    /// library empty: the game runs on without text rather than not at all.
    /// </summary>
    public static FontLibrary Load(Func<Stream> open, GameLog log)
    {
        try
        {
            using var stream = open();
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            var system = new FontSystem(new FontSystemSettings { TextureWidth = AtlasSize, TextureHeight = AtlasSize });
            var data = bytes.ToArray();
            system.AddFont(data);
            WarmUp(system);
            return new FontLibrary(system);
        }
        catch (Exception e)
        {
            log.Error($"The game font cannot be read, so no text is drawn: {e.Message}");
            return new FontLibrary(null);
        }
    }

    // Reading a few glyphs' outlines and metrics now, on the loading thread, spares the first frame's text that work.
    private static void WarmUp(FontSystem system) => system.GetFont(PixelSize(44)).MeasureString("保卫城市 Vantor 0123456789");

    /// <summary>The pixel size a font is rasterised at for a wanted size.</summary>
    public static int PixelSize(float wanted)
    {
        if (!(wanted > 0))
        {
            return 1;
        }
        int step = wanted <= 32 ? 1 : wanted <= 64 ? 2 : 4;
        return Math.Max(1, (int)MathF.Round(wanted / step) * step);
    }

    public SpriteFontBase? Get(int pixelSize) => system?.GetFont(pixelSize);

    /// <summary>Starts a frame: when the glyph atlases have piled up, they are emptied and refilled as text is drawn.</summary>
    public void BeginFrame()
    {
        if (system is not null && system.Atlases.Count > MaxAtlases)
        {
            system.Reset();
        }
    }

    public void Dispose() => system?.Dispose();
}
