using System.Numerics;
using Rickshaw.Platform.Paths;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Platform.VehicleKit;

/// <summary>What a named place on a route asks of a driver.</summary>
public enum RouteStationKind
{
    /// <summary>Where the vehicle starts.</summary>
    Start,

    /// <summary>A checkpoint: nothing to do but pass.</summary>
    Checkpoint,

    /// <summary>Come to rest here (a pick-up or a drop-off).</summary>
    Stop,

    /// <summary>A ramp up: arrive with some speed.</summary>
    Ramp,

    /// <summary>A gap to jump: take off between the station's minimum and maximum speed.</summary>
    Gap,

    /// <summary>A narrow beam: hold the centre line, steer gently.</summary>
    Beam,

    /// <summary>The end of the route: come to rest here.</summary>
    Finish,
}

/// <summary>Things along a route that a driver means to drive through (fuel cans), which come and go.</summary>
public interface IRoutePickups
{
    int PickupCount { get; }

    Vector3 PickupPosition(int index);
}

/// <summary>A named place along a route, by distance.</summary>
[Serializable]
public struct RouteStation
{
    public string name;
    public RouteStationKind kind;

    /// <summary>Distance along the route, metres.</summary>
    public float distance;

    /// <summary>How long the station runs on from its distance, metres (a beam, a platform).</summary>
    public float length;

    /// <summary>Take-off speeds of a gap, m/s.</summary>
    public float minimumSpeed;
    public float maximumSpeed;
}

/// <summary>
/// A level's drivable road as data: centre-line frames at an even spacing (position, forward, right, up,
/// width, bank, distance), the signed curvature and grade at each, the lane a vehicle keeps to, and
/// named stations (start, checkpoints, stops, ramps, gaps, beams, finish). Content fills it from the road's
/// path; the autopilot, the state dump and the other road users read it. It sits on the level's root,
/// so only the level that is shown has an active route.
/// </summary>
public sealed class RoadRoute : Component
{
    /// <summary>Even samples from the start to the end of the route.</summary>
    public PathFrame[] frames = [];

    /// <summary>Signed curvature at each frame, 1/m (positive bends to the right).</summary>
    public float[] curvature = [];

    /// <summary>Grade at each frame: rise over run (positive uphill).</summary>
    public float[] grade = [];

    /// <summary>Where a vehicle keeps to, metres right of the centre line (left-hand traffic: negative).</summary>
    public float laneOffset;

    /// <summary>Room kept from each edge of the road, metres.</summary>
    public float edgeMargin = 0.8f;

    public RouteStation[] stations = [];

    /// <summary>What lies along the route to be picked up (set by the game while there is any).</summary>
    public IRoutePickups? pickups;

    /// <summary>Length of the route, metres.</summary>
    public float Length => frames.Length > 0 ? frames[^1].Distance : 0f;

    /// <summary>Spacing of the frames, metres.</summary>
    public float Spacing => frames.Length > 1 ? Length / (frames.Length - 1) : 1f;

    /// <summary>Fills the route from frames, working out the curvature and grade.</summary>
    public void Fill(IReadOnlyList<PathFrame> samples, float lane, IEnumerable<RouteStation> named)
    {
        frames = [.. samples];
        laneOffset = lane;
        stations = [.. named.OrderBy(s => s.distance)];
        curvature = new float[frames.Length];
        grade = new float[frames.Length];
        for (var i = 0; i < frames.Length; i++)
        {
            var a = frames[Math.Max(0, i - 1)];
            var b = frames[Math.Min(frames.Length - 1, i + 1)];
            var run = b.Distance - a.Distance;
            var fa = Flat(a.Forward);
            var fb = Flat(b.Forward);
            // The turn from a to b about the up axis; positive turns right (clockwise seen from above).
            var turn = MathF.Atan2(Vector3.Dot(Vector3.Cross(fa, fb), Vector3.UnitY), Vector3.Dot(fa, fb));
            curvature[i] = run > 1e-4f ? turn / run : 0f;
            var f = frames[i].Forward;
            var horizontal = MathF.Sqrt((f.X * f.X) + (f.Z * f.Z));
            grade[i] = horizontal > 1e-4f ? f.Y / horizontal : 0f;
        }
    }

