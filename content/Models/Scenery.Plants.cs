/*
 * Builds trees and bushes from simple solids, varied by a seed. Tree picks the shapes, leaf
 * material and FoliageLook by kind, and the palm gets its own helpers: PalmTrunk must run before
 * PalmCrown, which hangs the fronds from the trunk top it returns. Tree crowns and bushes then
 * pass through FoliageMesh, which turns the finished builder into a mesh, pushes its vertices
 * about, tiles the texture and darkens the underside. The look's heights must therefore match the
 * shapes just built.
 */
using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Models;

/// <summary>The kinds of tree.</summary>
public enum TreeKind
{
    /// <summary>
    /// Has no case of its own in Tree: the default branch draws it, along with any value outside
    /// the enum.
    /// </summary>
    Broadleaf,
    Pine,
    Palm,
    Blossom,
}

/// <summary>
/// Trees (broadleaf, pine, palm, blossom) and bushes, with their lumpy, shaded foliage.
/// </summary>
public static partial class Scenery
{
    public static SceneObject Tree(TreeKind kind, SceneryMaterials m, int seed = 0)
    {
        var root = new SceneObject("Tree " + kind);
        var trunk = new MeshBuilder();
        var crown = new MeshBuilder();
        // One scale for the heights and spreads of the tree; the trunk radii and the collider do
        // not follow it.
        var h = 1f + (0.25f * Jitter(seed, 1));
        Material leaves;
        FoliageLook look;
        switch (kind)
        {
            case TreeKind.Pine:
                trunk.Frustum(Vector3.Zero, 0.24f, 0.07f, 5.2f * h, 9);
                var tiers = 7;
                for (var i = 0; i < tiers; i++)
                {
                    // Runs from 0 at the lowest tier to 1 at the top, narrowing the cones from 2.0
                    // to 0.45 and lightening them on the way up.
                    var t = i / (float)(tiers - 1);
                    crown.Color = Shade(new Rgba32(255, 255, 255), 0.82f + (0.18f * t) + (0.06f * Jitter(seed, i + 20)));
                    using (crown.Push(new Vector3(0, (1.3f + (i * 0.72f)) * h, 0), MathX.Euler(0, (i * 37f) + (seed * 11f), 0)))
                    {
                        // Tiers start 0.72 apart but are 1.5 to 1.1 tall, so each overlaps the
                        // next and hides the trunk between them. The last begins at 5.62 and ends
                        // at 6.72, just under the look's top of 6.8, all times h.
                        crown.Cone(Vector3.Zero, (2.0f - (t * 1.55f)) * h, (1.5f - (t * 0.4f)) * h, 14);
                    }
                }

                look = new FoliageLook(seed, 0.12f, new Vector2(3f, 1.5f), 1f * h, 6.8f * h);
                leaves = m.Tree3;
                break;
            case TreeKind.Palm:
                var crownAt = PalmTrunk(trunk, seed, h);
                PalmCrown(crown, crownAt, seed, h);
                // Wobble 0 and a tiling of one leave the fronds' shape and texture coordinates as
                // PalmCrown wrote them. The shade range hangs from the trunk top, since the fronds
                // droop below it.
                look = new FoliageLook(seed, 0f, Vector2.One, crownAt.Y - (2.6f * h), crownAt.Y + 0.6f);
                leaves = m.Tree1;
                break;
            case TreeKind.Blossom:
                // Short trunk parting into spreading limbs under a wide, flat umbrella of blossom.
                trunk.Frustum(Vector3.Zero, 0.24f, 0.17f, 1.7f * h, 9);
                // Limbs start at 1.5, inside the 1.7 trunk, so the joints are buried. Leaning 52
                // degrees, a 2.1 limb ends near height 2.8 and 1.65 out, within the ring of
                // blossom lumps.
                for (var i = 0; i < 4; i++)
                {
                    using (trunk.Push(new Vector3(0, 1.5f * h, 0), MathX.Euler(0, (i * 90f) + (seed * 23f), 52f)))
                    {
                        trunk.Frustum(Vector3.Zero, 0.13f, 0.05f, 2.1f * h, 6);
                    }
                }

                var petals = new[] { new Rgba32(255, 250, 252), new Rgba32(250, 228, 236), new Rgba32(240, 236, 222) };
                for (var i = 0; i < 7; i++)
                {
                    var a = (i * MathF.Tau / 7f) + seed;
                    // Lump 0 sits higher in the middle and the rest stand round it; the blossom
                    // lumps are about half as tall as they are wide, which gives the flat top.
                    var ring = i == 0 ? 0f : 1.75f;
                    var r = 1.15f + (0.2f * Jitter(seed, i + 3));
                    crown.Color = petals[i % petals.Length];
                    var at = new Vector3(MathF.Cos(a) * ring, (i == 0 ? 3.45f : 2.95f) + (0.2f * Jitter(seed, i + 9)), MathF.Sin(a) * ring) * h;
                    crown.Sphere(at, new Vector3(r * 1.25f, r * 0.62f, r * 1.25f) * h, 11, 7);
                }

                look = new FoliageLook(seed, 0.14f, new Vector2(4f, 2f), 2.3f * h, 4.3f * h);
                leaves = m.Tree4;
                break;
            default:
                // A tall, dense dome: a trunk with three limbs and a crown of overlapping lumps.
                trunk.Frustum(Vector3.Zero, 0.28f, 0.14f, 3.1f * h, 9);
                // Three limbs 120 degrees apart begin below the trunk's top at 3.1, so no gap
                // shows where they part from it.
                for (var i = 0; i < 3; i++)
                {
                    using (trunk.Push(new Vector3(0, 2.1f * h, 0), MathX.Euler(0, (i * 120f) + (seed * 17f), 38f)))
                    {
                        trunk.Frustum(Vector3.Zero, 0.11f, 0.05f, 1.5f * h, 6);
                    }
                }

                var greens = new[] { new Rgba32(255, 255, 255), new Rgba32(228, 240, 212), new Rgba32(206, 222, 196), new Rgba32(245, 238, 205) };
                crown.Color = greens[0];
                crown.Sphere(new Vector3(0, 4.75f, 0) * h, 1.45f * h, 10, 7);
                for (var i = 0; i < 8; i++)
                {
                    // Lumps 0 to 4 form the upper ring, 72 degrees apart. Lumps 5 to 7 fill in
                    // beneath, smaller and closer to the trunk; their step of 2.1 radians is about
                    // a third of a turn.
                    var lower = i >= 5;
                    var a = (lower ? (i * 2.1f) + 0.6f : i * MathF.Tau / 5f) + seed;
                    var ring = lower ? 0.85f : 1.3f;
                    var r = (lower ? 1.05f : 1.25f) * (0.9f + (0.2f * Jitter(seed, i + 3)));
                    crown.Color = greens[(i + seed) % greens.Length];
                    var at = new Vector3(MathF.Cos(a) * ring, (lower ? 3.35f : 4.05f) + (0.25f * Jitter(seed, i + 9)), MathF.Sin(a) * ring) * h;
                    crown.Sphere(at, r * h, 10, 7);
                }

                // The top of 6.2 is the central lump's centre height plus its radius, 4.75 + 1.45,
                // so full brightness is reached there. Change both together.
                look = new FoliageLook(seed, 0.14f, new Vector2(3f, 1.5f), 2.4f * h, 6.2f * h);
                leaves = m.Tree1;
                break;
        }

        Model.Visual(root, "Trunk", trunk.ToMesh("trunk"), m.Tree2);
        Model.Visual(root, "Crown", FoliageMesh(crown, "crown", look), leaves);
        // Every kind gets the same upright capsule from the ground to y = 3, so the crown has no
        // collider and a palm's lean is not followed.
        Model.Capsule(root, new Vector3(0, 1.5f, 0), 0.3f, 3f);
        return root;
    }

