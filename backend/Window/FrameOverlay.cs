using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Rickshaw.Backend.Window;

/// <summary>
/// The F3 overlay: milliseconds per frame and per stage (update, physics, drawing), averaged over a
/// quarter second. The text is rebuilt only when the averages are, so showing it costs no allocation per frame.
/// </summary>
internal sealed class FrameOverlay
{
    private double frameMs;
    private double physicsMs;
    private double drawMs;
    private double realMs;
    private int samples;
    private float sinceText;
    private string text = "";

    public bool Visible { get; set; }

    public void Record(long frameTicks, long physicsTicks, long drawTicks, float realDelta)
    {
        var toMs = 1000.0 / Stopwatch.Frequency;
        frameMs += frameTicks * toMs;
        physicsMs += physicsTicks * toMs;
        drawMs += drawTicks * toMs;
        realMs += realDelta * 1000.0;
        samples++;
        sinceText += realDelta;
        if (sinceText < 0.25f || !Visible)
        {
            return;
        }

        var n = Math.Max(1, samples);
        var update = Math.Max(0, (frameMs - physicsMs - drawMs) / n);
        text = string.Create(CultureInfo.InvariantCulture,
            $"frame {realMs / n:0.0} ms ({1000.0 / Math.Max(0.001, realMs / n):0} fps)\nupdate {update:0.00} ms\nphysics {physicsMs / n:0.00} ms\ndrawing {drawMs / n:0.00} ms");
        frameMs = physicsMs = drawMs = realMs = 0;
        samples = 0;
        sinceText = 0;
    }

    public void Draw()
    {
        Raylib.DrawRectangle(8, 8, 230, 92, new Color(0, 0, 0, 160));
        Raylib.DrawText(text, 16, 16, 18, Color.White);
    }
}
