using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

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
        switch (kind)
        {
            case TreeKind.Pine:
                trunk.Frustum(Vector3.Zero, 0.22f, 0.1f, 3f * h, 8);
                for (var i = 0; i < 4; i++)
                {
                    crown.Cone(new Vector3(0, (1.6f + (i * 1.3f)) * h, 0), (2.1f - (i * 0.42f)) * h, 2.2f * h, 10);
                }

                leaves = m.Tree3;
                break;
            case TreeKind.Palm:
                // A leaning, curved trunk and a crown of drooping fronds.
                var top = Vector3.Zero;
                for (var i = 0; i < 6; i++)
                {
                    var a = new Vector3(0.12f * i * i * 0.15f, i * 1.1f * h, 0);
                    using (trunk.Push(a))
                    {
                        trunk.Frustum(Vector3.Zero, 0.2f - (i * 0.015f), 0.185f - (i * 0.015f), 1.15f * h, 8, caps: false);
                    }

                    top = a + new Vector3(0, 1.1f * h, 0);
                }

                for (var i = 0; i < 8; i++)
                {
                    var yaw = i * 45f;
                    using (crown.Push(top, MathX.Euler(25f, yaw, 0)))
                    {
                        var a = crown.Vertex(new Vector3(0, 0, 0), Vector3.UnitY, new Vector2(0.5f, 0));
                        var l = crown.Vertex(new Vector3(-0.5f, -0.2f, 1.6f), Vector3.UnitY, new Vector2(0, 0.5f));
                        var r = crown.Vertex(new Vector3(0.5f, -0.2f, 1.6f), Vector3.UnitY, new Vector2(1, 0.5f));
                        var t = crown.Vertex(new Vector3(0, -1.0f, 3.0f), Vector3.UnitY, new Vector2(0.5f, 1));
                        crown.Quad(a, l, t, r);
                    }
                }

                leaves = m.Tree1;
                break;
            default:
                trunk.Frustum(Vector3.Zero, 0.28f, 0.16f, 2.6f * h, 8);
                using (trunk.Push(new Vector3(0, 2f * h, 0), MathX.Euler(0, 0, 35)))
                {
                    trunk.Frustum(Vector3.Zero, 0.12f, 0.06f, 1.2f * h, 6);
                }

                // A crown of overlapping blobs, different for each seed.
                var blobs = kind == TreeKind.Blossom ? 4 : 5;
                for (var i = 0; i < blobs; i++)
                {
                    var a = (i * 2.4f) + seed;
                    var r = (kind == TreeKind.Blossom ? 1.2f : 1.5f) * (0.8f + (0.3f * Jitter(seed, i + 3)));
                    var off = i == 0 ? Vector3.Zero : new Vector3(MathF.Cos(a) * 1.1f, (0.2f * Jitter(seed, i)) - 0.3f, MathF.Sin(a) * 1.1f);
                    crown.Sphere(new Vector3(0, 3.6f * h, 0) + (off * h), r * h, 10, 7);
                }

                leaves = kind == TreeKind.Blossom ? m.Tree4 : m.Tree1;
                break;
        }

        Model.Visual(root, "Trunk", trunk.ToMesh("trunk"), m.Tree2);
        Model.Visual(root, "Crown", crown.ToMesh("crown"), leaves);
        Model.Capsule(root, new Vector3(0, 1.5f, 0), 0.3f, 3f);
        return root;
    }

    public static SceneObject Bush(SceneryMaterials m, int seed = 0)
    {
        var root = new SceneObject("Bush");
        var b = new MeshBuilder();
        for (var i = 0; i < 3; i++)
        {
            var a = (i * 2.1f) + seed;
            b.Sphere(new Vector3(MathF.Cos(a) * 0.45f, 0.45f + (0.1f * Jitter(seed, i)), MathF.Sin(a) * 0.45f), 0.55f + (0.15f * Jitter(seed, i + 5)), 8, 5);
        }

        Model.Visual(root, "Bush", b.ToMesh("bush"), m.Tree1);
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
        var walls = new MeshBuilder { Color = Rgba.FromHex(tints[Math.Abs(seed) % tints.Length]).ToRgba32() };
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

        // Gables closing the roof's ends.
        var gable = new MeshBuilder { Color = walls.Color };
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

        var trim = new MeshBuilder { Color = new Rgba32(90, 60, 40) };
        trim.Box(new Vector3(shop ? 0 : width * 0.22f, 1.05f, (depth * 0.5f) + 0.03f), new Vector3(shop ? width * 0.6f : 0.95f, 2.1f, 0.06f));
        trim.Color = new Rgba32(40, 55, 70);
        for (var f = 0; f < storeys; f++)
        {
            foreach (var x in shop ? [] : new[] { -width * 0.25f })
            {
                trim.Box(new Vector3(x, 1.5f + (f * 2.8f), (depth * 0.5f) + 0.03f), new Vector3(0.9f, 0.9f, 0.06f));
            }

            if (f > 0)
            {
                trim.Box(new Vector3(width * 0.22f, 1.5f + (f * 2.8f), (depth * 0.5f) + 0.03f), new Vector3(0.9f, 0.9f, 0.06f));
            }

            trim.Box(new Vector3((width * 0.5f) + 0.03f, 1.5f + (f * 2.8f), 0), new Vector3(0.06f, 0.9f, 0.9f));
            trim.Box(new Vector3((-width * 0.5f) - 0.03f, 1.5f + (f * 2.8f), 0), new Vector3(0.06f, 0.9f, 0.9f));
        }

        Model.Visual(root, "Door and windows", trim.ToMesh("openings"), m.Wood);

        if (shop)
        {
            var awning = new MeshBuilder();
            var stripes = new[] { new Rgba32(220, 60, 50), new Rgba32(245, 240, 230) };
            for (var i = 0; i < 8; i++)
            {
                awning.Color = stripes[i % 2];
                using (awning.Push(new Vector3((-width * 0.5f) + ((i + 0.5f) * width / 8f), 2.55f, (depth * 0.5f) + 0.7f), MathX.Euler(22, 0, 0)))
                {
                    awning.Box(Vector3.Zero, new Vector3(width / 8f, 0.05f, 1.5f));
                }
            }

            awning.Color = new Rgba32(120, 90, 60);
            awning.Box(new Vector3(0, 0.5f, (depth * 0.5f) + 0.5f), new Vector3(width * 0.6f, 1f, 0.6f));
            awning.Color = Rgba.FromHsv(Jitter(seed, 7), 0.7f, 0.85f).ToRgba32();
            awning.Box(new Vector3(0, 3.1f, (depth * 0.5f) + 0.08f), new Vector3(width * 0.7f, 0.6f, 0.08f));
            Model.Visual(root, "Awning and counter", awning.ToMesh("awning"), m.Painted);
        }

        Model.Box(root, new Vector3(0, height * 0.5f, 0), new Vector3(width, height, depth));
        return root;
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
        light.Range = 14f;
        Model.Capsule(root, new Vector3(0, 2.75f, 0), 0.12f, 5.5f);
        return root;
    }

    /// <summary>A pond or river surface of the given size, laid flat at the root.</summary>
    public static SceneObject Water(SceneryMaterials m, float width = 30f, float length = 30f)
    {
        var root = new SceneObject("Water");
        var b = new MeshBuilder();
        var nx = Math.Max(1, (int)(width / 5f));
        var nz = Math.Max(1, (int)(length / 5f));
        for (var j = 0; j <= nz; j++)
        {
            for (var i = 0; i <= nx; i++)
            {
                var x = (i / (float)nx * width) - (width * 0.5f);
                var z = (j / (float)nz * length) - (length * 0.5f);
                b.Vertex(new Vector3(x, 0, z), Vector3.UnitY, new Vector2(x / 8f, z / 8f));
            }
        }

        b.GridQuads(0, nx + 1, nz + 1);
        Model.Visual(root, "Surface", b.ToMesh("water"), m.Water);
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
            trigger.Layer = ContentLayers.Respawn;
        }

        return root;
    }

    /// <summary>A ramp rising along +Z from the root to <paramref name="height"/>, with a mesh collider.</summary>
    public static SceneObject Ramp(SceneryMaterials m, float length = 10f, float width = 6f, float height = 2.5f)
    {
        var root = new SceneObject("Ramp");
        var b = new MeshBuilder();
        var hw = width * 0.5f;
        var top = new Vector3(0, height, length);
        var slopeN = Vector3.Normalize(new Vector3(0, length, -height));
        var a = b.Vertex(new Vector3(-hw, 0, 0), slopeN, new Vector2(0, 0));
        var c = b.Vertex(new Vector3(hw, 0, 0), slopeN, new Vector2(width / 8f, 0));
        var d = b.Vertex(new Vector3(hw, height, length), slopeN, new Vector2(width / 8f, length / 8f));
        var e = b.Vertex(new Vector3(-hw, height, length), slopeN, new Vector2(0, length / 8f));
        b.Quad(a, c, d, e);
        b.Rectangle(new Vector3(0, height * 0.5f, length), new Vector3(hw, 0, 0), new Vector3(0, -height * 0.5f, 0));
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(s, 0, 0);
            var p0 = b.Vertex(new Vector3(s * hw, 0, 0), n, new Vector2(0, 0));
            var p1 = b.Vertex(new Vector3(s * hw, 0, length), n, new Vector2(length / 8f, 0));
            var p2 = b.Vertex(new Vector3(s * hw, height, length), n, new Vector2(length / 8f, height / 8f));
            b.Triangle(p0, p1, p2);
        }

        _ = top;
        Model.Visual(root, "Ramp", b.ToMesh("ramp"), m.Concrete);
        Model.StaticMesh(root, b.ToCollision("ramp collision"));
        return root;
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

    private static float Jitter(int seed, int k) => TerrainBuilder.Hash(seed, k, 77);
}
