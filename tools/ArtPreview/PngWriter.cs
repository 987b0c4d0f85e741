using Vantor.Engine.Graphics;

namespace Vantor.ArtPreview;

/// <summary>Writes a picture to a PNG file with its transparency.</summary>
internal static class PngWriter
{
    public static void Write(Picture picture, string path)
    {
        using var file = File.Create(path);
        PngEncoder.Write(file, picture);
    }
}
