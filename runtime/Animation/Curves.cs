using System.Numerics;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.Animation;

/// <summary>How a curve moves from one key to the next.</summary>
public enum Interpolation
{
    /// <summary>A straight line between the two keys.</summary>
    Linear,

    /// <summary>A cubic Hermite segment shaped by the keys' tangents.</summary>
    Smooth,

    /// <summary>Holds the key's value until the next key.</summary>
    Step,
}

/// <summary>One key of a <see cref="FloatCurve"/>. The interpolation applies to the segment that starts here.</summary>
public readonly record struct FloatKey(float Time, float Value, float InTangent, float OutTangent, Interpolation Interpolation, bool AutoTangents);

/// <summary>
/// A keyframed float over time. Before the first key it holds the first value, after the last key the
/// last value. Smooth keys added without tangents get automatic ones: the slope through their two
/// neighbours, flat at the curve's ends (so a two-key smooth curve eases in and out).
/// </summary>
public sealed class FloatCurve
{
    private readonly List<FloatKey> keys = [];

    public IReadOnlyList<FloatKey> Keys => keys;

    /// <summary>The time of the last key (0 for an empty curve).</summary>
    public float Duration => keys.Count == 0 ? 0f : keys[^1].Time;

    /// <summary>Adds a key; a key at the same time as an existing one replaces it.</summary>
    public FloatCurve AddKey(float time, float value, Interpolation interpolation = Interpolation.Linear) =>
        Insert(new FloatKey(time, value, 0f, 0f, interpolation, true));

    /// <summary>Adds a smooth key with explicit tangents (value change per second on each side).</summary>
    public FloatCurve AddKey(float time, float value, float inTangent, float outTangent) =>
        Insert(new FloatKey(time, value, inTangent, outTangent, Interpolation.Smooth, false));

    /// <summary>The curve's value at a time.</summary>
    public float Evaluate(float time)
    {
        var n = keys.Count;
        if (n == 0)
        {
            return 0f;
        }

        if (n == 1 || time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (time >= keys[n - 1].Time)
        {
            return keys[n - 1].Value;
        }

        var i = SegmentIndex(time);
        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        var s = span > 0f ? (time - a.Time) / span : 1f;
        switch (a.Interpolation)
        {
            case Interpolation.Step:
                return a.Value;
            case Interpolation.Smooth:
                var s2 = s * s;
                var s3 = s2 * s;
                var h00 = (2f * s3) - (3f * s2) + 1f;
                var h10 = s3 - (2f * s2) + s;
                var h01 = (-2f * s3) + (3f * s2);
                var h11 = s3 - s2;
                return (h00 * a.Value) + (h10 * span * a.OutTangent) + (h01 * b.Value) + (h11 * span * b.InTangent);
            default:
                return a.Value + ((b.Value - a.Value) * s);
        }
    }

    private int SegmentIndex(float time)
    {
        // Largest i with keys[i].Time <= time, below the last key.
        var lo = 0;
        var hi = keys.Count - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    private FloatCurve Insert(FloatKey key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
        {
            Logging.Log.Warning($"Curve key ({key.Time}, {key.Value}) ignored: time and value must be finite numbers.");
            return this;
        }

        var at = keys.FindIndex(k => k.Time >= key.Time);
        if (at < 0)
        {
            keys.Add(key);
        }
        else if (keys[at].Time == key.Time)
        {
            keys[at] = key;
        }
        else
        {
            keys.Insert(at, key);
        }

        // Worked out here rather than on first use, so that evaluation never writes: clips are shared
        // between controllers, and between worlds that run on different threads.
        ComputeAutoTangents();
        return this;
    }

    private void ComputeAutoTangents()
    {
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (!k.AutoTangents)
            {
                continue;
            }

            var slope = 0f;
            if (i > 0 && i < keys.Count - 1)
            {
                var prev = keys[i - 1];
                var next = keys[i + 1];
                var span = next.Time - prev.Time;
                slope = span > 0f ? (next.Value - prev.Value) / span : 0f;
            }

            keys[i] = k with { InTangent = slope, OutTangent = slope };
        }
    }
}

/// <summary>A keyframed 3-vector: three float curves keyed together.</summary>
public sealed class Vector3Curve
{
    public FloatCurve X { get; } = new();

