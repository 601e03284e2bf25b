using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using V = Rickshaw.Content.Models.Atlas.Vehicle;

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
/// left, "Wheel 3" rear right), a box collider object tagged "traffic", all on the "AI traffic" layer.
/// </summary>
public static class TrafficCars
{
    public const int TriangleBudget = 4000;

    private static readonly Atlas.VehiclePaint[] paints =
    [
        new(Rgba.FromHex("#d9d9d6"), Rgba.FromHex("#3a6fb0"), Rgba.FromHex("#333333"), Rgba.FromHex("#cccccc"), Rgba.FromHex("#444444"), false),
        new(Rgba.FromHex("#3d5a3a"), Rgba.FromHex("#e8e0c8"), Rgba.FromHex("#2a2a2a"), Rgba.FromHex("#aaaaaa"), Rgba.FromHex("#3a3026"), true),
        new(Rgba.FromHex("#e0a020"), Rgba.FromHex("#1f4f8f"), Rgba.FromHex("#6a4a2a"), Rgba.FromHex("#bbbbbb"), Rgba.FromHex("#333333"), true),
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

        Model.Show(Model.Child(root, "Body"), Body(kind, length, width, height, wheelR), material).BlobShadow = true;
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

        var collider = Model.Child(root, "Body collider");
        collider.Tag = ContentTags.Traffic;
        Model.Box(collider, new Vector3(0, (height * 0.5f) + 0.1f, 0), new Vector3(width, height - 0.2f, length));
        Model.SetLayer(root, ContentLayers.AiTraffic);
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

    private static Mesh Body(TrafficKind kind, float length, float width, float height, float wheelR)
    {
        var b = new MeshBuilder();
        var sill = wheelR * 0.9f;
        var waist = sill + ((height - sill) * 0.5f);
        using (b.Style(uvRect: V.Paint))
        {
            // Lower body from bumper to bumper.
            b.RoundedBox(new Vector3(0, (sill + waist) * 0.5f, 0), new Vector3(width, waist - sill, length), 0.14f, 2);
        }

        var cabinLength = kind switch
        {
            TrafficKind.Hatchback => length * 0.62f,
            TrafficKind.Jeep => length * 0.7f,
            _ => length * 0.34f,
        };
        var cabinZ = kind switch
        {
            TrafficKind.Hatchback => -length * 0.08f,
            TrafficKind.Jeep => -length * 0.1f,
            _ => length * 0.3f,
        };
        var cabinHeight = height - waist;
        using (b.Style(uvRect: V.Glass))
        {
            b.RoundedBox(new Vector3(0, waist + (cabinHeight * 0.45f), cabinZ), new Vector3(width * 0.9f, cabinHeight * 0.9f, cabinLength), 0.12f, 2);
        }

        using (b.Style(uvRect: V.Paint))
        {
            // Roof and pillars over the glass.
            b.RoundedBox(new Vector3(0, height - 0.05f, cabinZ), new Vector3(width * 0.92f, 0.1f, cabinLength * 0.96f), 0.05f, 1);
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Box(new Vector3(x * width * 0.455f, waist + (cabinHeight * 0.45f), cabinZ), new Vector3(0.03f, cabinHeight * 0.9f, 0.1f));
            }
        }

        if (kind == TrafficKind.Truck)
        {
            using (b.Style(uvRect: V.Canopy))
            {
                // Cargo bed with its sides and a load of sacks.
                var bedZ = -length * 0.18f;
                var bedLength = length * 0.6f;
                b.Box(new Vector3(0, waist + 0.02f, bedZ), new Vector3(width, 0.06f, bedLength));
                b.Box(new Vector3(width * 0.49f, waist + 0.3f, bedZ), new Vector3(0.05f, 0.6f, bedLength));
                b.Box(new Vector3(-width * 0.49f, waist + 0.3f, bedZ), new Vector3(0.05f, 0.6f, bedLength));
                b.Box(new Vector3(0, waist + 0.3f, bedZ - (bedLength * 0.5f)), new Vector3(width, 0.6f, 0.05f));
            }

            using (b.Style(uvRect: V.Seat))
            {
                for (var i = 0; i < 5; i++)
                {
                    b.RoundedBox(new Vector3(((i % 3) - 1) * 0.5f, waist + 0.3f, (-length * 0.1f) - (i * 0.45f)), new Vector3(0.45f, 0.45f, 0.6f), 0.15f, 1);
                }
            }
        }

        if (kind == TrafficKind.Jeep)
        {
            using (b.Push(new Vector3(0, waist, (-length * 0.5f) - 0.12f), MathX.Euler(0, 90, 0)))
            {
                b.Append(Wheel(wheelR * 0.95f, 0.2f));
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
                b.Sphere(new Vector3(x * width * 0.38f, waist - 0.08f, -length * 0.5f), new Vector3(0.1f, 0.06f, 0.03f), 8, 4);
            }
        }

        using (b.Style(uvRect: V.Chrome))
        {
            b.RoundedBox(new Vector3(0, sill + 0.05f, (length * 0.5f) + 0.03f), new Vector3(width * 0.95f, 0.14f, 0.1f), 0.04f, 1);
            b.RoundedBox(new Vector3(0, sill + 0.05f, (-length * 0.5f) - 0.03f), new Vector3(width * 0.95f, 0.14f, 0.1f), 0.04f, 1);
        }

        using (b.Style(uvRect: V.Plate))
        {
            b.Box(new Vector3(0, sill + 0.18f, (-length * 0.5f) - 0.06f), new Vector3(0.5f, 0.13f, 0.02f));
        }

        using (b.Style(uvRect: V.Dark))
        {
            // Wheel arches' shadow and the underside.
            b.Box(new Vector3(0, sill - 0.02f, 0), new Vector3(width * 0.9f, 0.06f, length * 0.9f));
        }

        return b.ToMesh("traffic body " + kind);
    }
}
