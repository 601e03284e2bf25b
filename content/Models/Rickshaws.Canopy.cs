using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Rendering;
using V = Rickshaw.Content.Models.Atlas.Vehicle;

namespace Rickshaw.Content.Models;

/// <summary>
/// The canopy over a rickshaw's tube frame: one shell whose outline is a rectangle with rounded corners,
/// lifted into a dome, a flat top or a barrel by its kind, with an underside and a hanging edge. The
/// frame's posts stand under it and end inside it, so nothing pokes through the roof.
/// </summary>
internal readonly record struct CanopyShell(RickshawCanopy Kind, float EdgeY, float CentreZ, float HalfX, float HalfZ)
{
    /// <summary>How far the corners of the outline are drawn in (0: square corners).</summary>
    private const float CornerRounding = 0.3f;

    /// <summary>Thickness of the shell between its top and its underside.</summary>
    public const float Thickness = 0.03f;

    /// <summary>Depth of the edge hanging below the shell's rim.</summary>
    public float Valance => Kind switch
    {
        RickshawCanopy.Dome => 0.07f,
        RickshawCanopy.Arch => 0.04f,
        _ => 0.06f,
    };

    /// <summary>Height of the rim above which the shell rises.</summary>
    public float RimY => EdgeY;

    /// <summary>Lift of the top above the rim at (u, v) of the outline, both from −1 to 1.</summary>
    public float Lift(float u, float v)
    {
        var across = MathF.Max(0f, 1f - (u * u));
        var along = MathF.Max(0f, 1f - (v * v * v * v));
        return Kind switch
        {
            // Canvas stretched over hoops: round across, falling off only near the ends.
            RickshawCanopy.Dome => 0.17f * MathF.Pow(across, 0.6f) * MathF.Sqrt(along),
            // A barrel: a half round across, straight along.
            RickshawCanopy.Arch => 0.24f * MathF.Sqrt(across),
            // Hard tops keep a slight crown so that rain runs off.
            _ => 0.03f * across,
        };
    }

    /// <summary>A point of the top surface at (u, v): the rounded outline, lifted.</summary>
    public Vector3 Top(float u, float v)
    {
        return new Vector3(u * HalfX * Squeeze(v), EdgeY + Lift(u, v), CentreZ + (v * HalfZ * Squeeze(u)));
    }

    /// <summary>How far the outline is drawn in across at <paramref name="t"/> along the other axis: 1 in the middle, less at the corners.</summary>
    private static float Squeeze(float t) => 1f - (CornerRounding * (1f - MathF.Sqrt(1f - (0.5f * t * t))));

    /// <summary>Height of the top surface over the point (x, z) of the vehicle.</summary>
    public float TopAt(float x, float z)
    {
        // Undo the rounding of the outline: a few fixed-point steps find the (u, v) that lands on (x, z).
        var (u, v) = (x / HalfX, (z - CentreZ) / HalfZ);
        for (var k = 0; k < 6; k++)
        {
            var nu = x / (HalfX * Squeeze(v));
            var nv = (z - CentreZ) / (HalfZ * Squeeze(u));
            (u, v) = (Math.Clamp(nu, -1f, 1f), Math.Clamp(nv, -1f, 1f));
        }

        return EdgeY + Lift(u, v);
    }

    /// <summary>Height of the underside over (x, z), where a post under the canopy ends.</summary>
    public float UndersideAt(float x, float z) => TopAt(x, z) - Thickness;

    /// <summary>The outline's point on the side <paramref name="side"/> (±1) at <paramref name="v"/> along it.</summary>
    public Vector3 Rim(float side, float v) => Top(side, v) with { Y = EdgeY };

    /// <summary>Top, underside and hanging edge, in the canopy's region of the picture.</summary>
    public Mesh Build(int across = 12, int along = 10)
    {
        var b = new MeshBuilder { UvRect = V.Canopy };
        Surface(b, across, along, 0f, up: true);
        Surface(b, across, along, -Thickness, up: false);
        Edge(b, across, along);
        return b.ToMesh("canopy");
    }

    /// <summary>
    /// Height of the built shell's underside over (x, z), read off its triangles (the flat facets lie a
    /// little under the smooth surface), or null where the shell does not reach.
    /// </summary>
    public static float? UndersideOf(Mesh shell, float x, float z)
    {
        float? lowest = null;
        var p = shell.Vertices;
        for (var k = 0; k < shell.Indices.Length; k += 3)
        {
            if (VehicleParts.HeightOver(p[shell.Indices[k]], p[shell.Indices[k + 1]], p[shell.Indices[k + 2]], x, z) is { } y && (lowest is null || y < lowest))
            {
                lowest = y;
            }
        }

        return lowest;
    }

    /// <summary>Grid steps from −1 to 1, closer together towards the rim where the shell curves most.</summary>
    private static float Step(int i, int count) => MathF.Sin(((2f * i / count) - 1f) * MathF.PI * 0.5f);

    private void Surface(MeshBuilder b, int across, int along, float drop, bool up)
    {
        var start = b.VertexCount;
        for (var j = 0; j <= along; j++)
        {
            for (var i = 0; i <= across; i++)
            {
                var (u, v) = (Step(i, across), Step(j, along));
                var n = Normal(u, v);
                b.Vertex(Top(u, v) + new Vector3(0, drop, 0), up ? n : -n, new Vector2((u + 1f) * 0.5f, (v + 1f) * 0.5f));
            }
        }

        b.GridQuads(start, across + 1, along + 1);
    }

    private Vector3 Normal(float u, float v)
    {
        const float E = 0.01f;
        var du = Top(MathF.Min(u + E, 1f), v) - Top(MathF.Max(u - E, -1f), v);
        var dv = Top(u, MathF.Min(v + E, 1f)) - Top(u, MathF.Max(v - E, -1f));
        var n = Vector3.Normalize(Vector3.Cross(dv, du));
        return n.Y < 0f ? -n : n;
    }

    /// <summary>The band hanging from the rim all round, faced both ways so that it reads from inside too.</summary>
    private void Edge(MeshBuilder b, int across, int along)
    {
        var ring = new List<(float U, float V)>();
        for (var i = 0; i < across; i++)
        {
            ring.Add((Step(i, across), -1f));
        }

        for (var j = 0; j < along; j++)
        {
            ring.Add((1f, Step(j, along)));
        }

        for (var i = across; i > 0; i--)
        {
            ring.Add((Step(i, across), 1f));
        }

        for (var j = along; j > 0; j--)
        {
            ring.Add((-1f, Step(j, along)));
        }

        for (var k = 0; k < ring.Count; k++)
        {
            var p0 = Top(ring[k].U, ring[k].V);
            var p1 = Top(ring[(k + 1) % ring.Count].U, ring[(k + 1) % ring.Count].V);
            var outward = Vector3.Normalize(new Vector3((p0.X + p1.X) * 0.5f, 0, ((p0.Z + p1.Z) * 0.5f) - CentreZ));
            var t = k / (float)ring.Count;
            foreach (var n in (ReadOnlySpan<Vector3>)[outward, -outward])
            {
                var a = b.Vertex(p0 + new Vector3(0, 0.005f, 0), n, new Vector2(t, 0));
                var c = b.Vertex(p1 + new Vector3(0, 0.005f, 0), n, new Vector2(t, 0));
                var d = b.Vertex(p1 - new Vector3(0, Valance, 0), n, new Vector2(t, 1));
                var e = b.Vertex(p0 - new Vector3(0, Valance, 0), n, new Vector2(t, 1));
                b.Quad(a, c, d, e);
            }
        }
    }
}

