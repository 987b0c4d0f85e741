using System.Globalization;
using Microsoft.Xna.Framework;
using Vantor.Engine;

namespace Vantor.Desktop.Rendering;

/// <summary>The F3 read-out in the top-left corner: frames per second, frame time and object count, refreshed twice a second.</summary>
internal sealed class DebugOverlay(QuadBatcher batch, TextDrawer text)
{
    private const double RefreshSeconds = 0.5;

    private string readout = "";
    private double windowSeconds;
    private int windowFrames;

    public bool Visible { get; set; }

    /// <summary>Counts one drawn frame that took <paramref name="seconds"/> since the one before.</summary>
    public void CountFrame(double seconds, World world)
    {
        windowSeconds += seconds;
        windowFrames++;
        if (windowSeconds < RefreshSeconds && readout.Length > 0)
        {
            return;
        }
        if (Visible)
        {
            double fps = windowSeconds > 0 ? windowFrames / windowSeconds : 0;
            double ms = windowFrames > 0 ? windowSeconds * 1000 / windowFrames : 0;
            readout = string.Create(CultureInfo.InvariantCulture, $"{fps:0} fps  {ms:0.0} ms  {world.ObjectCount} objects");
        }
        windowSeconds = 0;
        windowFrames = 0;
    }

    public void Draw(Letterbox letterbox)
    {
        if (!Visible || readout.Length == 0)
        {
            return;
        }
        int pixels = Math.Max(12, (int)MathF.Round(18 * letterbox.Scale));
        var size = text.MeasurePlain(readout, pixels);
        float margin = pixels * 0.4f;
        batch.Rectangle(0, 0, size.X + 2 * margin, size.Y + 2 * margin, new Color(0, 0, 0, 170));
        text.DrawPlain(readout, new Vector2(margin, margin), pixels, Color.White);
    }
}
