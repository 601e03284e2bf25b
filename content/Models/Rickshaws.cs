using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Core;
using Rickshaw.Game.Passengers;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using V = Rickshaw.Content.Models.Atlas.Vehicle;

namespace Rickshaw.Content.Models;

/// <summary>The shape of a rickshaw's front cowl.</summary>
public enum RickshawNose
{
    /// <summary>A tall rounded cowl.</summary>
    Round,

    /// <summary>A sharp prow with its edge to the front, the lamp in a pod above it.</summary>
    Prow,

    /// <summary>A squared front with a chrome grille.</summary>
    Flat,

    /// <summary>A round bulb with a visor over the lamp.</summary>
    Bulb,

    /// <summary>A wide top narrowing to the wheel, with a chevron.</summary>
    Shield,

    /// <summary>A rounded point reaching forward under the lamp.</summary>
    Beak,
}

/// <summary>The profile of a rickshaw's canopy.</summary>
public enum RickshawCanopy
{
    /// <summary>A domed fabric roof.</summary>
    Dome,

    /// <summary>A flat hard top with a sun visor over the windscreen.</summary>
    Flat,

    /// <summary>A barrel roof, curved across and straight along.</summary>
    Arch,

    /// <summary>A flat top with a raised centre panel and a trimmed edge.</summary>
    Stepped,
}

/// <summary>What makes one rickshaw model differ from the others.</summary>
public sealed record RickshawDesign(
    string Name,
    Atlas.VehiclePaint Paint,
    float Length = 1f,
    float Width = 1f,
    RickshawCanopy Canopy = RickshawCanopy.Dome,
    RickshawNose Nose = RickshawNose.Round,
    bool RoofRack = false,
    bool SideRails = false,
    bool SpareWheel = false,
    bool Fringe = false,
    bool Skirts = false,
    bool RearGuards = false,
    bool LuggageBox = false);

/// <summary>A built rickshaw: the template, its body material (the one the story's texture swap changes) and its driver's material.</summary>
public sealed record RickshawModel(SceneObject Root, Material Material, Material DriverMaterial);

/// <summary>
/// The six auto-rickshaws. Each is a template whose root has the tag "Player" and carries the seat
/// anchors, the ring of waypoints round it, a lights object and the seated driver; all six share one
/// texture layout so that any model's picture fits any other.
/// </summary>
public static partial class Rickshaws
{
    public const int TriangleBudget = 9000;
    public const int Count = 6;

    /// <summary>Number of ring waypoints; element 0 is the right door, element 10 the left door.</summary>
    public const int RingSize = 18;

    /// <summary>Ring numbers (from 1) of the two doors' waypoints.</summary>
    public const int RightDoorNumber = 1;
    public const int LeftDoorNumber = 11;

    public static readonly RickshawDesign[] Designs =
    [
        new("Classic", new(Hex("#2f8a3a"), Hex("#f2c230"), Hex("#1f5a2a"), Hex("#d9d9d9"), Hex("#3a2a22"))),
        new("Night", new(Hex("#1f1f24"), Hex("#f5c518"), Hex("#2b2b30"), Hex("#f5c518"), Hex("#5a1f1f")), Canopy: RickshawCanopy.Flat, Nose: RickshawNose.Prow, SideRails: true, Skirts: true, RearGuards: true),
        new("Lagoon", new(Hex("#2f6fc0"), Hex("#f4f4f0"), Hex("#f4f4f0"), Hex("#c0c0c0"), Hex("#23395b")), Length: 1.06f, Nose: RickshawNose.Flat, RoofRack: true, LuggageBox: true),
        new("Festival", new(Hex("#c0392b"), Hex("#f6e7c1"), Hex("#8e2a20"), Hex("#f2c230"), Hex("#4a2a1a")), Nose: RickshawNose.Bulb, Fringe: true, SpareWheel: true, RearGuards: true),
        new("Sunset", new(Hex("#e67e22"), Hex("#5b2c6f"), Hex("#5b2c6f"), Hex("#ececec"), Hex("#2a1f3a")), Width: 1.06f, Canopy: RickshawCanopy.Stepped, Nose: RickshawNose.Shield, SpareWheel: true, Skirts: true),
        new("Candy", new(Hex("#e8608a"), Hex("#2ab7a9"), Hex("#2ab7a9"), Hex("#f4f4f4"), Hex("#2a3a4a")), Length: 0.96f, Canopy: RickshawCanopy.Arch, Nose: RickshawNose.Beak, SideRails: true, Fringe: true),
    ];

