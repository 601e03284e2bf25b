using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using V = Rickshaw.Content.Models.Atlas.Vehicle;
using Rickshaw.Game.Core;

namespace Rickshaw.Content.Models;

public enum TrafficKind
{
    /// <summary>A small hatchback.</summary>
    Hatchback,

    /// <summary>A tall jeep with a spare wheel.</summary>
    Jeep,

    /// <summary>A small truck with a cargo bed.</summary>
    Truck,
}

/// <summary>
/// The traffic cars: four wheels each ("Wheel 0" front left, "Wheel 1" front right, "Wheel 2" rear
/// left, "Wheel 3" rear right), the body's box collider on the car's own object, which is tagged
/// "traffic" (the rush limiter and the revive's clearing take the tagged object for the car), all on
/// the "AI traffic" layer.
/// </summary>
public static partial class TrafficCars
{
    public const int TriangleBudget = 4000;

    /// <summary>Height of the body collider's underside above the wheels' contact plane, in metres.</summary>
    public const float BodyClearance = 0.3f;

    private static readonly Atlas.VehiclePaint[] paints =
    [
        new(Rgba.FromHex("#b8302a"), Rgba.FromHex("#ff6a3a"), Rgba.FromHex("#333333"), Rgba.FromHex("#ecebe6"), Rgba.FromHex("#444444"), false),
        new(Rgba.FromHex("#3d5a3a"), Rgba.FromHex("#e8e0c8"), Rgba.FromHex("#2a2a2a"), Rgba.FromHex("#aaaaaa"), Rgba.FromHex("#3a3026"), true),
        new(Rgba.FromHex("#e0a020"), Rgba.FromHex("#1f4f8f"), Rgba.FromHex("#7a5530"), Rgba.FromHex("#e6dfcf"), Rgba.FromHex("#b39060"), true),
    ];

    private static readonly Lazy<Texture[]> textures = new(() => [.. paints.Select((p, i) => Atlas.PaintVehicle(p, "traffic " + (TrafficKind)i))]);

    public static SceneObject Build(TrafficKind kind)
    {
        var material = new Material("traffic " + kind) { MainTexture = textures.Value[(int)kind] };
        var root = new SceneObject("Traffic " + kind);
        var (length, width, height, wheelR, wheelBase) = kind switch
        {
            TrafficKind.Hatchback => (3.7f, 1.65f, 1.45f, 0.3f, 2.35f),
            TrafficKind.Jeep => (4.0f, 1.75f, 1.85f, 0.36f, 2.45f),
            _ => (5.2f, 1.9f, 2.2f, 0.38f, 3.1f),
        };

        Model.Show(Model.Child(root, "Body"), Body(kind, length, width, height, wheelR, wheelBase), material).BlobShadow = true;
        var wheel = Wheel(wheelR, kind == TrafficKind.Truck ? 0.26f : 0.2f);
        var wheels = Model.Child(root, "Wheels");
        var track = (width * 0.5f) - 0.12f;
        var positions = new[]
        {
            new Vector3(-track, wheelR, wheelBase * 0.5f),
            new Vector3(track, wheelR, wheelBase * 0.5f),
            new Vector3(-track, wheelR, -wheelBase * 0.5f),
            new Vector3(track, wheelR, -wheelBase * 0.5f),
        };
        for (var i = 0; i < 4; i++)
        {
            Model.Visual(wheels, "Wheel " + i, wheel, material, positions[i], positions[i].X > 0 ? MathX.Euler(0, 180, 0) : Quaternion.Identity);
        }

        root.Tag = GameTags.Traffic;
        // Clear of the road by a hand's width over the suspension, so only the wheels touch it.
        Model.Box(root, new Vector3(0, (height + BodyClearance) * 0.5f, 0), new Vector3(width, height - BodyClearance, length));
        Model.SetLayer(root, GameLayers.AiTraffic);
        return root;
    }

