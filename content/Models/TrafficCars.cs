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
            TrafficKind.Hatchback => (3.7f, 1.66f, 1.42f, 0.3f, 2.35f),
            TrafficKind.Jeep => (4.0f, 1.75f, 1.85f, 0.36f, 2.45f),
            _ => (5.2f, 1.9f, 2.2f, 0.38f, 3.1f),
        };

        Model.Show(Model.Child(root, "Body"), Body(Shape.Of(kind, length, width, height, wheelR, wheelBase)), material).BlobShadow = true;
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

    /// <summary>
    /// A car's proportions in side view. The greenhouse: windscreen base, roof front, roof rear, rear
    /// glass base, the B pillar and where the rear side window's lower edge meets the C pillar; the
    /// bonnet's drop from the waist to the nose.
    /// </summary>
    private readonly record struct Shape(
        TrafficKind Kind, float Length, float Width, float Height, float WheelR, float WheelBase,
        float WindscreenZ, float RoofFrontZ, float RoofRearZ, float RearBaseZ, float PillarBZ, float PillarCZ, float BonnetDrop)
    {
        public float Sill => WheelR * 0.9f;

        public float Waist => Sill + ((Height - Sill) * (Kind == TrafficKind.Hatchback ? 0.52f : 0.5f));

        public float Half => Width * 0.5f;

        public float RoofT => 0.07f;

        public float Top => Height - RoofT;

        /// <summary>Half the greenhouse's width at the pillars; a hatchback's glass leans in further.</summary>
        public float Side => Width * (Kind == TrafficKind.Hatchback ? 0.42f : 0.44f);

        /// <summary>Height of the body's top at the nose, where the lamps and the grille sit.</summary>
        public float NoseTop => Waist - BonnetDrop;

        public float[] WheelZs => [WheelBase * 0.5f, -WheelBase * 0.5f];

        /// <summary>The rear door ends where the rear arch begins.</summary>
        public float RearDoorEdge => MathF.Max(PillarCZ, (-WheelBase * 0.5f) + WheelR + 0.14f);

        public float ArchTop => (WheelR * 2f) + 0.08f;

        public static Shape Of(TrafficKind kind, float length, float width, float height, float wheelR, float wheelBase) => kind switch
        {
            // A short roof and a hatch raked well forward, over a bonnet that falls to the nose.
            TrafficKind.Hatchback => new(kind, length, width, height, wheelR, wheelBase, 0.62f, -0.04f, -1.0f, -1.66f, -0.56f, -1.22f, 0.12f),
            TrafficKind.Jeep => new(kind, length, width, height, wheelR, wheelBase, 0.85f, 0.58f, -1.86f, -1.96f, -0.32f, -1.84f, 0f),
            _ => new(kind, length, width, height, wheelR, wheelBase, 2.3f, 2.02f, 1.02f, 1.0f, 1.16f, 1.0f, 0f),
        };
    }

    private static Mesh Body(Shape s)
    {
        var b = new MeshBuilder();
        LowerBody(b, s);
        Pillars(b, s);
        Glasshouse(b, s);
        WheelArches(b, s);
        ShutLinesAndStrips(b, s);
        ChromeParts(b, s);
        switch (s.Kind)
        {
            case TrafficKind.Truck:
                CargoBed(b, s.Length, s.Width, s.Waist, s.PillarCZ);
                break;
            case TrafficKind.Jeep:
                JeepKit(b, s);
                break;
            default:
                HatchKit(b, s);
                break;
        }

        LampsAndPlate(b, s);
        using (b.Style(uvRect: V.Dark))
        {
            // The underside.
            b.Box(new Vector3(0, s.Sill - 0.02f, 0), new Vector3(s.Width * 0.9f, 0.06f, s.Length * 0.9f));
        }

        return b.ToMesh("traffic body " + s.Kind);
    }

    /// <summary>The body below the windows, from bumper to bumper; a hatchback's bonnet falls towards its nose.</summary>
    private static void LowerBody(MeshBuilder b, Shape s)
    {
        // Plain paint: the picture's band of the second colour would run round the rounded corners as stray lines.
        using var paint = b.Style(uvRect: V.PaintPlain);
        if (s.BonnetDrop <= 0f)
        {
            b.RoundedBox(new Vector3(0, (s.Sill + s.Waist) * 0.5f, 0), new Vector3(s.Width, s.Waist - s.Sill, s.Length), 0.14f, 2);
            return;
        }

        // Behind the windscreen's base the body keeps the waist; ahead of it a bonnet tilted down to the
        // nose, so that the car reads low and short in front.
        var rear = -s.Length * 0.5f;
        var cabinFront = s.WindscreenZ + 0.1f;
        b.RoundedBox(new Vector3(0, (s.Sill + s.Waist) * 0.5f, (rear + cabinFront) * 0.5f), new Vector3(s.Width, s.Waist - s.Sill, cabinFront - rear), 0.16f, 2);
        var front = s.Length * 0.5f;
        var bonnetLength = front - s.WindscreenZ + 0.05f;
        var tilt = MathF.Atan2(s.BonnetDrop, bonnetLength);
        var bonnetHeight = s.Waist - s.Sill - (s.BonnetDrop * 0.5f);
        var centreY = s.Sill + (bonnetHeight * 0.5f) + (s.BonnetDrop * 0.25f);
        using (b.Push(new Vector3(0, centreY, (front + s.WindscreenZ - 0.05f) * 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt)))
        {
            b.RoundedBox(Vector3.Zero, new Vector3(s.Width * 0.995f, bonnetHeight, bonnetLength), 0.16f, 2);
        }
    }

    /// <summary>A and C pillars, the panel behind the rear side window, the roof on top and the blacked-out B pillar.</summary>
    private static void Pillars(MeshBuilder b, Shape s)
    {
        // Thin parts take the plain paint, so that the body's band of the second colour never shows on them.
        using (b.Style(uvRect: V.PaintPlain))
        {
            foreach (var x in (ReadOnlySpan<float>)[-s.Side, s.Side])
            {
                VehicleParts.Beam(b, new Vector3(x, s.Waist, s.WindscreenZ), new Vector3(x, s.Top, s.RoofFrontZ), 0.06f, 0.08f);
                VehicleParts.Beam(b, new Vector3(x, s.Waist, s.RearBaseZ), new Vector3(x, s.Top, s.RoofRearZ), 0.06f, 0.08f);
                if (s.PillarCZ - s.RearBaseZ > 0.05f)
                {
                    var n = new Vector3(MathF.Sign(x), 0, 0);
                    VehicleParts.Panel(b, new Vector3(x, s.Waist, s.PillarCZ), new Vector3(x, s.Top, s.RoofRearZ + 0.12f), new Vector3(x, s.Top, s.RoofRearZ), new Vector3(x, s.Waist, s.RearBaseZ), n);
                }
            }

            // The roof sits on the pillars, flush with them.
            b.RoundedBox(new Vector3(0, s.Height - (s.RoofT * 0.5f), (s.RoofFrontZ + s.RoofRearZ) * 0.5f), new Vector3((s.Side * 2f) + 0.07f, s.RoofT, s.RoofFrontZ - s.RoofRearZ + 0.07f), 0.03f, 1);
        }

        using (b.Style(uvRect: V.Dark))
        {
            foreach (var x in (ReadOnlySpan<float>)[-s.Side, s.Side])
            {
                b.Box(new Vector3(x, (s.Waist + s.Top) * 0.5f, s.PillarBZ), new Vector3(0.06f, s.Top - s.Waist, 0.09f));
            }
        }
    }

    /// <summary>Windscreen, rear glass and the side windows between the pillars.</summary>
    private static void Glasshouse(MeshBuilder b, Shape s)
    {
        using var glass = b.Style(uvRect: V.Glass);
        var g = s.Side - 0.02f;
        var (waist, top) = (s.Waist, s.Top);
        VehicleParts.Panel(b, new Vector3(-g, waist, s.WindscreenZ), new Vector3(g, waist, s.WindscreenZ), new Vector3(g, top, s.RoofFrontZ), new Vector3(-g, top, s.RoofFrontZ), Vector3.Normalize(new Vector3(0, s.WindscreenZ - s.RoofFrontZ, top - waist)));
        VehicleParts.Panel(b, new Vector3(-g, waist, s.RearBaseZ), new Vector3(g, waist, s.RearBaseZ), new Vector3(g, top, s.RoofRearZ), new Vector3(-g, top, s.RoofRearZ), Vector3.Normalize(new Vector3(0, s.RoofRearZ - s.RearBaseZ, -(top - waist))));
        foreach (var x in (ReadOnlySpan<float>)[-s.Side + 0.01f, s.Side - 0.01f])
        {
            var n = new Vector3(MathF.Sign(x), 0, 0);
            // Front door window: from the A pillar to the B pillar.
            VehicleParts.Panel(b, new Vector3(x, waist, s.WindscreenZ - 0.03f), new Vector3(x, top, s.RoofFrontZ - 0.03f), new Vector3(x, top, s.PillarBZ), new Vector3(x, waist, s.PillarBZ), n);
            if (s.PillarBZ - s.PillarCZ > 0.15f)
            {
                // Rear door (or quarter) window: from the B pillar to the C pillar.
                VehicleParts.Panel(b, new Vector3(x, waist, s.PillarBZ), new Vector3(x, top, s.PillarBZ), new Vector3(x, top, s.RoofRearZ + 0.12f), new Vector3(x, waist, s.PillarCZ), n);
            }
        }
    }

    /// <summary>The dark opening round each wheel and a flared lip over it.</summary>
    private static void WheelArches(MeshBuilder b, Shape s)
    {
        foreach (var z in s.WheelZs)
        {
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                using (b.Style(uvRect: V.Dark))
                {
                    VehicleParts.HalfDisc(b, new Vector3(x * (s.Half + 0.004f), s.WheelR, z), s.WheelR + 0.07f, x, 8);
                }

                using (b.Style(uvRect: s.Kind == TrafficKind.Hatchback ? V.PaintPlain : V.Dark))
                {
                    VehicleParts.Arc(b, new Vector3(x * (s.Half - 0.02f), s.WheelR, z), s.WheelR + 0.1f, 0f, MathF.PI, 8, 0.06f, 0.1f);
                }
            }
        }
    }

    /// <summary>Door shut lines, rubbing strips and the grille.</summary>
    private static void ShutLinesAndStrips(MeshBuilder b, Shape s)
    {
        using var dark = b.Style(uvRect: V.Dark);
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var sx = x * (s.Half + 0.003f);
            // A door standing over an arch starts above it.
            foreach (var z in DoorEdges(s))
            {
                var bottom = s.WheelZs.Any(w => MathF.Abs(w - z) < s.WheelR + 0.12f) ? s.ArchTop : s.Sill + 0.06f;
                b.Box(new Vector3(sx, (bottom + s.Waist - 0.03f) * 0.5f, z), new Vector3(0.006f, s.Waist - 0.03f - bottom, 0.014f));
            }

            var stripFront = (s.WheelBase * 0.5f) - s.WheelR - 0.14f;
            var stripRear = (-s.WheelBase * 0.5f) + s.WheelR + 0.14f;
            b.Box(new Vector3(x * (s.Half + 0.006f), s.Sill + ((s.Waist - s.Sill) * 0.4f), (stripFront + stripRear) * 0.5f), new Vector3(0.012f, 0.035f, stripFront - stripRear));
        }

        // Grille between the headlights, and the boot's or the hatch's shut line.
        b.Box(new Vector3(0, s.NoseTop - 0.1f, (s.Length * 0.5f) + 0.004f), new Vector3(s.Width * 0.36f, 0.1f, 0.012f));
        b.Box(new Vector3(0, s.Waist - 0.02f, (-s.Length * 0.5f) - 0.004f), new Vector3(s.Width * 0.8f, 0.012f, 0.012f));
    }

    /// <summary>Where the doors' shut lines stand: a truck's cab door, a hatchback's one long door, a jeep's two doors.</summary>
    private static float[] DoorEdges(Shape s) => s.Kind switch
    {
        TrafficKind.Truck => [s.RoofFrontZ + 0.1f, s.PillarCZ + 0.02f],
        TrafficKind.Hatchback => [s.WindscreenZ - 0.06f, s.PillarBZ - 0.1f],
        _ => [s.WindscreenZ - 0.06f, s.PillarBZ, s.RearDoorEdge],
    };

    /// <summary>Door handles and the two bumpers.</summary>
    private static void ChromeParts(MeshBuilder b, Shape s)
    {
        using var chrome = b.Style(uvRect: V.Chrome);
        float[] handles = s.Kind switch
        {
            TrafficKind.Truck => [s.PillarCZ + 0.2f],
            TrafficKind.Hatchback => [s.PillarBZ + 0.04f],
            _ => [s.PillarBZ + 0.18f, s.RearDoorEdge + 0.15f],
        };
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var z in handles)
            {
                b.Box(new Vector3(x * (s.Half + 0.01f), s.Waist - 0.09f, z), new Vector3(0.02f, 0.03f, 0.12f));
            }
        }

        b.RoundedBox(new Vector3(0, s.Sill + 0.05f, (s.Length * 0.5f) + 0.03f), new Vector3(s.Width * 0.95f, 0.14f, 0.1f), 0.04f, 1);
        b.RoundedBox(new Vector3(0, s.Sill + 0.05f, (-s.Length * 0.5f) - 0.03f), new Vector3(s.Width * 0.95f, 0.14f, 0.1f), 0.04f, 1);
    }

    /// <summary>The jeep's spare wheel on its back door and its roof bars.</summary>
    private static void JeepKit(MeshBuilder b, Shape s)
    {
        using (b.Push(new Vector3(0, s.Waist, (-s.Length * 0.5f) - 0.12f), MathX.Euler(0, 90, 0)))
        {
            b.Append(Wheel(s.WheelR * 0.95f, 0.2f));
        }

        using (b.Style(uvRect: V.Dark))
        {
            foreach (var x in (ReadOnlySpan<float>)[-s.Side + 0.05f, s.Side - 0.05f])
            {
                b.Box(new Vector3(x, s.Height + 0.04f, (s.RoofFrontZ + s.RoofRearZ) * 0.5f), new Vector3(0.04f, 0.04f, (s.RoofFrontZ - s.RoofRearZ) * 0.9f));
            }
        }
    }

    /// <summary>The hatchback's roof spoiler over its hatch and the dark sill under its doors.</summary>
    private static void HatchKit(MeshBuilder b, Shape s)
    {
        using var dark = b.Style(uvRect: V.Dark);
        using (b.Push(new Vector3(0, s.Height - 0.01f, s.RoofRearZ - 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f)))
        {
            b.RoundedBox(Vector3.Zero, new Vector3((s.Side * 2f) + 0.02f, 0.03f, 0.14f), 0.012f, 1);
        }

        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var front = (s.WheelBase * 0.5f) - s.WheelR - 0.1f;
            var rear = (-s.WheelBase * 0.5f) + s.WheelR + 0.1f;
            b.Box(new Vector3(x * (s.Half - 0.01f), s.Sill + 0.03f, (front + rear) * 0.5f), new Vector3(0.03f, 0.06f, front - rear));
        }
    }

    /// <summary>Headlights at the nose, tail lights, and the number plate.</summary>
    private static void LampsAndPlate(MeshBuilder b, Shape s)
    {
        using (b.Style(uvRect: V.Lamp))
        {
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Sphere(new Vector3(x * s.Width * 0.34f, s.NoseTop - 0.08f, s.Length * 0.5f), new Vector3(0.13f, 0.08f, 0.04f), 8, 4);
            }
        }

        using (b.Style(uvRect: V.TailLamp))
        {
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // A hatchback's tail lights stand upright beside its hatch.
                var size = s.Kind == TrafficKind.Hatchback ? new Vector3(0.14f, 0.2f, 0.04f) : new Vector3(0.18f, 0.12f, 0.04f);
                b.RoundedBox(new Vector3(x * s.Width * 0.4f, s.Waist - 0.1f, -s.Length * 0.5f), size, 0.02f, 1);
            }
        }

        using (b.Style(uvRect: V.Plate))
        {
            b.Box(new Vector3(0, s.Sill + 0.18f, (-s.Length * 0.5f) - 0.06f), new Vector3(0.5f, 0.13f, 0.02f));
        }
    }

    /// <summary>The truck's slatted bed behind the cab, its posts, and its load of sacks, some burlap and some white.</summary>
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

        Sacks(b, width, floorY, front, bedLength);
    }

    /// <summary>Sacks in two layers on the bed, each a little different in size and lie so the load looks piled by hand.</summary>
    private static void Sacks(MeshBuilder b, float width, float floorY, float front, float bedLength)
    {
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

    /// <summary>Height where triangle (a, b, c) crosses the vertical line through (x, z), or null where it does not.</summary>
    public static float? HeightOver(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        var d = ((b.Z - c.Z) * (a.X - c.X)) + ((c.X - b.X) * (a.Z - c.Z));
        if (MathF.Abs(d) < 1e-9f)
        {
            return null;
        }

        var l1 = (((b.Z - c.Z) * (x - c.X)) + ((c.X - b.X) * (z - c.Z))) / d;
        var l2 = (((c.Z - a.Z) * (x - c.X)) + ((a.X - c.X) * (z - c.Z))) / d;
        var l3 = 1f - l1 - l2;
        return l1 >= 0f && l2 >= 0f && l3 >= 0f ? (l1 * a.Y) + (l2 * b.Y) + (l3 * c.Y) : null;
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
