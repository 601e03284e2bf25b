using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Core;
using Rickshaw.Game.Traffic;
using Rickshaw.Game.Util;
using Rickshaw.Game.Vehicles;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Content.Models;

public static partial class TrafficCars
{
    /// <summary>Radius of the rush limiter's sphere round each car, in metres.</summary>
    public const float RushRadius = 5f;

    /// <summary>Top speed of traffic on the hill roads, in miles per hour.</summary>
    public const float TopSpeed = 28f;

    /// <summary>
    /// A traffic car that drives itself, as a template: the model with a rigid body, four wheel colliders
    /// and the centre-of-mass marker made by its car model's own authoring, a traffic driver with its
    /// target, ray origin (just ahead of the front bumper) and route tracker, a visibility checker on the
    /// body's renderer and a rush limiter sphere. Inactive, as the pool wants its copies.
    /// </summary>
    public static SceneObject Drivable(TrafficKind kind)
    {
        var root = Build(kind);
        var (mass, length) = kind switch
        {
            TrafficKind.Hatchback => (1150f, 3.7f),
            TrafficKind.Jeep => (1500f, 4.0f),
            _ => (2200f, 5.2f),
        };

        var body = root.Add<RigidBody>();
        body.Mass = mass;
        var car = root.Add<CarController>();
        var wheels = root.FindChild("Wheels")!;
        for (var i = 0; i < 4; i++)
        {
            car.m_WheelMeshes[i] = wheels.FindChild("Wheel " + i);
        }

        car.CreateWheelColliders();
        car.CreateNecessaryObjetcs();
        car.m_CentreOfMassOffset!.LocalPosition = new Vector3(0f, 0.45f, 0.1f);
        car.m_CarDriveType = CarDriveType.RearWheelDrive;
        car.m_FullTorqueOverAllWheels = 2500f * mass / 1200f;
        car.m_ReverseTorque = 500f;
        car.m_MaximumSteerAngle = 30f;
        car.m_SteerHelper = 0.644f;
        car.m_TractionControl = 0f;
        car.m_Topspeed = TopSpeed;
        car.m_BrakeTorque = 20000f * mass / 1200f;
        car.m_SlipLimit = 0.3f;
        car.m_Downforce = 100f;

        var ai = root.Add<CarAIControl>();
        ai.CreateNecessaryObjetcs();
        ai.rayOrigin!.LocalPosition = new Vector3(0f, 0.8f, (length * 0.5f) + 0.15f);
        ai.meshVisibilityChecker = root.FindChild("Body")!.Add<MeshVisibilityChecker>();
        // Bends slow the car (the lane ahead turning away from its heading); it keeps to its lane.
        ai.m_BrakeCondition = BrakeCondition.TargetDirectionDifference;
        ai.m_LateralWanderDistance = 0.3f;
        ai.m_StopWhenTargetReached = true;
        ai.crashLayers = PhysicsLayers.Bit(GameLayers.PlayerVehicle) | PhysicsLayers.Bit(GameLayers.AiTraffic);
        ai.detectableLayersForRays = PhysicsLayers.Bit(GameLayers.Default) | PhysicsLayers.Bit(GameLayers.PlayerVehicle) | PhysicsLayers.Bit(GameLayers.AiTraffic);

        var rush = Model.Child(root, "Rush Ender");
        Model.Sphere(rush, new Vector3(0f, 1f, 0f), RushRadius, trigger: true);
        rush.Add<TrafficRushEnder>().rushAmount = 3;
        Model.SetLayer(root, GameLayers.AiTraffic);
        root.SetActive(false);
        return root;
    }
}