    /// <summary>The frame at a distance (clamped to the ends), between the two nearest samples.</summary>
    public PathFrame FrameAt(float distance)
    {
        if (frames.Length == 0)
        {
            return new PathFrame(Owner.WorldPosition, Owner.Forward, Owner.Right, Owner.Up, 8f, 0f, 0f);
        }

        distance = Math.Clamp(distance, 0f, Length);
        var x = distance / Spacing;
        var i = Math.Min(frames.Length - 2, (int)x);
        if (i < 0)
        {
            return frames[0];
        }

        var f = x - i;
        var a = frames[i];
        var b = frames[i + 1];
        return new PathFrame(
            Vector3.Lerp(a.Position, b.Position, f),
            MathX.SafeNormalize(Vector3.Lerp(a.Forward, b.Forward, f)),
            MathX.SafeNormalize(Vector3.Lerp(a.Right, b.Right, f)),
            MathX.SafeNormalize(Vector3.Lerp(a.Up, b.Up, f)),
            MathX.LerpUnclamped(a.Width, b.Width, f),
            MathX.LerpUnclamped(a.Bank, b.Bank, f),
            distance);
    }

    /// <summary>The lane's point at a distance.</summary>
    public Vector3 LanePoint(float distance)
    {
        var f = FrameAt(distance);
        return f.Position + (f.Right * laneOffset);
    }

    /// <summary>Curvature at a distance, 1/m.</summary>
    public float CurvatureAt(float distance) => Sample(curvature, distance);

    public float GradeAt(float distance) => Sample(grade, distance);

    /// <summary>
    /// The distance along the route nearest to a point, and how far right of the centre line it is.
    /// With a hint (the last answer) only the stretch around it is searched, so a road that doubles back
    /// on itself does not make a vehicle jump to the other leg.
    /// </summary>
    public float Locate(Vector3 point, out float lateral, float hint = -1f, float window = 30f)
    {
        lateral = 0f;
        if (frames.Length < 2)
        {
            return 0f;
        }

        var from = 0;
        var to = frames.Length - 1;
        if (hint >= 0f)
        {
            from = Math.Max(0, (int)((hint - window) / Spacing));
            to = Math.Min(frames.Length - 1, (int)MathF.Ceiling((hint + window) / Spacing));
        }

        var best = from;
        var bestDistance = float.MaxValue;
        for (var i = from; i <= to; i++)
        {
            var d = Vector3.DistanceSquared(frames[i].Position, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        // Project onto the segment on the nearer side of the best sample.
        var frame = frames[best];
        var along = Vector3.Dot(point - frame.Position, frame.Forward);
        var s = Math.Clamp(frame.Distance + along, 0f, Length);
        var at = FrameAt(s);
        lateral = Vector3.Dot(point - at.Position, at.Right);
        return s;
    }

    /// <summary>The first station at or after a distance, of any of the kinds given (null: any kind).</summary>
    public bool TryNextStation(float distance, out RouteStation station, Func<RouteStationKind, bool>? kinds = null)
    {
        foreach (var s in stations)
        {
            if (s.distance + s.length >= distance && (kinds == null || kinds(s.kind)))
            {
                station = s;
                return true;
            }
        }

        station = default;
        return false;
    }

    /// <summary>The station of a kind, if the route has one.</summary>
    public bool TryFind(RouteStationKind kind, out RouteStation station)
    {
        foreach (var s in stations)
        {
            if (s.kind == kind)
            {
                station = s;
                return true;
            }
        }

        station = default;
        return false;
    }

    private float Sample(float[] values, float distance)
    {
        if (values.Length == 0)
        {
            return 0f;
        }

        var x = Math.Clamp(distance, 0f, Length) / Spacing;
        var i = Math.Min(values.Length - 2, (int)x);
        return i < 0 ? values[0] : MathX.LerpUnclamped(values[i], values[i + 1], x - i);
    }

    private static Vector3 Flat(Vector3 v) => MathX.SafeNormalize(new Vector3(v.X, 0f, v.Z));
}