    private static readonly Lazy<Texture[]> rikshawsTextures = new(() =>
        [.. Designs.Select(d => Atlas.PaintVehicle(d.Paint, "rikshaw " + d.Name))]);

    private static readonly Lazy<Texture[]> driversTextures = new(() =>
        [.. Humanoid.DriverPaints.Select((p, i) => Atlas.PaintPerson(p, "driver " + (i + 1)))]);

    /// <summary>The see-through glass all rickshaws share.</summary>
    public static Material WindscreenMaterial { get; } = new("windscreen")
    {
        Color = new Rgba(0.75f, 0.88f, 0.95f, 0.35f),
        Shading = ShadingModel.Transparent,
        DoubleSided = true,
    };

    /// <summary>The six vehicle pictures, by model (`rikshawsTextures`).</summary>
    public static Texture[] RikshawsTextures => rikshawsTextures.Value;

    /// <summary>The six driver pictures, by model (`driversTextures`).</summary>
    public static Texture[] DriversTextures => driversTextures.Value;

    /// <summary>
    /// Builds model <paramref name="index"/> (0-based) as a detached template. With <paramref name="rideParts"/>
    /// off it has no seat anchors and no ring (a vehicle that only stands in a scene, like the story's).
    /// </summary>
    public static RickshawModel Build(int index, bool rideParts = true)
    {
        index = Math.Clamp(index, 0, Count - 1);
        var d = Designs[index];
        var material = new Material("rikshawMaterial " + (index + 1)) { MainTexture = RikshawsTextures[index] };
        var driverMaterial = new Material("driverMaterial " + (index + 1)) { MainTexture = DriversTextures[index] };
        var root = new SceneObject("Rickshaw " + d.Name) { Tag = GameTags.Player, Layer = GameLayers.PlayerVehicle };

        var l = d.Length;
        var w = d.Width;
        var wheelRadius = 0.24f;
        var frontZ = 1.0f * l;
        var rearZ = -0.7f * l;
        var track = 0.62f * w;

        Model.Show(Model.Child(root, "Body"), BodyMesh(d), material).BlobShadow = true;
        var glass = new MeshBuilder();
        using (glass.Push(new Vector3(0, 1.42f, 0.78f * l), MathX.Euler(-8, 0, 0)))
        {
            glass.Box(Vector3.Zero, new Vector3(1.06f * w, 0.54f, 0.015f));
        }

        Model.Visual(root, "Windscreen", glass.ToMesh("windscreen"), WindscreenMaterial);
        var wheelMesh = WheelMesh(wheelRadius);
        var wheels = Model.Child(root, "Wheels");
        Model.Visual(wheels, "Wheel front", wheelMesh, material, new Vector3(0, wheelRadius, frontZ));
        Model.Visual(wheels, "Wheel rear left", wheelMesh, material, new Vector3(-track, wheelRadius, rearZ));
        Model.Visual(wheels, "Wheel rear right", wheelMesh, material, new Vector3(track, wheelRadius, rearZ), MathX.Euler(0, 180, 0));

        // Colliders: the cabin and the nose, on the player vehicle layer like the root.
        var colliders = Model.Child(root, "Colliders");
        Model.Box(colliders, new Vector3(0, 1.0f, -0.2f * l), new Vector3(1.36f * w, 1.3f, 1.9f * l));
        Model.Box(colliders, new Vector3(0, 0.75f, 0.95f * l), new Vector3(0.7f * w, 0.8f, 0.5f * l));

        Lights(root, material, d);

        // The driver sits on his saddle with his hands on the handlebar.
        var driverSeat = Model.Child(root, "Driver seat", new Vector3(0, 0.78f, 0.3f * l));
        var driver = Humanoid.BuildDriver(index, driverMaterial);
        Humanoid.Sit(driver);
        foreach (var s in (ReadOnlySpan<string>)["L", "R"])
        {
            driver.FindDescendant("UpperArm " + s)!.LocalEuler = new Vector3(-60f, 0, 0);
            driver.FindDescendant("LowerArm " + s)!.LocalEuler = new Vector3(-20f, 0, 0);
        }

        driver.Get<Runtime.Animation.AnimationController>()!.graph = Clips.DrivingDriver;
        driver.SetParent(driverSeat, keepWorldPose: false);
        driver.LocalPosition = new Vector3(0, -0.96f * 1.02f, -0.05f);

        // Seat anchors on the rear bench, facing forward.
        var benchY = 0.74f;
        var benchZ = -0.5f * l;
        if (rideParts)
        {
            var seats = root.Add<SeatSpawner>();
            seats.rightSeatSpawner = Model.Child(root, "rightSeatSpawner", new Vector3(0.38f * w, benchY, benchZ));
            seats.middleSeatSpawner = Model.Child(root, "middleSeatSpawner", new Vector3(0, benchY, benchZ));
            seats.leftSeatSpawner = Model.Child(root, "leftSeatSpawner", new Vector3(-0.38f * w, benchY, benchZ));
            root.Add<EnteringExitingCollidersContainer>().EnteringExitingColliders = Ring(root, w, l);
        }

        Effects.AttachBoostFlame(root);
        var dust = Effects.Dust();
        dust.SetParent(root, keepWorldPose: false);
        dust.LocalPosition = new Vector3(0, 0.1f, rearZ - 0.2f);
        dust.LocalRotation = MathX.Euler(-20, 180, 0);
        dust.SetActive(false);
        Model.SetLayer(root, GameLayers.PlayerVehicle);
        return new RickshawModel(root, material, driverMaterial);
    }

