namespace Rickshaw.Content.Audio;

/// <summary>
/// Room and echo effects over a whole <see cref="SoundBuffer"/>. The reverb is a small network of
/// feedback delays (parallel combs into all-passes), with slightly different delays per side for width.
/// On a loop buffer the effect first runs over the end of the buffer (as long as its tail lasts), so the
/// tail of the end carries over into the start.
/// </summary>
public static class Reverb
{
    private static readonly int[] CombDelays = [1557, 1617, 1491, 1422, 1277, 1356];
    private static readonly int[] AllPassDelays = [225, 556, 441];

    /// <summary>
    /// Adds a room: <paramref name="size"/> 0..1 (small room to hall), <paramref name="damping"/> 0..1
    /// (bright to dull), <paramref name="wet"/> the share of reverberated sound added to the dry one.
    /// </summary>
    public static SoundBuffer Room(SoundBuffer buffer, double size, double damping, float wet)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var feedback = 0.7 + 0.28 * Math.Clamp(size, 0.0, 1.0);
        var damp = Math.Clamp(damping, 0.0, 1.0) * 0.4;
        float[]? left = null;
        float[]? right = null;
        Parallel.Invoke(
            () => left = Process(buffer.Left, buffer.IsLoop, 0, feedback, damp),
            () => right = buffer.Right is null ? null : Process(buffer.Right, buffer.IsLoop, 23, feedback, damp));
        for (var i = 0; i < buffer.Length; i++)
        {
            if (right is null)
            {
                buffer.Left[i] += wet * left![i];
            }
            else
            {
                // A little of each side's room in the other keeps the image natural.
                buffer.Left[i] += wet * (0.8f * left![i] + 0.2f * right[i]);
                buffer.Right![i] += wet * (0.8f * right[i] + 0.2f * left[i]);
            }
        }

        return buffer;
    }

    /// <summary>
    /// Adds repeating echoes <paramref name="delaySeconds"/> apart, each <paramref name="feedback"/> times
    /// the last and gently low-passed; <paramref name="wet"/> scales the echoes.
    /// </summary>
    public static SoundBuffer Echo(SoundBuffer buffer, double delaySeconds, float feedback, float wet)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var delay = Math.Max(1, Synth.Frames(delaySeconds));
        EchoChannel(buffer.Left, buffer.IsLoop, delay, feedback, wet);
        if (buffer.Right is not null)
        {
            // The right side's echoes arrive a little later, for width.
            EchoChannel(buffer.Right, buffer.IsLoop, delay + delay / 9, feedback, wet);
        }

        return buffer;
    }

    private static float[] Process(float[] input, bool loop, int spread, double feedback, double damp)
    {
        var combs = new Comb[CombDelays.Length];
        for (var i = 0; i < combs.Length; i++)
        {
            combs[i] = new Comb(CombDelays[i] + spread, feedback, damp);
        }

        var allPasses = new AllPass[AllPassDelays.Length];
        for (var i = 0; i < allPasses.Length; i++)
        {
            allPasses[i] = new AllPass(AllPassDelays[i] + spread);
        }

        var output = new float[input.Length];

        // A loop's room is first filled with its end, long enough for the tail to die away (60 dB).
        var tailFrames = (int)(CombDelays[0] * Math.Log(0.001) / Math.Log(feedback));
        var warmUp = loop ? Math.Min(input.Length, tailFrames) : 0;
        for (var step = -warmUp; step < input.Length; step++)
        {
            var n = step < 0 ? input.Length + step : step;
            var x = input[n] * 0.12f;
            var sum = 0f;
            foreach (var comb in combs)
            {
                sum += comb.Process(x);
            }

            foreach (var allPass in allPasses)
            {
                sum = allPass.Process(sum);
            }

            output[n] = sum;
        }

        return output;
    }

    private static void EchoChannel(float[] channel, bool loop, int delay, float feedback, float wet)
    {
        var line = new float[delay];
        var index = 0;
        var low = 0f;
        var echoes = new float[channel.Length];
        var tailFrames = (int)(delay * Math.Log(0.001) / Math.Log(Math.Clamp(feedback, 0.01f, 0.95f)));
        var warmUp = loop ? Math.Min(channel.Length, tailFrames + delay) : 0;
        for (var step = -warmUp; step < channel.Length; step++)
        {
            var n = step < 0 ? channel.Length + step : step;
            var delayed = line[index];
            low += 0.45f * (delayed - low);
            line[index] = channel[n] + low * feedback;
            if (++index == delay)
            {
                index = 0;
            }

            echoes[n] = low;
        }

        for (var n = 0; n < channel.Length; n++)
        {
            channel[n] += wet * echoes[n];
        }
    }

    private sealed class Comb(int delay, double feedback, double damp)
    {
        private readonly float[] line = new float[delay];
        private int index;
        private float store;

        public float Process(float x)
        {
            var y = line[index];
            store = (float)(y * (1.0 - damp) + store * damp);
            line[index] = x + (float)(store * feedback);
            if (++index == line.Length)
            {
                index = 0;
            }

            return y;
        }
    }

    private sealed class AllPass(int delay)
    {
        private readonly float[] line = new float[delay];
        private int index;

        public float Process(float x)
        {
            var delayed = line[index];
            line[index] = x + delayed * 0.5f;
            if (++index == line.Length)
            {
                index = 0;
            }

            return delayed - x;
        }
    }
}
