namespace Rickshaw.Content.Pictures.Raster;

/// <summary>Separable box blurs; three passes of a box make a close match to a gaussian.</summary>
public static class Blur
{
    /// <summary>Radii of three box passes whose combined spread matches a gaussian of <paramref name="sigma"/>.</summary>
    public static int[] BoxRadii(float sigma)
    {
        if (sigma <= 0.2f)
        {
            return [0, 0, 0];
        }

        // Widths w_l and w_l + 2 mixed so that the sum of the three variances equals sigma².
        const int passes = 3;
        var ideal = MathF.Sqrt((12f * sigma * sigma / passes) + 1f);
        var wl = (int)MathF.Floor(ideal);
        if (wl % 2 == 0)
        {
            wl--;
        }

        var wu = wl + 2;
        var mIdeal = ((12f * sigma * sigma) - (passes * wl * wl) - (4f * passes * wl) - (3f * passes)) / ((-4f * wl) - 4f);
        var m = (int)MathF.Round(mIdeal);
        var radii = new int[passes];
        for (var i = 0; i < passes; i++)
        {
            radii[i] = ((i < m ? wl : wu) - 1) / 2;
        }

        return radii;
    }

    /// <summary>
    /// Blurs interleaved channels in place (<paramref name="channels"/> floats per pixel) with the given box
    /// radii, horizontally then vertically for each pass. Outside the picture counts as zero, or as the
    /// nearest edge pixel when <paramref name="clampEdges"/> is set (backdrops, whose borders must not fade).
    /// </summary>
    public static void Channel(float[] data, int width, int height, int channels, int[] radii, bool clampEdges)
    {
        var line = new float[Math.Max(width, height)];
        var result = new float[line.Length];
        foreach (var r in radii)
        {
            if (r <= 0)
            {
                continue;
            }

            for (var c = 0; c < channels; c++)
            {
                for (var y = 0; y < height; y++)
                {
                    var start = y * width * channels;
                    for (var x = 0; x < width; x++)
                    {
                        line[x] = data[start + (x * channels) + c];
                    }

                    Box(line, result, width, r, clampEdges);
                    for (var x = 0; x < width; x++)
                    {
                        data[start + (x * channels) + c] = result[x];
                    }
                }

                for (var x = 0; x < width; x++)
                {
                    for (var y = 0; y < height; y++)
                    {
                        line[y] = data[(((y * width) + x) * channels) + c];
                    }

                    Box(line, result, height, r, clampEdges);
                    for (var y = 0; y < height; y++)
                    {
                        data[(((y * width) + x) * channels) + c] = result[y];
                    }
                }
            }
        }
    }

    private static void Box(float[] src, float[] dst, int n, int r, bool clampEdges)
    {
        float Sample(int i)
        {
            if (i >= 0 && i < n)
            {
                return src[i];
            }

            return clampEdges ? src[Math.Clamp(i, 0, n - 1)] : 0f;
        }

        var scale = 1f / ((2 * r) + 1);
        double sum = 0;
        for (var i = -r; i <= r; i++)
        {
            sum += Sample(i);
        }

        for (var i = 0; i < n; i++)
        {
            dst[i] = (float)(sum * scale);
            sum += Sample(i + r + 1) - Sample(i - r);
        }
    }
}
