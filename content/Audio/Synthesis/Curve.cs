namespace Rickshaw.Content.Audio;

/// <summary>
/// A value that moves through time along straight segments between (time, value) points: pitch glides,
/// formant sweeps, loudness shapes. Before the first point it holds the first value, after the last
/// point the last value.
/// </summary>
public sealed class Curve
{
    private readonly double[] times;
    private readonly double[] values;

    /// <summary>A curve through pairs given as time, value, time, value, ... with times not decreasing.</summary>
    public Curve(params double[] timeValuePairs)
    {
        ArgumentNullException.ThrowIfNull(timeValuePairs);
        if (timeValuePairs.Length < 2 || timeValuePairs.Length % 2 != 0)
        {
            throw new ArgumentException("A curve needs time, value pairs.", nameof(timeValuePairs));
        }

        var n = timeValuePairs.Length / 2;
        times = new double[n];
        values = new double[n];
        for (var i = 0; i < n; i++)
        {
            times[i] = timeValuePairs[2 * i];
            values[i] = timeValuePairs[2 * i + 1];
            if (i > 0 && times[i] < times[i - 1])
            {
                throw new ArgumentException("Curve times must not decrease.", nameof(timeValuePairs));
            }
        }
    }

    /// <summary>The time of the last point.</summary>
    public double End => times[^1];

    /// <summary>The value at <paramref name="t"/> seconds.</summary>
    public double At(double t)
    {
        if (t <= times[0])
        {
            return values[0];
        }

        for (var i = 1; i < times.Length; i++)
        {
            if (t < times[i])
            {
                var span = times[i] - times[i - 1];
                var f = span <= 0.0 ? 1.0 : (t - times[i - 1]) / span;
                return values[i - 1] + (values[i] - values[i - 1]) * f;
            }
        }

        return values[^1];
    }
}
