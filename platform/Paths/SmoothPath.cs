using System.Numerics;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Platform.Paths;

/// <summary>A control point of a smooth path: where it passes, how wide it is there and how it leans.</summary>
/// <param name="Position">Point the path passes through.</param>
/// <param name="Width">Width of whatever is laid along the path here (metres).</param>
/// <param name="Bank">Roll in degrees about the path; positive lowers the right-hand side.</param>
public readonly record struct PathPoint(Vector3 Position, float Width = 8f, float Bank = 0f);

/// <summary>One sample of a path: position, the frame there and the interpolated width and bank.</summary>
public readonly record struct PathFrame(Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up, float Width, float Bank, float Distance)
{
    /// <summary>The point at <paramref name="lateral"/> to the right and <paramref name="height"/> up in this frame.</summary>
    public Vector3 At(float lateral, float height) => Position + (Right * lateral) + (Up * height);
}

/// <summary>
/// A uniform Catmull-Rom curve through control points, sampled evenly by distance.
/// The frame keeps its right axis level before banking, so roads never twist on steep climbs.
/// </summary>
public sealed class SmoothPath
{
    private readonly PathFrame[] frames;

    /// <summary>Samples the curve through <paramref name="points"/> every <paramref name="step"/> metres (about).</summary>
    public SmoothPath(IReadOnlyList<PathPoint> points, float step = 2f)
    {
        if (points.Count < 2)
        {
            throw new ArgumentException("A path needs at least two points.", nameof(points));
        }

        Points = points;
        var dense = new List<(Vector3 P, float W, float B)>();
        for (var s = 0; s + 1 < points.Count; s++)
        {
            var p0 = points[Math.Max(0, s - 1)].Position;
            var p1 = points[s].Position;
            var p2 = points[s + 1].Position;
            var p3 = points[Math.Min(points.Count - 1, s + 2)].Position;
            var pieces = Math.Max(4, (int)MathF.Ceiling(Vector3.Distance(p1, p2) / (step * 0.25f)));
            for (var k = 0; k < pieces; k++)
            {
                var t = k / (float)pieces;
                dense.Add((CatmullRom(p0, p1, p2, p3, t), Smooth(points[s].Width, points[s + 1].Width, t), Smooth(points[s].Bank, points[s + 1].Bank, t)));
            }
        }

        var last = points[^1];
        dense.Add((last.Position, last.Width, last.Bank));
        var firstOfSegment = new List<int>();
        var counted = 0;
        for (var s = 0; s + 1 < points.Count; s++)
        {
            firstOfSegment.Add(counted);
            counted += Math.Max(4, (int)MathF.Ceiling(Vector3.Distance(points[s].Position, points[s + 1].Position) / (step * 0.25f)));
        }

        firstOfSegment.Add(dense.Count - 1);

        var cumulative = new float[dense.Count];
        for (var i = 1; i < dense.Count; i++)
        {
            cumulative[i] = cumulative[i - 1] + Vector3.Distance(dense[i].P, dense[i - 1].P);
        }

        Length = cumulative[^1];
        ControlDistances = [.. firstOfSegment.Select(i => cumulative[i])];
        var count = Math.Max(2, (int)MathF.Ceiling(Length / step) + 1);
        frames = new PathFrame[count];
        var j = 0;
        for (var i = 0; i < count; i++)
        {
            var d = Length * i / (count - 1);
            while (j + 2 < dense.Count && cumulative[j + 1] < d)
            {
                j++;
            }

            var span = cumulative[j + 1] - cumulative[j];
            var f = span > 1e-6f ? Math.Clamp((d - cumulative[j]) / span, 0f, 1f) : 0f;
            var pos = Vector3.Lerp(dense[j].P, dense[j + 1].P, f);
            var forward = MathX.SafeNormalize(dense[j + 1].P - dense[j].P);
            var width = MathX.LerpUnclamped(dense[j].W, dense[j + 1].W, f);
            var bank = MathX.LerpUnclamped(dense[j].B, dense[j + 1].B, f);
            frames[i] = MakeFrame(pos, forward, width, bank, d);
        }

        // Average the directions of neighbouring samples so the frame turns smoothly along the curve.
        for (var i = 0; i < count; i++)
        {
            var a = frames[Math.Max(0, i - 1)].Position;
            var b = frames[Math.Min(count - 1, i + 1)].Position;
            var fr = frames[i];
            frames[i] = MakeFrame(fr.Position, MathX.SafeNormalize(b - a), fr.Width, fr.Bank, fr.Distance);
        }
    }

    public IReadOnlyList<PathPoint> Points { get; }

    /// <summary>Distance along the curve of each control point.</summary>
    public IReadOnlyList<float> ControlDistances { get; } = [];

    /// <summary>The index of the control point that starts the stretch holding a distance.</summary>
    public int SegmentAt(float distance)
    {
        var i = 0;
        while (i + 2 < ControlDistances.Count && ControlDistances[i + 1] <= distance)
        {
            i++;
        }

        return i;
    }

    /// <summary>Length along the curve in metres.</summary>
    public float Length { get; }

    /// <summary>The even samples from start to end (first and last on the end points).</summary>
    public IReadOnlyList<PathFrame> Frames => frames;

    /// <summary>
    /// The frame at a distance along the path (clamped to its ends), interpolated between samples the
    /// way extruded meshes are: <see cref="PathFrame.At"/> of the result lies on the straight line
    /// between the same offsets of the neighbouring samples.
    /// </summary>
    public PathFrame FrameAt(float distance)
    {
        distance = Math.Clamp(distance, 0f, Length);
        var x = distance / Length * (frames.Length - 1);
        var i = Math.Min(frames.Length - 2, (int)x);
        var f = x - i;
        var a = frames[i];
        var b = frames[i + 1];
        return new PathFrame(
            Vector3.Lerp(a.Position, b.Position, f),
            MathX.SafeNormalize(Vector3.Lerp(a.Forward, b.Forward, f)),
            Vector3.Lerp(a.Right, b.Right, f),
            Vector3.Lerp(a.Up, b.Up, f),
            MathX.LerpUnclamped(a.Width, b.Width, f),
            MathX.LerpUnclamped(a.Bank, b.Bank, f),
            distance);
    }

    private static PathFrame MakeFrame(Vector3 position, Vector3 forward, float width, float bank, float distance)
    {
        if (forward == Vector3.Zero)
        {
            forward = Vector3.UnitZ;
        }

        var flat = new Vector3(forward.X, 0f, forward.Z);
        var levelRight = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(new Vector3(flat.Z, 0f, -flat.X)) : Vector3.UnitX;
        var up = Vector3.Normalize(Vector3.Cross(forward, levelRight));
        // A positive bank rolls the frame clockwise seen from behind: the right side goes down.
        var roll = Quaternion.CreateFromAxisAngle(forward, -bank * MathX.Deg2Rad);
        var right = Vector3.Transform(levelRight, roll);
        up = Vector3.Transform(up, roll);
        return new PathFrame(position, forward, right, up, width, bank, distance);
    }

    private static float Smooth(float a, float b, float t)
    {
        var s = t * t * (3f - (2f * t));
        return a + ((b - a) * s);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }
}
