using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using V = Rickshaw.Content.Models.Atlas.Vehicle;

namespace Rickshaw.Content.Models;

/// <summary>The rickshaw's body mesh, built part by part from its design.</summary>
public static partial class Rickshaws
{
    /// <summary>Height of the floor pan.</summary>
    private const float FloorY = 0.42f;

    /// <summary>Top of the engine cover under the bench.</summary>
    private const float RearTopY = 0.91f;

    private static Mesh BodyMesh(RickshawDesign d)
    {
        var b = new MeshBuilder();
        var roof = Shell(d);
        Chassis(b, d);
        RearBody(b, d);
        PassengerSides(b, d, roof);
        using (b.Style(uvRect: V.Paint))
        {
            Nose(b, d, 1.0f * d.Length);
        }

        Dashboard(b, d);
        FrontForkAndGuards(b, d);
        Bands(b, d);
        WindscreenFrame(b, d);
        Seats(b, d);
        Frame(b, d, roof);
        Bumpers(b, d);
        LampsAndPlate(b, d);
        Canopy(b, d, roof);
        Trim(b, d);
        RearFittings(b, d, roof);
        return b.ToMesh("rickshaw body " + d.Name);
    }

    /// <summary>Floor pan and chassis: full width under the bench, narrower under the driver so that it stays inside the front cabin's sides.</summary>
    private static void Chassis(MeshBuilder b, RickshawDesign d)
    {
        using var dark = b.Style(uvRect: V.Dark);
        b.Box(new Vector3(0, FloorY, -0.35f * d.Length), new Vector3(1.2f * d.Width, 0.08f, 1.5f * d.Length));
        b.Box(new Vector3(0, FloorY, 0.6f * d.Length), new Vector3(1.06f * d.Width, 0.08f, 0.52f * d.Length));
    }

    /// <summary>How round the engine cover's edges are: soft on the plain and spare-wheel models, crisp on the sporty one.</summary>
    private static float RearRadius(RickshawDesign d) => d.Rear switch
    {
        RickshawRear.Sport => 0.03f,
        RickshawRear.Spare => 0.2f,
        RickshawRear.Closed => 0.12f,
        RickshawRear.Boot => 0.06f,
        _ => 0.1f,
    };

    /// <summary>The engine cover under the bench.</summary>
    private static void RearBody(MeshBuilder b, RickshawDesign d)
    {
        var r = RearRadius(d);
        using var paint = b.Style(uvRect: V.Paint);
        b.RoundedBox(new Vector3(0, 0.66f, -0.78f * d.Length), new Vector3(1.3f * d.Width, 0.5f, 0.7f * d.Length), r, r > 0.1f ? 3 : 2);
    }

    /// <summary>Height of the passengers' side panels above the floor.</summary>
    private static float SideHeight(RickshawDesign d) => d.Cab == RickshawCab.Open ? 0.34f : 0.52f;

    /// <summary>The passengers' sides: low panels, half doors with a chrome capping, or doors with window frames up to the roof.</summary>
    private static void PassengerSides(MeshBuilder b, RickshawDesign d, CanopyShell roof)
    {
        var (l, w) = (d.Length, d.Width);
        var h = SideHeight(d);
        var (front, rear) = (0.15f * l, -0.55f * l);
        foreach (var x in (ReadOnlySpan<float>)[0.64f * w, -0.64f * w])
        {
            var side = MathF.Sign(x);
            using (b.Style(uvRect: V.Paint))
            {
                b.RoundedBox(new Vector3(x, 0.41f + (h * 0.5f), -0.2f * l), new Vector3(0.06f, h, 0.7f * l), 0.02f, 1);
            }

            if (d.Cab == RickshawCab.Open)
            {
                continue;
            }

            var top = 0.41f + h;
            using (b.Style(uvRect: V.Chrome))
            {
                b.RoundedBox(new Vector3(x, top + 0.012f, -0.2f * l), new Vector3(0.08f, 0.025f, 0.72f * l), 0.01f, 1);
                // The door's handle near its front edge.
                b.Box(new Vector3(x + (side * 0.035f), top - 0.1f, front - 0.12f), new Vector3(0.02f, 0.03f, 0.11f));
            }

            using (b.Style(uvRect: V.Dark))
            {
                // The door's shut lines.
                foreach (var z in (ReadOnlySpan<float>)[front - 0.015f, rear + 0.015f])
                {
                    b.Box(new Vector3(x + (side * 0.031f), 0.41f + (h * 0.5f), z), new Vector3(0.005f, h - 0.04f, 0.012f));
                }
            }

            if (d.Cab == RickshawCab.Doors)
            {
                // Window frames from the door's top to the canopy's edge, open so the passengers show.
                var under = roof.RimY - roof.Valance + 0.01f;
                using var plain = b.Style(uvRect: V.PaintPlain);
                VehicleParts.Beam(b, new Vector3(x, top, front - 0.03f), new Vector3(x * 0.98f, under, front - 0.1f), 0.045f, 0.05f);
                VehicleParts.Beam(b, new Vector3(x, top, rear + 0.03f), new Vector3(x * 0.98f, under, rear + 0.03f), 0.045f, 0.05f);
                b.Box(new Vector3(x * 0.99f, under - 0.02f, (front + rear) * 0.5f - 0.035f), new Vector3(0.045f, 0.04f, front - rear - 0.07f));
            }
        }
    }

