using Rickshaw.Runtime.Maths;

namespace Rickshaw.Backend.Drawing;

/// <summary>
/// A texture's full chain of mipmap levels, built on the processor: each level averages 2 × 2 texels of
/// the one above, weighted by their alpha so that transparent texels (stored black) do not darken the
/// edges of a picture. Software OpenGL drivers build mipmaps slowly (about 80 ms a texture, whatever
/// its size, here), which froze the first frame of every screen; this takes a few milliseconds.
/// </summary>
public static class MipChain
{
    /// <summary>Levels of a full chain down to 1 × 1.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size >>= 1)
        {
            levels++;
        }

        return levels;
    }

    /// <summary>Texels of all levels together, largest first, each level's rows packed without padding.</summary>
    public static int TotalTexels(int width, int height)
    {
        var total = 0;
        for (var i = 0; i < LevelCount(width, height); i++)
        {
            total += Math.Max(1, width >> i) * Math.Max(1, height >> i);
        }

        return total;
    }

    /// <summary>Fills <paramref name="chain"/> (<see cref="TotalTexels"/> long) with the picture and its levels.</summary>
    public static void Build(ReadOnlySpan<Rgba32> pixels, int width, int height, Span<Rgba32> chain)
    {
        pixels[..(width * height)].CopyTo(chain);
        var src = 0;
        var w = width;
        var h = height;
        var dst = width * height;
        while (w > 1 || h > 1)
        {
            var nw = Math.Max(1, w >> 1);
            var nh = Math.Max(1, h >> 1);
            for (var y = 0; y < nh; y++)
            {
                // An odd last row or column folds into its neighbour's pair; a side of 1 stays 1.
                var y0 = Math.Min(h - 1, y * 2);
                var y1 = Math.Min(h - 1, (y * 2) + 1);
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(w - 1, x * 2);
                    var x1 = Math.Min(w - 1, (x * 2) + 1);
                    chain[dst + (y * nw) + x] = Average(
                        chain[src + (y0 * w) + x0], chain[src + (y0 * w) + x1],
                        chain[src + (y1 * w) + x0], chain[src + (y1 * w) + x1]);
                }
            }

            src = dst;
            dst += nw * nh;
            w = nw;
            h = nh;
        }
    }

    private static Rgba32 Average(Rgba32 a, Rgba32 b, Rgba32 c, Rgba32 d)
    {
        int alpha = a.A + b.A + c.A + d.A;
        if (alpha == 0)
        {
            return default;
        }

        var r = (a.R * a.A) + (b.R * b.A) + (c.R * c.A) + (d.R * d.A);
        var g = (a.G * a.A) + (b.G * b.A) + (c.G * c.A) + (d.G * d.A);
        var bl = (a.B * a.A) + (b.B * b.A) + (c.B * c.A) + (d.B * d.A);
        var half = alpha / 2;
        return new Rgba32((byte)((r + half) / alpha), (byte)((g + half) / alpha), (byte)((bl + half) / alpha), (byte)((alpha + 2) / 4));
    }
}
