using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Textures;

/// <summary>
/// Paints a level's sky dome: the gradient from the top of the sky to the horizon and the ground below
/// it, the sun's glow (a small bright disc in a wide halo, warmer and wider the lower the sun stands),
/// and the clouds of the weather. Every column is a compass bearing, so the clouds wrap round the dome
/// without a seam and the glow stands where the shadows say the sun is.
/// </summary>
internal static class SkyPicture
{
    public static Texture Paint(SkyColours sky, int width, int height)
    {
        var t = new Texture(width, height, "Sky") { Wrap = TextureWrap.Clamp, Mipmaps = false, Filter = TextureFilter.Bilinear };
        var sun = Direction(sky.SunBearing, sky.SunElevation);
        var seed = (int)(sky.SunBearing * 7f) + (int)sky.Weather;
        for (var y = 0; y < height; y++)
        {
            var v = y / (float)(height - 1);
            var elevation = (0.5f - v) * 180f;
            var baseColour = Gradient(sky, v);
            for (var x = 0; x < width; x++)
            {
                var bearing = x / (float)width * 360f;
                var c = baseColour;
                if (elevation > -2f)
                {
                    c = Clouds(sky, c, bearing, elevation, seed);
                    c = Glow(sky, c, Vector3.Dot(Direction(bearing, elevation), sun));
                }

                t[x, y] = c.ToRgba32();
            }
        }

        t.MarkChanged();
        return t;
    }

    /// <summary>A unit vector towards a bearing (degrees from +Z towards +X) and an elevation (degrees up).</summary>
    private static Vector3 Direction(float bearing, float elevation)
    {
        var (sb, cb) = MathF.SinCos(bearing * MathX.Deg2Rad);
        var (se, ce) = MathF.SinCos(elevation * MathX.Deg2Rad);
        return new Vector3(sb * ce, se, cb * ce);
    }

    private static Rgba Gradient(SkyColours sky, float v) => v < 0.5f
        ? Rgba.Lerp(sky.Top, sky.Horizon, MathF.Pow(v * 2f, 1.8f))
        : Rgba.Lerp(sky.Horizon, sky.Ground, MathF.Pow((v - 0.5f) * 2f, 0.6f));

    /// <summary>The sun's disc and halo; an overcast sky only brightens where the sun is behind it.</summary>
    private static Rgba Glow(SkyColours sky, Rgba c, float cosAngle)
    {
        var angle = MathF.Acos(Math.Clamp(cosAngle, -1f, 1f)) * MathX.Rad2Deg;
        var low = 1f - MathX.Clamp01(sky.SunElevation / 45f);
        var (disc, halo, wide) = sky.Weather switch
        {
            Weather.Overcast => (0f, 0.18f, 0.12f),
            Weather.Mist => (0.35f, 0.35f, 0.15f),
            Weather.Haze => (0.7f, 0.45f, 0.22f),
            _ => (1f, 0.4f, 0.16f),
        };
        var k = (halo * MathF.Exp(-angle / (6f + (6f * low)))) + (wide * (1f + low) * MathF.Exp(-angle / 35f));
        c = Rgba.Lerp(c, Rgba.Lerp(sky.Sun, Rgba.White, 0.35f), MathX.Clamp01(k));
        // The disc itself is white-hot, brighter than any cloud.
        return Rgba.Lerp(c, Rgba.White, disc * Smooth(2.8f, 1.6f, angle));
    }

    /// <summary>
    /// Clouds from noise sampled on a circle round the horizon (so column 0 meets the last column):
    /// scattered fair-weather clouds low in a clear sky, a veil in haze, a lumpy grey lid when overcast.
    /// </summary>
    private static Rgba Clouds(SkyColours sky, Rgba c, float bearing, float elevation, int seed)
    {
        var (s, co) = MathF.SinCos(bearing * MathX.Deg2Rad);
        // Flattened towards the horizon, as clouds seen from below are.
        var reach = 3.2f / MathF.Max(0.25f, MathF.Sin(MathF.Max(elevation, 1f) * MathX.Deg2Rad) + 0.2f);
        var n = TerrainBuilder.Fractal((s * reach) + 40f, (co * reach) + (elevation * 0.02f) + 40f, seed, 5);
        var lit = Rgba.Lerp(Rgba.White, sky.Sun, 0.3f) * 0.94f;
        var shade = Rgba.Lerp(sky.Horizon, sky.Top, 0.3f) * 0.92f;
        var band = Smooth(0f, 6f, elevation) * Smooth(70f, 25f, elevation);
        switch (sky.Weather)
        {
            case Weather.Overcast:
                // The whole sky is cloud: light where the layer is thin, darker where it is thick.
                return Rgba.Lerp(c, Rgba.Lerp(sky.Top * 0.85f, sky.Horizon * 1.05f, n), 0.85f * Smooth(-2f, 4f, elevation));
            case Weather.Mist:
                return c;
            case Weather.Haze:
                return Rgba.Lerp(c, Rgba.Lerp(shade, lit, 0.6f), Smooth(0.48f, 0.7f, n) * band * 0.45f);
            default:
                var cover = Smooth(0.56f, 0.68f, n) * band;
                var body = Rgba.Lerp(shade, lit, Smooth(0.56f, 0.8f, n));
                return Rgba.Lerp(c, body, cover * 0.9f);
        }
    }

    /// <summary>0 at <paramref name="a"/>, 1 at <paramref name="b"/>, smooth between (a may exceed b).</summary>
    private static float Smooth(float a, float b, float x)
    {
        var t = MathX.Clamp01((x - a) / (b - a));
        return t * t * (3f - (2f * t));
    }
}
