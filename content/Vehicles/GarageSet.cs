using System.Numerics;
using Rickshaw.Content.Models;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Vehicles;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Vehicles;

/// <summary>What <see cref="GarageSet.Build"/> made: the display models (vehicle k at index k - 1) and the orbiting camera.</summary>
public sealed record GarageSetResult(SceneObject[] DisplayModels, VehicleSelectionCamera Orbit, Camera Camera);

/// <summary>The garage's heavy part made ahead as detached templates (see <see cref="GarageSet.Prepare"/>): the showroom and the display models.</summary>
public sealed record GarageSetTemplates(SceneObject Showroom, SceneObject[] DisplayModels);

/// <summary>
/// The home scene's garage, a showroom: a dark polished floor with a grey turntable in its middle, a
/// round backdrop wall with tall light panels, the six rickshaws as display models on the turntable
/// (all hidden; the vehicle spawner shows the one browsed, and its lights come on a second later), and
/// the camera on a pivot above the turntable that turns slowly and orbits with a drag or the right stick.
/// </summary>
public static class GarageSet
{
    /// <summary>Where the garage stands, far below the levels' ground so nothing of a level is ever in view.</summary>
    public static readonly Vector3 Origin = new(0f, -500f, 0f);

    /// <summary>Height of the turntable's top above the floor, where the display models stand.</summary>
    public const float TurntableHeight = 0.08f;

    private const float TurntableRadius = 2.3f;
    private const float WallRadius = 9.5f;
    private const float WallHeight = 9f;

    /// <summary>
    /// Makes the showroom and the <paramref name="count"/> display models as templates, touching no world,
    /// so that it can run off the main thread while the scene is prepared: their meshes are most of the
    /// garage's cost, a few hundred milliseconds of a frame under load when they were made in the build.
    /// </summary>
    public static GarageSetTemplates Prepare(int count)
    {
        var models = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            var template = Rickshaws.Build(i).Root;
            template.SetActive(false);
            template.Name = "Rickshaw " + (i + 1);
            // A little turned, so the first look shows the front and a side.
            template.SetLocalPose(new Vector3(0f, TurntableHeight, 0f), MathX.Euler(0f, 155f, 0f));
            template.FindChild("Lights")?.SetActive(false);
            models[i] = template;
        }

