using System.Globalization;
using Microsoft.Xna.Framework;
using Vantor.Engine;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// The F3 read-out in the top-left corner: frames per second, frame time split into the world's update,
/// the drawing and presenting the frame before, draw calls per frame and object count, refreshed twice a second; while it shows, the log
/// gets the same line every few seconds.
/// </summary>
internal sealed class DebugOverlay(QuadBatcher batch, TextDrawer text)
{
    private const double RefreshSeconds = 0.5;
    private const double LogSeconds = 5;

    private string readout = "";
    private double windowSeconds;
    private int windowFrames;
    private double updateSeconds;
    private double drawSeconds;
    private double presentSeconds;
    private long drawCalls;
    private double sinceLog;

    public bool Visible { get; set; }

    /// <summary>
    /// Counts one drawn frame that took <paramref name="seconds"/> since the one before, of which <paramref name="update"/>
    /// went to the world's update, <paramref name="draw"/> to drawing in <paramref name="calls"/> draw calls and
    /// <paramref name="present"/> to presenting the frame before.
    /// </summary>
    public void CountFrame(double seconds, World world, double update = 0, double draw = 0, int calls = 0, double present = 0)
    {
        presentSeconds += present;
        windowSeconds += seconds;
        windowFrames++;
        updateSeconds += update;
        drawSeconds += draw;
        drawCalls += calls;
        if (windowSeconds < RefreshSeconds && readout.Length > 0)
        {
            return;
        }
        if (Visible)
        {
            double fps = windowSeconds > 0 ? windowFrames / windowSeconds : 0;
            double frames = Math.Max(1, windowFrames);
            double ms = windowSeconds * 1000 / frames;
            readout = string.Create(CultureInfo.InvariantCulture,
                $"{fps:0} fps  {ms:0.0} ms (update {updateSeconds * 1000 / frames:0.0}, draw {drawSeconds * 1000 / frames:0.0}, present {presentSeconds * 1000 / frames:0.0})  {drawCalls / frames:0} draw calls  {world.ObjectCount} objects");
            sinceLog += windowSeconds;
            if (sinceLog >= LogSeconds)
            {
                sinceLog = 0;
                world.Log.Info("Frame: " + readout);
            }
        }
        windowSeconds = 0;
        windowFrames = 0;
        updateSeconds = 0;
        drawSeconds = 0;
        presentSeconds = 0;
        drawCalls = 0;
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
