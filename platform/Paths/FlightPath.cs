using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Platform.Paths;

/// <summary>What a follower does past the end of a path.</summary>
public enum EndOfPathInstruction
{
    /// <summary>Start again from the beginning.</summary>
    Loop = 0,

    /// <summary>Run back along the path, then forward again.</summary>
    Reverse = 1,

    /// <summary>Stay at the end.</summary>
    Stop = 2,
}

/// <summary>
/// A smooth path through control points, given in this object's space, sampled by distance: its length,
/// the point and the rotation at a distance (with a rule for distances past the end), and the distance
/// closest to a point. A closed path runs from its last control point back to its first. Editing the
/// points raises <see cref="Changed"/>. Queries allocate nothing.
/// </summary>
public sealed class FlightPath : Component
{
    /// <summary>Control points in this object's space (two at least); set with <see cref="SetControlPoints"/>.</summary>
    public List<Vector3> controlPoints = [];

    /// <summary>Whether the path returns from its last control point to its first.</summary>
    public bool isClosed;

    private SmoothPath? curve;

    /// <summary>Raised after the control points were edited.</summary>
    public event Action? Changed;

    /// <summary>Length along the path in metres (0 without two control points).</summary>
    public float Length => Curve?.Length ?? 0f;

    private SmoothPath? Curve
    {
        get
        {
            if (curve == null && controlPoints.Count >= 2)
            {
                var points = new List<PathPoint>(controlPoints.Count + 1);
                points.AddRange(controlPoints.Select(p => new PathPoint(p)));
                if (isClosed)
                {
                    points.Add(new PathPoint(controlPoints[0]));
                }

                curve = new SmoothPath(points, step: 1f);
            }

            return curve;
        }
    }

    /// <summary>Replaces the control points and tells the followers.</summary>
    public void SetControlPoints(IEnumerable<Vector3> points, bool closed)
    {
        controlPoints = [.. points];
        isClosed = closed;
        curve = null;
        Changed?.Invoke();
    }

    /// <summary>A distance along the path after the end-of-path rule: wrapped, bounced back or held at the end.</summary>
    public float Resolve(float distance, EndOfPathInstruction end)
    {
        var length = Length;
        if (length <= 0f || !float.IsFinite(distance))
        {
            return 0f;
        }

        switch (end)
        {
            case EndOfPathInstruction.Loop:
            {
                var d = distance % length;
                return d < 0f ? d + length : d;
            }

            case EndOfPathInstruction.Reverse:
            {
                var d = distance % (2f * length);
                d = d < 0f ? d + (2f * length) : d;
                return d <= length ? d : (2f * length) - d;
            }

            default:
                return Math.Clamp(distance, 0f, length);
        }
    }

    /// <summary>The world point at a distance along the path.</summary>
    public Vector3 PointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        if (Curve is not { } c)
        {
            return Owner != null ? Owner.WorldPosition : Vector3.Zero;
        }

        return ToWorld(c.FrameAt(Resolve(distance, end)).Position);
    }

    /// <summary>
    /// The world rotation at a distance: forward along the path (backwards while a reversing follower
    /// runs back), up from the path's level frame.
    /// </summary>
    public Quaternion RotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        if (Curve is not { } c)
        {
            return Owner != null ? Owner.WorldRotation : Quaternion.Identity;
        }

        var frame = c.FrameAt(Resolve(distance, end));
        var forward = frame.Forward;
        if (end == EndOfPathInstruction.Reverse && Length > 0f)
        {
            var lap = distance % (2f * Length);
            if (lap < 0f)
            {
                lap += 2f * Length;
            }

            if (lap > Length)
            {
                forward = -forward;
            }
        }

        var rotation = Owner?.WorldRotation ?? Quaternion.Identity;
        return MathX.LookRotation(Vector3.Transform(forward, rotation), Vector3.Transform(frame.Up, rotation));
    }

    /// <summary>The distance along the path whose point lies nearest to a world point.</summary>
    public float ClosestDistanceAlongPath(Vector3 worldPoint)
    {
        if (Curve is not { } c)
        {
            return 0f;
        }

        var local = Owner != null ? Owner.InverseTransformPoint(worldPoint) : worldPoint;
        var frames = c.Frames;
        var best = 0;
        var bestSq = float.MaxValue;
        for (var i = 0; i < frames.Count; i++)
        {
            var sq = Vector3.DistanceSquared(frames[i].Position, local);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = i;
            }
        }

        // Refine on the two samples' legs either side of the nearest one.
        var result = frames[best].Distance;
        for (var k = Math.Max(0, best - 1); k < Math.Min(frames.Count - 1, best + 1); k++)
        {
            var a = frames[k].Position;
            var ab = frames[k + 1].Position - a;
            var lenSq = ab.LengthSquared();
            var t = lenSq > 1e-10f ? Math.Clamp(Vector3.Dot(local - a, ab) / lenSq, 0f, 1f) : 0f;
            var sq = Vector3.DistanceSquared(a + (ab * t), local);
            if (sq <= bestSq)
            {
                bestSq = sq;
                result = MathX.LerpUnclamped(frames[k].Distance, frames[k + 1].Distance, t);
            }
        }

        return result;
    }

    private Vector3 ToWorld(Vector3 local) => Owner != null ? Owner.TransformPoint(local) : local;
}
