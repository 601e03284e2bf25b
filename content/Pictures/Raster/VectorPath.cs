using System.Numerics;

namespace Rickshaw.Content.Pictures.Raster;

/// <summary>
/// A vector outline in drawing units: contours of lines, quadratic and cubic curves and circular arcs.
/// Angles are in degrees, 0 pointing right and growing clockwise on screen (y points down).
/// Filling uses the non-zero rule, so a contour drawn the other way round cuts a hole.
/// </summary>
public sealed class VectorPath
{
    private readonly List<List<Segment>> contours = [];
    private readonly List<bool> closed = [];
    private List<Segment>? open;
    private Vector2 current;

    private enum Kind
    {
        Line,
        Quad,
        Cubic,
    }

    /// <summary>True when the path has no contour.</summary>
    public bool IsEmpty => contours.Count == 0;

    public VectorPath MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public VectorPath MoveTo(Vector2 p)
    {
        open = [new Segment(Kind.Line, p, p, p, p)];
        contours.Add(open);
        closed.Add(false);
        current = p;
        return this;
    }

    public VectorPath LineTo(float x, float y) => LineTo(new Vector2(x, y));

    public VectorPath LineTo(Vector2 p)
    {
        Open().Add(new Segment(Kind.Line, current, p, p, p));
        current = p;
        return this;
    }

    public VectorPath QuadTo(float cx, float cy, float x, float y)
    {
        var p = new Vector2(x, y);
        Open().Add(new Segment(Kind.Quad, current, new Vector2(cx, cy), p, p));
        current = p;
        return this;
    }

