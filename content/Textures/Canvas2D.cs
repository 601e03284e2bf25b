/*
 * Paints into an array of floating-point colours and converts it to a texture at the end. The
 * shape methods reduce to a bounding box, a distance function and a paint function, which Shape
 * turns into edge coverage and blends in. Calls return the canvas so they can be chained, and
 * their order matters: later shapes cover earlier ones, and Blur softens only what has been
 * painted so far. Rows are painted in parallel, so the functions passed in must tolerate being
 * called from several threads at once.
 */
using System.Numerics;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Textures;

/// <summary>
/// A small vector painter for interface pictures: shapes given by signed distance (negative inside),
/// filled with anti-aliased edges and blended over what is there. Coordinates are pixels, y down.
/// </summary>
public sealed class Canvas2D
{
    /// <summary>
    /// Row by row from the top: pixel (x, y) is at y * Width + x. Alpha is kept separate from the
    /// colour channels, not multiplied into them.
    /// </summary>
    private readonly Rgba[] pixels;

    public Canvas2D(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new Rgba[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills the whole picture with a colour function of the pixel centre.</summary>
    public Canvas2D Background(Func<Vector2, Rgba> paint)
    {
        Parallel.For(0, Height, y =>
        {
            for (var x = 0; x < Width; x++)
            {
                // Overwrites instead of blending, so anything painted earlier is lost, even where
                // the new colour is transparent.
                pixels[(y * Width) + x] = paint(new Vector2(x + 0.5f, y + 0.5f));
            }
        });
        return this;
    }

    /// <summary>Paints a shape inside a bounding box; <paramref name="distance"/> is negative inside.</summary>
    public Canvas2D Shape(Vector2 min, Vector2 max, Func<Vector2, float> distance, Func<Vector2, Rgba> paint)
    {
        // One extra pixel on each side keeps the soft edge from being cut off, and clamping keeps
        // the indices inside the picture. Both ends are inclusive.
        var x0 = Math.Max(0, (int)MathF.Floor(min.X) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 1);
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X) + 1);
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y) + 1);
        // Happens when the box lies wholly outside the picture; a shape ending at x = -10 gives x1
        // = -9 against x0 = 0.
        if (x1 < x0 || y1 < y0)
        {
            return this;
        }

        Parallel.For(y0, y1 + 1, y =>
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Turns distance into a one-pixel soft edge: -0.5 or less is full coverage, 0 is
                // half, 0.5 or more is none. This only works if the distance function measures in
                // pixels; a scaled one would blur or harden the edge.
                var coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                var c = paint(p);
                var a = c.A * coverage;
                ref var dst = ref pixels[(y * Width) + x];
                // Source-over blending. Half-covered opaque white on opaque black gives alpha 0.5
                // + 1 * 0.5 = 1 and grey 0.5; on an empty pixel it gives alpha 0.5 and stays pure
                // white, thanks to the division by outA.
                var outA = a + (dst.A * (1f - a));
                // Guards that division when both the paint and the pixel are fully transparent.
                if (outA <= 0f)
                {
                    continue;
                }

                dst = new Rgba(
                    ((c.R * a) + (dst.R * dst.A * (1f - a))) / outA,
                    ((c.G * a) + (dst.G * dst.A * (1f - a))) / outA,
                    ((c.B * a) + (dst.B * dst.A * (1f - a))) / outA,
                    outA);
            }
        });
        return this;
    }

    public Canvas2D RoundedRect(Vector2 center, Vector2 size, float radius, Func<Vector2, Rgba> paint)
    {
        var half = size * 0.5f;
        // The distance function works relative to the rectangle's centre, while paint still
        // receives picture coordinates.
        return Shape(center - half, center + half, p => RoundedRectDistance(p - center, half, radius), paint);
    }

    public Canvas2D RoundedRect(Vector2 center, Vector2 size, float radius, Rgba colour) => RoundedRect(center, size, radius, _ => colour);

    public Canvas2D Circle(Vector2 center, float radius, Func<Vector2, Rgba> paint) =>
        Shape(center - new Vector2(radius), center + new Vector2(radius), p => Vector2.Distance(p, center) - radius, paint);

    public Canvas2D Circle(Vector2 center, float radius, Rgba colour) => Circle(center, radius, _ => colour);

    /// <summary>A ring (or, with angles, an arc of one) of the given thickness; angles in degrees clockwise from up.</summary>
    public Canvas2D Ring(Vector2 center, float radius, float thickness, Rgba colour, float fromDegrees = 0f, float toDegrees = 360f)
    {
        var full = toDegrees - fromDegrees >= 360f;
        var r = radius + thickness;
        return Shape(center - new Vector2(r), center + new Vector2(r), p =>
        {
            // The band is centred on the radius: radius 50 with thickness 10 covers 45 to 55.
            var d = MathF.Abs(Vector2.Distance(p, center) - radius) - (thickness * 0.5f);
            if (full)
            {
                return d;
            }

            // With y pointing down, swapping the arguments and negating y makes up 0 and right 90,
            // the convention Point uses for the caps.
            var angle = MathX.Wrap360(MathF.Atan2(p.X - center.X, center.Y - p.Y) * MathX.Rad2Deg);
            var inside = AngleWithin(angle, fromDegrees, toDegrees);
            if (inside)
            {
                return d;
            }

            // Round caps at the arc's ends.
            var a = Point(center, radius, fromDegrees);
            var b = Point(center, radius, toDegrees);
            return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - (thickness * 0.5f);
        }, _ => colour);
    }

    /// <summary>A line with round ends.</summary>
    public Canvas2D Line(Vector2 a, Vector2 b, float width, Rgba colour)
    {
        var r = width * 0.5f;
        // The box grows by half the width so that the round ends fit. Equal endpoints give a dot.
        return Shape(Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r), p => SegmentDistance(p, a, b) - r, _ => colour);
    }

    /// <summary>A filled polygon (points in order, either winding), its corners rounded by <paramref name="round"/>.</summary>
    public Canvas2D Polygon(IReadOnlyList<Vector2> points, Func<Vector2, Rgba> paint, float round = 0f)
    {
        // Rounding pushes the outline outwards, so the box must grow with it: a 100-wide square
        // with round 10 ends up 120 wide. An empty list throws here, as Aggregate has no first
        // element.
        var min = points.Aggregate(Vector2.Min) - new Vector2(round);
        var max = points.Aggregate(Vector2.Max) + new Vector2(round);
        return Shape(min, max, p => PolygonDistance(p, points) - round, paint);
    }

    public Canvas2D Polygon(IReadOnlyList<Vector2> points, Rgba colour, float round = 0f) => Polygon(points, _ => colour, round);

    /// <summary>Softens the picture with three box blurs of the given radius (a close match to a gaussian).</summary>
    public Canvas2D Blur(int radius)
    {
        var tmp = new Rgba[pixels.Length];
        for (var pass = 0; pass < 3; pass++)
        {
            // Each pass goes across into tmp and down back into pixels, so the result ends in
            // pixels. The two buffers must differ, because BoxBlur still reads source values
            // behind the one it has just written.
            BoxBlur(pixels, tmp, Width, Height, radius, horizontal: true);
            BoxBlur(tmp, pixels, Width, Height, radius, horizontal: false);
        }

        return this;
    }

    /// <summary>The picture as a texture (clamped at its edges, for the interface).</summary>
    public Texture ToTexture(string name)
    {
        var t = new Texture(Width, Height, name) { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
        for (var i = 0; i < pixels.Length; i++)
        {
            t.Pixels[i] = pixels[i].ToRgba32();
        }

        // Comes after the copy so that the texture is flagged with its final pixels.
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Colour by height: with y0 = 100 and y1 = 300, y = 150 is a quarter of the way to bottom. The
    /// floor of 1 avoids dividing by zero when the two heights coincide.
    /// </summary>
    public static Func<Vector2, Rgba> Vertical(Rgba top, Rgba bottom, float y0, float y1) =>
        p => Rgba.Lerp(top, bottom, (p.Y - y0) / MathF.Max(1f, y1 - y0));

    public static float RoundedRectDistance(Vector2 p, Vector2 half, float radius)
    {
        // A radius above the shorter half side is cut down to it, so an oversized value gives a
        // pill shape.
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        // The first term measures outside the corner region, the second inside. With half (50, 20)
        // and radius 10, the point (50, 0) gives 10 + 0 - 10 = 0, on the edge, and the centre
        // gives 0 - 10 - 10 = -20.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Projects the point onto the line and clamps to the segment's ends. The small floor makes
        // a zero-length segment act as a point.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    public static float PolygonDistance(Vector2 p, IReadOnlyList<Vector2> v)
    {
        var d = float.MaxValue;
        var inside = false;
        // Starting j at the last point includes the closing edge.
        for (int i = 0, j = v.Count - 1; i < v.Count; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, v[j], v[i]));
            // Counts edges crossed by a ray to the right; an odd count means inside. The first
            // test also rules out horizontal edges, so the division never meets a zero height.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < ((v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y)) + v[i].X)
            {
                inside = !inside;
            }
        }

        return inside ? -d : d;
    }

    private static Vector2 Point(Vector2 c, float r, float degrees)
    {
        var (s, co) = MathF.SinCos(degrees * MathX.Deg2Rad);
        return c + new Vector2(s * r, -co * r);
    }

    private static bool AngleWithin(float a, float from, float to)
    {
        var span = to - from;
        // Measuring from the start lets an arc cross the top: from 300 to 420, angle 30 lies 90
        // along a span of 120. The end must therefore be given past 360, not wrapped to 60.
        var rel = MathX.Wrap360(a - from);
        return rel <= span;
    }

    private static void BoxBlur(Rgba[] src, Rgba[] dst, int w, int h, int r, bool horizontal)
    {
        var lines = horizontal ? h : w;
        var length = horizontal ? w : h;
        Parallel.For(0, lines, line =>
        {
            // Clamping repeats the border pixel for positions beyond the edge, so the window
            // always holds 2r + 1 samples.
            int Index(int i) => horizontal ? (line * w) + Math.Clamp(i, 0, w - 1) : (Math.Clamp(i, 0, h - 1) * w) + line;
            float sr = 0, sg = 0, sb = 0, sa = 0;
            for (var i = -r; i <= r; i++)
            {
                var c = src[Index(i)];
                sr += c.R;
                sg += c.G;
                sb += c.B;
                sa += c.A;
            }

            var n = (2 * r) + 1;
            for (var i = 0; i < length; i++)
            {
                dst[Index(i)] = new Rgba(sr / n, sg / n, sb / n, sa / n);
                // Slides the window instead of summing again, so the cost per pixel does not grow
                // with the radius. With r = 2, moving on from i adds i + 3 and drops i - 2.
                var add = src[Index(i + r + 1)];
                var sub = src[Index(i - r)];
                sr += add.R - sub.R;
                sg += add.G - sub.G;
                sb += add.B - sub.B;
                sa += add.A - sub.A;
            }
        });
    }
}
