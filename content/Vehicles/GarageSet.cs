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

/// <summary>
/// The home scene's garage: a round floor under warm lights, the six rickshaws as display models (all
/// hidden; the vehicle spawner shows the one browsed, and its lights come on a second later), and the
/// camera on a pivot above the floor's centre that turns slowly and orbits with a drag or the right stick.
/// </summary>
public static class GarageSet
{
    /// <summary>Where the garage stands, far below the levels' ground so nothing of a level is ever in view.</summary>
    public static readonly Vector3 Origin = new(0f, -500f, 0f);

    public static GarageSetResult Build(World w, int count)
    {
        var root = w.Create("Garage");
        root.WorldPosition = Origin;
        var floor = new MeshBuilder { Color = new Rgba32(70, 74, 86) };
        floor.Box(new Vector3(0, -0.05f, 0), new Vector3(9f, 0.1f, 9f));
        floor.Color = new Rgba32(230, 170, 40);
        floor.Box(new Vector3(0, 0.005f, 0), new Vector3(5.2f, 0.01f, 5.2f));
        Model.Visual(Model.Child(root, "Floor"), "Floor", floor.ToMesh("garage floor"), new Material("garage floor"));

        var models = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            var template = Rickshaws.Build(i).Root;
            template.SetActive(false);
            var model = w.Spawn(template, root);
            model.Name = "Rickshaw " + (i + 1);
            // A little turned, so the first look shows the front and a side.
            model.SetLocalPose(Vector3.Zero, MathX.Euler(0f, 155f, 0f));
            model.FindChild("Lights")?.SetActive(false);
            model.Add<VehiclesLightSwitch>().vehicleLightToTurnOn = model.FindChild("Lights");
            models[i] = model;
        }

        Lamp(w, root, "Key light", new Vector3(2.5f, 3.5f, 3f), new Rgba(1f, 0.93f, 0.8f), 2.2f);
        Lamp(w, root, "Fill light", new Vector3(-3f, 2.5f, -1.5f), new Rgba(0.7f, 0.8f, 1f), 1.2f);

        // The pivot sits above the model's middle; the camera looks at it from a few metres off.
        var pivot = w.Create("garageCameraPivot", root);
        pivot.SetLocalPose(new Vector3(0f, 0.9f, 0f), MathX.Euler(12f, 0f, 0f));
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

        // Both wait for the garage screen, which switches them on and off.
        orbit.Enabled = false;
        camera.Enabled = false;
        return new GarageSetResult(models, orbit, camera);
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
}
