using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Models;

/// <summary>Legs and tails: smooth tubes that bend without showing their joints.</summary>
public static partial class Animals
{
    /// <summary>A tail out along the frame's direction (in the tail joint's own space, before the clip's tilt).</summary>
    private static void Tail(MeshBuilder b, Frame f, bool tuft)
    {
        var dir = Vector3.Normalize(f.TailDirection);
        var rotation = MathX.FromToRotation(Vector3.UnitY, dir);
        using (b.Push(Vector3.Zero, rotation))
        {
            b.Frustum(Vector3.Zero, f.TailRadius, f.TailRadius * 0.45f, f.TailLength, 6);
            if (tuft)
            {
                b.Color = f.Patch;
                b.Sphere(new Vector3(0, f.TailLength, 0), new Vector3(0.04f, 0.09f, 0.04f), 6, 4);
            }
        }
    }

    /// <summary>A dog's tail: it rises from the rump and curls forward over the back, white at the tip.</summary>
    private static void CurledTail(MeshBuilder b, Frame f)
    {
        var l = f.TailLength;
        var r = f.TailRadius;
        Vector3[] points = [new(0, -0.02f, 0.03f), new(0, l * 0.35f, -l * 0.12f), new(0, l * 0.72f, -l * 0.05f), new(0, l * 0.92f, l * 0.22f), new(0, l * 0.86f, l * 0.45f)];
        float[] radii = [r * 1.25f, r * 1.1f, r * 0.95f, r * 0.75f, r * 0.45f];
        Rgba32[] colours = [f.Coat, f.Coat, f.Coat, f.Coat, f.Patch];
        // The tail joint's clip tilts it back by 25 degrees: lean it forward as much so the curl stands over the rump.
        using (b.Push(Vector3.Zero, MathX.Euler(25, 0, 0)))
        {
            BentTube(b, points, radii, colours, 6, capEnd: true);
        }
    }

    /// <summary>
    /// A fore leg as one smooth tube from inside the shoulder to the ground: forearm, a slim knee, the
    /// cannon and the hoof (or paw), colour changing where the stockings begin but the surface running on unbroken.
    /// </summary>
    private static MeshBuilder ForeLeg(Frame f, bool paw)
    {
        var h = f.Hip;
        var top = f.LegTop;
        var bottom = f.LegBottom;
        var mid = (top + bottom) * 0.5f;
        Vector3[] points = [new(0, top * 2.5f, 0), new(0, -h * 0.25f, 0.008f), new(0, -h * 0.52f, 0.014f), new(0, -h * 0.56f, 0.013f), new(0, -h * 0.88f, 0.004f), new(0, -h * 0.93f, 0.008f), new(0, -h, 0.012f)];
        return Leg(f, paw, points, [top, top * 0.86f, mid * 0.86f, mid * 0.84f, bottom * 0.95f, bottom * 1.12f, bottom * 1.2f]);
    }

    /// <summary>A hind leg: a full thigh, then bent back at the hock and down the cannon to the ground.</summary>
    private static MeshBuilder HindLeg(Frame f, bool paw)
    {
        var h = f.Hip;
        var top = f.LegTop;
        var bottom = f.LegBottom;
        var mid = (top + bottom) * 0.5f;
        Vector3[] points = [new(0, top * 2.5f, 0.01f), new(0, -h * 0.22f, 0.02f), new(0, -h * 0.52f, -h * 0.1f), new(0, -h * 0.57f, -h * 0.1f), new(0, -h * 0.88f, -h * 0.03f), new(0, -h * 0.93f, -h * 0.025f), new(0, -h, -h * 0.02f)];
        return Leg(f, paw, points, [top * 1.15f, top * 0.95f, mid * 0.8f, mid * 0.78f, bottom * 0.95f, bottom * 1.12f, bottom * 1.2f]);
    }

    /// <summary>A leg through seven points: coat down to the knee or hock, the lower-leg colour below it, then the hoof; a paw for a dog.</summary>
    private static MeshBuilder Leg(Frame f, bool paw, Vector3[] points, float[] radii)
    {
        var b = new MeshBuilder();
        Rgba32[] colours = [f.Coat, f.Coat, f.Coat, f.LowerLeg, f.LowerLeg, paw ? f.LowerLeg : f.Hoof, paw ? f.LowerLeg : f.Hoof];
        BentTube(b, points, radii, colours, 8, capEnd: true);
        if (paw)
        {
            var end = points[^1];
            b.Color = f.LowerLeg;
            b.Sphere(end + new Vector3(0, f.LegBottom * 0.75f, f.LegBottom * 0.7f), new Vector3(f.LegBottom * 1.25f, f.LegBottom * 0.78f, f.LegBottom * 1.6f), 8, 4);
        }

        return b;
    }

    /// <summary>
    /// A tube through <paramref name="points"/> with a ring of <paramref name="segments"/> at each, turned
    /// halfway between the pieces before and after it, so a bend shows no joint; each ring takes its own
    /// radius and colour. Two rings at the same point change the colour sharply with no step in the surface.
    /// </summary>
    private static void BentTube(MeshBuilder b, Vector3[] points, float[] radii, Rgba32[] colours, int segments, bool capEnd)
    {
        var first = b.VertexCount;
        for (var k = 0; k < points.Length; k++)
        {
            var along = Vector3.Normalize(points[Math.Min(points.Length - 1, k + 1)] - points[Math.Max(0, k - 1)]);
            var side = MathF.Abs(along.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
            var u = Vector3.Normalize(Vector3.Cross(along, side));
            var v = Vector3.Cross(u, along);
            b.Color = colours[k];
            for (var i = 0; i <= segments; i++)
            {
                var (s, c) = MathF.SinCos(i / (float)segments * MathF.Tau);
                var n = (u * c) + (v * s);
                b.Vertex(points[k] + (n * radii[k]), n, new Vector2(i / (float)segments, k / (float)(points.Length - 1)));
            }
        }

        b.GridQuads(first, segments + 1, points.Length);
        if (capEnd)
        {
            var end = points[^1];
            var axis = Vector3.Normalize(end - points[^2]);
            var centre = b.Vertex(end, axis, new Vector2(0.5f, 1f));
            var ring = first + ((points.Length - 1) * (segments + 1));
            for (var i = 0; i < segments; i++)
            {
                b.Triangle(centre, ring + i, ring + i + 1);
            }
        }
    }

    /// <summary>A leg folded flat on the ground, pointing along +Z from the joint to its hoof.</summary>
    private static void FoldedLeg(MeshBuilder b, Frame f)
    {
        var length = f.Hip * 0.55f;
        b.Color = f.Coat;
        b.Sphere(new Vector3(0, 0, length * 0.45f), new Vector3(f.LegTop, f.LegTop * 0.9f, length * 0.55f), 8, 4);
        b.Color = f.LowerLeg;
        b.Sphere(new Vector3(0, -f.LegTop * 0.2f, length * 0.95f), new Vector3(f.LegBottom * 1.1f, f.LegBottom, f.LegBottom * 1.6f), 5, 3);
        b.Color = f.Hoof;
        b.Sphere(new Vector3(0, -f.LegTop * 0.3f, length * 1.1f), new Vector3(f.LegBottom * 1.1f, f.LegBottom * 0.8f, f.LegBottom * 0.9f), 5, 3);
    }

}
