using System.Numerics;
using Rickshaw.Content.Models;
using Rickshaw.Content.Roads;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Core;
using Rickshaw.Game.Passengers;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Passengers;

/// <summary>
/// The opening scene's set at a level's start: the story rickshaw where the player's vehicle will stand,
/// the driver a few metres up the road with his phone, the call spot, a waypoint and the seat he walks to,
/// and the two story cameras. Positions are in the start's frame: x to the road's right, z along it.
/// </summary>
public static class StorySet
{
    public static readonly Vector2 DriverStart = new(-3.4f, 9.5f);
    public static readonly Vector2 CallSpot = new(-3.4f, 6.8f);
    public static readonly Vector2 Waypoint = new(-2.3f, 0.3f);
    public static readonly Vector2 SitSpot = new(0f, 0.3f);

    public static SceneObject AddTo(SceneObject rideRoot, LevelSceneryResult level, SceneObject? gamePlayObjects)
    {
        var start = level.VehicleSpawnPoint;
        var origin = start.LocalPosition;
        var yaw = MathX.Euler(0f, MathX.ToEuler(start.LocalRotation).Y, 0f);
        Vector3 At(Vector2 p, float up = 0f) => origin + Vector3.Transform(new Vector3(p.X, up, p.Y), yaw);

        var story = Model.Child(rideRoot, "story");
        var controller = story.Add<StoryController>();
        controller.levelGamePlayObjects = gamePlayObjects;

        // The story's own materials, one per model: the swap that paints the player's model must not touch the drivable templates'.
        // The story's vehicle has the shape of the model the player drives; the swap below paints it.
        var model = Math.Clamp(GameServices.Prefs.GetInt(PreferenceKeys.CurrentVehicle, 1), 1, Rickshaws.Count) - 1;
        var vehicle = Rickshaws.Build(model, rideParts: false);
        var storyRickshaw = vehicle.Root;
        storyRickshaw.Name = "StoryAIvehicle";
        storyRickshaw.Tag = SceneObject.Untagged;
        Model.SetLayer(storyRickshaw, 0);
        // He walks in by the open side and sits at the handlebar himself, so the model's own driver and colliders go.
        storyRickshaw.FindChild("Driver seat")?.SetActive(false);
        storyRickshaw.FindChild("Colliders")?.SetActive(false);
        storyRickshaw.SetParent(story, keepWorldPose: false);
        storyRickshaw.SetLocalPose(origin - new Vector3(0, 0.3f, 0), start.LocalRotation);
        controller.StoryAIvehicle = storyRickshaw;
        controller.rikshawsMaterials = [vehicle.Material, .. Rickshaws.RikshawsTextures.Skip(1).Select((t, i) => new Material("story rikshawMaterial " + (i + 2)) { MainTexture = t })];
        controller.rikshawsTextures = [.. Rickshaws.RikshawsTextures];
        var driverMaterial = new Material("story driverMaterial 1") { MainTexture = Rickshaws.DriversTextures[0] };
        controller.driversMaterials = [driverMaterial, .. Rickshaws.DriversTextures.Skip(1).Select((t, i) => new Material("story driverMaterial " + (i + 2)) { MainTexture = t })];
        controller.driversTextures = [.. Rickshaws.DriversTextures];

        var driverObject = Humanoid.BuildDriver(0, driverMaterial);
        driverObject.Name = "storyDriver";
        driverObject.SetParent(story, keepWorldPose: false);
        driverObject.SetLocalPose(At(DriverStart, 0.4f), yaw * MathX.Euler(0f, 200f, 0f));
        var body = driverObject.Add<RigidBody>();
        body.Mass = Riders.PersonMass;
        body.Freeze = FreezeAxes.Rotation;
        driverObject.Add<RootMotionBody>();
        controller.storyDriver = driverObject;

        var driver = driverObject.Add<StoryDriverController>();
        driver.animator = driverObject.Get<AnimationController>();
        driver.mobilePhone = driverObject.FindDescendant("mobilePhone");
        driver.noOfTimes1stAnimRepeats = 2;
        driver.lookAtTargets =
        [
            Target(story, "storyCallSpot", At(CallSpot)),
            Target(story, "storyWaypoint", At(Waypoint)),
            Target(story, "storySitSpot", At(SitSpot)),
            Model.Child(story, "storySitHeading", At(SitSpot), start.LocalRotation),
        ];

        driver.storyCamera1 = StoryCamera(story, "storyCamera1", At(new Vector2(1.8f, 12.5f), 1.7f), At(CallSpot, 1.2f));
        driver.storyCamera2 = StoryCamera(story, "storyCamera2", At(new Vector2(-6.5f, -4.5f), 2.3f), At(new Vector2(-1.2f, 1.5f), 0.9f));
        driver.storyCamera2.SetActive(false);
        return story;
    }

    private static SceneObject Target(SceneObject parent, string name, Vector3 at)
    {
        var o = Model.Child(parent, name, at);
        Model.Box(o, new Vector3(0, 1f, 0), new Vector3(0.8f, 2f, 0.8f), trigger: true);
        return o;
    }

    private static SceneObject StoryCamera(SceneObject parent, string name, Vector3 at, Vector3 lookAt)
    {
        var o = Model.Child(parent, name, at, MathX.LookRotation(Vector3.Normalize(lookAt - at)));
        var camera = o.Add<Camera>();
        // Above the chase camera, which keeps running behind it.
        camera.Depth = 1;
        camera.FieldOfView = 50f;
        camera.NearClip = 0.2f;
        camera.FarClip = 650f;
        return o;
    }
}