/// <summary>The canopy of each design and what rides on it.</summary>
public static partial class Rickshaws
{
    /// <summary>Radius of the frame's posts.</summary>
    internal const float PostRadius = 0.02f;

    /// <summary>Where the frame's four posts stand (x, z), two beside the windscreen and two behind the bench.</summary>
    internal static Vector2[] CanopyPosts(RickshawDesign d) =>
        [new(0.6f * d.Width, 0.74f * d.Length), new(-0.6f * d.Width, 0.74f * d.Length), new(0.6f * d.Width, -1.02f * d.Length), new(-0.6f * d.Width, -1.02f * d.Length)];

    /// <summary>The canopy over the frame: its rim at the model's roof height, the outline just outside the four posts.</summary>
    private static CanopyShell Shell(RickshawDesign d)
    {
        return new CanopyShell(d.Canopy, d.RoofHeight, -0.14f * d.Length, 0.7f * d.Width, 1.04f * d.Length);
    }

    /// <summary>What a hard top adds to the shell: the flat top's sun visor, the stepped top's raised panel and trim.</summary>
    private static void CanopyExtras(MeshBuilder b, RickshawDesign d, CanopyShell roof)
    {
        var w = d.Width;
        var front = roof.CentreZ + roof.HalfZ;
        switch (d.Canopy)
        {
            case RickshawCanopy.Flat:
                using (b.Style(uvRect: V.Canopy))
                using (b.Push(new Vector3(0, roof.RimY - 0.03f, front + 0.08f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f)))
                {
                    // A sun visor leaning down over the windscreen.
                    b.Box(Vector3.Zero, new Vector3(1.26f * w, 0.025f, 0.22f));
                }

                break;
            case RickshawCanopy.Stepped:
                using (b.Style(uvRect: V.Canopy))
                {
                    b.RoundedBox(new Vector3(0, roof.TopAt(0, roof.CentreZ) + 0.035f, roof.CentreZ - 0.05f), new Vector3(0.96f * w, 0.08f, roof.HalfZ * 1.6f), 0.035f, 1);
                }

                using (b.Style(uvRect: V.Second))
                {
                    // A trim line round the hanging edge.
                    foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                    {
                        var rim = roof.Rim(side, 0f);
                        b.Box(new Vector3(rim.X + (side * 0.004f), roof.RimY - 0.03f, roof.CentreZ), new Vector3(0.01f, 0.025f, roof.HalfZ * 1.7f));
                    }
                }

                break;
        }
    }