    /// <summary>
    /// The ring of waypoints people walk round to their door: element 0 at the right door, then round the
    /// back to element 10 at the left door, then round the front, past the nose, back to the right door.
    /// Each carries a trigger, its number and the routing to its neighbours; every leg clears the cabin and
    /// the nose by more than a person's width.
    /// </summary>
    private static SceneObject[] Ring(SceneObject root, float w, float l)
    {
        var container = Model.Child(root, "EnteringExitingColliders");
        var doorZ = -0.45f * l;
        var side = 1.15f * w;
        var back = 1.5f * l;
        var front = (2.1f * l) - doorZ;
        var points = new Vector3[RingSize];
        for (var i = 0; i < RingSize; i++)
        {
            // Half an ellipse behind the doors (elements 0 to 10), a longer one in front (10 to 18 = 0).
            var a = i <= 10 ? i / 10f * MathF.PI : MathF.PI + ((i - 10) / (float)(RingSize - 10) * MathF.PI);
            var reach = i <= 10 ? back : front;
            points[i] = new Vector3(side * MathF.Cos(a), 0, doorZ - (reach * MathF.Sin(a)));
        }

        var objects = new SceneObject[RingSize];
        for (var i = 0; i < RingSize; i++)
        {
            var o = Model.Child(container, "Waypoint " + (i + 1), points[i]);
            // Face away from the vehicle's centre so that a person leaving a door looks outward.
            var outward = new Vector3(points[i].X, 0, points[i].Z - doorZ);
            o.LocalRotation = MathX.LookRotation(outward);
            var wp = o.Add<RingWaypoint>();
            wp.number = i + 1;
            wp.rightDoor = i == 0;
            wp.leftDoor = i == 10;
            Model.Box(o, new Vector3(0, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.6f), trigger: true);
            objects[i] = o;
        }

        for (var i = 0; i < RingSize; i++)
        {
            var move = objects[i].Add<PassangerMoveNextController>();
            move.currentColliderNumber = i + 1;
            move.rightDoorColliderNumber = RightDoorNumber;
            move.leftDoorColliderNumber = LeftDoorNumber;
            move.nextCollider = objects[(i + 1) % RingSize];
            move.previousCollider = objects[(i + RingSize - 1) % RingSize];
        }

        return objects;
    }