    /// <summary>
    /// Made of one central lump and three round it, with no collider added.
    /// </summary>
    public static SceneObject Bush(SceneryMaterials m, int seed = 0)
    {
        var root = new SceneObject("Bush");
        var b = new MeshBuilder();
        var greens = new[] { new Rgba32(255, 255, 255), new Rgba32(222, 236, 206), new Rgba32(240, 232, 200), new Rgba32(210, 226, 214) };
        for (var i = 0; i < 4; i++)
        {
            var a = (i * 2.1f) + seed;
            var ring = i == 0 ? 0f : 0.5f;
            var r = (i == 0 ? 0.62f : 0.5f) + (0.12f * Jitter(seed, i + 5));
            // There is one tint per lump, so a higher lump count needs a longer palette or this
            // index runs past its end.
            b.Color = greens[i];
            b.Sphere(new Vector3(MathF.Cos(a) * ring, (i == 0 ? 0.55f : 0.42f) + (0.1f * Jitter(seed, i)), MathF.Sin(a) * ring), new Vector3(r, r * 0.85f, r), 8, 5);
        }

        Model.Visual(root, "Bush", FoliageMesh(b, "bush", new FoliageLook(seed, 0.1f, new Vector2(2f, 1f), 0f, 1.1f)), m.Tree1);
        return root;
    }

