/*
 * Computes the dot's pixels from their distance to the centre: colour stays white throughout and
 * only alpha falls off towards the rim.
 */
using Vantor.Engine.Graphics;

namespace Vantor.Desktop.Rendering;

/// <summary>The round, soft-edged white dot drawn for particles of an emitter without a sprite.</summary>
internal static class SoftDot
{
    public static Picture Create(int size = 64)
    {
        var picture = new Picture("soft dot", size, size);
        var pixels = picture.Pixels;
        float radius = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The 0.5 samples pixel centres, which keeps the dot symmetric.
                float dx = (x + 0.5f - radius) / radius;
                float dy = (y + 0.5f - radius) / radius;
                // Corners give negative values, clamped to 0; half a radius out, fade is 0.75 and
                // alpha 143.
                float fade = Math.Clamp(1f - (dx * dx + dy * dy), 0f, 1f);
                int i = (y * size + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(fade * fade * 255f);
            }
        }
        return picture;
    }
}
