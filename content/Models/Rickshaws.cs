using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Core;
using Rickshaw.Game.Passengers;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Models;

/// <summary>
/// The six auto-rickshaws. Each is a template whose root has the tag "Player" and carries the seat
/// anchors, the ring of waypoints round it, a lights object and the seated driver; all six share one
/// texture layout so that any model's picture fits any other. The garage prices them from free to
/// the dearest, and they rise in finish in that order: the plain canvas-topped first, then the sporty
/// hard top, the long tourer, the festival one, the one with half doors and a boot, and the closed coupé.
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

    /// <summary>Radius of every rickshaw's wheels: the pictures stand on it and the drivable kit's wheel colliders roll on it.</summary>
    public const float WheelRadius = 0.24f;

    public static readonly RickshawDesign[] Designs =
    [
        new("Classic", new(Hex("#2f8a3a"), Hex("#f2c230"), Hex("#1f5a2a"), Hex("#d9d9d9"), Hex("#3a2a22")),
            Length: 0.94f, RoofHeight: 1.74f),
        new("Night", new(Hex("#1f1f24"), Hex("#f5c518"), Hex("#2b2b30"), Hex("#f5c518"), Hex("#5a1f1f")),
            Canopy: RickshawCanopy.Flat, RoofHeight: 1.74f, Nose: RickshawNose.Prow, Rear: RickshawRear.Sport, Wheels: RickshawWheel.Hubcap,
            SideRails: true, Skirts: true, RearGuards: true),
        new("Lagoon", new(Hex("#2f6fc0"), Hex("#f4f4f0"), Hex("#f4f4f0"), Hex("#c0c0c0"), Hex("#23395b")),
            Length: 1.1f, Canopy: RickshawCanopy.Flat, RoofHeight: 1.88f, Nose: RickshawNose.Flat, Rear: RickshawRear.Carrier, Wheels: RickshawWheel.Hubcap,
            RoofRack: true, Mirrors: true),
        new("Festival", new(Hex("#c0392b"), Hex("#f6e7c1"), Hex("#8e2a20"), Hex("#f2c230"), Hex("#4a2a1a")),
            Length: 1.02f, RoofHeight: 1.8f, Nose: RickshawNose.Bulb, Rear: RickshawRear.Spare, Wheels: RickshawWheel.Whitewall,
            SideRails: true, Fringe: true, RearGuards: true, Mirrors: true, Spotlights: true),
        new("Sunset", new(Hex("#e67e22"), Hex("#5b2c6f"), Hex("#5b2c6f"), Hex("#ececec"), Hex("#2a1f3a")),
            Length: 1.04f, Width: 1.06f, Canopy: RickshawCanopy.Stepped, RoofHeight: 1.8f, Nose: RickshawNose.Shield, Rear: RickshawRear.Boot,
            Cab: RickshawCab.HalfDoors, Wheels: RickshawWheel.Alloy, Skirts: true, Mirrors: true, Spotlights: true),
        new("Candy", new(Hex("#e8608a"), Hex("#2ab7a9"), Hex("#2ab7a9"), Hex("#f4f4f4"), Hex("#2a3a4a")),
            Length: 1.1f, Width: 1.04f, Canopy: RickshawCanopy.Arch, RoofHeight: 1.76f, Nose: RickshawNose.Beak, Rear: RickshawRear.Closed,
            Cab: RickshawCab.Doors, Wheels: RickshawWheel.Alloy, SideRails: true, Skirts: true, Mirrors: true, Spotlights: true),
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

        Model.Show(Model.Child(root, "Body"), BodyMesh(d), material).BlobShadow = true;
        Model.Visual(root, "Windscreen", WindscreenMesh(d), WindscreenMaterial);
        Wheels(root, d, material);
        Colliders(root, d);
        Lights(root, d);
        SeatDriver(root, index, driverMaterial);
        if (rideParts)
        {
            SeatAnchors(root, d);
            root.Add<EnteringExitingCollidersContainer>().EnteringExitingColliders = Ring(root, d.Width, d.Length);
        }

        Exhaust(root, d);
        Model.SetLayer(root, GameLayers.PlayerVehicle);
        return new RickshawModel(root, material, driverMaterial);
    }

    /// <summary>Where the rear of the body ends (z, negative), behind a boot when the model has one.</summary>
    internal static float RearFaceZ(RickshawDesign d) => (-1.13f * d.Length) - (d.Rear == RickshawRear.Boot ? BootDepth : 0f);

    /// <summary>How far a boot stands out behind the rear body.</summary>
    private const float BootDepth = 0.26f;

    private static Mesh WindscreenMesh(RickshawDesign d)
    {
        var glass = new MeshBuilder();
        using (glass.Push(new Vector3(0, 1.42f, 0.78f * d.Length), MathX.Euler(-8, 0, 0)))
        {
            glass.Box(Vector3.Zero, new Vector3(1.06f * d.Width, 0.54f, 0.015f));
        }

        return glass.ToMesh("windscreen");
    }

    /// <summary>The front wheel under the cowl and the rear pair, all in the model's own wheel style.</summary>
    private static void Wheels(SceneObject root, RickshawDesign d, Material material)
    {
        var wheelMesh = WheelMesh(d.Wheels, WheelRadius, TyreWidth(d));
        var wheels = Model.Child(root, "Wheels");
        var rearZ = -0.7f * d.Length;
        var track = 0.62f * d.Width;
        Model.Visual(wheels, "Wheel front", wheelMesh, material, new Vector3(0, WheelRadius, 1.0f * d.Length));
        Model.Visual(wheels, "Wheel rear left", wheelMesh, material, new Vector3(-track, WheelRadius, rearZ));
        Model.Visual(wheels, "Wheel rear right", wheelMesh, material, new Vector3(track, WheelRadius, rearZ), MathX.Euler(0, 180, 0));
    }

    /// <summary>The dearer models ride on wider tyres.</summary>
    private static float TyreWidth(RickshawDesign d) => d.Wheels is RickshawWheel.Alloy or RickshawWheel.Whitewall ? 0.19f : 0.16f;

    /// <summary>The cabin, the nose and a boot, on the player vehicle layer like the root.</summary>
    private static void Colliders(SceneObject root, RickshawDesign d)
    {
        var l = d.Length;
        var w = d.Width;
        var colliders = Model.Child(root, "Colliders");
        Model.Box(colliders, new Vector3(0, 1.0f, -0.2f * l), new Vector3(1.36f * w, 1.3f, 1.9f * l));
        Model.Box(colliders, new Vector3(0, 0.75f, 0.95f * l), new Vector3(0.7f * w, 0.8f, 0.5f * l));
        if (d.Rear == RickshawRear.Boot)
        {
            Model.Box(colliders, new Vector3(0, 0.62f, (-1.13f * l) - (BootDepth * 0.5f)), new Vector3(1.1f * w, 0.4f, BootDepth));
        }
    }

    /// <summary>The driver sits on his saddle with his hands on the handlebar.</summary>
    private static void SeatDriver(SceneObject root, int index, Material driverMaterial)
    {
        var driverSeat = Model.Child(root, "Driver seat", new Vector3(0, 0.78f, 0.3f * Designs[index].Length));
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
    }

    /// <summary>Seat anchors on the rear bench, facing forward.</summary>
    private static void SeatAnchors(SceneObject root, RickshawDesign d)
    {
        var benchY = 0.74f;
        var benchZ = -0.5f * d.Length;
        var seats = root.Add<SeatSpawner>();
        seats.rightSeatSpawner = Model.Child(root, "rightSeatSpawner", new Vector3(0.38f * d.Width, benchY, benchZ));
        seats.middleSeatSpawner = Model.Child(root, "middleSeatSpawner", new Vector3(0, benchY, benchZ));
        seats.leftSeatSpawner = Model.Child(root, "leftSeatSpawner", new Vector3(-0.38f * d.Width, benchY, benchZ));
    }

    /// <summary>The boost flame and the dust thrown up behind the rear wheels (off until driving raises it).</summary>
    private static void Exhaust(SceneObject root, RickshawDesign d)
    {
        Effects.AttachBoostFlame(root);
        var dust = Effects.Dust();
        dust.SetParent(root, keepWorldPose: false);
        dust.LocalPosition = new Vector3(0, 0.1f, (-0.7f * d.Length) - 0.2f);
        dust.LocalRotation = MathX.Euler(-20, 180, 0);
        dust.SetActive(false);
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
        var points = RingPoints(w, l, doorZ);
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

    /// <summary>Half an ellipse behind the doors (elements 0 to 10), a longer one in front (10 to 18 = 0).</summary>
    private static Vector3[] RingPoints(float w, float l, float doorZ)
    {
        var side = 1.15f * w;
        var back = 1.5f * l;
        var front = (2.1f * l) - doorZ;
        var points = new Vector3[RingSize];
        for (var i = 0; i < RingSize; i++)
        {
            var a = i <= 10 ? i / 10f * MathF.PI : MathF.PI + ((i - 10) / (float)(RingSize - 10) * MathF.PI);
            var reach = i <= 10 ? back : front;
            points[i] = new Vector3(side * MathF.Cos(a), 0, doorZ - (reach * MathF.Sin(a)));
        }

        return points;
    }

    /// <summary>The headlight's glow and beam and the two tail lights' glow, switched off until the light switch turns them on.</summary>
    private static void Lights(SceneObject root, RickshawDesign d)
    {
        var lights = Model.Child(root, "Lights");
        var glow = new Material("headlight glow") { Color = new Rgba(1f, 0.95f, 0.8f, 0.55f), Shading = ShadingModel.Additive, Emission = new Rgba(1f, 0.95f, 0.8f) };
        var tail = new Material("tail light glow") { Color = new Rgba(1f, 0.15f, 0.1f, 0.6f), Shading = ShadingModel.Additive, Emission = new Rgba(1f, 0.1f, 0.05f) };
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, new Vector3(0.16f, 0.16f, 0.06f), 10, 6);
        var headlight = Model.Visual(lights, "Headlight", b.ToMesh("headlight glow"), glow, new Vector3(0, 1.02f, (1.17f * d.Length) + 0.02f));
        // The lamp's light shines all round it, so it is kept near white and short: strong and warm, it
        // turned the garage's turntable and floor yellow and outshone the room's own lamps.
        var beam = headlight.Add<Light>();
        beam.Color = new Rgba(1f, 0.97f, 0.9f);
        beam.Intensity = 0.7f;
        beam.Range = 9f;
        var t = new MeshBuilder();
        t.Sphere(Vector3.Zero, new Vector3(0.07f, 0.05f, 0.03f), 8, 4);
        var tailMesh = t.ToMesh("tail light glow");
        foreach (var lamp in TailLamps(d))
        {
            Model.Visual(lights, lamp.X < 0 ? "Tail light left" : "Tail light right", tailMesh, tail, lamp + new Vector3(0, 0, -0.03f));
        }

        lights.SetActive(false);
    }

    private static Rgba Hex(string hex) => Rgba.FromHex(hex);
}
