using System.Numerics;
using Rickshaw.Content.Models;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Core;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Content.Vehicles;

/// <summary>
/// The six rickshaws as the player drives them: the model with a rigid body whose centre of mass sits
/// low and towards the rear, three wheel colliders (the front one steers, the rear pair is driven and
/// carries the hand brake), the kit's drive model tuned for steep village roads, and the player's tag
/// on every solid collider so that zones see the vehicle.
/// </summary>
public static class DrivableRickshaws
{
    /// <summary>Mass of the vehicle with its driver, kilograms.</summary>
    public const float Mass = 380f;

    /// <summary>Suspension travel, metres.</summary>
    public const float Travel = 0.2f;

    /// <summary>Model <paramref name="index"/> (0-based) as a drivable template.</summary>
    public static RickshawModel Build(int index)
    {
        var model = Rickshaws.Build(index);
        var root = model.Root;
        var d = Rickshaws.Designs[Math.Clamp(index, 0, Rickshaws.Count - 1)];
        var l = d.Length;

        var body = root.Add<RigidBody>();
        body.Mass = Mass;
        body.AngularDrag = 0.05f;
        body.CenterOfMass = new Vector3(0, 0.42f, -0.15f * l);

        // The driver's standing capsule would reach through the floor into the road: the body's boxes
        // cover him while he sits.
        foreach (var capsule in root.FindChild("Driver seat")!.FindAllInChildren<CapsuleCollider>(includeInactive: true))
        {
            capsule.Enabled = false;
        }

        // Every object with a solid collider is the player's, for the zones that test a collider's tag.
        var colliders = root.FindChild("Colliders")!;
        colliders.Walk(o => o.Tag = GameTags.Player);

        var controller = root.Add<KitVehicleController>();
        var meshes = root.FindChild("Wheels")!;
        var wheelColliders = Model.Child(root, "Wheel colliders");
        controller.wheels =
        [
            Wheel(wheelColliders, meshes, "Wheel front", steer: 1f, driven: false),
            Wheel(wheelColliders, meshes, "Wheel rear left", steer: 0f, driven: true),
            Wheel(wheelColliders, meshes, "Wheel rear right", steer: 0f, driven: true),
        ];
        // Idle until the world's autopilot switch is on (the command line, a script); it brakes for
        // traffic and animals on its lane, the two things a crash is made of.
        root.Add<KitAutopilot>().obstacleLayers = (1 << GameLayers.AiTraffic) | (1 << GameLayers.BirdsAndAnimals);
        Model.SetLayer(root, GameLayers.PlayerVehicle);
        return model;
    }

    private static KitWheel Wheel(SceneObject parent, SceneObject meshes, string name, float steer, bool driven)
    {
        var mesh = meshes.FindChild(name)!;
        // The collider sits above the wheel's centre by the suspension's extension at rest, so the
        // picture rests where the model put it.
        var o = Model.Child(parent, name + " collider", mesh.LocalPosition + new Vector3(0, Travel * 0.5f, 0));
        var wheel = o.Add<WheelCollider>();
        wheel.Radius = Rickshaws.WheelRadius;
        wheel.Mass = 12f;
        wheel.SuspensionDistance = Travel;
        wheel.ForcePointHeight = 0.28f;
        wheel.SuspensionSpring = new SuspensionSpring { Spring = 32000f, Damper = 3200f, TargetPosition = 0.5f };
        wheel.ForwardFriction = new FrictionCurve { ExtremumSlip = 0.3f, ExtremumValue = 1.05f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.7f, Stiffness = 1f };
        // Sideways grip peaks below the lateral pull that would tip a three-wheeler: it slides first.
        wheel.SidewaysFriction = new FrictionCurve { ExtremumSlip = 0.22f, ExtremumValue = 0.74f, AsymptoteSlip = 0.6f, AsymptoteValue = 0.6f, Stiffness = 1f };
        return new KitWheel { collider = wheel, mesh = mesh, steerFactor = steer, driven = driven, handbrake = driven };
    }
}
