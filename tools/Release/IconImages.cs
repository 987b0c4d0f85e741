using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;

namespace Vantor.Release;

/// <summary>The application icon as PNG files, each size drawn at that size; sizes drawn once are kept.</summary>
internal sealed class IconImages
{
    private readonly Dictionary<int, byte[]> pngs = [];

    public byte[] Png(int size)
    {
        if (!pngs.TryGetValue(size, out var png))
        {
            using var buffer = new MemoryStream();
            PngEncoder.Write(buffer, AppIconArt.Draw(size));
            png = buffer.ToArray();
            pngs[size] = png;
        }
        return png;
    }
}
