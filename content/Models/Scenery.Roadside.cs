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

    /// <summary>
    /// A place board on two posts: the village's name over its distance and an arrow chevron pointing
    /// right (or left), painted white on both faces of a green (or blue, or yellow) board with a white rim.
    /// </summary>
    public static SceneObject SignPost(SceneryMaterials m, bool pointsRight = true, int colour = 0)
    {
        var root = new SceneObject("Sign post");
        var b = new MeshBuilder { Color = new Rgba32(170, 172, 175) };
        const float width = 1.5f;
        const float height = 0.78f;
        const float centreY = 2.05f;
        foreach (var x in new[] { -0.55f, 0.55f })
        {
            b.Cylinder(new Vector3(x, 0, -0.06f), 0.045f, centreY + (height * 0.5f) - 0.02f, 8);
        }

        var (board, paint) = SignColours[Math.Abs(colour) % SignColours.Length];
        var place = SignPlaces[Math.Abs(colour) % SignPlaces.Length];
        var distance = ((Math.Abs(colour) * 7) % 38) + 4;
        b.Color = board;
        b.Box(new Vector3(0, centreY, 0), new Vector3(width, height, 0.04f));
        foreach (var face in new[] { 1f, -1f })
        {
            // Each face reads left to right from its own side; the arrow points the same way in the world.
            // Seen from a face, its reader's right runs along −X times the face.
            var z = face * 0.021f;
            var read = -face;
            var dir = (pointsRight ? 1f : -1f) * face;
            b.Color = paint;
            var rim = 0.035f;
            SignBar(b, new Vector3(0, centreY + (height * 0.5f) - 0.05f, z), width - 0.1f, rim, face);
            SignBar(b, new Vector3(0, centreY - (height * 0.5f) + 0.05f, z), width - 0.1f, rim, face);
            SignBar(b, new Vector3((width * 0.5f) - 0.05f, centreY, z), rim, height - 0.1f, face);
            SignBar(b, new Vector3(-(width * 0.5f) + 0.05f, centreY, z), rim, height - 0.1f, face);
            const float namePixel = 0.038f;
            var nameWidth = ((place.Length * 4) - 1) * namePixel;
            SignText(b, place, new Vector3(-nameWidth * 0.5f * read, centreY + 0.14f, z), namePixel, face);
            SignText(b, distance + " KM", new Vector3((dir > 0 ? -0.6f : -0.12f) * read, centreY - 0.17f, z), 0.036f, face);
            // The chevron: two strokes meeting at a point, on the side the road goes.
            var tip = new Vector3(dir * 0.58f * read, centreY - 0.17f, z);
            foreach (var up in new[] { 1f, -1f })
            {
                var mid = tip + new Vector3(-dir * read * 0.075f, up * 0.075f, 0);
                using (b.Push(mid, MathX.Euler(0, 0, -up * dir * read * 45f)))
                {
                    SignBar(b, Vector3.Zero, 0.19f, 0.055f, face);
                }
            }
        }

        Model.Visual(root, "Sign", b.ToMesh("sign"), m.Painted);
        Model.Box(root, new Vector3(0, centreY, 0), new Vector3(width, height, 0.1f));
        Model.Box(root, new Vector3(0, centreY * 0.5f, -0.06f), new Vector3(1.2f, centreY, 0.1f));
        return root;
    }

    private static readonly (Rgba32 Board, Rgba32 Paint)[] SignColours =
    [
        (new Rgba32(22, 110, 62), new Rgba32(245, 245, 240)),
        (new Rgba32(26, 72, 150), new Rgba32(245, 245, 240)),
        (new Rgba32(238, 190, 30), new Rgba32(25, 25, 25)),
    ];

    private static readonly string[] SignPlaces = ["DEOGARH", "RAMPUR", "KALIGAON", "TOLPANI", "SUNDAR", "HARIPUR"];

    /// <summary>A flat painted bar of width by height on a board face that looks along +Z (face 1) or −Z (face −1).</summary>
    private static void SignBar(MeshBuilder b, Vector3 centre, float width, float height, float face) =>
        b.Rectangle(centre + new Vector3(0, 0, face * 0.002f), new Vector3(-face * width * 0.5f, 0, 0), new Vector3(0, height * 0.5f, 0));

    /// <summary>Block letters five pixels high, each row's runs of paint as one bar, starting at the left of <paramref name="start"/> as seen from the face.</summary>
    private static void SignText(MeshBuilder b, string text, Vector3 start, float pixel, float face)
    {
        var x = 0f;
        foreach (var ch in text)
        {
            if (SignFont.TryGetValue(ch, out var rows))
            {
                for (var r = 0; r < rows.Length; r++)
                {
                    var row = rows[r];
                    for (var c = 0; c < row.Length;)
                    {
                        if (row[c] != '#')
                        {
                            c++;
                            continue;
                        }

                        var run = c;
                        while (run < row.Length && row[run] == '#')
                        {
                            run++;
                        }

                        var left = x + (c * pixel);
                        var w = (run - c) * pixel;
                        var centre = start + new Vector3(-face * (left + (w * 0.5f)), (2 - r) * pixel, 0);
                        SignBar(b, centre, w, pixel, face);
                        c = run;
                    }
                }
            }

            x += 4 * pixel;
        }
    }

    private static readonly Dictionary<char, string[]> SignFont = new()
    {
        ['A'] = [".#.", "#.#", "###", "#.#", "#.#"],
        ['D'] = ["##.", "#.#", "#.#", "#.#", "##."],
        ['E'] = ["###", "#..", "##.", "#..", "###"],
        ['G'] = [".##", "#..", "#.#", "#.#", ".##"],
        ['H'] = ["#.#", "#.#", "###", "#.#", "#.#"],
        ['I'] = ["###", ".#.", ".#.", ".#.", "###"],
        ['K'] = ["#.#", "#.#", "##.", "#.#", "#.#"],
        ['L'] = ["#..", "#..", "#..", "#..", "###"],
        ['M'] = ["#.#", "###", "###", "#.#", "#.#"],
        ['N'] = ["##.", "#.#", "#.#", "#.#", "#.#"],
        ['O'] = [".#.", "#.#", "#.#", "#.#", ".#."],
        ['P'] = ["##.", "#.#", "##.", "#..", "#.."],
        ['R'] = ["##.", "#.#", "##.", "#.#", "#.#"],
        ['S'] = [".##", "#..", ".#.", "..#", "##."],
        ['T'] = ["###", ".#.", ".#.", ".#.", ".#."],
        ['U'] = ["#.#", "#.#", "#.#", "#.#", "###"],
        ['0'] = ["###", "#.#", "#.#", "#.#", "###"],
        ['1'] = [".#.", "##.", ".#.", ".#.", "###"],
        ['2'] = ["##.", "..#", ".#.", "#..", "###"],
        ['3'] = ["##.", "..#", ".#.", "..#", "##."],
        ['4'] = ["#.#", "#.#", "###", "..#", "..#"],
        ['5'] = ["###", "#..", "##.", "..#", "##."],
        ['6'] = [".##", "#..", "###", "#.#", "###"],
        ['7'] = ["###", "..#", ".#.", ".#.", ".#."],
        ['8'] = ["###", "#.#", "###", "#.#", "###"],
        ['9'] = ["###", "#.#", "###", "..#", "##."],
    };

    /// <summary>
    /// A hill-road street lamp: a tapered pole on a concrete foot, a curved outreach arm with a brace and
    /// a cobra-head lantern; its light is the child "Lights".
    /// </summary>
    public static SceneObject StreetLamp(SceneryMaterials m)
    {
        var root = new SceneObject("Street lamp");
        var b = new MeshBuilder { Color = new Rgba32(150, 148, 142) };
        const float poleHeight = 6.2f;
        b.RoundedBox(new Vector3(0, 0.25f, 0), new Vector3(0.42f, 0.5f, 0.42f), 0.04f, 1);
        b.Color = new Rgba32(205, 207, 210);
        b.Frustum(new Vector3(0, 0.5f, 0), 0.16f, 0.15f, 0.12f, 8);
        b.Frustum(new Vector3(0, 0.62f, 0), 0.135f, 0.075f, poleHeight - 0.62f, 8);
        b.Cylinder(new Vector3(0, 2.6f, 0), 0.115f, 0.08f, 8);
        b.Cone(new Vector3(0, poleHeight, 0), 0.08f, 0.08f, 8, cap: false);

        // The arm bends out of the pole's top in three steps, rising a little towards the lantern.
        var arm = new[] { new Vector3(0, poleHeight - 0.05f, 0), new Vector3(0, poleHeight + 0.25f, 0.3f), new Vector3(0, poleHeight + 0.38f, 0.85f), new Vector3(0, poleHeight + 0.42f, 1.55f) };
        for (var i = 0; i + 1 < arm.Length; i++)
        {
            ArmSegment(b, arm[i], arm[i + 1], 0.05f, joint: i > 0);
        }

        ArmSegment(b, new Vector3(0, poleHeight - 0.7f, 0.05f), new Vector3(0, poleHeight + 0.33f, 0.7f), 0.025f, joint: false);

        // The lantern: a flattened rounded hood, tipped up at its nose, with its glass underneath.
        var head = new Vector3(0, poleHeight + 0.4f, 1.85f);
        b.Color = new Rgba32(92, 96, 100);
        using (b.Push(head, MathX.Euler(-5, 0, 0)))
        {
            b.RoundedBox(Vector3.Zero, new Vector3(0.34f, 0.16f, 0.78f), 0.07f, 1);
            b.Color = new Rgba32(70, 72, 76);
            b.Box(new Vector3(0, 0.085f, -0.1f), new Vector3(0.2f, 0.04f, 0.3f));
        }

        Model.Visual(root, "Pole", b.ToMesh("lamp pole"), m.Metal);
        var lights = Model.Child(root, "Lights", head + new Vector3(0, -0.09f, 0.02f));
        var g = new MeshBuilder();
        using (g.Push(Vector3.Zero, MathX.Euler(-5, 0, 0)))
        {
            g.Box(Vector3.Zero, new Vector3(0.26f, 0.04f, 0.6f));
        }

        Model.Show(lights, g.ToMesh("lamp glow"), m.Glow);
        var light = lights.Add<Light>();
        light.Color = new Rgba(1f, 0.88f, 0.62f);
        // Tuned so the pool of light reads on the road without flaring white at the lamp's foot.
        light.Intensity = 0.55f;
        light.Range = 11f;
        Model.Capsule(root, new Vector3(0, poleHeight * 0.5f, 0), 0.14f, poleHeight);
        return root;
    }

    /// <summary>A round tube from <paramref name="from"/> to <paramref name="to"/>, with a ball at its start where it bends from the last one.</summary>
    private static void ArmSegment(MeshBuilder b, Vector3 from, Vector3 to, float radius, bool joint)
    {
        var d = to - from;
        var rotation = Quaternion.Normalize(MathX.FromToRotation(Vector3.UnitY, Vector3.Normalize(d)));
        using (b.Push(from, rotation))
        {
            b.Cylinder(Vector3.Zero, radius, d.Length(), 6, caps: false);
        }

        if (joint)
        {
            b.Sphere(from, radius, 6, 3);
        }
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