    public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        var p = new Vector2(x, y);
        Open().Add(new Segment(Kind.Cubic, current, new Vector2(c1x, c1y), new Vector2(c2x, c2y), p));
        current = p;
        return this;
    }

    /// <summary>
    /// An arc of a circle (or ellipse with <paramref name="ry"/>) from one angle to another; joined to the
    /// current point by a line, or starting a new contour when none is open.
    /// </summary>
    public VectorPath ArcTo(Vector2 centre, float rx, float startDegrees, float endDegrees, float ry = -1f)
    {
        if (ry < 0f)
        {
            ry = rx;
        }

        // Arcs are stored as short cubic pieces so that transforms keep them exact enough.
        var a0 = startDegrees * MathF.PI / 180f;
        var a1 = endDegrees * MathF.PI / 180f;
        var pieces = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(a1 - a0) / (MathF.PI / 4f)));
        var step = (a1 - a0) / pieces;
        var k = 4f / 3f * MathF.Tan(step / 4f);
        var start = centre + new Vector2(rx * MathF.Cos(a0), ry * MathF.Sin(a0));
        if (open == null)
        {
            MoveTo(start);
        }
        else
        {
            LineTo(start);
        }

        for (var i = 0; i < pieces; i++)
        {
            var s = a0 + (i * step);
            var e = s + step;
            var (cs, ss) = (MathF.Cos(s), MathF.Sin(s));
            var (ce, se) = (MathF.Cos(e), MathF.Sin(e));
            var p0 = centre + new Vector2(rx * cs, ry * ss);
            var p3 = centre + new Vector2(rx * ce, ry * se);
            var c1 = p0 + (k * new Vector2(-rx * ss, ry * cs));
            var c2 = p3 - (k * new Vector2(-rx * se, ry * ce));
            Open().Add(new Segment(Kind.Cubic, p0, c1, c2, p3));
            current = p3;
        }

        return this;
    }

    /// <summary>Ends the current contour (every contour is closed when filled).</summary>
    public VectorPath Close()
    {
        if (open != null)
        {
            closed[^1] = true;
        }

        open = null;
        return this;
    }

    /// <summary>Adds every contour of another path, optionally reversed (to cut it out as a hole).</summary>
    public VectorPath Append(VectorPath other, bool reversed = false)
    {
        for (var c = 0; c < other.contours.Count; c++)
        {
            var contour = other.contours[c];
            closed.Add(other.closed[c]);
            if (!reversed)
            {
                contours.Add([.. contour]);
                continue;
            }

            var copy = new List<Segment>(contour.Count);
            var last = contour[^1].Kind == Kind.Quad ? contour[^1].P2 : contour[^1].Kind == Kind.Line ? contour[^1].P1 : contour[^1].P3;
            copy.Add(new Segment(Kind.Line, last, last, last, last));
            for (var i = contour.Count - 1; i >= 1; i--)
            {
                // Lines keep their end in P1 and quadratics in P2; cubics run P0 to P3.
                var s = contour[i];
                copy.Add(s.Kind switch
                {
                    Kind.Line => new Segment(Kind.Line, s.P1, s.P0, s.P0, s.P0),
                    Kind.Quad => new Segment(Kind.Quad, s.P2, s.P1, s.P0, s.P0),
                    _ => new Segment(Kind.Cubic, s.P3, s.P2, s.P1, s.P0),
                });
            }

            contours.Add(copy);
        }

        open = null;
        return this;
    }

    /// <summary>
    /// The contours as polylines in pixels after <paramref name="transform"/>, curves split until they stray
    /// less than about <paramref name="tolerance"/> pixels from the true curve. The default is tight because
    /// every chord cuts a sliver off a filled curve: small circles would otherwise lose visible area.
    /// </summary>
    public List<FlatContour> Flatten(Matrix3x2 transform, float tolerance = 0.01f)
    {
        var result = new List<FlatContour>(contours.Count);
        var points = new List<Vector2>();
        for (var c = 0; c < contours.Count; c++)
        {
            var contour = contours[c];
            points.Clear();
            points.Add(Vector2.Transform(contour[0].P0, transform));
            for (var i = 1; i < contour.Count; i++)
            {
                var s = contour[i];
                var p0 = Vector2.Transform(s.P0, transform);
                var p1 = Vector2.Transform(s.P1, transform);
                var p2 = Vector2.Transform(s.P2, transform);
                var p3 = Vector2.Transform(s.P3, transform);
                switch (s.Kind)
                {
                    case Kind.Line:
                        points.Add(p1);
                        break;
                    case Kind.Quad:
                        {
                            var n = Pieces((p0 - (2f * p1) + p2).Length() * 0.5f, tolerance);
                            for (var j = 1; j <= n; j++)
                            {
                                var t = j / (float)n;
                                var u = 1f - t;
                                points.Add((u * u * p0) + (2f * u * t * p1) + (t * t * p2));
                            }

                            break;
                        }

                    default:
                        {
                            var dd = MathF.Max((p0 - (2f * p1) + p2).Length(), (p1 - (2f * p2) + p3).Length());
                            var n = Pieces(dd, tolerance);
                            for (var j = 1; j <= n; j++)
                            {
                                var t = j / (float)n;
                                var u = 1f - t;
                                points.Add((u * u * u * p0) + (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t * p3));
                            }

                            break;
                        }
                }
            }

            if (points.Count >= 2)
            {
                result.Add(new FlatContour([.. points], closed[c]));
            }
        }

        return result;
    }

    /// <summary>A circle.</summary>
    public static VectorPath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public static VectorPath Ellipse(float cx, float cy, float rx, float ry) =>
        new VectorPath().ArcTo(new Vector2(cx, cy), rx, 0f, 360f, ry).Close();

    public static VectorPath Rect(float x, float y, float w, float h) => Polygon(x, y, x + w, y, x + w, y + h, x, y + h);

    /// <summary>A rectangle with rounded corners (the radius is cut to fit).</summary>
    public static VectorPath RoundedRect(float x, float y, float w, float h, float r) => RoundedRect(x, y, w, h, r, r, r, r);

    /// <summary>A rectangle with its own radius at each corner: top left, top right, bottom right, bottom left.</summary>
    public static VectorPath RoundedRect(float x, float y, float w, float h, float tl, float tr, float br, float bl)
    {
        var limit = MathF.Min(w, h) / 2f;
        tl = Math.Clamp(tl, 0f, limit);
        tr = Math.Clamp(tr, 0f, limit);
        br = Math.Clamp(br, 0f, limit);
        bl = Math.Clamp(bl, 0f, limit);
        var p = new VectorPath();
        p.ArcTo(new Vector2(x + tl, y + tl), tl, 180f, 270f);
        p.ArcTo(new Vector2(x + w - tr, y + tr), tr, 270f, 360f);
        p.ArcTo(new Vector2(x + w - br, y + h - br), br, 0f, 90f);
        p.ArcTo(new Vector2(x + bl, y + h - bl), bl, 90f, 180f);
        return p.Close();
    }

    /// <summary>A closed polygon through the points (x0, y0, x1, y1, ...).</summary>
    public static VectorPath Polygon(params float[] xy)
    {
        var p = new VectorPath().MoveTo(xy[0], xy[1]);
        for (var i = 2; i + 1 < xy.Length; i += 2)
        {
            p.LineTo(xy[i], xy[i + 1]);
        }

        return p.Close();
    }

    /// <summary>An open polyline through the points (for strokes).</summary>
    public static VectorPath Polyline(params float[] xy)
    {
        var p = new VectorPath().MoveTo(xy[0], xy[1]);
        for (var i = 2; i + 1 < xy.Length; i += 2)
        {
            p.LineTo(xy[i], xy[i + 1]);
        }

        return p;
    }

    /// <summary>A band between two radii (a ring when the sweep is a full turn).</summary>
    public static VectorPath Ring(float cx, float cy, float innerR, float outerR) =>
        Circle(cx, cy, outerR).Append(Circle(cx, cy, innerR), reversed: true);

    /// <summary>A piece of a ring between two angles.</summary>
    public static VectorPath ArcBand(float cx, float cy, float innerR, float outerR, float startDegrees, float endDegrees)
    {
        var c = new Vector2(cx, cy);
        return new VectorPath().ArcTo(c, outerR, startDegrees, endDegrees).ArcTo(c, innerR, endDegrees, startDegrees).Close();
    }

    /// <summary>A pie slice from the centre between two angles.</summary>
    public static VectorPath Pie(float cx, float cy, float r, float startDegrees, float endDegrees) =>
        new VectorPath().MoveTo(cx, cy).ArcTo(new Vector2(cx, cy), r, startDegrees, endDegrees).Close();

    /// <summary>A star with <paramref name="points"/> tips, the first pointing at <paramref name="rotationDegrees"/>.</summary>
    public static VectorPath Star(float cx, float cy, float outerR, float innerR, int points, float rotationDegrees = -90f)
    {
        var p = new VectorPath();
        for (var i = 0; i < points * 2; i++)
        {
            var a = (rotationDegrees + (i * 180f / points)) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outerR : innerR;
            var v = new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
            if (i == 0)
            {
                p.MoveTo(v);
            }
            else
            {
                p.LineTo(v);
            }
        }

        return p.Close();
    }

    private List<Segment> Open()
    {
        if (open == null)
        {
            MoveTo(current);
        }

        return open!;
    }

    private static int Pieces(float deviation, float tolerance) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(deviation / tolerance)), 1, 512);

    private readonly record struct Segment(Kind Kind, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3);
}

/// <summary>A contour as a polyline in pixels; closed contours join their last point to the first.</summary>
public readonly record struct FlatContour(Vector2[] Points, bool Closed);