    /// <summary>Front cabin sides and the dashboard shell between cowl and windscreen.</summary>
    private static void Dashboard(MeshBuilder b, RickshawDesign d)
    {
        using var paint = b.Style(uvRect: V.Paint);
        b.RoundedBox(new Vector3(0, 0.62f, 0.62f * d.Length), new Vector3(1.1f * d.Width, 0.36f, 0.5f * d.Length), 0.08f, 1);
        b.RoundedBox(new Vector3(0, 1.08f, 0.78f * d.Length), new Vector3(1.16f * d.Width, 0.16f, 0.3f), 0.06f, 1);
    }

    /// <summary>The front wheel's fork and mudguard under the cowl, and the rear wheels' guards when the model has them.</summary>
    private static void FrontForkAndGuards(MeshBuilder b, RickshawDesign d)
    {
        var noseZ = 1.0f * d.Length;
        using (b.Style(uvRect: V.Chrome))
        {
            foreach (var x in (ReadOnlySpan<float>)[0.11f, -0.11f])
            {
                VehicleParts.Beam(b, new Vector3(x, 0.24f, noseZ), new Vector3(x, 0.62f, noseZ - 0.06f), 0.025f, 0.03f);
            }
        }

        var guard = d.Nose switch
        {
            RickshawNose.Round or RickshawNose.Bulb => V.Chrome,
            RickshawNose.Beak => V.Second,
            _ => V.PaintPlain,
        };
        using (b.Style(uvRect: guard))
        {
            VehicleParts.Arc(b, new Vector3(0, 0.24f, noseZ), 0.29f, 0.12f * MathF.PI, 0.9f * MathF.PI, 7, 0.025f, 0.15f);
            if (d.RearGuards)
            {
                foreach (var x in (ReadOnlySpan<float>)[0.62f, -0.62f])
                {
                    VehicleParts.Arc(b, new Vector3(x * d.Width, 0.24f, -0.7f * d.Length), 0.3f, 0.05f * MathF.PI, 0.95f * MathF.PI, 7, 0.03f, 0.18f);
                }
            }
        }
    }

    /// <summary>A band of the second colour round the engine cover, and on the skirted models a stripe along the sides.</summary>
    private static void Bands(MeshBuilder b, RickshawDesign d)
    {
        var (l, w) = (d.Length, d.Width);
        var r = RearRadius(d);
        using var second = b.Style(uvRect: V.Second);
        b.Box(new Vector3(0, 0.74f, -0.78f * l), new Vector3((1.3f * w) + 0.02f, 0.07f, (0.7f * l) - (r * 2f) + 0.02f));
        b.Box(new Vector3(0, 0.74f, -0.78f * l), new Vector3((1.3f * w) - (r * 2f) + 0.02f, 0.07f, (0.7f * l) + 0.02f));
        if (!d.Skirts)
        {
            return;
        }

        foreach (var x in (ReadOnlySpan<float>)[1f, -1f])
        {
            b.Box(new Vector3(x * ((0.64f * w) + 0.035f), 0.52f, -0.2f * l), new Vector3(0.01f, 0.05f, 0.7f * l));
            b.Box(new Vector3(x * ((0.55f * w) + 0.005f), 0.56f, 0.62f * l), new Vector3(0.01f, 0.05f, 0.4f * l));
        }
    }