    private static Mesh Wheel(float r, float width)
    {
        var b = new MeshBuilder();
        using (b.Push(Vector3.Zero, MathX.Euler(0, 0, 90)))
        {
            using (b.Style(uvRect: V.Tyre))
            {
                b.Lathe([new(r * 0.6f, -width * 0.5f), new(r * 0.96f, -width * 0.5f), new(r, -width * 0.35f), new(r, width * 0.35f), new(r * 0.96f, width * 0.5f), new(r * 0.6f, width * 0.5f)], 14);
            }

            using (b.Style(uvRect: V.Rim))
            {
                b.Disc(new Vector3(0, -width * 0.48f, 0), r * 0.62f, 12, up: false);
                b.Disc(new Vector3(0, width * 0.48f, 0), r * 0.62f, 12, up: true);
            }
        }

        return b.ToMesh("traffic wheel");
    }

    private static Mesh Body(TrafficKind kind, float length, float width, float height, float wheelR, float wheelBase)
    {
        var b = new MeshBuilder();
        var sill = wheelR * 0.9f;
        var waist = sill + ((height - sill) * 0.5f);
        var half = width * 0.5f;
        var roofT = 0.07f;
        var top = height - roofT;
        var side = width * 0.44f;
        var wheelZs = new[] { wheelBase * 0.5f, -wheelBase * 0.5f };

        // The greenhouse in side view: windscreen base, roof front, roof rear, rear glass base, the B pillar
        // and where the rear side window's lower edge meets the C pillar.
        var (windscreenZ, roofFrontZ, roofRearZ, rearBaseZ, pillarBZ, pillarCZ) = kind switch
        {
            TrafficKind.Hatchback => (0.45f, -0.14f, -1.3f, -1.74f, -0.58f, -1.34f),
            TrafficKind.Jeep => (0.85f, 0.58f, -1.86f, -1.96f, -0.32f, -1.84f),
            _ => (2.3f, 2.02f, 1.02f, 1.0f, 1.16f, 1.0f),
        };

        using (b.Style(uvRect: V.Paint))
        {
            // Lower body from bumper to bumper.
            b.RoundedBox(new Vector3(0, (sill + waist) * 0.5f, 0), new Vector3(width, waist - sill, length), 0.14f, 2);
            // A and C pillars and the panel behind the rear side window.
            foreach (var x in (ReadOnlySpan<float>)[-side, side])
            {
                VehicleParts.Beam(b, new Vector3(x, waist, windscreenZ), new Vector3(x, top, roofFrontZ), 0.06f, 0.08f);
                VehicleParts.Beam(b, new Vector3(x, waist, rearBaseZ), new Vector3(x, top, roofRearZ), 0.06f, 0.08f);
                if (pillarCZ - rearBaseZ > 0.05f)
                {
                    var n = new Vector3(MathF.Sign(x), 0, 0);
                    VehicleParts.Panel(b, new Vector3(x, waist, pillarCZ), new Vector3(x, top, roofRearZ + 0.12f), new Vector3(x, top, roofRearZ), new Vector3(x, waist, rearBaseZ), n);
                }
            }
        }

        using (b.Style(uvRect: kind == TrafficKind.Hatchback ? V.Trim : V.Paint))
        {
            // The roof sits on the pillars, flush with them.
            b.RoundedBox(new Vector3(0, height - (roofT * 0.5f), (roofFrontZ + roofRearZ) * 0.5f), new Vector3((side * 2f) + 0.07f, roofT, roofFrontZ - roofRearZ + 0.07f), 0.03f, 1);
        }

        using (b.Style(uvRect: V.Dark))
        {
            foreach (var x in (ReadOnlySpan<float>)[-side, side])
            {
                // B pillar, blacked out.
                b.Box(new Vector3(x, (waist + top) * 0.5f, pillarBZ), new Vector3(0.06f, top - waist, 0.09f));
            }
        }

        using (b.Style(uvRect: V.Glass))
        {
            var g = side - 0.02f;
            VehicleParts.Panel(b, new Vector3(-g, waist, windscreenZ), new Vector3(g, waist, windscreenZ), new Vector3(g, top, roofFrontZ), new Vector3(-g, top, roofFrontZ), Vector3.Normalize(new Vector3(0, windscreenZ - roofFrontZ, top - waist)));
            VehicleParts.Panel(b, new Vector3(-g, waist, rearBaseZ), new Vector3(g, waist, rearBaseZ), new Vector3(g, top, roofRearZ), new Vector3(-g, top, roofRearZ), Vector3.Normalize(new Vector3(0, rearBaseZ - roofRearZ, -(top - waist))));
            foreach (var x in (ReadOnlySpan<float>)[-side + 0.01f, side - 0.01f])
            {
                var n = new Vector3(MathF.Sign(x), 0, 0);
                // Front door window: from the A pillar to the B pillar.
                VehicleParts.Panel(b, new Vector3(x, waist, windscreenZ - 0.03f), new Vector3(x, top, roofFrontZ - 0.03f), new Vector3(x, top, pillarBZ), new Vector3(x, waist, pillarBZ), n);
                if (pillarBZ - pillarCZ > 0.15f)
                {
                    // Rear door window: from the B pillar to the C pillar.
                    VehicleParts.Panel(b, new Vector3(x, waist, pillarBZ), new Vector3(x, top, pillarBZ), new Vector3(x, top, roofRearZ + 0.12f), new Vector3(x, waist, pillarCZ), n);
                }
            }
        }

        // The rear door ends where the rear arch begins.
        var rearDoorEdge = MathF.Max(pillarCZ, (-wheelBase * 0.5f) + wheelR + 0.14f);

        // Wheel arches: the dark opening round each wheel and a flared lip over it.
        var archTop = (wheelR * 2f) + 0.08f;
        foreach (var z in wheelZs)
        {
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                using (b.Style(uvRect: V.Dark))
                {
                    VehicleParts.HalfDisc(b, new Vector3(x * (half + 0.004f), wheelR, z), wheelR + 0.07f, x, 8);
                }

                using (b.Style(uvRect: kind == TrafficKind.Hatchback ? V.Paint : V.Dark))
                {
                    VehicleParts.Arc(b, new Vector3(x * (half - 0.02f), wheelR, z), wheelR + 0.1f, 0f, MathF.PI, 8, 0.06f, 0.1f);
                }
            }
        }

