using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Game.Core;

namespace Rickshaw.Content.Models;

public enum TreeKind
{
    Broadleaf,
    Pine,
    Palm,
    Blossom,
}

/// <summary>Scenery of the hill villages and the stunt tracks. Each builder returns a detached template.</summary>
public static class Scenery
{
    public const int TreeBudget = 1500;
    public const int BushBudget = 400;
    public const int RockBudget = 400;
    public const int HouseBudget = 1200;
    public const int SmallBudget = 600;
    public const int ArchBudget = 1200;

    public static SceneObject Tree(TreeKind kind, SceneryMaterials m, int seed = 0)
    {
        var root = new SceneObject("Tree " + kind);
        var trunk = new MeshBuilder();
        var crown = new MeshBuilder();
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
                    var t = i / (float)(tiers - 1);
                    crown.Color = Shade(new Rgba32(255, 255, 255), 0.82f + (0.18f * t) + (0.06f * Jitter(seed, i + 20)));
                    using (crown.Push(new Vector3(0, (1.3f + (i * 0.72f)) * h, 0), MathX.Euler(0, (i * 37f) + (seed * 11f), 0)))
                    {
                        crown.Cone(Vector3.Zero, (2.0f - (t * 1.55f)) * h, (1.5f - (t * 0.4f)) * h, 14);
                    }
                }