    /// <summary>A smooth, leaning trunk ringed like a palm's; returns the top of the trunk.</summary>
    private static Vector3 PalmTrunk(MeshBuilder b, int seed, float h)
    {
        const int rings = 16;
        const int sides = 9;
        var height = 6.2f * h;
        var bend = 0.9f + (0.3f * Jitter(seed, 4));
        var lean = MathX.Euler(0, seed * 47f, 0);
        // The sideways offset grows with t squared, so the trunk leaves the ground upright and
        // leans more the higher it goes, reaching the full bend at t = 1.
        Vector3 At(float t) => Vector3.Transform(new Vector3(bend * t * t, t * height, 0), lean);
        // The builder may already hold vertices, so the grid is indexed from here rather than from
        // zero.
        var start = b.VertexCount;
        for (var j = 0; j <= rings; j++)
        {
            var t = j / (float)rings;
            // The derivative of At, so each ring is set square to the trunk's curve rather than
            // lying level.
            var along = Vector3.Normalize(Vector3.Transform(new Vector3(2f * bend * t, height, 0), lean));
            // The curve stays in one upright plane and the turned Z axis is that plane's normal,
            // so this cross product cannot vanish.
            var right = Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitZ, lean), along));
            var forward = Vector3.Cross(along, right);
            // Each ring a little fatter than the stretch above it, as the old leaf scars are.
            var radius = (0.21f - (0.07f * t) + (t < 0.06f ? 0.05f * (1f - (t / 0.06f)) : 0f)) * (j % 2 == 0 ? 1.06f : 0.97f);
            // The last vertex repeats the first one's position with u = 1 instead of 0, so the
            // texture does not run backwards across the seam. That makes 10 vertices a ring, the
            // sides + 1 passed to GridQuads.
            for (var i = 0; i <= sides; i++)
            {
                var (st, ct) = MathF.SinCos(i / (float)sides * MathF.Tau);
                var n = (right * st) + (forward * ct);
                b.Vertex(At(t) + (n * radius), n, new Vector2(i / (float)sides, t * height * 0.5f));
            }
        }

        b.GridQuads(start, sides + 1, rings + 1);
        var top = At(1f);
        b.Color = new Rgba32(150, 120, 70);
        for (var i = 0; i < 3; i++)
        {
            var a = (i * MathF.Tau / 3f) + seed;
            b.Sphere(top + new Vector3(MathF.Cos(a) * 0.2f, -0.28f, MathF.Sin(a) * 0.2f), 0.14f, 7, 5);
        }

        // Puts white back so that the brown of the three spheres does not carry over to later
        // shapes.
        b.Color = new Rgba32(255, 255, 255);
        return top;
    }

    /// <summary>A bulb over the trunk's top and two layers of folded fronds arching out and drooping from it.</summary>
    private static void PalmCrown(MeshBuilder b, Vector3 top, int seed, float h)
    {
        b.Color = new Rgba32(170, 160, 110);
        b.Sphere(top + new Vector3(0, 0.05f, 0), new Vector3(0.3f, 0.36f, 0.3f), 8, 5);
        const int steps = 11;
        for (var f = 0; f < 14; f++)
        {
            // Fronds 0 to 8 are the older layer, 40 degrees apart; 9 to 13 are the young one, 72
            // degrees apart. Each layer makes a full turn before jitter.
            var young = f >= 9;
            var yaw = (young ? (f * 72f) + 20f : f * 40f) + (seed * 13f) + (9f * Jitter(seed, f + 30));
            var rise = young ? 66f : 30f + (16f * Jitter(seed, f + 40));
            var droop = young ? 90f : 150f;
            var length = (young ? 2.1f : 3.7f + (0.4f * Jitter(seed, f + 50))) * h;
            var q = MathX.Euler(0, yaw, 0);
            var side = Vector3.Transform(Vector3.UnitX, q);
            b.Color = young ? new Rgba32(240, 255, 225) : Shade(new Rgba32(255, 255, 255), 0.85f + (0.15f * Jitter(seed, f + 60)));
            var p = top + new Vector3(0, 0.2f, 0);
            var start = b.VertexCount;
            for (var k = 0; k <= steps; k++)
            {
                var s = k / (float)steps;
                // The angle falls with the square of the distance, so a frond bends mostly towards
                // its tip. A young one goes from 66 degrees up to 24 below level; an old one
                // starts near 30 and ends past straight down.
                var elevation = (rise - (droop * s * s)) * MathX.Deg2Rad;
                var dir = Vector3.Transform(new Vector3(0, MathF.Sin(elevation), MathF.Cos(elevation)), q);
                var normal = Vector3.Transform(new Vector3(0, MathF.Cos(elevation), -MathF.Sin(elevation)), q);
                // Leaflets: the width swells and narrows along the midrib so the edge reads as feathered.
                var width = 0.5f * MathF.Sin(MathF.PI * (0.08f + (0.9f * s))) * (k % 2 == 0 ? 1f : 0.7f) * (young ? 0.7f : 1f);
                // Dropping both edges along the normal leaves the midrib highest, folding the
                // blade into a shallow ridge.
                var fold = normal * (width * 0.3f);
                b.Vertex(p + (side * width) - fold, normal, new Vector2(0f, s * 3f));
                b.Vertex(p, normal, new Vector2(0.5f, s * 3f));
                b.Vertex(p - (side * width) - fold, normal, new Vector2(1f, s * 3f));
                // Steps on only after the row is placed, so the first row sits at the frond's root
                // and each later one follows the direction of the row before.
                p += dir * (length / steps);
            }

            for (var k = 0; k < steps; k++)
            {
                // Rows hold three vertices: edge, midrib, edge. The two quads join row k to row k
                // + 1, which is why this loop stops one short of the rows written.
                var r = start + (k * 3);
                b.Quad(r, r + 1, r + 4, r + 3);
                b.Quad(r + 1, r + 2, r + 5, r + 4);
            }
        }
    }

    /// <summary>How a crown or bush is finished: lump wobble (a fraction of a metre), texture tiling, and
    /// the heights between which shade lifts from the underside to the top.</summary>
    private readonly record struct FoliageLook(int Seed, float Wobble, Vector2 Uv, float Bottom, float Top);

    private static Mesh FoliageMesh(MeshBuilder b, string name, FoliageLook f)
    {
        var mesh = b.ToMesh(name);
        var v = mesh.Vertices;
        // A mesh without one colour per vertex starts from white, so the shading below has an
        // entry for each index.
        var colours = mesh.Colors.Length == v.Length ? mesh.Colors : Enumerable.Repeat(new Rgba32(255, 255, 255), v.Length).ToArray();
        var phase = f.Seed * 1.7f;
        for (var i = 0; i < v.Length; i++)
        {
            // A smooth function of position, so the seams of each lump stay shut.
            var p = v[i];
            var wob = (MathF.Sin((p.X * 2.3f) + phase) * MathF.Sin((p.Y * 2.9f) + 1.3f) * MathF.Sin((p.Z * 2.6f) - phase))
                + (0.5f * MathF.Sin((p.X * 5.1f) - (p.Z * 4.3f) + (p.Y * 3.7f) + phase));
            // The sine sum stays within 1.5 either way, so a wobble of 0.14 moves a vertex at most
            // 0.21 along its normal.
            v[i] = p + (mesh.Normals[i] * (wob * f.Wobble));
            mesh.Uv[i] *= f.Uv;
            // Uses the height before the wobble, clamped to the look's range; the 0.01 floor
            // prevents division by zero when top and bottom are equal. The square root lifts the
            // shade quickly: a quarter of the way up gives 0.58 + 0.42 * 0.5 = 0.79.
            var up = Math.Clamp((p.Y - f.Bottom) / MathF.Max(0.01f, f.Top - f.Bottom), 0f, 1f);
            colours[i] = Shade(colours[i], 0.58f + (0.42f * MathF.Sqrt(up)));
        }

        mesh.Colors = colours;
        // Comes after the last write, because the vertices, texture coordinates and colours were
        // changed on a mesh that was already built.
        mesh.MarkChanged();
        return mesh;
    }
}
