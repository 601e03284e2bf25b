using System.Numerics;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Platform.Paths;

/// <summary>
/// A route of waypoints joined by straight legs, open or closed, measured by distance along it: the
/// point and the direction at a distance, the distance of each waypoint and the distance closest to a
/// point. A closed route wraps distances round; an open one holds them to its ends. Queries allocate
/// nothing.
/// </summary>
public sealed class Route
{
    // How far either side of a distance the direction is taken over, so that it turns smoothly at waypoints.
    private const float DirectionSpan = 1.5f;

    private readonly Vector3[] points;
    private readonly float[] distances;

    /// <summary>A route through <paramref name="waypoints"/> (two at least); a closed route returns from the last to the first.</summary>
    public Route(IReadOnlyList<Vector3> waypoints, bool closed = false, string name = "route")
    {
        if (waypoints.Count < 2)
        {
            throw new ArgumentException("A route needs at least two waypoints.", nameof(waypoints));
        }

        Name = name;
        IsClosed = closed;
        points = [.. waypoints];
        distances = new float[points.Length + 1];
        for (var i = 1; i < points.Length; i++)
        {
            distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }

        distances[points.Length] = distances[points.Length - 1] + (closed ? Vector3.Distance(points[^1], points[0]) : 0f);
        Length = closed ? distances[points.Length] : distances[points.Length - 1];
    }

    public string Name { get; }

    public bool IsClosed { get; }

    /// <summary>Length in metres (a closed route's includes the leg back to the first waypoint).</summary>
    public float Length { get; }

    public int WaypointCount => points.Length;

    public Vector3 Waypoint(int index) => points[WrapIndex(index)];

    /// <summary>Distance along the route of a waypoint (indices wrap round).</summary>
    public float DistanceOf(int index) => distances[WrapIndex(index)];

    /// <summary>
    /// A lane beside a smooth path: waypoints every <paramref name="spacing"/> metres, <paramref name="lateral"/>
    /// to the path's right (negative: left) and <paramref name="height"/> above it; <paramref name="reverse"/>
    /// runs it from the path's end to its start (the right-hand side then is the other one).
    /// </summary>
    public static Route Beside(SmoothPath path, float lateral, bool reverse = false, float height = 0f, float spacing = 4f, float from = 0f, float to = float.MaxValue, string name = "lane")
    {
        var start = Math.Clamp(from, 0f, path.Length);
        var end = Math.Clamp(to, start, path.Length);
        var count = Math.Max(2, (int)MathF.Ceiling((end - start) / MathF.Max(0.5f, spacing)) + 1);
        var list = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)(count - 1);
            var d = reverse ? MathX.LerpUnclamped(end, start, t) : MathX.LerpUnclamped(start, end, t);
            var frame = path.FrameAt(d);
            // The lane keeps to the travelling side: going back along the path, right is the path's left.
            list[i] = frame.At(reverse ? -lateral : lateral, height);
        }

        return new Route(list, closed: false, name);
    }

    /// <summary>The distance held to the route: wrapped round a closed route, clamped on an open one.</summary>
    public float Normalize(float distance)
    {
        if (!float.IsFinite(distance))
        {
            return 0f;
        }

        if (!IsClosed)
        {
            return Math.Clamp(distance, 0f, Length);
        }

        var d = distance % Length;
        return d < 0f ? d + Length : d;
    }

    /// <summary>The point at a distance along the route.</summary>
    public Vector3 PointAt(float distance)
    {
        var d = Normalize(distance);
        var i = LegAt(d);
        var span = distances[i + 1] - distances[i];
        var f = span > 1e-6f ? (d - distances[i]) / span : 0f;
        return Vector3.Lerp(points[i], points[(i + 1) % points.Length], f);
    }

    /// <summary>The direction of travel at a distance (unit length), smoothed over the waypoints.</summary>
    public Vector3 DirectionAt(float distance)
    {
        var a = IsClosed ? distance - DirectionSpan : Math.Max(0f, distance - DirectionSpan);
        var b = IsClosed ? distance + DirectionSpan : Math.Min(Length, distance + DirectionSpan);
        var dir = PointAt(b) - PointAt(a);
        if (dir.LengthSquared() < 1e-8f)
        {
            var i = LegAt(Normalize(distance));
            dir = points[(i + 1) % points.Length] - points[i];
        }

        return MathX.SafeNormalize(dir);
    }

    /// <summary>The distance along the route whose point lies nearest to <paramref name="point"/>.</summary>
    public float ClosestDistance(Vector3 point) => ClosestDistance(point, 0f, Length);

    /// <summary>
    /// The distance between <paramref name="from"/> and <paramref name="to"/> (a closed route counts past
    /// its end round to its start) whose point lies nearest to <paramref name="point"/>.
    /// </summary>
    public float ClosestDistance(Vector3 point, float from, float to)
    {
        if (to < from)
        {
            (from, to) = (to, from);
        }

        if (!IsClosed)
        {
            return ClosestIn(point, Math.Clamp(from, 0f, Length), Math.Clamp(to, 0f, Length), out _);
        }

        // On a closed route the window may run past the end and on from the start.
        var shift = from - Normalize(from);
        from -= shift;
        to = MathF.Min(to - shift, from + Length);
        if (to <= Length)
        {
            return ClosestIn(point, from, to, out _) + shift;
        }

        var a = ClosestIn(point, from, Length, out var aSq);
        var b = ClosestIn(point, 0f, to - Length, out var bSq);
        return (aSq <= bSq ? a : b + Length) + shift;
    }

    private float ClosestIn(Vector3 point, float from, float to, out float bestSq)
    {
        bestSq = float.MaxValue;
        var best = from;
        var last = LegAt(to);
        for (var i = LegAt(from); i <= last; i++)
        {
            var a = points[i];
            var ab = points[(i + 1) % points.Length] - a;
            var lenSq = ab.LengthSquared();
            var t = lenSq > 1e-10f ? Math.Clamp(Vector3.Dot(point - a, ab) / lenSq, 0f, 1f) : 0f;
            var along = Math.Clamp(MathX.LerpUnclamped(distances[i], distances[i + 1], t), from, to);
            var sq = Vector3.DistanceSquared(PointAt(along), point);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = along;
            }
        }

        return best;
    }

    /// <summary>The index of the waypoint nearest to <paramref name="point"/>.</summary>
    public int NearestWaypoint(Vector3 point)
    {
        var best = 0;
        var bestSq = float.MaxValue;
        for (var i = 0; i < points.Length; i++)
        {
            var sq = Vector3.DistanceSquared(points[i], point);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = i;
            }
        }

        return best;
    }

    private int WrapIndex(int index)
    {
        var n = points.Length;
        return ((index % n) + n) % n;
    }

    /// <summary>The leg (from waypoint i to the next) that holds a normalised distance.</summary>
    private int LegAt(float d)
    {
        var legs = IsClosed ? points.Length : points.Length - 1;
        int lo = 0, hi = legs - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (distances[mid] <= d)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }
}