    public FloatCurve Y { get; } = new();

    public FloatCurve Z { get; } = new();

    public float Duration => Math.Max(X.Duration, Math.Max(Y.Duration, Z.Duration));

    public bool IsEmpty => X.Keys.Count == 0 && Y.Keys.Count == 0 && Z.Keys.Count == 0;

    public Vector3Curve AddKey(float time, Vector3 value, Interpolation interpolation = Interpolation.Linear)
    {
        X.AddKey(time, value.X, interpolation);
        Y.AddKey(time, value.Y, interpolation);
        Z.AddKey(time, value.Z, interpolation);
        return this;
    }

    public Vector3 Evaluate(float time) => new(X.Evaluate(time), Y.Evaluate(time), Z.Evaluate(time));
}

/// <summary>A keyframed colour: four float curves keyed together.</summary>
public sealed class RgbaCurve
{
    public FloatCurve R { get; } = new();

    public FloatCurve G { get; } = new();

    public FloatCurve B { get; } = new();

    public FloatCurve A { get; } = new();

    public float Duration => Math.Max(Math.Max(R.Duration, G.Duration), Math.Max(B.Duration, A.Duration));

    public RgbaCurve AddKey(float time, Rgba value, Interpolation interpolation = Interpolation.Linear)
    {
        R.AddKey(time, value.R, interpolation);
        G.AddKey(time, value.G, interpolation);
        B.AddKey(time, value.B, interpolation);
        A.AddKey(time, value.A, interpolation);
        return this;
    }

    public Rgba Evaluate(float time) => new(R.Evaluate(time), G.Evaluate(time), B.Evaluate(time), A.Evaluate(time));
}

/// <summary>
/// A keyframed rotation. Between keys it turns by spherical interpolation along the shorter arc (or
/// holds, for step keys); outside the keys it holds the first or last rotation.
/// </summary>
public sealed class QuaternionCurve
{
    private readonly List<(float Time, Quaternion Value, Interpolation Interpolation)> keys = [];

    public int Count => keys.Count;

    public float Duration => keys.Count == 0 ? 0f : keys[^1].Time;

    public QuaternionCurve AddKey(float time, Quaternion value, Interpolation interpolation = Interpolation.Linear)
    {
        if (!float.IsFinite(time) || value.LengthSquared() < 1e-12f || !float.IsFinite(value.LengthSquared()))
        {
            Logging.Log.Warning($"Rotation key at {time} ignored: time and rotation must be finite, the rotation non-zero.");
            return this;
        }

        var key = (time, Quaternion.Normalize(value), interpolation);
        var at = keys.FindIndex(k => k.Time >= time);
        if (at < 0)
        {
            keys.Add(key);
        }
        else if (keys[at].Time == time)
        {
            keys[at] = key;
        }
        else
        {
            keys.Insert(at, key);
        }

        return this;
    }

    /// <summary>A key from Euler angles in degrees.</summary>
    public QuaternionCurve AddKey(float time, Vector3 eulerDegrees, Interpolation interpolation = Interpolation.Linear) =>
        AddKey(time, MathX.Euler(eulerDegrees), interpolation);

    public Quaternion Evaluate(float time)
    {
        var n = keys.Count;
        if (n == 0)
        {
            return Quaternion.Identity;
        }

        if (n == 1 || time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (time >= keys[n - 1].Time)
        {
            return keys[n - 1].Value;
        }

        var lo = 0;
        var hi = n - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        var a = keys[lo];
        var b = keys[lo + 1];
        if (a.Interpolation == Interpolation.Step)
        {
            return a.Value;
        }

        var span = b.Time - a.Time;
        var s = span > 0f ? (time - a.Time) / span : 1f;
        return Quaternion.Slerp(a.Value, b.Value, s);
    }
}
