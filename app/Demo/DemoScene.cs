/*
 * Fills an empty world with a small outdoor scene and moves its lamp. Build runs once from top to
 * bottom: lighting, ground and road first, then the objects standing on them, the cameras and the
 * interface. Objects are set down by asking DemoAssets.HeightAt for the ground height at their X
 * and Z, so a change to the hill's shape carries them with it. One cube mesh is handed round to
 * the boxes, the lamp and BuildCart, and scale alone gives each its size. After the build,
 * DemoOrbit places the lamp each frame, while the engine's physics and particles move the rest.
 */
using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.App.Demo;

/// <summary>
/// The window's own test scene: a sunlit hill with a road, a few textured boxes, a cart on four wheels
/// and a dropped crate (colliders everywhere, for the physics overlay), a moving lamp, a particle
/// effect, a top-down camera rendering into a texture (the minimap, shown in a corner) and an interface
/// with a button, text and a filled gauge (see <see cref="DemoCounter"/>). It runs when the game
/// registers no scenes of its own. Everything moves with game time only, so a scripted run is repeatable.
/// </summary>
public sealed class DemoScene : SceneDefinition
{
    public const string SceneName = "Demo";

    /// <summary>The render texture the minimap camera draws into (the interface shows it in a corner).</summary>
    public const string MinimapCameraName = "MinimapCamera";

    public override string Name => SceneName;

    public override void Build(World world, object? prepared)
    {
        var rw = RenderWorld.Of(world);
        rw.Lighting.FogEnabled = true;
        rw.Lighting.FogStart = 80f;
        // Fog is complete at 260, well inside the main camera's far clip of 400, so distant
        // geometry has faded into the horizon colour before it could be cut off.
        rw.Lighting.FogEnd = 260f;
        rw.Lighting.FogColor = rw.Lighting.Sky.Horizon;

        var sun = world.Create("Sun");
        sun.LocalRotation = MathX.Euler(50f, 30f, 0f);
        var sunLight = sun.Add<Light>();
        sunLight.Kind = LightKind.Directional;
        sunLight.Color = new Rgba(1f, 0.95f, 0.85f);
        sunLight.Intensity = 1.05f;

        var grass = new Material("Grass") { MainTexture = DemoAssets.Noise(new Rgba32(92, 150, 70), new Rgba32(70, 125, 55), 3), TextureScale = new Vector2(24f, 24f) };
        var hill = world.Create("Hill");
        hill.Add<MeshRenderer>().Mesh = DemoAssets.Hill(160f, 64);
        hill.Get<MeshRenderer>()!.SharedMaterial = grass;
        // The collider takes the very mesh that is drawn, so what bodies rest on matches what is
        // seen.
        hill.Add<MeshCollider>().Mesh = hill.Get<MeshRenderer>()!.Mesh;

        // The road has a renderer but no collider; wheels and crates near it meet the hill's
        // collider.
        var road = world.Create("Road");
        var roadRenderer = road.Add<MeshRenderer>();
        roadRenderer.Mesh = DemoAssets.Road(160f, 7f, 120);
        roadRenderer.SharedMaterial = new Material("Road") { MainTexture = DemoAssets.RoadTexture(), TextureScale = new Vector2(1f, 30f) };

        var crate = new Material("Crate") { MainTexture = DemoAssets.Checker(new Rgba32(200, 140, 70), new Rgba32(150, 95, 45), 4) };
        var cube = DemoAssets.Cube();
        var spots = new[] { new Vector3(-12f, 0f, 6f), new Vector3(-8f, 0f, 14f), new Vector3(10f, 0f, 10f), new Vector3(14f, 0f, 20f), new Vector3(-4f, 0f, 24f) };
        for (var i = 0; i < spots.Length; i++)
        {
            var box = world.Create("Box" + (i + 1));
            // Sizes cycle through 1.5, 2.5 and 3.5, so the five boxes come out as 1.5, 2.5, 3.5,
            // 1.5, 2.5.
            var size = 1.5f + (i % 3);
            // Raised by half its size because the position is the box's centre: a box of 2.5 sits
            // 1.25 above the ground height there. The height is sampled at the centre only, so on
            // a slope one side sinks in a little.
            box.LocalPosition = new Vector3(spots[i].X, DemoAssets.HeightAt(spots[i].X, spots[i].Z) + (size * 0.5f), spots[i].Z);
            box.LocalScale = new Vector3(size);
            box.LocalRotation = MathX.Euler(0f, i * 23f, 0f);
            var r = box.Add<MeshRenderer>();
            r.Mesh = cube;
            r.SharedMaterial = crate;
            r.BlobShadow = true;
            box.Add<BoxCollider>().Size = Vector3.One;
        }

        BuildCart(world, cube);

        var lamp = world.Create("Lamp");
        lamp.LocalScale = new Vector3(0.5f);
        var lampRenderer = lamp.Add<MeshRenderer>();
        lampRenderer.Mesh = cube;
        lampRenderer.SharedMaterial = new Material("Lamp") { Shading = ShadingModel.Unlit, Color = new Rgba(1f, 0.85f, 0.4f), Emission = new Rgba(0.6f, 0.5f, 0.2f) };
        var lampLight = lamp.Add<Light>();
        lampLight.Kind = LightKind.Point;
        lampLight.Color = new Rgba(1f, 0.8f, 0.4f);
        lampLight.Intensity = 2.5f;
        lampLight.Range = 14f;
        var orbit = lamp.Add<DemoOrbit>();
        // The height is sampled once, under the circle's centre, so the lamp keeps one level all
        // the way round and does not follow the ground.
        orbit.Center = new Vector3(0f, DemoAssets.HeightAt(0f, 12f) + 2.5f, 12f);
        orbit.Radius = 9f;
        orbit.DegreesPerSecond = 40f;

        var smoke = world.Create("Smoke");
        // Directly over the third box, which is 3.5 high at the same X and Z, so the smoke starts
        // 0.5 above its top.
        smoke.LocalPosition = new Vector3(10f, DemoAssets.HeightAt(10f, 10f) + 4f, 10f);
        smoke.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        var ps = smoke.Add<ParticleSystem>();
        ps.StartSpeed = 1.8f;
        ps.StartLifetime = 2.5f;
        ps.StartSize = 0.8f;
        ps.SizeOverLife = [0.6f, 1.8f];
        ps.EmissionRate = 14f;
        ps.SpreadAngle = 15f;
        // A fixed seed keeps the particles the same from run to run.
        ps.RandomSeed = 7;
        ps.ColorOverLife = new Gradient(new Rgba(1f, 0.6f, 0.2f, 0.9f), new Rgba(0.5f, 0.5f, 0.5f, 0f));
        ps.Material = new Material("Smoke") { Shading = ShadingModel.Transparent, MainTexture = DemoAssets.SoftDot() };

        var cam = world.Create("MainCamera");
        cam.Tag = Camera.MainCameraTag;
        cam.LocalPosition = new Vector3(-3f, DemoAssets.HeightAt(-3f, -18f) + 5f, -18f);
        // Must follow the position, since the aim is worked out from where the camera stands.
        cam.LookAt(new Vector3(0f, DemoAssets.HeightAt(0f, 12f) + 1f, 12f));
        var main = cam.Add<Camera>();
        main.FieldOfView = 60f;
        main.FarClip = 400f;

        var mapCam = world.Create(MinimapCameraName);
        mapCam.LocalPosition = new Vector3(0f, 120f, 10f);
        mapCam.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var map = mapCam.Add<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 40f;
        map.Depth = -1;
        map.Clear = CameraClear.Color;
        map.BackgroundColor = new Rgba(0.2f, 0.3f, 0.2f);
        map.TargetTexture = new RenderTexture(256, 256, "Minimap");
        // Comes last because the interface shows the minimap texture, which has to exist by now.
        DemoCounter.Build(world, map.TargetTexture);
    }

