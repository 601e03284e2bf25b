using System.Numerics;

namespace Rickshaw.Runtime.UI;

/// <summary>The shapes partial fills cover, in window pixels; the window draws exactly these.</summary>
public static class FillGeometry
{
    /// <summary>Most rim points a radial fill needs: its two ends and the four corners.</summary>
    public const int MaxRimPoints = 6;

    /// <summary>The part of a rectangle a horizontal fill covers, from the left or from the right.</summary>
    public static PixelRect Horizontal(PixelRect rect, float amount, bool fromRight)
    {
        var w = rect.Width * Math.Clamp(amount, 0f, 1f);
        return fromRight ? new PixelRect(rect.Right - w, rect.Y, w, rect.Height) : new PixelRect(rect.X, rect.Y, w, rect.Height);
    }

    /// <summary>
    /// A radial fill as a fan about the rectangle's centre: fills <paramref name="rim"/> with points on
    /// the rectangle's edge in sweep order, from the origin through every corner passed to the end of
    /// the sweep, and returns how many (0 for an empty fill). Consecutive points with the centre make
    /// triangles that cover the filled part exactly.
    /// </summary>
    public static int Radial(PixelRect rect, float amount, FillOrigin origin, bool clockwise, Span<Vector2> rim)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return 0;
        }

        var centre = rect.Center;
        var hw = rect.Width * 0.5f;
        var hh = rect.Height * 0.5f;

        // Angles run clockwise on screen from straight up.
        var start = origin switch
        {
            FillOrigin.Right => MathF.PI * 0.5f,
            FillOrigin.Bottom => MathF.PI,
            FillOrigin.Left => MathF.PI * 1.5f,
            _ => 0f,
        };
        var total = amount * MathF.Tau;
        var sign = clockwise ? 1f : -1f;
        var corner = MathF.Atan2(hw, hh);
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        Span<float> passed = stackalloc float[4];
        var passedCount = 0;
        foreach (var a in corners)
        {
            var rel = ((a - start) * sign) % MathF.Tau;
            if (rel < 0f)
            {
                rel += MathF.Tau;
            }

            if (rel > 1e-5f && rel < total - 1e-5f)
            {
                passed[passedCount++] = rel;
            }
        }

        passed[..passedCount].Sort();
        var count = 0;
        rim[count++] = EdgePoint(centre, hw, hh, start);
        foreach (var rel in passed[..passedCount])
        {
            rim[count++] = EdgePoint(centre, hw, hh, start + (sign * rel));
        }

        rim[count++] = EdgePoint(centre, hw, hh, start + (sign * total));
        return count;
    }

    private static Vector2 EdgePoint(Vector2 centre, float hw, float hh, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        var d = new Vector2(s, -c);
        var tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return centre + (d * MathF.Min(tx, ty));
    }
}