        using (b.Style(uvRect: V.Dark))
        {
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var sx = x * (half + 0.003f);
                // Door shut lines; a door standing over an arch starts above it.
                var doorEdges = kind switch
                {
                    TrafficKind.Truck => new[] { roofFrontZ + 0.1f, pillarCZ + 0.02f },
                    TrafficKind.Hatchback => [windscreenZ - 0.06f, pillarBZ],
                    _ => [windscreenZ - 0.06f, pillarBZ, rearDoorEdge],
                };
                foreach (var z in doorEdges)
                {
                    var bottom = wheelZs.Any(w => MathF.Abs(w - z) < wheelR + 0.12f) ? archTop : sill + 0.06f;
                    b.Box(new Vector3(sx, (bottom + waist - 0.03f) * 0.5f, z), new Vector3(0.006f, waist - 0.03f - bottom, 0.014f));
                }

                // A rubbing strip between the arches.
                var stripFront = (wheelBase * 0.5f) - wheelR - 0.14f;
                var stripRear = (-wheelBase * 0.5f) + wheelR + 0.14f;
                b.Box(new Vector3(x * (half + 0.006f), sill + ((waist - sill) * 0.4f), (stripFront + stripRear) * 0.5f), new Vector3(0.012f, 0.035f, stripFront - stripRear));
            }

