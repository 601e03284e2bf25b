using System.Numerics;

namespace Rickshaw.Content.Pictures.Raster;

/// <summary>
/// A shape given by its signed distance in pixels (negative inside) over the pixels of a bounding box.
/// Where a picture is many small pieces (a map's road, one soft spot), this is simpler than an outline:
/// a pixel is covered by how far its centre lies inside, with an edge one pixel soft.
/// </summary>
public readonly record struct DistanceShape(Vector2 Min, Vector2 Max, Func<Vector2, float> Distance)
{
    public static DistanceShape Circle(Vector2 centre, float radius) =>
        new(centre - new Vector2(radius), centre + new Vector2(radius), p => Vector2.Distance(p, centre) - radius);

    /// <summary>A line <paramref name="width"/> pixels wide with round ends.</summary>
    public static DistanceShape Line(Vector2 a, Vector2 b, float width)
    {
        var r = width * 0.5f;
        return new(Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r), p => SegmentDistance(p, a, b) - r);
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>The shape's coverage of the pixels of a canvas of the given size (a pixel beyond the box on each side).</summary>
    public CoverageMask Coverage(int canvasWidth, int canvasHeight)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(Min.X) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(Min.Y) - 1);
        var x1 = Math.Min(canvasWidth - 1, (int)MathF.Ceiling(Max.X) + 1);
        var y1 = Math.Min(canvasHeight - 1, (int)MathF.Ceiling(Max.Y) + 1);
        if (x1 < x0 || y1 < y0)
        {
            return CoverageMask.Empty;
        }

        var mask = new CoverageMask(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                mask.Alpha[((y - y0) * mask.Width) + (x - x0)] = Math.Clamp(0.5f - Distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
            }
        }

        return mask;
    }
}