    /// <summary>The windscreen's frame; the glass itself is the see-through child "Windscreen".</summary>
    private static void WindscreenFrame(MeshBuilder b, RickshawDesign d)
    {
        var w = d.Width;
        using var chrome = b.Style(uvRect: V.Chrome);
        using (b.Push(new Vector3(0, 1.42f, 0.78f * d.Length), MathX.Euler(-8, 0, 0)))
        {
            b.Box(new Vector3(0, 0.28f, 0), new Vector3(1.1f * w, 0.04f, 0.04f));
            b.Box(new Vector3(0.54f * w, 0, 0), new Vector3(0.03f, 0.56f, 0.04f));
            b.Box(new Vector3(-0.54f * w, 0, 0), new Vector3(0.03f, 0.56f, 0.04f));
        }
    }

    /// <summary>Passenger bench with its backrest; the driver's saddle in front. The models with doors have side bolsters on the bench.</summary>
    private static void Seats(MeshBuilder b, RickshawDesign d)
    {
        var (l, w) = (d.Length, d.Width);
        using var seat = b.Style(uvRect: V.Seat);
        b.RoundedBox(new Vector3(0, 0.7f, -0.5f * l), new Vector3(1.16f * w, 0.14f, 0.5f), 0.05f, 1);
        b.RoundedBox(new Vector3(0, 1.02f, -0.8f * l), new Vector3(1.16f * w, 0.55f, 0.12f), 0.05f, 1);
        b.RoundedBox(new Vector3(0, 0.74f, 0.3f * l), new Vector3(0.42f, 0.12f, 0.42f), 0.05f, 1);
        if (d.Cab != RickshawCab.Open)
        {
            // A head roll along the backrest's top.
            using (b.Push(new Vector3(0, 1.3f, -0.8f * l), MathX.Euler(0, 0, 90)))
            {
                b.Cylinder(new Vector3(0, -0.56f * w, 0), 0.06f, 1.12f * w, 8);
            }
        }
    }

    /// <summary>The handlebar and the canopy's four posts, each ending inside the canopy above it.</summary>
    private static void Frame(MeshBuilder b, RickshawDesign d, CanopyShell roof)
    {
        using var chrome = b.Style(uvRect: V.Chrome);
        using (b.Push(new Vector3(0, 1.16f, 0.6f * d.Length), MathX.Euler(0, 0, 90)))
        {
            b.Cylinder(new Vector3(0, -0.34f, 0), 0.018f, 0.68f, 6);
        }

        var canopy = roof.Build();
        foreach (var post in CanopyPosts(d))
        {
            var top = (CanopyShell.UndersideOf(canopy, post.X, post.Y) ?? roof.UndersideAt(post.X, post.Y)) + (CanopyShell.Thickness * 0.5f);
            b.Cylinder(new Vector3(post.X, 0.9f, post.Y), PostRadius, top - 0.9f, 6, caps: false);
        }
    }

    /// <summary>The rear bumper (a tube on the sporty model, a bar on the others) and the small front one.</summary>
    private static void Bumpers(MeshBuilder b, RickshawDesign d)
    {
        var w = d.Width;
        var rearZ = RearFaceZ(d) - 0.03f;
        using var chrome = b.Style(uvRect: V.Chrome);
        if (d.Rear == RickshawRear.Sport)
        {
            using (b.Push(new Vector3(0, 0.42f, rearZ - 0.01f), MathX.Euler(0, 0, 90)))
            {
                b.Cylinder(new Vector3(0, -0.64f * w, 0), 0.04f, 1.28f * w, 8);
            }
        }
        else
        {
            b.RoundedBox(new Vector3(0, 0.4f, rearZ), new Vector3(1.3f * w, 0.07f, 0.07f), 0.03f, 1);
        }

        b.RoundedBox(new Vector3(0, 0.5f, (1.2f * d.Length) + 0.02f), new Vector3(0.5f * w, 0.06f, 0.06f), 0.03f, 1);
    }

    /// <summary>Where the two tail lamps sit: on the engine cover's back, or on a boot's.</summary>
    private static Vector3[] TailLamps(RickshawDesign d)
    {
        var x = d.Rear == RickshawRear.Boot ? 0.44f * d.Width : 0.5f * d.Width;
        var y = d.Rear == RickshawRear.Boot ? 0.66f : 0.62f;
        var z = RearFaceZ(d) - 0.005f;
        return [new(-x, y, z), new(x, y, z)];
    }

