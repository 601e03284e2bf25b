/*
 * Represents colours in two immutable value types, one with float channels for arithmetic and one
 * with bytes for storage. Hex text and hue, saturation and value convert through the float form.
 * The multiply operators leave channels unbounded, so bright values survive until the conversion
 * to bytes limits them.
 */
using System.Globalization;

namespace Rickshaw.Runtime.Maths;

/// <summary>A colour with float channels in [0, 1] (values above 1 are allowed for bright lights).</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);
    public static readonly Rgba Clear = new(0f, 0f, 0f, 0f);
    public static readonly Rgba Red = new(1f, 0f, 0f);
    public static readonly Rgba Green = new(0f, 1f, 0f);
    public static readonly Rgba Blue = new(0f, 0f, 1f);
    public static readonly Rgba Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Rgba Grey = new(0.5f, 0.5f, 0.5f);

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // Keeps the result between the two colours: t = 1.5 gives b, not a point beyond it.
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(
            a.R + ((b.R - a.R) * t),
            a.G + ((b.G - a.G) * t),
            a.B + ((b.B - a.B) * t),
            a.A + ((b.A - a.A) * t));
    }

    public static Rgba operator *(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled as well, so White * 0.5f is half transparent; WithAlpha can restore it.
    /// </summary>
    public static Rgba operator *(Rgba a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>A colour from #RRGGBB or #RRGGBBAA.</summary>
    public static Rgba FromHex(string hex)
    {
        // Strips any leading # signs, so the digits alone are accepted too.
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8))
        {
            throw new FormatException("Expected #RRGGBB or #RRGGBBAA: " + hex);
        }

        // Index i is the first of two digits: "80" gives 128 / 255, about 0.502. Non-hex digits
        // throw FormatException.
        float Channel(int i) => int.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Rgba(Channel(0), Channel(2), Channel(4), h.Length == 8 ? Channel(6) : 1f);
    }

    public Rgba32 ToRgba32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Clamping comes before the byte cast because 2.0 gives 510, which would otherwise wrap to
    /// 254.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Hue, saturation and value, each in [0, 1], from an RGB colour (alpha is dropped).</summary>
    public static void ToHsv(Rgba c, out float h, out float s, out float v)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var delta = max - min;
        v = max;
        s = max <= 0f ? 0f : delta / max;
        // Greys have no hue, and returning here avoids dividing by zero below.
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }

        float sector;
        if (max == c.R)
        {
            sector = (c.G - c.B) / delta;
            // Magenta-side reds come out negative: (1, 0, 0.5) gives -0.5, which becomes 5.5.
            if (sector < 0f)
            {
                sector += 6f;
            }
        }
        else if (max == c.G)
        {
            sector = ((c.B - c.R) / delta) + 2f;
        }
        else
        {
            sector = ((c.R - c.G) / delta) + 4f;
        }

        h = sector / 6f;
        // A tiny negative sector plus 6 can round to exactly 6, so hue 1 is folded back to 0.
        if (h >= 1f)
        {
            h -= 1f;
        }
    }

    /// <summary>An opaque colour from hue, saturation and value, each in [0, 1] (hue wraps).</summary>
    public static Rgba FromHsv(float h, float s, float v)
    {
        // Wraps negatives too: -0.25 becomes 0.75.
        h -= MathF.Floor(h);
        s = Math.Clamp(s, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        var scaled = h * 6f;
        // The remainder covers a wrapped hue that rounds up to 1, where scaled is 6.
        var sector = (int)MathF.Floor(scaled) % 6;
        // With h = 0.25 and s = v = 1, scaled is 1.5, so sector 1 and f = 0.5 give (0.5, 1, 0).
        var f = scaled - MathF.Floor(scaled);
        var p = v * (1f - s);
        var q = v * (1f - (s * f));
        var t = v * (1f - (s * (1f - f)));
        return sector switch
        {
            0 => new Rgba(v, t, p),
            1 => new Rgba(q, v, p),
            2 => new Rgba(p, v, t),
            3 => new Rgba(p, q, v),
            4 => new Rgba(t, p, v),
            _ => new Rgba(v, p, q),
        };
    }
}

/// <summary>A colour with byte channels, as stored in textures and vertex colours.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A = 255)
{
    public Rgba ToRgba() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
