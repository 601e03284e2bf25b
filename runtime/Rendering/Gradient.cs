using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.Rendering;

/// <summary>A colour at a time in [0, 1] of a gradient.</summary>
public readonly record struct GradientKey(float Time, Rgba Color);

/// <summary>
/// Colours over [0, 1], linear between keys (kept in time order) and flat beyond the first and last.
/// An asset-like value: particle systems share it.
/// </summary>
public sealed class Gradient
{
    private GradientKey[] keys;

    public Gradient(params GradientKey[] points)
    {
        keys = [];
        Keys = points;
    }

    /// <summary>A gradient from one colour to another.</summary>
    public Gradient(Rgba from, Rgba to)
        : this(new GradientKey(0f, from), new GradientKey(1f, to))
    {
    }

    /// <summary>The keys in time order; setting sorts a copy. No keys evaluates to white.</summary>
    public GradientKey[] Keys
    {
        get => keys;
        set
        {
            keys = value == null ? [] : (GradientKey[])value.Clone();
            Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    public Rgba Evaluate(float t)
    {
        if (keys.Length == 0)
        {
            return Rgba.White;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                return span <= 0f ? b.Color : Rgba.Lerp(a.Color, b.Color, (t - a.Time) / span);
            }
        }

        return keys[^1].Color;
    }
}
