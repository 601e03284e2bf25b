using Rickshaw.Backend.Window;

namespace Rickshaw.App.Tests;

/// <summary>When the frame rate is capped: vsync off, or asked for and not honoured by the display.</summary>
public sealed class FramePacerTests
{
    [Theory]
    [InlineData(60, false, 0.001, true)]   // vsync off: capped from the first frame
    [InlineData(60, true, 0.001, true)]    // vsync asked for, frames far shorter than the 60 Hz period
    [InlineData(60, true, 0.0166, false)]  // vsync honoured: the display paces the frames
    [InlineData(60, true, 0.0125, false)]  // a slow frame rate with vsync on is not the swap's fault
    [InlineData(0, false, 0.001, false)]   // no cap asked for
    [InlineData(0, true, 0.001, false)]
    public void The_cap_holds_exactly_when_nothing_else_paces_the_frames(int cap, bool vsync, double frameSeconds, bool capped)
    {
        var pacer = new FramePacer(cap, vsync, refreshRate: 60);
        try
        {
            for (var i = 0; i < FramePacer.SampleFrames - 1; i++)
            {
                pacer.Record(frameSeconds);
            }

            // Vsync is judged on a full sample, not on the first frames (uploads, a first swap).
            Assert.Equal(capped && !vsync, pacer.Capping);
            pacer.Record(frameSeconds);
            Assert.Equal(capped, pacer.Capping);

            // Later frames change nothing; the benchmark and scripts release the cap.
            pacer.Record(1.0);
            Assert.Equal(capped, pacer.Capping);
            pacer.Release();
            Assert.False(pacer.Capping);
        }
        finally
        {
            pacer.Release();
        }
    }
}