            // Grille between the headlights and the hatch's shut line.
            b.Box(new Vector3(0, waist - 0.1f, (length * 0.5f) + 0.004f), new Vector3(width * 0.36f, 0.1f, 0.012f));
            b.Box(new Vector3(0, waist - 0.02f, (-length * 0.5f) - 0.004f), new Vector3(width * 0.8f, 0.012f, 0.012f));
        }

        using (b.Style(uvRect: V.Chrome))
        {
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Door handles.
                var handles = kind switch
                {
                    TrafficKind.Truck => new[] { pillarCZ + 0.2f },
                    TrafficKind.Hatchback => [pillarBZ + 0.18f],
                    _ => [pillarBZ + 0.18f, rearDoorEdge + 0.15f],
                };
                foreach (var z in handles)
                {
                    b.Box(new Vector3(x * (half + 0.01f), waist - 0.09f, z), new Vector3(0.02f, 0.03f, 0.12f));
                }
            }

            b.RoundedBox(new Vector3(0, sill + 0.05f, (length * 0.5f) + 0.03f), new Vector3(width * 0.95f, 0.14f, 0.1f), 0.04f, 1);
            b.RoundedBox(new Vector3(0, sill + 0.05f, (-length * 0.5f) - 0.03f), new Vector3(width * 0.95f, 0.14f, 0.1f), 0.04f, 1);
        }

        if (kind == TrafficKind.Truck)
        {
            CargoBed(b, length, width, waist, pillarCZ);
        }

        if (kind == TrafficKind.Jeep)
        {
            using (b.Push(new Vector3(0, waist, (-length * 0.5f) - 0.12f), MathX.Euler(0, 90, 0)))
            {
                b.Append(Wheel(wheelR * 0.95f, 0.2f));
            }

            using (b.Style(uvRect: V.Dark))
            {
                // Roof bars.
                foreach (var x in (ReadOnlySpan<float>)[-side + 0.05f, side - 0.05f])
                {
                    b.Box(new Vector3(x, height + 0.04f, (roofFrontZ + roofRearZ) * 0.5f), new Vector3(0.04f, 0.04f, (roofFrontZ - roofRearZ) * 0.9f));
                }
            }
        }

        using (b.Style(uvRect: V.Lamp))
        {
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Sphere(new Vector3(x * width * 0.34f, waist - 0.08f, length * 0.5f), new Vector3(0.13f, 0.08f, 0.04f), 8, 4);
            }
        }

        using (b.Style(uvRect: V.Second))
        {
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.RoundedBox(new Vector3(x * width * 0.4f, waist - 0.1f, -length * 0.5f), new Vector3(0.18f, 0.12f, 0.04f), 0.02f, 1);
            }
        }

        using (b.Style(uvRect: V.Plate))
        {
            b.Box(new Vector3(0, sill + 0.18f, (-length * 0.5f) - 0.06f), new Vector3(0.5f, 0.13f, 0.02f));
        }

        using (b.Style(uvRect: V.Dark))
        {
            // The underside.
            b.Box(new Vector3(0, sill - 0.02f, 0), new Vector3(width * 0.9f, 0.06f, length * 0.9f));
        }

        return b.ToMesh("traffic body " + kind);
    }

    /// <summary>The truck's slatted bed behind the cab and its load of sacks, some burlap and some white.</summary>
    private static void CargoBed(MeshBuilder b, float length, float width, float floorY, float cabRearZ)
    {
        var front = cabRearZ - 0.08f;
        var rear = -length * 0.5f;
        var bedLength = front - rear;
        var mid = (front + rear) * 0.5f;
        var half = width * 0.5f;
        var wall = 0.55f;
        using (b.Style(uvRect: V.Canopy))
        {
            b.Box(new Vector3(0, floorY + 0.03f, mid), new Vector3(width, 0.06f, bedLength));
            // Three slats a side with gaps between them, and the tailgate's.
            for (var k = 0; k < 3; k++)
            {
                var y = floorY + 0.14f + (k * 0.17f);
                b.Box(new Vector3(half - 0.03f, y, mid), new Vector3(0.04f, 0.1f, bedLength));
                b.Box(new Vector3(-half + 0.03f, y, mid), new Vector3(0.04f, 0.1f, bedLength));
                b.Box(new Vector3(0, y, rear + 0.03f), new Vector3(width, 0.1f, 0.04f));
                b.Box(new Vector3(0, y, front - 0.03f), new Vector3(width, 0.1f, 0.04f));
            }
        }

        using (b.Style(uvRect: V.Dark))
        {
            foreach (var x in (ReadOnlySpan<float>)[-half + 0.03f, half - 0.03f])
            {
                for (var k = 0; k < 4; k++)
                {
                    b.Box(new Vector3(x, floorY + (wall * 0.5f), rear + 0.04f + (k * (bedLength - 0.08f) / 3f)), new Vector3(0.06f, wall, 0.06f));
                }
            }
        }

        // Sacks lie in two layers, each a little different in size and lie so the load looks piled by hand.
        var index = 0;
        for (var layer = 0; layer < 2; layer++)
        {
            var across = layer == 0 ? 3 : 2;
            var along = layer == 0 ? 4 : 3;
            for (var i = 0; i < across; i++)
            {
                for (var j = 0; j < along; j++)
                {
                    var jitter = MathF.Sin((index * 12.9898f) + 1.3f);
                    var x = ((i - ((across - 1) * 0.5f)) * (width - 0.2f) / 3f) + (jitter * 0.03f);
                    var z = front - 0.45f - ((j + (layer * 0.5f)) * (bedLength - 0.7f) / 3.4f);
                    var y = floorY + 0.2f + (layer * 0.3f);
                    var size = new Vector3(0.27f + (jitter * 0.02f), 0.17f, 0.36f - (jitter * 0.03f));
                    using (b.Style(uvRect: index % 3 == 1 ? V.Trim : V.Seat))
                    using (b.Push(new Vector3(x, y, z), MathX.Euler(jitter * 6f, jitter * 14f, jitter * 8f)))
                    {
                        b.Sphere(Vector3.Zero, size, 7, 4);
                        // The tied neck at one end.
                        using (b.Push(new Vector3(0, 0, size.Z - 0.02f), MathX.Euler(90, 0, 0)))
                        {
                            b.Frustum(Vector3.Zero, 0.07f, 0.03f, 0.1f, 5, caps: false);
                        }
                    }

                    index++;
                }
            }
        }
    }
}