    private static void Lights(SceneObject root, Material body, RickshawDesign d)
    {
        var lights = Model.Child(root, "Lights");
        var glow = new Material("headlight glow") { Color = new Rgba(1f, 0.95f, 0.8f, 0.55f), Shading = ShadingModel.Additive, Emission = new Rgba(1f, 0.95f, 0.8f) };
        var tail = new Material("tail light glow") { Color = new Rgba(1f, 0.15f, 0.1f, 0.6f), Shading = ShadingModel.Additive, Emission = new Rgba(1f, 0.1f, 0.05f) };
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, new Vector3(0.16f, 0.16f, 0.06f), 10, 6);
        var headlight = Model.Visual(lights, "Headlight", b.ToMesh("headlight glow"), glow, new Vector3(0, 1.02f, (1.17f * d.Length) + 0.02f));
        var beam = headlight.Add<Light>();
        beam.Color = new Rgba(1f, 0.93f, 0.78f);
        beam.Intensity = 1.6f;
        beam.Range = 16f;
        var t = new MeshBuilder();
        t.Sphere(Vector3.Zero, new Vector3(0.07f, 0.05f, 0.03f), 8, 4);
        var tailMesh = t.ToMesh("tail light glow");
        Model.Visual(lights, "Tail light left", tailMesh, tail, new Vector3(-0.5f * d.Width, 0.62f, (-1.1f * d.Length) - 0.02f));
        Model.Visual(lights, "Tail light right", tailMesh, tail, new Vector3(0.5f * d.Width, 0.62f, (-1.1f * d.Length) - 0.02f));
        lights.SetActive(false);
        _ = body;
    }

    private static Mesh WheelMesh(float r)
    {
        var b = new MeshBuilder();
        // A tyre round the X axis with a bright rim on its outer face.
        using (b.Push(Vector3.Zero, MathX.Euler(0, 0, 90)))
        {
            using (b.Style(uvRect: V.Tyre))
            {
                b.Lathe([new(r * 0.62f, -0.08f), new(r * 0.95f, -0.085f), new(r, -0.05f), new(r, 0.05f), new(r * 0.95f, 0.085f), new(r * 0.62f, 0.08f)], 14);
            }

            using (b.Style(uvRect: V.Rim))
            {
                b.Disc(new Vector3(0, -0.075f, 0), r * 0.64f, 12, up: false);
                b.Disc(new Vector3(0, 0.075f, 0), r * 0.64f, 12, up: true);
            }
        }

        return b.ToMesh("rickshaw wheel");
    }

    private static Mesh BodyMesh(RickshawDesign d)
    {
        var b = new MeshBuilder();
        var l = d.Length;
        var w = d.Width;
        var floorY = 0.42f;
        var noseZ = 1.0f * l;

        using (b.Style(uvRect: V.Dark))
        {
            // Floor pan and chassis: full width under the bench, narrower under the driver so that it
            // stays inside the front cabin's sides.
            b.Box(new Vector3(0, floorY, -0.35f * l), new Vector3(1.2f * w, 0.08f, 1.5f * l));
            b.Box(new Vector3(0, floorY, 0.6f * l), new Vector3(1.06f * w, 0.08f, 0.52f * l));
        }

        var sideHeight = d.LuggageBox ? 0.46f : 0.34f;
        var rearRadius = d.Nose switch
        {
            RickshawNose.Prow or RickshawNose.Shield => 0.03f,
            RickshawNose.Beak or RickshawNose.Bulb => 0.2f,
            _ => 0.1f,
        };
        using (b.Style(uvRect: V.Paint))
        {
            // Rear body round the engine under the bench.
            b.RoundedBox(new Vector3(0, 0.66f, -0.78f * l), new Vector3(1.3f * w, 0.5f, 0.7f * l), rearRadius, rearRadius > 0.1f ? 3 : 2);
            // Lower side panels along the passenger floor.
            foreach (var x in (ReadOnlySpan<float>)[0.64f, -0.64f])
            {
                b.RoundedBox(new Vector3(x * w, 0.41f + (sideHeight * 0.5f), -0.2f * l), new Vector3(0.06f, sideHeight, 0.7f * l), 0.02f, 1);
            }

            Nose(b, d, noseZ);

            // Front cabin floor sides and the dashboard shell between cowl and windscreen.
            b.RoundedBox(new Vector3(0, 0.62f, 0.62f * l), new Vector3(1.1f * w, 0.36f, 0.5f * l), 0.08f, 1);
            b.RoundedBox(new Vector3(0, 1.08f, 0.78f * l), new Vector3(1.16f * w, 0.16f, 0.3f), 0.06f, 1);
            if (d.Nose is RickshawNose.Prow)
            {
                // A lip over the rear body.
                using (b.Style(uvRect: V.Second))
                {
                    b.Box(new Vector3(0, 0.94f, -1.1f * l), new Vector3(1.32f * w, 0.04f, 0.1f));
                }
            }
        }

        // The front wheel's fork and mudguard, under the cowl.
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
            _ => V.Paint,
        };
        using (b.Style(uvRect: guard))
        {
            VehicleParts.Arc(b, new Vector3(0, 0.24f, noseZ), 0.29f, 0.12f * MathF.PI, 0.9f * MathF.PI, 7, 0.025f, 0.15f);
            if (d.RearGuards)
            {
                foreach (var x in (ReadOnlySpan<float>)[0.62f, -0.62f])
                {
                    VehicleParts.Arc(b, new Vector3(x * w, 0.24f, -0.7f * l), 0.3f, 0.05f * MathF.PI, 0.95f * MathF.PI, 7, 0.03f, 0.18f);
                }
            }
        }

        using (b.Style(uvRect: V.Second))
        {
            // A band of the second colour round the rear body.
            b.Box(new Vector3(0, 0.74f, -0.78f * l), new Vector3((1.3f * w) + 0.02f, 0.07f, (0.7f * l) - (rearRadius * 2f) + 0.02f));
            b.Box(new Vector3(0, 0.74f, -0.78f * l), new Vector3((1.3f * w) - (rearRadius * 2f) + 0.02f, 0.07f, (0.7f * l) + 0.02f));
            if (d.Skirts)
            {
                // A stripe along the side panels and the front cabin's sides.
                foreach (var x in (ReadOnlySpan<float>)[1f, -1f])
                {
                    b.Box(new Vector3(x * ((0.64f * w) + 0.035f), 0.52f, -0.2f * l), new Vector3(0.01f, 0.05f, 0.7f * l));
                    b.Box(new Vector3(x * ((0.55f * w) + 0.005f), 0.56f, 0.62f * l), new Vector3(0.01f, 0.05f, 0.4f * l));
                }
            }
        }

        using (b.Style(uvRect: V.Chrome))
        {
            // The windscreen's frame; the glass itself is the see-through child "Windscreen".
            using (b.Push(new Vector3(0, 1.42f, 0.78f * l), MathX.Euler(-8, 0, 0)))
            {
                b.Box(new Vector3(0, 0.28f, 0), new Vector3(1.1f * w, 0.04f, 0.04f));
                b.Box(new Vector3(0.54f * w, 0, 0), new Vector3(0.03f, 0.56f, 0.04f));
                b.Box(new Vector3(-0.54f * w, 0, 0), new Vector3(0.03f, 0.56f, 0.04f));
            }

            if (d.Skirts)
            {
                // Rocker strips under the side panels.
                foreach (var x in (ReadOnlySpan<float>)[1f, -1f])
                {
                    b.Box(new Vector3(x * ((0.64f * w) + 0.02f), 0.43f, -0.2f * l), new Vector3(0.03f, 0.04f, 0.72f * l));
                }
            }
        }

        using (b.Style(uvRect: V.Seat))
        {
            // Passenger bench with its backrest; the driver's saddle in front.
            b.RoundedBox(new Vector3(0, 0.7f, -0.5f * l), new Vector3(1.16f * w, 0.14f, 0.5f), 0.05f, 1);
            b.RoundedBox(new Vector3(0, 1.02f, -0.8f * l), new Vector3(1.16f * w, 0.55f, 0.12f), 0.05f, 1);
            b.RoundedBox(new Vector3(0, 0.74f, 0.3f * l), new Vector3(0.42f, 0.12f, 0.42f), 0.05f, 1);
        }

        using (b.Style(uvRect: V.Chrome))
        {
            // Handlebar, canopy poles, bumpers.
            using (b.Push(new Vector3(0, 1.16f, 0.6f * l), MathX.Euler(0, 0, 90)))
            {
                b.Cylinder(new Vector3(0, -0.34f, 0), 0.018f, 0.68f, 6);
            }

            // Each post ends inside the canopy above it.
            var shell = Shell(d);
            var canopy = shell.Build();
            foreach (var post in CanopyPosts(d))
            {
                var top = (CanopyShell.UndersideOf(canopy, post.X, post.Y) ?? shell.UndersideAt(post.X, post.Y)) + (CanopyShell.Thickness * 0.5f);
                b.Cylinder(new Vector3(post.X, 0.9f, post.Y), PostRadius, top - 0.9f, 6, caps: false);
            }

            if (d.Nose is RickshawNose.Beak)
            {
                // A round tube bumper.
                using (b.Push(new Vector3(0, 0.42f, -1.17f * l), MathX.Euler(0, 0, 90)))
                {
                    b.Cylinder(new Vector3(0, -0.64f * w, 0), 0.04f, 1.28f * w, 8);
                }
            }
            else
            {
                b.RoundedBox(new Vector3(0, 0.4f, -1.16f * l), new Vector3(1.3f * w, 0.07f, 0.07f), 0.03f, 1);
            }

            b.RoundedBox(new Vector3(0, 0.5f, (1.2f * l) + 0.02f), new Vector3(0.5f * w, 0.06f, 0.06f), 0.03f, 1);
            if (d.SideRails)
            {
                foreach (var x in (ReadOnlySpan<float>)[0.66f, -0.66f])
                {
                    using (b.Push(new Vector3(x * w, 0.95f, -0.2f * l), MathX.Euler(90, 0, 0)))
                    {
                        b.Cylinder(new Vector3(0, -0.35f * l, 0), 0.018f, 0.7f * l, 6);
                    }
                }
            }
        }

        using (b.Style(uvRect: V.Lamp))
        {
            b.Sphere(new Vector3(0, 1.02f, 1.17f * l), new Vector3(0.12f, 0.12f, 0.05f), 10, 6);
            b.Sphere(new Vector3(-0.5f * w, 0.62f, -1.13f * l), new Vector3(0.06f, 0.045f, 0.02f), 6, 4);
            b.Sphere(new Vector3(0.5f * w, 0.62f, -1.13f * l), new Vector3(0.06f, 0.045f, 0.02f), 6, 4);
        }

        using (b.Style(uvRect: V.Plate))
        {
            b.Box(new Vector3(0, 0.5f, (-1.13f * l) - 0.01f), new Vector3(0.36f, 0.14f, 0.02f));
        }

        var roof = Shell(d);
        b.Append(roof.Build());
        CanopyExtras(b, d, roof);
        using (b.Style(uvRect: V.Canopy))
        {
            // Rear fabric wall behind the bench, and the side flaps above the doors, under the canopy's edge.
            b.Box(new Vector3(0, 1.12f, -1.08f * l), new Vector3(1.26f * w, 0.44f, 0.04f));
            foreach (var x in (ReadOnlySpan<float>)[0.65f, -0.65f])
            {
                b.Box(new Vector3(x * w, roof.RimY - 0.14f, -0.62f * l), new Vector3(0.03f, 0.24f, 0.8f * l));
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

        if (d.LuggageBox)
        {
            using (b.Style(uvRect: V.Trim))
            {
                // A luggage box on the rear body behind the passengers.
                b.RoundedBox(new Vector3(0, 1.02f, -1.2f * l), new Vector3(1.0f * w, 0.2f, 0.14f), 0.03f, 1);
            }
        }

        if (d.SpareWheel)
        {
            using (b.Style(uvRect: V.Chrome))
            {
                // The bracket that holds the spare against the rear body.
                b.Box(new Vector3(0, 0.98f, (-1.13f * l) - 0.03f), new Vector3(0.08f, 0.08f, 0.08f));
            }

            using (b.Push(new Vector3(0, 0.98f, (-1.14f * l) - 0.09f), MathX.Euler(0, 90, 0)))
            {
                b.Append(WheelMesh(0.22f));
            }
        }

        return b.ToMesh("rickshaw body " + d.Name);
    }

    /// <summary>The front cowl above the front wheel; each shape keeps its face at the headlight.</summary>
    private static void Nose(MeshBuilder b, RickshawDesign d, float noseZ)
    {
        var w = d.Width;
        switch (d.Nose)
        {
            case RickshawNose.Prow:
                // A diamond in plan: the edge points forward, the sides sweep back into the cabin.
                using (b.Push(new Vector3(0, 0.8f, noseZ), null, new Vector3(0.33f * w / 0.7071f, 1f, 0.3f / 0.7071f)))
                using (b.Push(Vector3.Zero, MathX.Euler(0, 45, 0)))
                {
                    b.Box(Vector3.Zero, new Vector3(1f, 0.5f, 1f));
                }

                b.RoundedBox(new Vector3(0, 1.12f, noseZ), new Vector3(0.56f * w, 0.24f, 0.3f), 0.05f, 1);
                using (b.Style(uvRect: V.Second))
                {
                    VehicleParts.Beam(b, new Vector3(0, 0.56f, noseZ + 0.302f), new Vector3(0, 1.04f, noseZ + 0.302f), 0.03f, 0.02f);
                    foreach (var x in (ReadOnlySpan<float>)[1f, -1f])
                    {
                        // Trim along the prow's upper edges, so that its point reads against dark paint.
                        VehicleParts.Beam(b, new Vector3(0, 1.05f, noseZ + 0.3f), new Vector3(x * 0.33f * w, 1.05f, noseZ), 0.025f, 0.025f);
                    }
                }

                break;
            case RickshawNose.Flat:
                b.RoundedBox(new Vector3(0, 0.86f, noseZ), new Vector3(0.74f * w, 0.74f, 0.32f), 0.05f, 1);
                using (b.Style(uvRect: V.Chrome))
                {
                    for (var k = 0; k < 3; k++)
                    {
                        b.Box(new Vector3(0, 0.62f + (k * 0.08f), noseZ + 0.165f), new Vector3(0.52f * w, 0.03f, 0.02f));
                    }
                }

                break;
            case RickshawNose.Bulb:
                b.Sphere(new Vector3(0, 0.86f, noseZ - 0.02f), new Vector3(0.38f * w, 0.38f, 0.21f), 14, 8);
                using (b.Style(uvRect: V.Second))
                {
                    b.RoundedBox(new Vector3(0, 1.15f, noseZ + 0.13f), new Vector3(0.34f, 0.05f, 0.16f), 0.02f, 1);
                }

                using (b.Style(uvRect: V.Chrome))
                {
                    b.Box(new Vector3(0, 0.7f, noseZ + 0.17f), new Vector3(0.42f * w, 0.04f, 0.03f));
                }

                break;
            case RickshawNose.Shield:
                b.RoundedBox(new Vector3(0, 1.02f, noseZ), new Vector3(0.86f * w, 0.42f, 0.34f), 0.06f, 1);
                b.RoundedBox(new Vector3(0, 0.68f, noseZ - 0.02f), new Vector3(0.5f * w, 0.34f, 0.3f), 0.06f, 1);
                using (b.Style(uvRect: V.Second))
                {
                    foreach (var x in (ReadOnlySpan<float>)[1f, -1f])
                    {
                        VehicleParts.Beam(b, new Vector3(x * 0.36f * w, 0.92f, noseZ + 0.175f), new Vector3(0, 0.6f, noseZ + 0.165f), 0.05f, 0.015f);
                    }
                }

                break;
            case RickshawNose.Beak:
                // A rounded point lying forward below the lamp, oval in section.
                using (b.Push(new Vector3(0, 0.82f, noseZ - 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f)))
                using (b.Push(Vector3.Zero, null, new Vector3(w, 1.3f, 0.95f)))
                {
                    b.Lathe([new(0.001f, -0.02f), new(0.3f, 0f), new(0.3f, 0.08f), new(0.26f, 0.18f), new(0.17f, 0.27f), new(0.06f, 0.33f), new(0.001f, 0.345f)], 14);
                }

                b.RoundedBox(new Vector3(0, 1.1f, noseZ), new Vector3(0.5f * w, 0.28f, 0.28f), 0.1f, 2);
                break;
            default:
                b.RoundedBox(new Vector3(0, 0.88f, noseZ), new Vector3(0.7f * w, 0.7f, 0.36f), 0.16f, 2);
                break;
        }
    }

    /// <summary>Radius of the frame's posts.</summary>
    internal const float PostRadius = 0.02f;

    /// <summary>Where the frame's four posts stand (x, z), two beside the windscreen and two behind the bench.</summary>
    internal static Vector2[] CanopyPosts(RickshawDesign d) =>
        [new(0.6f * d.Width, 0.74f * d.Length), new(-0.6f * d.Width, 0.74f * d.Length), new(0.6f * d.Width, -1.02f * d.Length), new(-0.6f * d.Width, -1.02f * d.Length)];

    /// <summary>The canopy over the frame: the rim's height by kind, the outline just outside the four posts.</summary>
    private static CanopyShell Shell(RickshawDesign d)
    {
        var rim = d.Canopy switch
        {
            RickshawCanopy.Dome => 1.76f,
            RickshawCanopy.Arch => 1.74f,
            _ => 1.8f,
        };
        return new CanopyShell(d.Canopy, rim, -0.14f * d.Length, 0.7f * d.Width, 1.04f * d.Length);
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

    private static Rgba Hex(string hex) => Rgba.FromHex(hex);
}