                look = new FoliageLook(seed, 0.12f, new Vector2(3f, 1.5f), 1f * h, 6.8f * h);
                leaves = m.Tree3;
                break;
            case TreeKind.Palm:
                var crownAt = PalmTrunk(trunk, seed, h);
                PalmCrown(crown, crownAt, seed, h);
                look = new FoliageLook(seed, 0f, Vector2.One, crownAt.Y - (2.6f * h), crownAt.Y + 0.6f);
                leaves = m.Tree1;
                break;
            case TreeKind.Blossom:
                // Short trunk parting into spreading limbs under a wide, flat umbrella of blossom.
                trunk.Frustum(Vector3.Zero, 0.24f, 0.17f, 1.7f * h, 9);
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
                    var lower = i >= 5;
                    var a = (lower ? (i * 2.1f) + 0.6f : i * MathF.Tau / 5f) + seed;
                    var ring = lower ? 0.85f : 1.3f;
                    var r = (lower ? 1.05f : 1.25f) * (0.9f + (0.2f * Jitter(seed, i + 3)));
                    crown.Color = greens[(i + seed) % greens.Length];
                    var at = new Vector3(MathF.Cos(a) * ring, (lower ? 3.35f : 4.05f) + (0.25f * Jitter(seed, i + 9)), MathF.Sin(a) * ring) * h;
                    crown.Sphere(at, r * h, 10, 7);
                }

                look = new FoliageLook(seed, 0.14f, new Vector2(3f, 1.5f), 2.4f * h, 6.2f * h);
                leaves = m.Tree1;
                break;
        }

        Model.Visual(root, "Trunk", trunk.ToMesh("trunk"), m.Tree2);
        Model.Visual(root, "Crown", FoliageMesh(crown, "crown", look), leaves);
        Model.Capsule(root, new Vector3(0, 1.5f, 0), 0.3f, 3f);
        return root;
    }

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
            b.Color = greens[i];
            b.Sphere(new Vector3(MathF.Cos(a) * ring, (i == 0 ? 0.55f : 0.42f) + (0.1f * Jitter(seed, i)), MathF.Sin(a) * ring), new Vector3(r, r * 0.85f, r), 8, 5);
        }

        Model.Visual(root, "Bush", FoliageMesh(b, "bush", new FoliageLook(seed, 0.1f, new Vector2(2f, 1f), 0f, 1.1f)), m.Tree1);
        return root;
    }

    /// <summary>A boulder: a lumpy sphere, different for each seed, with a box collider.</summary>
    public static SceneObject Rock(SceneryMaterials m, float size = 1.5f, int seed = 0)
    {
        var root = new SceneObject("Rock");
        var b = new MeshBuilder();
        b.Sphere(new Vector3(0, size * 0.35f, 0), new Vector3(size * 0.6f, size * 0.45f, size * 0.5f), 10, 7);
        var mesh = b.ToMesh("rock");
        var v = mesh.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            // Push each vertex in or out by a hash of its rounded position, so shared seams stay shut.
            var k = TerrainBuilder.Hash((int)MathF.Round(v[i].X * 7f), (int)MathF.Round((v[i].Y * 7f) + (v[i].Z * 13f)), seed);
            v[i] = new Vector3(v[i].X * (0.85f + (0.3f * k)), MathF.Max(0f, v[i].Y * (0.85f + (0.3f * k))), v[i].Z * (0.85f + (0.3f * k)));
        }

        mesh.RecalculateNormals();
        mesh.MarkChanged();
        Model.Visual(root, "Rock", mesh, m.Rock);
        Model.Box(root, new Vector3(0, size * 0.35f, 0), new Vector3(size * 1.1f, size * 0.8f, size));
        return root;
    }

    /// <summary>A village house (or, with <paramref name="shop"/>, a shop with an awning and a counter).</summary>
    public static SceneObject House(SceneryMaterials m, int seed = 0, bool shop = false)
    {
        var root = new SceneObject(shop ? "Shop" : "House");
        var width = 5f + (1.5f * Jitter(seed, 1));
        var depth = 4.5f + Jitter(seed, 2);
        var storeys = !shop && Math.Abs(seed) % 2 == 0 ? 2 : 1;
        var height = 2.8f * storeys;
        var tints = new[] { "#f4e9d8", "#f2d7a0", "#cfe3e8", "#f1c9c0", "#dfe8c8" };
        var tint = Rgba.FromHex(tints[Math.Abs(seed) % tints.Length]).ToRgba32();
        var walls = new MeshBuilder { Color = tint };
        walls.Box(new Vector3(0, height * 0.5f, 0), new Vector3(width, height, depth));
        walls.Color = new Rgba32(150, 140, 130);
        walls.Box(new Vector3(0, 0.15f, 0), new Vector3(width + 0.1f, 0.3f, depth + 0.1f));
        Model.Visual(root, "Walls", walls.ToMesh("house walls"), m.Plaster);

        var roof = new MeshBuilder();
        var pitch = 24f;
        var half = (depth * 0.5f) + 0.4f;
        var slope = half / MathF.Cos(pitch * MathX.Deg2Rad);
        var rise = half * MathF.Tan(pitch * MathX.Deg2Rad);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            using (roof.Push(new Vector3(0, height + (rise * 0.5f), s * half * 0.5f), MathX.Euler(s * pitch, 0, 0)))
            {
                roof.Box(Vector3.Zero, new Vector3(width + 0.6f, 0.12f, slope));
            }
        }

        roof.Color = new Rgba32(120, 70, 50);
        roof.Box(new Vector3(0, height + rise + 0.06f, 0), new Vector3(width + 0.64f, 0.14f, 0.3f));

        // Gables closing the roof's ends.
        var gable = new MeshBuilder { Color = tint };
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(s, 0, 0);
            var a = gable.Vertex(new Vector3(s * width * 0.5f, height, -depth * 0.5f), n, new Vector2(0, 0));
            var c = gable.Vertex(new Vector3(s * width * 0.5f, height, depth * 0.5f), n, new Vector2(1, 0));
            var t = gable.Vertex(new Vector3(s * width * 0.5f, height + (rise * (depth * 0.5f) / half), 0), n, new Vector2(0.5f, 0.5f));
            gable.Triangle(a, c, t);
        }

        Model.Visual(root, "Roof", roof.ToMesh("roof"), m.Roof);
        Model.Visual(root, "Gables", gable.ToMesh("gables"), m.Plaster);

        var trim = new MeshBuilder();
        var front = depth * 0.5f;
        var frame = Rgba.FromHsv(0.05f + (0.5f * Jitter(seed, 8)), 0.35f, 0.55f).ToRgba32();
        if (shop)
        {
            trim.Color = new Rgba32(90, 60, 40);
            trim.Box(new Vector3(0, 1.05f, front + 0.03f), new Vector3(width * 0.6f, 2.1f, 0.06f));
        }
        else
        {
            // A framed plank door on a step.
            using (trim.Push(new Vector3(width * 0.22f, 0, front)))
            {
                trim.Color = new Rgba32(90, 60, 40);
                trim.Box(new Vector3(0, 1.05f, 0.03f), new Vector3(0.95f, 2.1f, 0.06f));
                trim.Color = frame;
                trim.Box(new Vector3(-0.53f, 1.1f, 0.05f), new Vector3(0.1f, 2.2f, 0.1f));
                trim.Box(new Vector3(0.53f, 1.1f, 0.05f), new Vector3(0.1f, 2.2f, 0.1f));
                trim.Box(new Vector3(0, 2.17f, 0.05f), new Vector3(1.16f, 0.1f, 0.1f));
                trim.Color = new Rgba32(150, 140, 130);
                trim.Box(new Vector3(0, 0.09f, 0.25f), new Vector3(1.3f, 0.18f, 0.5f));
            }
        }

        for (var f = 0; f < storeys; f++)
        {
            var y = 1.5f + (f * 2.8f);
            if (!shop)
            {
                Window(trim, new Vector3(-width * 0.25f, y, front), 0f, frame);
            }

            if (f > 0)
            {
                Window(trim, new Vector3(width * 0.22f, y, front), 0f, frame);
            }

            Window(trim, new Vector3(width * 0.5f, y, 0), 90f, frame);
            Window(trim, new Vector3(-width * 0.5f, y, 0), -90f, frame);
        }

        Model.Visual(root, "Door and windows", trim.ToMesh("openings"), m.Wood);

        if (shop)
        {
            // The sign board fills the wall between the shutter and the eave; the awning hangs below it,
            // its rod and brackets spanning exactly the awning's width.
            var awning = new MeshBuilder();
            var span = (width * 0.6f) + 0.6f;
            const float reach = 1.25f;
            const float awningPitch = 16f;
            var drop = reach * MathF.Sin(awningPitch * MathX.Deg2Rad);
            var stripes = new[] { new Rgba32(220, 60, 50), new Rgba32(245, 240, 230) };
            for (var i = 0; i < 8; i++)
            {
                awning.Color = stripes[i % 2];
                using (awning.Push(new Vector3((-span * 0.5f) + ((i + 0.5f) * span / 8f), 2.16f - (drop * 0.5f), front + (reach * 0.5f * MathF.Cos(awningPitch * MathX.Deg2Rad))), MathX.Euler(awningPitch, 0, 0)))
                {
                    awning.Box(Vector3.Zero, new Vector3(span / 8f, 0.04f, reach));
                }
            }

            awning.Color = new Rgba32(70, 70, 75);
            var edge = new Vector3(0, 2.16f - drop - 0.03f, front + (reach * MathF.Cos(awningPitch * MathX.Deg2Rad)));
            using (awning.Push(edge + new Vector3(-span * 0.5f, 0, 0), MathX.Euler(0, 0, -90)))
            {
                awning.Cylinder(Vector3.Zero, 0.025f, span, 6);
            }

            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                awning.Box(new Vector3(x * ((span * 0.5f) - 0.03f), 2.16f - (drop * 0.5f) - 0.05f, front + (edge.Z - front) * 0.5f), new Vector3(0.03f, 0.03f, edge.Z - front));
            }

            awning.Color = new Rgba32(120, 90, 60);
            awning.Box(new Vector3(0, 0.5f, front + 0.5f), new Vector3(width * 0.6f, 1f, 0.6f));
            awning.Color = new Rgba32(95, 70, 48);
            awning.Box(new Vector3(0, 1.02f, front + 0.5f), new Vector3((width * 0.6f) + 0.08f, 0.05f, 0.68f));
            awning.Color = new Rgba32(250, 246, 236);
            awning.Box(new Vector3(0, 2.46f, front + 0.05f), new Vector3(width * 0.74f, 0.54f, 0.06f));
            awning.Color = Rgba.FromHsv(Jitter(seed, 7), 0.7f, 0.85f).ToRgba32();
            awning.Box(new Vector3(0, 2.46f, front + 0.085f), new Vector3((width * 0.74f) - 0.12f, 0.42f, 0.02f));
            awning.Color = new Rgba32(250, 246, 236);
            for (var i = 0; i < 5; i++)
            {
                awning.Box(new Vector3(((i - 2) * width * 0.11f) + (0.05f * Jitter(seed, i + 11)), 2.46f, front + 0.1f), new Vector3(width * 0.07f, 0.2f, 0.01f));
            }

            Model.Visual(root, "Awning and counter", awning.ToMesh("awning"), m.Painted);
        }

        Model.Box(root, new Vector3(0, height * 0.5f, 0), new Vector3(width, height, depth));
        return root;
    }

    /// <summary>A window on a wall whose outside faces the yaw: glass, a frame, a cross bar and a sill.</summary>
    private static void Window(MeshBuilder b, Vector3 at, float yaw, Rgba32 frame)
    {
        using (b.Push(at, MathX.Euler(0, yaw, 0)))
        {
            b.Color = new Rgba32(45, 60, 78);
            b.Box(new Vector3(0, 0, 0.02f), new Vector3(0.9f, 0.9f, 0.04f));
            b.Color = frame;
            b.Box(new Vector3(0, 0.48f, 0.05f), new Vector3(1.06f, 0.08f, 0.1f));
            b.Box(new Vector3(-0.49f, 0, 0.05f), new Vector3(0.08f, 0.9f, 0.1f));
            b.Box(new Vector3(0.49f, 0, 0.05f), new Vector3(0.08f, 0.9f, 0.1f));
            b.Box(new Vector3(0, 0, 0.05f), new Vector3(0.05f, 0.9f, 0.06f));
            b.Box(new Vector3(0, 0.05f, 0.05f), new Vector3(0.9f, 0.05f, 0.06f));
            b.Color = new Rgba32(200, 190, 175);
            b.Box(new Vector3(0, -0.5f, 0.08f), new Vector3(1.14f, 0.07f, 0.16f));
        }
    }

    /// <summary>A wooden fence of <paramref name="length"/> metres along +Z.</summary>
    public static SceneObject Fence(SceneryMaterials m, float length = 6f)
    {
        var root = new SceneObject("Fence");
        var b = new MeshBuilder();
        var posts = Math.Max(2, (int)MathF.Ceiling(length / 2f) + 1);
        for (var i = 0; i < posts; i++)
        {
            b.Box(new Vector3(0, 0.55f, (i * length / (posts - 1)) - (length * 0.5f)), new Vector3(0.12f, 1.1f, 0.12f));
        }

        b.Box(new Vector3(0, 0.8f, 0), new Vector3(0.05f, 0.12f, length));
        b.Box(new Vector3(0, 0.4f, 0), new Vector3(0.05f, 0.12f, length));
        Model.Visual(root, "Fence", b.ToMesh("fence"), m.Wood);
        Model.Box(root, new Vector3(0, 0.55f, 0), new Vector3(0.15f, 1.1f, length));
        return root;
    }

    /// <summary>A sign post with an arrow board pointing right (or left).</summary>
    public static SceneObject SignPost(SceneryMaterials m, bool pointsRight = true, int colour = 0)
    {
        var root = new SceneObject("Sign post");
        var b = new MeshBuilder { Color = new Rgba32(200, 200, 200) };
        b.Cylinder(Vector3.Zero, 0.05f, 2.4f, 8);
        b.Color = Rgba.FromHsv(colour * 0.17f, 0.7f, 0.75f).ToRgba32();
        var dir = pointsRight ? 1f : -1f;
        b.Box(new Vector3(dir * 0.3f, 2.1f, 0.06f), new Vector3(0.9f, 0.4f, 0.05f));
        using (b.Push(new Vector3(dir * 0.85f, 2.1f, 0.06f), MathX.Euler(0, 0, dir * -90)))
        {
            b.Cone(Vector3.Zero, 0.25f, 0.25f, 3);
        }

        b.Color = new Rgba32(250, 250, 250);
        b.Box(new Vector3(dir * 0.3f, 2.1f, 0.09f), new Vector3(0.6f, 0.06f, 0.02f));
        Model.Visual(root, "Sign", b.ToMesh("sign"), m.Painted);
        Model.Box(root, new Vector3(0, 1.2f, 0), new Vector3(0.12f, 2.4f, 0.12f));
        return root;
    }

    /// <summary>A street lamp; its light is the child "Lights".</summary>
    public static SceneObject StreetLamp(SceneryMaterials m)
    {
        var root = new SceneObject("Street lamp");
        var b = new MeshBuilder();
        b.Frustum(Vector3.Zero, 0.1f, 0.06f, 5.5f, 8);
        using (b.Push(new Vector3(0, 5.4f, 0), MathX.Euler(90, 0, 0)))
        {
            b.Cylinder(Vector3.Zero, 0.04f, 1.2f, 6);
        }

        b.RoundedBox(new Vector3(0, 5.35f, 1.2f), new Vector3(0.3f, 0.14f, 0.5f), 0.05f, 1);
        Model.Visual(root, "Pole", b.ToMesh("lamp pole"), m.Metal);
        var lights = Model.Child(root, "Lights", new Vector3(0, 5.26f, 1.2f));
        var g = new MeshBuilder();
        g.Box(Vector3.Zero, new Vector3(0.22f, 0.03f, 0.4f));
        Model.Show(lights, g.ToMesh("lamp glow"), m.Glow);
        var light = lights.Add<Light>();
        light.Color = new Rgba(1f, 0.88f, 0.62f);
        // Tuned so the pool of light reads on the road without flaring white at the lamp's foot.
        light.Intensity = 0.55f;
        light.Range = 10f;
        Model.Capsule(root, new Vector3(0, 2.75f, 0), 0.12f, 5.5f);
        return root;
    }

    /// <summary>
    /// A pond about <paramref name="width"/> by <paramref name="length"/> metres: an irregular water surface
    /// at the root's height whose edge fades out over a muddy, grassy bank.
    /// </summary>
    public static SceneObject Water(SceneryMaterials m, float width = 30f, float length = 30f)
    {
        var root = new SceneObject("Water");
        const int segments = 36;
        Vector2 Edge(int i)
        {
            var a = i % segments / (float)segments * MathF.Tau;
            var k = 0.9f + (0.06f * MathF.Sin((3f * a) + 0.7f)) + (0.04f * MathF.Sin((5f * a) + 2.1f));
            return new Vector2(MathF.Sin(a) * width * 0.5f * k, MathF.Cos(a) * length * 0.5f * k);
        }

        // Water: a fan and rings out to the shore, the last ring fully clear so the edge is soft.
        var b = new MeshBuilder();
        var rings = new[] { (0f, 255), (0.55f, 255), (0.85f, 235), (1f, 0) };
        b.Color = new Rgba32(255, 255, 255, 255);
        var centre = b.Vertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero);
        var start = b.VertexCount;
        for (var r = 1; r < rings.Length; r++)
        {
            b.Color = new Rgba32(255, 255, 255, (byte)rings[r].Item2);
            for (var i = 0; i <= segments; i++)
            {
                var e = Edge(i) * rings[r].Item1;
                b.Vertex(new Vector3(e.X, 0, e.Y), Vector3.UnitY, new Vector2(e.X / 8f, e.Y / 8f));
            }
        }

        for (var i = 0; i < segments; i++)
        {
            b.Triangle(centre, start + i, start + i + 1);
        }

        b.GridQuads(start, segments + 1, rings.Length - 1);
        Model.Visual(root, "Surface", b.ToMesh("water"), m.Water);

        // The bank: from under the water, up over a low lip, back down to the ground.
        var bank = new MeshBuilder();
        var profile = new[] { (0.93f, -0.25f, new Rgba32(90, 75, 55)), (1f, 0.04f, new Rgba32(130, 110, 80)), (1.05f, 0.14f, new Rgba32(150, 135, 95)), (1.13f, 0.06f, new Rgba32(135, 150, 90)), (1.22f, 0f, new Rgba32(150, 165, 105)) };
        var bankStart = bank.VertexCount;
        foreach (var (scale, y, colour) in profile)
        {
            bank.Color = colour;
            for (var i = 0; i <= segments; i++)
            {
                var e = Edge(i) * scale;
                bank.Vertex(new Vector3(e.X, y, e.Y), Vector3.UnitY, new Vector2(e.X / 4f, e.Y / 4f));
            }
        }

        bank.GridQuads(bankStart, segments + 1, profile.Length);
        var bankMesh = bank.ToMesh("pond bank");
        bankMesh.RecalculateNormals();
        Model.Visual(root, "Bank", bankMesh, m.Rock);
        return root;
    }

    /// <summary>A fuel can; its pick-up trigger is the child "GasCan" (destroying the root removes the whole can).</summary>
    public static SceneObject FuelCan(SceneryMaterials m)
    {
        var root = new SceneObject("Fuel can");
        var b = new MeshBuilder { Color = new Rgba32(214, 40, 32) };
        b.RoundedBox(new Vector3(0, 0.3f, 0), new Vector3(0.2f, 0.45f, 0.34f), 0.04f, 2);
        b.Color = new Rgba32(40, 40, 40);
        b.RoundedBox(new Vector3(0, 0.56f, -0.06f), new Vector3(0.06f, 0.05f, 0.16f), 0.02f, 1);
        b.Color = new Rgba32(240, 200, 40);
        b.Cylinder(new Vector3(0, 0.52f, 0.11f), 0.035f, 0.07f, 8);
        b.Color = new Rgba32(250, 250, 250);
        b.Box(new Vector3(0.101f, 0.3f, 0), new Vector3(0.005f, 0.18f, 0.2f));
        b.Box(new Vector3(-0.101f, 0.3f, 0), new Vector3(0.005f, 0.18f, 0.2f));
        var can = Model.Child(root, "GasCan");
        Model.Show(can, b.ToMesh("fuel can"), m.Painted);
        Model.Box(can, new Vector3(0, 0.3f, 0), new Vector3(0.8f, 1.2f, 0.8f), trigger: true);
        return root;
    }

    /// <summary>
    /// An arch across the road, <paramref name="width"/> metres between its pillars: a checkpoint
    /// (banded, its trigger on the "Respawn" layer) or the finish (chequered).
    /// </summary>
    public static SceneObject Arch(SceneryMaterials m, float width = 11f, bool finish = false)
    {
        var root = new SceneObject(finish ? "Finish arch" : "Checkpoint arch");
        var b = new MeshBuilder { Color = finish ? new Rgba32(230, 230, 230) : new Rgba32(245, 190, 30) };
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.RoundedBox(new Vector3(x * width * 0.5f, 2.6f, 0), new Vector3(0.6f, 5.2f, 0.6f), 0.12f, 2);
        }

        var squares = 16;
        for (var i = 0; i < squares; i++)
        {
            for (var row = 0; row < 2; row++)
            {
                var dark = (i + row) % 2 == 0;
                b.Color = finish ? (dark ? new Rgba32(20, 20, 20) : new Rgba32(245, 245, 245)) : (dark ? new Rgba32(30, 80, 180) : new Rgba32(245, 190, 30));
                b.Box(new Vector3((-width * 0.5f) + ((i + 0.5f) * width / squares), 4.9f + (row * 0.5f), 0), new Vector3(width / squares, 0.5f, 0.3f));
            }
        }

        Model.Visual(root, "Arch", b.ToMesh(root.Name), m.Painted);
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var pillar = Model.Child(root, x < 0 ? "Pillar L" : "Pillar R", new Vector3(x * width * 0.5f, 0, 0));
            Model.Box(pillar, new Vector3(0, 2.6f, 0), new Vector3(0.6f, 5.2f, 0.6f));
        }

        var trigger = Model.Child(root, finish ? "Finish trigger" : "Checkpoint trigger");
        Model.Box(trigger, new Vector3(0, 2.5f, 0), new Vector3(width - 0.8f, 5f, 1f), trigger: true);
        if (!finish)
        {
            trigger.Layer = GameLayers.Respawn;
        }

        return root;
    }

    /// <summary>
    /// A solid concrete ramp rising along +Z from the root to <paramref name="height"/>, with a mesh
    /// collider over its body and hazard-striped kerbs along its edges.
    /// </summary>
    public static SceneObject Ramp(SceneryMaterials m, float length = 10f, float width = 6f, float height = 2.5f)
    {
        var root = new SceneObject("Ramp");
        var body = new MeshBuilder();
        var hw = width * 0.5f;
        const float uv = 1f / 8f;
        var lowL = new Vector3(-hw, 0, 0);
        var lowR = new Vector3(hw, 0, 0);
        var topL = new Vector3(-hw, height, length);
        var topR = new Vector3(hw, height, length);
        var footL = new Vector3(-hw, 0, length);
        var footR = new Vector3(hw, 0, length);
        Face(body, Vector3.Normalize(new Vector3(0, length, -height)), uv, lowL, lowR, topR, topL);
        Face(body, Vector3.UnitZ, uv, footL, footR, topR, topL);
        Face(body, -Vector3.UnitY, uv, lowL, lowR, footR, footL);
        Face(body, Vector3.UnitX, uv, lowR, footR, topR);
        Face(body, -Vector3.UnitX, uv, lowL, footL, topL);

        // Kerbs on the slope's edges and a lip at its top, in yellow and black bands.
        var visual = new MeshBuilder();
        visual.Append(body);
        var slopeLength = MathF.Sqrt((length * length) + (height * height));
        var pitch = -MathF.Atan2(height, length) * MathX.Rad2Deg;
        var bands = Math.Max(2, (int)(slopeLength / 0.8f));
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            for (var i = 0; i < bands; i++)
            {
                visual.Color = i % 2 == 0 ? new Rgba32(245, 195, 30) : new Rgba32(35, 35, 35);
                var t = (i + 0.5f) / bands;
                using (visual.Push(new Vector3(x * (hw - 0.12f), t * height, t * length), MathX.Euler(pitch, 0, 0)))
                {
                    visual.Box(new Vector3(0, 0.05f, 0), new Vector3(0.24f, 0.1f, slopeLength / bands));
                }
            }
        }

        var lipBands = Math.Max(2, (int)(width / 0.6f));
        for (var i = 0; i < lipBands; i++)
        {
            visual.Color = i % 2 == 0 ? new Rgba32(245, 195, 30) : new Rgba32(35, 35, 35);
            visual.Box(new Vector3(-hw + ((i + 0.5f) * width / lipBands), height - 0.12f, length + 0.01f), new Vector3(width / lipBands, 0.24f, 0.02f));
        }

        Model.Visual(root, "Ramp", visual.ToMesh("ramp"), m.Concrete);
        Model.StaticMesh(root, body.ToCollision("ramp collision"));
        return root;
    }

    /// <summary>A flat fan of corners facing <paramref name="normal"/> (the builder winds each triangle to match).</summary>
    private static void Face(MeshBuilder b, Vector3 normal, float uvScale, params ReadOnlySpan<Vector3> corners)
    {
        // Texture coordinates from the two axes across the face, in metres scaled by uvScale.
        var u = MathF.Abs(normal.X) > 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        var w = Vector3.Normalize(Vector3.Cross(normal, u));
        var first = b.VertexCount;
        foreach (var c in corners)
        {
            b.Vertex(c, normal, new Vector2(Vector3.Dot(c, u), Vector3.Dot(c, w)) * uvScale);
        }

        for (var i = 1; i + 1 < corners.Length; i++)
        {
            b.Triangle(first, first + i, first + i + 1);
        }
    }

    /// <summary>A narrow beam to drive along, its top at the root's height, running along +Z.</summary>
    public static SceneObject Beam(SceneryMaterials m, float length = 30f, float width = 1.6f)
    {
        var root = new SceneObject("Beam");
        var b = new MeshBuilder { Color = new Rgba32(240, 240, 240) };
        b.Box(new Vector3(0, -0.3f, length * 0.5f), new Vector3(width, 0.6f, length));
        b.Color = new Rgba32(230, 60, 40);
        for (var z = 1f; z < length; z += 4f)
        {
            b.Box(new Vector3(0, 0.005f, z), new Vector3(width * 0.9f, 0.01f, 0.6f));
        }

        Model.Visual(root, "Beam", b.ToMesh("beam"), m.Metal);
        Model.Box(root, new Vector3(0, -0.3f, length * 0.5f), new Vector3(width, 0.6f, length));
        return root;
    }

    /// <summary>Two platforms with a gap of <paramref name="gap"/> metres to jump, the first ending at the root.</summary>
    public static SceneObject Gap(SceneryMaterials m, float gap = 8f, float width = 7f, float platform = 14f)
    {
        var root = new SceneObject("Gap");
        foreach (var (name, z0) in new[] { ("Take-off", -platform), ("Landing", gap) })
        {
            var part = Model.Child(root, name);
            var b = new MeshBuilder { Color = new Rgba32(235, 235, 235) };
            b.Box(new Vector3(0, -0.5f, z0 + (platform * 0.5f)), new Vector3(width, 1f, platform));
            b.Color = new Rgba32(250, 200, 30);
            b.Box(new Vector3(0, 0.005f, name == "Landing" ? z0 + 0.4f : z0 + platform - 0.4f), new Vector3(width, 0.01f, 0.8f));
            Model.Show(part, b.ToMesh(name), m.Concrete);
            Model.Box(part, new Vector3(0, -0.5f, z0 + (platform * 0.5f)), new Vector3(width, 1f, platform));
        }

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
        Vector3 At(float t) => Vector3.Transform(new Vector3(bend * t * t, t * height, 0), lean);
        var start = b.VertexCount;
        for (var j = 0; j <= rings; j++)
        {
            var t = j / (float)rings;
            var along = Vector3.Normalize(Vector3.Transform(new Vector3(2f * bend * t, height, 0), lean));
            var right = Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitZ, lean), along));
            var forward = Vector3.Cross(along, right);
            // Each ring a little fatter than the stretch above it, as the old leaf scars are.
            var radius = (0.21f - (0.07f * t) + (t < 0.06f ? 0.05f * (1f - (t / 0.06f)) : 0f)) * (j % 2 == 0 ? 1.06f : 0.97f);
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
                var elevation = (rise - (droop * s * s)) * MathX.Deg2Rad;
                var dir = Vector3.Transform(new Vector3(0, MathF.Sin(elevation), MathF.Cos(elevation)), q);
                var normal = Vector3.Transform(new Vector3(0, MathF.Cos(elevation), -MathF.Sin(elevation)), q);
                // Leaflets: the width swells and narrows along the midrib so the edge reads as feathered.
                var width = 0.5f * MathF.Sin(MathF.PI * (0.08f + (0.9f * s))) * (k % 2 == 0 ? 1f : 0.7f) * (young ? 0.7f : 1f);
                var fold = normal * (width * 0.3f);
                b.Vertex(p + (side * width) - fold, normal, new Vector2(0f, s * 3f));
                b.Vertex(p, normal, new Vector2(0.5f, s * 3f));
                b.Vertex(p - (side * width) - fold, normal, new Vector2(1f, s * 3f));
                p += dir * (length / steps);
            }

            for (var k = 0; k < steps; k++)
            {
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
        var colours = mesh.Colors.Length == v.Length ? mesh.Colors : Enumerable.Repeat(new Rgba32(255, 255, 255), v.Length).ToArray();
        var phase = f.Seed * 1.7f;
        for (var i = 0; i < v.Length; i++)
        {
            // A smooth function of position, so the seams of each lump stay shut.
            var p = v[i];
            var wob = (MathF.Sin((p.X * 2.3f) + phase) * MathF.Sin((p.Y * 2.9f) + 1.3f) * MathF.Sin((p.Z * 2.6f) - phase))
                + (0.5f * MathF.Sin((p.X * 5.1f) - (p.Z * 4.3f) + (p.Y * 3.7f) + phase));
            v[i] = p + (mesh.Normals[i] * (wob * f.Wobble));
            mesh.Uv[i] *= f.Uv;
            var up = Math.Clamp((p.Y - f.Bottom) / MathF.Max(0.01f, f.Top - f.Bottom), 0f, 1f);
            colours[i] = Shade(colours[i], 0.58f + (0.42f * MathF.Sqrt(up)));
        }

        mesh.Colors = colours;
        mesh.MarkChanged();
        return mesh;
    }

    private static Rgba32 Shade(Rgba32 c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0f, 255f), (byte)Math.Clamp(c.G * k, 0f, 255f), (byte)Math.Clamp(c.B * k, 0f, 255f), c.A);

    private static float Jitter(int seed, int k) => TerrainBuilder.Hash(seed, k, 77);
}