        return new GarageSetTemplates(Showroom(), models);
    }

    /// <summary>Puts the garage into the world from templates made by <see cref="Prepare"/>.</summary>
    public static GarageSetResult Build(World w, GarageSetTemplates templates)
    {
        var root = w.Create("Garage");
        root.WorldPosition = Origin;
        w.Spawn(templates.Showroom, root);
        var models = DisplayModels(w, root, templates.DisplayModels);
        Lamps(w, root);
        Indoors(w);
        var (orbit, camera) = OrbitCamera(w, root);
        return new GarageSetResult(models, orbit, camera);
    }

    /// <summary>Floor, turntable, backdrop wall with its light panels, and the ceiling, as one template.</summary>
    private static SceneObject Showroom()
    {
        var room = new SceneObject("Showroom");
        var floor = Model.Visual(room, "Floor", FloorMesh(), new Material("garage floor"));
        floor.Get<MeshRenderer>()!.CastShadows = false;
        Model.Visual(room, "Turntable", TurntableMesh(), new Material("garage turntable"));
        // The wall and the ceiling only close the room off: they would shade the floor if they cast shadows.
        var wall = Model.Visual(room, "Backdrop", BackdropMesh(), new Material("garage backdrop"));
        wall.Get<MeshRenderer>()!.CastShadows = false;
        var panels = Model.Visual(room, "Light panels", LightPanelsMesh(), new Material("garage light panels") { Shading = ShadingModel.Unlit });
        panels.Get<MeshRenderer>()!.CastShadows = false;
        return room;
    }

    /// <summary>Dark graphite tiles with fine lighter joints, a floor that reads as polished under the lamps.</summary>
    private static Mesh FloorMesh()
    {
        var b = new MeshBuilder { Color = new Rgba32(52, 55, 63) };
        b.Disc(Vector3.Zero, WallRadius + 0.2f, 48);
        b.Color = new Rgba32(66, 70, 80);
        for (var k = -6; k <= 6; k++)
        {
            var at = k * 1.5f;
            var reach = MathF.Sqrt(MathF.Max(0f, (WallRadius * WallRadius) - (at * at))) * 2f;
            b.Box(new Vector3(at, 0.002f, 0), new Vector3(0.025f, 0.004f, reach));
            b.Box(new Vector3(0, 0.002f, at), new Vector3(reach, 0.004f, 0.025f));
        }

        return b.ToMesh("garage floor");
    }

    /// <summary>A low mid-grey disc with a brushed-metal side and a thin orange ring round its edge.</summary>
    private static Mesh TurntableMesh()
    {
        var b = new MeshBuilder { Color = new Rgba32(70, 73, 82) };
        b.Cylinder(Vector3.Zero, TurntableRadius + 0.06f, TurntableHeight - 0.01f, 48);
        b.Color = new Rgba32(96, 99, 108);
        b.Cylinder(new Vector3(0, TurntableHeight - 0.012f, 0), TurntableRadius - 0.08f, 0.012f, 48);
        b.Color = new Rgba32(214, 118, 30);
        b.Frustum(new Vector3(0, TurntableHeight - 0.012f, 0), TurntableRadius + 0.02f, TurntableRadius - 0.02f, 0.008f, 48, caps: true);
        return b.ToMesh("garage turntable");
    }

    /// <summary>A round wall facing in, darker at its foot and lighter towards the top, closed by a ceiling.</summary>
    private static Mesh BackdropMesh()
    {
        var b = new MeshBuilder();
        const int Segments = 48;
        const int Rows = 6;
        var start = b.VertexCount;
        for (var j = 0; j <= Rows; j++)
        {
            var t = j / (float)Rows;
            b.Color = Mix(new Rgba32(58, 62, 74), new Rgba32(128, 136, 154), MathF.Sqrt(t));
            for (var i = 0; i <= Segments; i++)
            {
                var (s, c) = MathF.SinCos(i / (float)Segments * MathF.Tau);
                b.Vertex(new Vector3(s * WallRadius, t * WallHeight, c * WallRadius), new Vector3(-s, 0, -c), new Vector2(i / (float)Segments, t));
            }
        }

        b.GridQuads(start, Segments + 1, Rows + 1);
        b.Color = new Rgba32(40, 42, 50);
        b.Disc(new Vector3(0, WallHeight, 0), WallRadius + 0.1f, Segments, up: false);
        return b.ToMesh("garage backdrop");
    }

    /// <summary>Tall glowing panels standing just in front of the wall, every thirty degrees.</summary>
    private static Mesh LightPanelsMesh()
    {
        var b = new MeshBuilder { Color = new Rgba32(236, 240, 248) };
        for (var k = 0; k < 12; k++)
        {
            var a = (k + 0.5f) / 12f * MathF.Tau;
            var (s, c) = MathF.SinCos(a);
            using (b.Push(new Vector3(s * (WallRadius - 0.06f), 2.4f, c * (WallRadius - 0.06f)), MathX.LookRotation(new Vector3(-s, 0, -c))))
            {
                b.Box(Vector3.Zero, new Vector3(0.34f, 3.6f, 0.04f));
            }
        }

        return b.ToMesh("garage light panels");
    }

    /// <summary>The display models on the turntable, hidden until the garage shows one, each with its lights switch.</summary>
    private static SceneObject[] DisplayModels(World w, SceneObject root, SceneObject[] templates)
    {
        var models = new SceneObject[templates.Length];
        for (var i = 0; i < templates.Length; i++)
        {
            var model = w.Spawn(templates[i], root);
            model.Add<VehiclesLightSwitch>().vehicleLightToTurnOn = model.FindChild("Lights");
            models[i] = model;
        }

        return models;
    }

    /// <summary>A neutral key light, a cool fill and a rim light behind, so that paint reads as its own colour.</summary>
    private static void Lamps(World w, SceneObject root)
    {
        Lamp(w, root, "Key light", new Vector3(2.8f, 3.8f, 3.2f), new Rgba(1f, 0.97f, 0.92f), 0.45f);
        Lamp(w, root, "Fill light", new Vector3(-3.2f, 2.6f, -1.2f), new Rgba(0.78f, 0.85f, 1f), 0.25f);
        Lamp(w, root, "Rim light", new Vector3(-0.5f, 3.2f, -3.8f), new Rgba(0.95f, 0.95f, 1f), 0.3f);
    }

    /// <summary>
    /// The room's light from above in place of the scene's default sun, a warm light of full strength
    /// that, with the lamps, washed the turntable out to white and turned its orange ring and the floor
    /// yellow: neutral and softer, so the floor stays graphite and the paint its own colour.
    /// </summary>
    private static void Indoors(World w)
    {
        var lighting = SceneLighting.Of(w);
        lighting.FixedSunColor = new Rgba(0.95f, 0.97f, 1f);
        lighting.FixedSunIntensity = 0.5f;
    }

    private static void Lamp(World w, SceneObject parent, string name, Vector3 at, Rgba color, float intensity)
    {
        var o = w.Create(name, parent);
        o.LocalPosition = at;
        var light = o.Add<Light>();
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = 12f;
    }

    /// <summary>The pivot above the model's middle and the camera that looks at it from a few metres off; both wait for the garage screen.</summary>
    private static (VehicleSelectionCamera Orbit, Camera Camera) OrbitCamera(World w, SceneObject root)
    {
        var pivot = w.Create("garageCameraPivot", root);
        pivot.SetLocalPose(new Vector3(0f, 0.9f + TurntableHeight, 0f), MathX.Euler(12f, 0f, 0f));
        var orbit = pivot.Add<VehicleSelectionCamera>();
        orbit.rotationSpeed = 6f;
        orbit.orbitXSpeed = 250f;
        orbit.orbitYSpeed = 120f;
        orbit.minOrbitY = -5f;
        orbit.maxOrbitY = 35f;
        orbit.orbitSmooth = 6f;
        var eye = w.Create("garageCamera", pivot);
        eye.SetLocalPose(new Vector3(0f, 0f, -5.2f), Quaternion.Identity);
        var camera = eye.Add<Camera>();
        camera.NearClip = 0.1f;
        camera.FarClip = 60f;
        camera.FieldOfView = 45f;

        // The garage screen switches them on and off.
        orbit.Enabled = false;
        camera.Enabled = false;
        return (orbit, camera);
    }

    private static Rgba32 Mix(Rgba32 a, Rgba32 b, float t) =>
        new((byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)));
}
