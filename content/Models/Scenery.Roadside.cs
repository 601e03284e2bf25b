using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Models;

/// <summary>
/// What stands beside the road: rocks, fences, sign posts, street lamps, ponds and fuel cans.
/// </summary>
public static partial class Scenery
{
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
}
