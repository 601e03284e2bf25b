using Rickshaw.Content.Toolkit;

namespace Rickshaw.Content.Textures;

/// <summary>
/// Value noise that wraps around a whole number of lattice cells, so pictures made from it tile
/// without seams.
/// </summary>
public static class TileNoise
{
    /// <summary>Noise in [0, 1] at (u, v) in [0, 1), repeating every <paramref name="period"/> cells across the picture.</summary>
    public static float Value(float u, float v, int period, int seed) => Value(u, v, period, period, seed);

    /// <summary>Noise in [0, 1] with its own number of cells across (<paramref name="periodX"/>) and down (<paramref name="periodY"/>), for stretched patterns.</summary>
    public static float Value(float u, float v, int periodX, int periodY, int seed)
    {
        var x = u * periodX;
        var y = v * periodY;
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var fx = x - xi;
        var fy = y - yi;
        fx = fx * fx * (3f - (2f * fx));
        fy = fy * fy * (3f - (2f * fy));
        var x0 = Wrap(xi, periodX);
        var x1 = Wrap(xi + 1, periodX);
        var y0 = Wrap(yi, periodY);
        var y1 = Wrap(yi + 1, periodY);
        var a = TerrainBuilder.Hash(x0, y0, seed);
        var b = TerrainBuilder.Hash(x1, y0, seed);
        var c = TerrainBuilder.Hash(x0, y1, seed);
        var d = TerrainBuilder.Hash(x1, y1, seed);
        var top = a + ((b - a) * fx);
        var bottom = c + ((d - c) * fx);
        return top + ((bottom - top) * fy);
    }

    /// <summary>Several octaves of <see cref="Value(float, float, int, int)"/>, each twice as fine, in [0, 1].</summary>
    public static float Fractal(float u, float v, int period, int seed, int octaves = 4, float persistence = 0.5f) =>
        Stretched(u, v, period, period, seed, octaves, persistence);

    /// <summary>Octaves of stretched noise (see <see cref="Value(float, float, int, int, int)"/>).</summary>
    public static float Stretched(float u, float v, int periodX, int periodY, int seed, int octaves = 4, float persistence = 0.5f)
    {
        var sum = 0f;
        var amp = 1f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(u, v, periodX << o, periodY << o, seed + (o * 7919)) * amp;
            total += amp;
            amp *= persistence;
        }

        return sum / total;
    }

    /// <summary>Distance to the nearest of a wrapped grid of jittered points (cellular noise), about [0, 1].</summary>
    public static float Cells(float u, float v, int period, int seed) => Cells(u, v, period, seed, out _);

    /// <summary>As <see cref="Cells(float, float, int, int)"/>, also giving a value in [0, 1] that is constant over each cell.</summary>
    public static float Cells(float u, float v, int period, int seed, out float cellValue)
    {
        cellValue = 0f;
        var x = u * period;
        var y = v * period;
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var best = float.MaxValue;
        for (var j = -1; j <= 1; j++)
        {
            for (var i = -1; i <= 1; i++)
            {
                var cx = xi + i;
                var cy = yi + j;
                var px = cx + TerrainBuilder.Hash(Wrap(cx, period), Wrap(cy, period), seed);
                var py = cy + TerrainBuilder.Hash(Wrap(cx, period), Wrap(cy, period), seed + 17);
                var dx = px - x;
                var dy = py - y;
                var d = (dx * dx) + (dy * dy);
                if (d < best)
                {
                    best = d;
                    cellValue = TerrainBuilder.Hash(Wrap(cx, period), Wrap(cy, period), seed + 41);
                }
            }
        }

        return MathF.Min(1f, MathF.Sqrt(best));
    }

    private static int Wrap(int i, int period) => ((i % period) + period) % period;
}
