using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Game.Vehicles;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.TestSupport;

/// <summary>Feeds fixed inputs to a car's <see cref="CarController.Move"/> every physics step, as a driver would.</summary>
public sealed class TestDriver : Component
{
    public float Steer;
    public float Accel;
    public float Footbrake;
    public float Handbrake;
    public bool Driving = true;

    protected override void OnPhysicsStep()
    {
        if (Driving)
        {
            Owner.Get<CarController>()!.Move(Steer, Accel, Footbrake, Handbrake);
        }
    }
}

/// <summary>
/// A headless world with physics, ground and a traffic car built in code the way a vehicle is authored:
/// the car the car model's tests check and the physics benchmark drives.
/// </summary>
public sealed class CarScene : PhysicsScene
{
    /// <summary>Where the car's wheels sit in its own frame: front left, front right, rear left, rear right.</summary>
    public static readonly Vector3[] WheelPlaces = [new(-0.8f, 0.35f, 1.3f), new(0.8f, 0.35f, 1.3f), new(-0.8f, 0.35f, -1.3f), new(0.8f, 0.35f, -1.3f)];

    /// <summary>A flat static box floor, 2 km square, its top at y = 0.</summary>
    public SceneObject FlatGround()
    {
        var ground = World.Create("ground");
        ground.WorldPosition = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(2000, 1, 2000);
        return ground;
    }

    /// <summary>A static triangle-mesh plane tilted so that driving along +Z climbs the given angle.</summary>
    public SceneObject Slope(float degrees)
    {
        var mesh = new Mesh("slope");
        const float half = 200f;
        mesh.Vertices = [new(-half, 0, -half), new(half, 0, -half), new(-half, 0, half), new(half, 0, half)];
        mesh.Indices = [0, 2, 1, 1, 2, 3];
        mesh.MarkChanged();
        var ground = World.Create("slope");
        ground.WorldRotation = SlopeRotation(degrees);
        ground.Add<MeshCollider>().Mesh = mesh;
        return ground;
    }

    public static Quaternion SlopeRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);

    /// <summary>
    /// A 1,200 kg car: a box body, four wheel meshes (front pair 0 and 1, rear pair 2 and 3) whose wheel
    /// colliders and centre-of-mass marker are made by the controller's own authoring operations, and a
    /// <see cref="TestDriver"/> unless the caller drives it itself.
    /// </summary>
    public CarController Car(Vector3 position, Quaternion? rotation = null, Action<CarController>? configure = null, bool testDriver = true)
    {
        var car = World.Create("car");
        car.Layer = GameLayers.AiTraffic;
        var body = car.Add<RigidBody>();
        body.Mass = 1200f;
        var chassis = World.Create("body", car);
        chassis.LocalPosition = new Vector3(0, 0.9f, 0);
        chassis.Add<BoxCollider>().Size = new Vector3(1.6f, 0.7f, 3.6f);
        var controller = car.Add<CarController>();
        string[] names = ["wheel FL", "wheel FR", "wheel RL", "wheel RR"];
        var wheelMesh = BoxMesh(new Vector3(0.25f, 0.7f, 0.7f));
        for (var i = 0; i < 4; i++)
        {
            var mesh = World.Create(names[i], car);
            mesh.LocalPosition = WheelPlaces[i];
            mesh.Add<MeshRenderer>().Mesh = wheelMesh;
            controller.m_WheelMeshes[i] = mesh;
        }

        controller.CreateWheelColliders();
        controller.CreateNecessaryObjetcs();
        controller.m_CentreOfMassOffset!.LocalPosition = new Vector3(0, 0.35f, 0.1f);
        controller.m_FullTorqueOverAllWheels = 2500f;
        controller.m_ReverseTorque = 500f;
        controller.m_MaximumSteerAngle = 25f;
        controller.m_SteerHelper = 0.644f;
        controller.m_TractionControl = 0f;
        controller.m_Topspeed = 30f;
        controller.m_BrakeTorque = 20000f;
        controller.m_SlipLimit = 0.3f;
        configure?.Invoke(controller);
        car.SetWorldPose(position, rotation ?? Quaternion.Identity);
        if (testDriver)
        {
            car.Add<TestDriver>();
        }

        return controller;
    }

    public static Mesh BoxMesh(Vector3 size)
    {
        var h = size / 2f;
        var mesh = new Mesh("box")
        {
            Vertices =
            [
                new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z),
                new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z),
            ],
            Indices = [0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5],
        };
        mesh.MarkChanged();
        return mesh;
    }
}
