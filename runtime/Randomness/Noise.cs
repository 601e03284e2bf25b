namespace Rickshaw.Runtime.Randomness;

/// <summary>Deterministic gradient noise.</summary>
public static class Noise
{
    // A fixed shuffle of 0..255, repeated so that corner lookups never wrap.
    private static readonly byte[] Permutation = MakePermutation();

    /// <summary>
    /// Classic 2D Perlin noise in [0, 1]: smooth, continuous, 0.5 at every integer lattice point, the same
    /// on every machine. Repeats every 256 units on each axis. Non-finite input gives 0.5.
    /// </summary>
    public static float Perlin(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            return 0.5f;
        }

        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var dx = x - fx;
        var dy = y - fy;
        var ix = (int)(((long)fx) & 255);
        var iy = (int)(((long)fy) & 255);

        var p = Permutation;
        int a = p[ix] + iy;
        int b = p[ix + 1] + iy;
        var u = Fade(dx);
        var v = Fade(dy);
        var bottom = Lerp(Gradient(p[a], dx, dy), Gradient(p[b], dx - 1f, dy), u);
        var top = Lerp(Gradient(p[a + 1], dx, dy - 1f), Gradient(p[b + 1], dx - 1f, dy - 1f), u);
        var n = Lerp(bottom, top, v);
        return Math.Clamp((n * 0.5f) + 0.5f, 0f, 1f);
    }

    // 6t^5 - 15t^4 + 10t^3: zero first and second derivatives at the lattice, so the noise has no creases.
    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    // Eight gradient directions: the four diagonals and the four axes.
    private static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] MakePermutation()
    {
        var values = new byte[256];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = (byte)i;
        }

        var random = new RandomStream(0x5EED);
        for (var i = values.Length - 1; i > 0; i--)
        {
            var j = random.Range(0, i + 1);
            (values[i], values[j]) = (values[j], values[i]);
        }

        var doubled = new byte[512];
        values.CopyTo(doubled, 0);
        values.CopyTo(doubled, 256);
        return doubled;
    }
}