    /// <summary>A small cart on four wheels, parked by the road, and a crate dropped beside it: bodies,
    /// contacts and wheel rays for the physics overlay (F4).</summary>
    private static void BuildCart(World world, Mesh cube)
    {
        var paint = new Material("Cart") { Color = new Rgba(0.2f, 0.45f, 0.8f) };
        var at = new Vector3(-4f, 0f, 4f);
        var cart = world.Create("Cart");
        // The wheels sit at the cart's own height, and 0.7 is more than radius plus suspension
        // distance (0.3 + 0.25 = 0.55), so the cart starts clear of the ground and settles.
        cart.LocalPosition = at with { Y = DemoAssets.HeightAt(at.X, at.Z) + 0.7f };
        var body = cart.Add<RigidBody>();
        body.Mass = 300f;
        // The box is a child so that its uneven scale stays off the cart, where it would also
        // stretch the wheels' places.
        var shell = world.Create("CartBody", cart);
        shell.LocalPosition = new Vector3(0f, 0.25f, 0f);
        shell.LocalScale = new Vector3(1.4f, 0.5f, 2.4f);
        shell.Add<BoxCollider>().Size = Vector3.One;
        var look = shell.Add<MeshRenderer>();
        look.Mesh = cube;
        look.SharedMaterial = paint;
        look.BlobShadow = true;
        Vector3[] places = [new(-0.7f, 0f, 0.9f), new(0.7f, 0f, 0.9f), new(-0.7f, 0f, -0.9f), new(0.7f, 0f, -0.9f)];
        for (var i = 0; i < places.Length; i++)
        {
            var w = world.Create("CartWheel" + (i + 1), cart);
            w.LocalPosition = places[i];
            var wheel = w.Add<WheelCollider>();
            wheel.Radius = 0.3f;
            wheel.SuspensionDistance = 0.25f;
            wheel.SuspensionSpring = new SuspensionSpring { Spring = 15000f, Damper = 1200f, TargetPosition = 0.5f };
        }

        var crate = world.Create("DroppedCrate");
        var spot = new Vector3(-7f, 0f, 1f);
        // A tilted unit cube reaches at most about 0.87 from its centre, so at 1.5 it starts clear
        // of the ground and falls.
        crate.LocalPosition = spot with { Y = DemoAssets.HeightAt(spot.X, spot.Z) + 1.5f };
        crate.LocalRotation = MathX.Euler(10f, 30f, 5f);
        crate.Add<RigidBody>().Mass = 20f;
        crate.Add<BoxCollider>().Size = Vector3.One;
        var crateLook = crate.Add<MeshRenderer>();
        crateLook.Mesh = cube;
        crateLook.SharedMaterial = new Material("Dropped crate") { Color = new Rgba(0.85f, 0.75f, 0.5f) };
        crateLook.BlobShadow = true;
    }
}

/// <summary>Moves its object round a circle in game time (the demo's lamp).</summary>
public sealed class DemoOrbit : Component
{
    public Vector3 Center;
    public float Radius = 5f;
    public float DegreesPerSecond = 30f;

    protected override void OnFrame()
    {
        // The angle comes from total game time, not from adding up frame steps, so the frame rate
        // cannot make it drift. At 40 degrees per second a turn takes 9 seconds, starting on the
        // +X side and heading towards +Z.
        var a = (float)(Time.GameTime * DegreesPerSecond * MathX.Deg2Rad);
        Owner.LocalPosition = Center + new Vector3(MathF.Cos(a) * Radius, 0f, MathF.Sin(a) * Radius);
    }
}
