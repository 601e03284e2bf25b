using System.Numerics;

namespace Rickshaw.Runtime.Randomness;

/// <summary>
/// One stream of random numbers from a seed: the same seed gives the same sequence on every machine and
/// every .NET version, because the generator (xoshiro128**, seeded through SplitMix64) is ours and the
/// derived values use only exactly rounded arithmetic (no trigonometry). Not thread-safe: give each
/// thread its own stream.
/// </summary>
public sealed class RandomStream
{
    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    public RandomStream(int seed)
    {
        Seed(seed);
    }

    /// <summary>A stream from a raw generator state (not all zero); for checking the generator against its reference.</summary>
    internal RandomStream(uint a, uint b, uint c, uint d)
    {
        (s0, s1, s2, s3) = (a, b, c, d);
    }

    /// <summary>Restarts the stream at the beginning of the seed's sequence.</summary>
    public void Seed(int seed)
    {
        var x = (ulong)(uint)seed;
        var a = SplitMix64(ref x);
        var b = SplitMix64(ref x);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            // The one state the generator cannot leave.
            s0 = 0x9E3779B9u;
        }
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A uniform int in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); min when max &lt;= min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        // Lemire's multiply-and-reject: unbiased for every span up to 2^32 - 1.
        var span = (uint)((long)maxExclusive - minInclusive);
        var m = (ulong)NextUInt() * span;
        if ((uint)m < span)
        {
            var threshold = (0u - span) % span;
            while ((uint)m < threshold)
            {
                m = (ulong)NextUInt() * span;
            }
        }

        return (int)(minInclusive + (long)(m >> 32));
    }

    /// <summary>A uniform float between <paramref name="min"/> and <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max)
    {
        var t = Value;
        var value = (min * (1f - t)) + (max * t);
        return min <= max ? Math.Clamp(value, min, max) : Math.Clamp(value, max, min);
    }

    /// <summary>A uniform float in [0, 1], both ends included (2^24 evenly spaced values).</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A uniform point in the unit disc (its edge included).</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A uniform direction: a point on the unit sphere.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                var lengthSquared = p.LengthSquared();
                if (lengthSquared is > 1e-6f and <= 1f)
                {
                    return p / MathF.Sqrt(lengthSquared);
                }
            }
        }
    }

    /// <summary>A new stream seeded from this one: independent of it, and repeatable with it.</summary>
    public RandomStream Split() => new((int)NextUInt());

    private static ulong SplitMix64(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }
}
