using System.Globalization;
using Raylib_cs;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Backend.Window;

/// <summary>
/// Keeps a frame loop from drawing as fast as the machine can when nothing holds it back: with vsync off,
/// or asked for but not honoured (some drivers, remote and virtual displays ignore it), the frame rate is
/// capped at <see cref="Cap"/> frames per second, so that a menu never burns a core. Whether vsync is
/// honoured is judged from the first frames: a median frame well shorter than the display's refresh
/// period means the swap does not wait. Raylib's wait sleeps for most of the time left in the frame.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Frames measured before judging vsync.</summary>
    public const int SampleFrames = 60;

    private readonly double[] samples = new double[SampleFrames];
    private readonly double refreshPeriod;
    private int sampled;

    /// <param name="cap">Frames per second at most when the display does not pace the frames; 0 for no cap.</param>
    /// <param name="vsync">Whether vsync was asked for when the window opened.</param>
    /// <param name="refreshRate">The display's refresh rate, or 0 when unknown (then 60 Hz is assumed).</param>
    public FramePacer(int cap, bool vsync, int refreshRate)
    {
        Cap = Math.Max(0, cap);
        refreshPeriod = 1.0 / (refreshRate > 0 ? refreshRate : 60);
        if (Cap > 0 && !vsync)
        {
            Apply("vsync is off");
        }
        else if (Cap == 0 || !vsync)
        {
            sampled = SampleFrames;
        }
    }

    /// <summary>The cap in frames per second (0: none).</summary>
    public int Cap { get; }

    /// <summary>True once the cap is in force.</summary>
    public bool Capping { get; private set; }

    /// <summary>Takes one frame's real duration while vsync is still being judged.</summary>
    public void Record(double frameSeconds)
    {
        if (sampled >= SampleFrames)
        {
            return;
        }

        samples[sampled++] = frameSeconds;
        if (sampled < SampleFrames)
        {
            return;
        }

        Array.Sort(samples);
        var median = samples[SampleFrames / 2];
        if (median < 0.7 * refreshPeriod)
        {
            Apply(string.Create(CultureInfo.InvariantCulture,
                $"vsync is not honoured here (frames took {median * 1000:0.0} ms against the display's {refreshPeriod * 1000:0.0} ms)"));
        }
    }

    /// <summary>Stops capping (the benchmark and scripts run unpaced).</summary>
    public void Release()
    {
        sampled = SampleFrames;
        if (Capping)
        {
            Raylib.SetTargetFPS(0);
            Capping = false;
        }
    }

    private void Apply(string why)
    {
        sampled = SampleFrames;
        Capping = true;
        Raylib.SetTargetFPS(Cap);
        Log.Info($"Frames are capped at {Cap.ToString(CultureInfo.InvariantCulture)} per second: {why}.");
    }
}
