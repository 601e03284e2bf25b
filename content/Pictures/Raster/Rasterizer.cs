using System.Numerics;

namespace Rickshaw.Content.Pictures.Raster;

/// <summary>
/// Turns flattened outlines into coverage masks. Fills use exact area coverage: every edge adds the signed
/// area it sweeps to an accumulation row, and a running sum along the row gives the winding coverage of
/// each pixel. Strokes use the distance to each segment (round caps and joins).
/// </summary>
public static class Rasterizer
{
    /// <summary>The coverage of the non-zero fill of the contours, clipped to a canvas of the given size.</summary>
    public static CoverageMask Fill(List<FlatContour> contours, int canvasWidth, int canvasHeight)
    {
        if (!Bounds(contours, 0f, canvasWidth, canvasHeight, out var x0, out var y0, out var x1, out var y1))
        {
            return CoverageMask.Empty;
        }

        var w = x1 - x0;
        var h = y1 - y0;
        var stride = w + 2;
        var acc = new float[stride * h];
        foreach (var contour in contours)
        {
            var pts = contour.Points;
            for (var i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                Edge(acc, stride, w, h, a.X - x0, a.Y - y0, b.X - x0, b.Y - y0);
            }
        }

        var mask = new CoverageMask(x0, y0, w, h);
        for (var y = 0; y < h; y++)
        {
            var s = 0f;
            for (var x = 0; x < w; x++)
            {
                s += acc[(y * stride) + x];
                mask.Alpha[(y * w) + x] = MathF.Min(1f, MathF.Abs(s));
            }
        }

        return mask;
    }

    /// <summary>The coverage of a line of <paramref name="width"/> pixels along the contours.</summary>
    public static CoverageMask Stroke(List<FlatContour> contours, float width, int canvasWidth, int canvasHeight)
    {
        var hw = width / 2f;
        if (hw <= 0f || !Bounds(contours, hw + 1f, canvasWidth, canvasHeight, out var x0, out var y0, out var x1, out var y1))
        {
            return CoverageMask.Empty;
        }

        var mask = new CoverageMask(x0, y0, x1 - x0, y1 - y0);
        foreach (var contour in contours)
        {
            var pts = contour.Points;
            var count = contour.Closed ? pts.Length : pts.Length - 1;
            for (var i = 0; i < count; i++)
            {
                Segment(mask, pts[i], pts[(i + 1) % pts.Length], hw);
            }
        }

        return mask;
    }

    private static void Segment(CoverageMask mask, Vector2 a, Vector2 b, float hw)
    {
        var minX = Math.Max(mask.X, (int)MathF.Floor(MathF.Min(a.X, b.X) - hw - 1f));
        var maxX = Math.Min(mask.X + mask.Width, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + hw + 1f));
        var minY = Math.Max(mask.Y, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - hw - 1f));
        var maxY = Math.Min(mask.Y + mask.Height, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + hw + 1f));
        var ab = b - a;
        var len2 = MathF.Max(ab.LengthSquared(), 1e-8f);
        for (var y = minY; y < maxY; y++)
        {
            for (var x = minX; x < maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - a;
                var t = Math.Clamp(Vector2.Dot(p, ab) / len2, 0f, 1f);
                var d = (p - (ab * t)).Length();
                var cov = Math.Clamp(hw + 0.5f - d, 0f, 1f);
                var i = ((y - mask.Y) * mask.Width) + (x - mask.X);
                if (cov > mask.Alpha[i])
                {
                    mask.Alpha[i] = cov;
                }
            }
        }
    }

    private static bool Bounds(List<FlatContour> contours, float grow, int cw, int ch, out int x0, out int y0, out int x1, out int y1)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in contours)
        {
            foreach (var p in c.Points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }

        x0 = Math.Max(0, (int)MathF.Floor(min.X - grow));
        y0 = Math.Max(0, (int)MathF.Floor(min.Y - grow));
        x1 = Math.Min(cw, (int)MathF.Ceiling(max.X + grow) + 1);
        y1 = Math.Min(ch, (int)MathF.Ceiling(max.Y + grow) + 1);
        return x1 > x0 && y1 > y0;
    }

    // Adds the signed area that the edge from (ax, ay) to (bx, by) sweeps, row by row, into the
    // accumulation buffer. x is kept inside [0, w]: the area left of the picture still counts for every
    // pixel to its right, and the area right of it counts for none.
    private static void Edge(float[] acc, int stride, int w, int h, float ax, float ay, float bx, float by)
    {
        if (MathF.Abs(ay - by) < 1e-7f)
        {
            return;
        }

        var dir = 1f;
        if (ay > by)
        {
            (ax, ay, bx, by) = (bx, by, ax, ay);
            dir = -1f;
        }

        var dxdy = (bx - ax) / (by - ay);
        var yStart = Math.Max(0, (int)MathF.Floor(ay));
        var yEnd = Math.Min(h, (int)MathF.Ceiling(by));
        for (var y = yStart; y < yEnd; y++)
        {
            var top = MathF.Max(y, ay);
            var bottom = MathF.Min(y + 1, by);
            if (bottom <= top)
            {
                continue;
            }

            var d = (bottom - top) * dir;
            var xa = Math.Clamp(ax + ((top - ay) * dxdy), 0f, w);
            var xb = Math.Clamp(ax + ((bottom - ay) * dxdy), 0f, w);
            var xl = MathF.Min(xa, xb);
            var xr = MathF.Max(xa, xb);
            var xli = (int)MathF.Floor(xl);
            var xri = (int)MathF.Ceiling(xr);
            var row = y * stride;
            if (xri <= xli + 1)
            {
                var mid = (0.5f * (xa + xb)) - xli;
                acc[row + xli] += d - (d * mid);
                acc[row + xli + 1] += d * mid;
                continue;
            }

            var s = 1f / (xr - xl);
            var x0f = xl - xli;
            var a0 = 0.5f * s * (1f - x0f) * (1f - x0f);
            var x1f = xr - xri + 1f;
            var am = 0.5f * s * x1f * x1f;
            acc[row + xli] += d * a0;
            if (xri == xli + 2)
            {
                acc[row + xli + 1] += d * (1f - a0 - am);
            }
            else
            {
                var a1 = s * (1.5f - x0f);
                acc[row + xli + 1] += d * (a1 - a0);
                for (var xi = xli + 2; xi < xri - 1; xi++)
                {
                    acc[row + xi] += d * s;
                }

                var a2 = a1 + ((xri - xli - 3) * s);
                acc[row + xri - 1] += d * (1f - a2 - am);
            }

            acc[row + xri] += d * am;
        }
    }
}
