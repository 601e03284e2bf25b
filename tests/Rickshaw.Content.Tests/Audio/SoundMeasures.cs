using Rickshaw.Runtime.Audio;

namespace Rickshaw.Content.Tests.Audio;

/// <summary>Level and seam measures over a clip's samples, per channel.</summary>
internal static class SoundMeasures
{
    public static float Peak(AudioClip clip)
    {
        var peak = 0f;
        foreach (var v in clip.Samples)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        return peak;
    }

    public static double Rms(AudioClip clip)
    {
        double sum = 0;
        foreach (var v in clip.Samples)
        {
            sum += v * v;
        }

        return Math.Sqrt(sum / clip.Samples.Length);
    }

    /// <summary>The root-mean-square step between neighbouring frames of one channel.</summary>
    public static double StepRms(AudioClip clip, int channel)
    {
        var s = clip.Samples;
        var c = clip.Channels;
        double sum = 0;
        for (var i = channel + c; i < s.Length; i += c)
        {
            var d = s[i] - s[i - c];
            sum += d * d;
        }

        return Math.Sqrt(sum / Math.Max(1, clip.FrameCount - 1));
    }

    /// <summary>The step from the last frame back to the first, as a loop plays it.</summary>
    public static float SeamStep(AudioClip clip, int channel) =>
        Math.Abs(clip.Samples[channel] - clip.Samples[clip.Samples.Length - clip.Channels + channel]);
}