    /// <summary>Short tassels hanging from the canopy's edge along both sides.</summary>
    private static void Fringe(MeshBuilder b, CanopyShell roof)
    {
        using (b.Style(uvRect: V.Second))
        {
            const int Count = 14;
            for (var i = 0; i < Count; i++)
            {
                var v = -0.85f + (i * 1.7f / (Count - 1));
                foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                {
                    var rim = roof.Rim(side, v);
                    b.Cone(new Vector3(rim.X, roof.RimY - roof.Valance + 0.005f, rim.Z), 0.022f, -0.07f, 4, cap: false);
                }
            }
        }
    }

    /// <summary>A rack plate on four legs standing on the canopy, with two bags sitting on the plate.</summary>
    private static void RoofRack(MeshBuilder b, RickshawDesign d, CanopyShell roof)
    {
        var l = d.Length;
        var w = d.Width;
        var plateBottom = roof.TopAt(0, roof.CentreZ) + 0.05f;
        var plateTop = plateBottom + 0.03f;
        var plateZ = -0.3f * l;
        var plateLength = 1.1f * l;
        using (b.Style(uvRect: V.Chrome))
        {
            b.Box(new Vector3(0, (plateBottom + plateTop) * 0.5f, plateZ), new Vector3(1.0f * w, plateTop - plateBottom, plateLength));
            foreach (var x in (ReadOnlySpan<float>)[0.45f, -0.45f])
            {
                foreach (var z in (ReadOnlySpan<float>)[plateZ + (plateLength * 0.42f), plateZ - (plateLength * 0.42f)])
                {
                    // The leg stands on the canopy's surface below it.
                    var surface = roof.TopAt(x * w, z);
                    b.Cylinder(new Vector3(x * w, surface - 0.02f, z), 0.015f, plateBottom - surface + 0.02f, 6, caps: false);
                }

                // A low rail along each side of the plate.
                b.Box(new Vector3(x * w * 1.08f, plateTop + 0.03f, plateZ), new Vector3(0.02f, 0.02f, plateLength));
                foreach (var z in (ReadOnlySpan<float>)[plateZ + (plateLength * 0.45f), plateZ - (plateLength * 0.45f)])
                {
                    b.Box(new Vector3(x * w * 1.08f, plateTop + 0.015f, z), new Vector3(0.02f, 0.03f, 0.02f));
                }
            }
        }

        using (b.Style(uvRect: V.Trim))
        {
            b.RoundedBox(new Vector3(0.2f, plateTop + 0.12f, -0.35f * l), new Vector3(0.5f, 0.26f, 0.4f), 0.06f, 1);
            b.RoundedBox(new Vector3(-0.25f, plateTop + 0.1f, -0.1f * l), new Vector3(0.4f, 0.22f, 0.34f), 0.06f, 1);
        }
    }
}