    /// <summary>The headlamp, the tail lamps (large and round on the sporty model) and the number plate.</summary>
    private static void LampsAndPlate(MeshBuilder b, RickshawDesign d)
    {
        var rearZ = RearFaceZ(d);
        using (b.Style(uvRect: V.Lamp))
        {
            b.Sphere(new Vector3(0, 1.02f, 1.17f * d.Length), new Vector3(0.12f, 0.12f, 0.05f), 10, 6);
        }

        using (b.Style(uvRect: V.TailLamp))
        {
            var size = d.Rear == RickshawRear.Sport ? new Vector3(0.075f, 0.075f, 0.025f) : new Vector3(0.06f, 0.045f, 0.02f);
            foreach (var lamp in TailLamps(d))
            {
                b.Sphere(lamp, size, 8, 4);
            }
        }

        using (b.Style(uvRect: V.Plate))
        {
            b.Box(new Vector3(0, 0.5f, rearZ - 0.01f), new Vector3(0.36f, 0.14f, 0.02f));
        }
    }

    /// <summary>The canopy with what it carries, and the canvas under it: the wall behind the bench and the flaps over the open sides.</summary>
    private static void Canopy(MeshBuilder b, RickshawDesign d, CanopyShell roof)
    {
        var (l, w) = (d.Length, d.Width);
        b.Append(roof.Build());
        CanopyExtras(b, d, roof);
        using (b.Style(uvRect: V.Canopy))
        {
            if (d.Rear is not (RickshawRear.Closed or RickshawRear.Sport))
            {
                b.Box(new Vector3(0, 1.12f, -1.08f * l), new Vector3(1.26f * w, 0.44f, 0.04f));
            }

            if (d.Cab != RickshawCab.Doors)
            {
                foreach (var x in (ReadOnlySpan<float>)[0.65f, -0.65f])
                {
                    b.Box(new Vector3(x * w, roof.RimY - 0.14f, -0.62f * l), new Vector3(0.03f, 0.24f, 0.8f * l));
                }
            }
        }

        if (d.Fringe)
        {
            Fringe(b, roof);
        }

        if (d.RoofRack)
        {
            RoofRack(b, d, roof);
        }
    }

    /// <summary>Skirts under the sides, chrome rails along them, mirrors on the dashboard and spotlights on the cowl.</summary>
    private static void Trim(MeshBuilder b, RickshawDesign d)
    {
        var (l, w) = (d.Length, d.Width);
        using var chrome = b.Style(uvRect: V.Chrome);
        foreach (var x in (ReadOnlySpan<float>)[1f, -1f])
        {
            if (d.Skirts)
            {
                b.Box(new Vector3(x * ((0.64f * w) + 0.02f), 0.43f, -0.2f * l), new Vector3(0.03f, 0.04f, 0.72f * l));
            }

            if (d.SideRails)
            {
                using (b.Push(new Vector3(x * 0.66f * w, 0.95f, -0.2f * l), MathX.Euler(90, 0, 0)))
                {
                    b.Cylinder(new Vector3(0, -0.35f * l, 0), 0.018f, 0.7f * l, 6);
                }
            }

            if (d.Mirrors)
            {
                // A stalk from the dashboard's corner out to a round mirror facing back.
                var root = new Vector3(x * 0.56f * w, 1.14f, 0.84f * l);
                var head = new Vector3(x * 0.72f * w, 1.36f, 0.86f * l);
                VehicleParts.Beam(b, root, head, 0.018f, 0.018f);
                b.Sphere(head + new Vector3(0, 0.04f, 0), new Vector3(0.07f, 0.055f, 0.025f), 8, 4);
            }

            if (d.Spotlights)
            {
                // Chrome cans beside the cowl, their lenses forward.
                using (b.Push(new Vector3(x * 0.42f * w, 0.72f, 0.96f * l), MathX.Euler(90, 0, 0)))
                {
                    b.Cylinder(new Vector3(0, -0.05f, 0), 0.055f, 0.1f, 10);
                    using (b.Style(uvRect: V.Lamp))
                    {
                        b.Disc(new Vector3(0, 0.052f, 0), 0.045f, 10, up: true);
                    }
                }
            }
        }
    }
}