/// <summary>Shapes the vehicle bodies share: beams between two points, flat panels, arches.</summary>
internal static class VehicleParts
{
    /// <summary>A box from <paramref name="from"/> to <paramref name="to"/>, <paramref name="sizeX"/> by <paramref name="sizeZ"/> across.</summary>
    public static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float sizeX, float sizeZ)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1e-5f)
        {
            return;
        }

        var dir = d / length;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        var rotation = axis.LengthSquared() < 1e-8f
            ? (dir.Y > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)));
        using (b.Push((from + to) * 0.5f, rotation))
        {
            b.Box(Vector3.Zero, new Vector3(sizeX, length, sizeZ));
        }
    }

    /// <summary>A flat four-cornered panel facing <paramref name="normal"/>.</summary>
    public static void Panel(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        var a = b.Vertex(p0, normal, new Vector2(0, 1));
        var c = b.Vertex(p1, normal, new Vector2(1, 1));
        var d = b.Vertex(p2, normal, new Vector2(1, 0));
        var e = b.Vertex(p3, normal, new Vector2(0, 0));
        b.Quad(a, c, d, e);
    }

    /// <summary>The upper half of a disc standing in the YZ plane, facing +X or −X by <paramref name="facing"/>.</summary>
    public static void HalfDisc(MeshBuilder b, Vector3 center, float radius, float facing, int segments)
    {
        var n = new Vector3(MathF.Sign(facing), 0, 0);
        var c = b.Vertex(center, n, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var (s, co) = MathF.SinCos(i / (float)segments * MathF.PI);
            b.Vertex(center + new Vector3(0, s * radius, co * radius), n, new Vector2(0.5f + (co * 0.5f), 0.5f + (s * 0.5f)));
        }

        for (var i = 0; i < segments; i++)
        {
            b.Triangle(c, first + i, first + i + 1);
        }
    }

    /// <summary>
    /// An arch of <paramref name="segments"/> beams round the X axis through <paramref name="center"/>, from
    /// angle <paramref name="from"/> to <paramref name="to"/> (0 points forward, π/2 up).
    /// </summary>
    public static void Arc(MeshBuilder b, Vector3 center, float radius, float from, float to, int segments, float thickness, float width)
    {
        for (var i = 0; i < segments; i++)
        {
            var a0 = from + ((to - from) * i / segments);
            var a1 = from + ((to - from) * (i + 1) / segments);
            var p0 = center + (radius * new Vector3(0, MathF.Sin(a0), MathF.Cos(a0)));
            var p1 = center + (radius * new Vector3(0, MathF.Sin(a1), MathF.Cos(a1)));
            var stretch = (p1 - p0) * 0.08f;
            Beam(b, p0 - stretch, p1 + stretch, width, thickness);
        }
    }
}
