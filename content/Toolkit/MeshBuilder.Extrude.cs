using System.Numerics;
using Rickshaw.Platform.Paths;

namespace Rickshaw.Content.Toolkit;

/// <summary>
/// A point of a cross-section laid along a path: lateral position = <paramref name="EdgeFraction"/> ×
/// half the path's width + <paramref name="Offset"/> (metres, + to the right), at <paramref name="Height"/>
/// above the path. So (−1, 0, 0) and (1, 0, 0) are the path's two edges whatever its width.
/// </summary>
public readonly record struct ProfilePoint(float EdgeFraction, float Offset, float Height)
{
    public float Lateral(float width) => (EdgeFraction * width * 0.5f) + Offset;
}

public sealed partial class MeshBuilder
{
    /// <summary>
    /// Sweeps a cross-section along a path between two distances. Each profile segment is a flat strip
    /// whose front is on the left of the way the profile is listed (a profile listed left to right
    /// faces up); the strips are smooth along the path. Texture u runs along the profile in
    /// <paramref name="uvMetres"/>.X metres per repeat, v along the path in <paramref name="uvMetres"/>.Y
    /// (swapped with <paramref name="alongIsU"/>, for walls whose pattern runs along the path).
    /// </summary>
    public void Extrude(SmoothPath path, IReadOnlyList<ProfilePoint> profile, Vector2 uvMetres, float from = 0f, float to = float.PositiveInfinity, bool alongIsU = false)
    {
        to = MathF.Min(to, path.Length);
        if (profile.Count < 2 || to <= from)
        {
            return;
        }

        var frames = SliceFrames(path, from, to);
        var uStart = 0f;
        for (var k = 0; k + 1 < profile.Count; k++)
        {
            var a = profile[k];
            var b = profile[k + 1];
            var start = VertexCount;
            var segLength = 0f;
            foreach (var f in frames)
            {
                var la = a.Lateral(f.Width);
                var lb = b.Lateral(f.Width);
                var dl = lb - la;
                var dh = b.Height - a.Height;
                segLength = MathF.Sqrt((dl * dl) + (dh * dh));
                // The strip's normal: its direction in the cross-section turned a quarter to the left.
                var n = MathF.Abs(segLength) > 1e-6f ? ((f.Right * -dh) + (f.Up * dl)) / segLength : f.Up;
                var v = f.Distance / uvMetres.Y;
                var u0 = uStart / uvMetres.X;
                var u1 = (uStart + segLength) / uvMetres.X;
                Vertex(f.At(la, a.Height), n, alongIsU ? new Vector2(v, u0) : new Vector2(u0, v));
                Vertex(f.At(lb, b.Height), n, alongIsU ? new Vector2(v, u1) : new Vector2(u1, v));
            }

            uStart += segLength;
            for (var i = 0; i + 1 < frames.Count; i++)
            {
                var p = start + (i * 2);
                Quad(p, p + 1, p + 3, p + 2);
            }
        }
    }

    /// <summary>The path's frames from one distance to another, with exact frames at both ends.</summary>
    public static List<PathFrame> SliceFrames(SmoothPath path, float from, float to)
    {
        var list = new List<PathFrame> { path.FrameAt(from) };
        foreach (var f in path.Frames)
        {
            if (f.Distance > from + 1e-3f && f.Distance < to - 1e-3f)
            {
                list.Add(f);
            }
        }

        list.Add(path.FrameAt(to));
        return list;
    }
}
