/*
 * Sets up a physics world, a ground plane and one rickshaw, then lets the vehicle settle before a
 * test takes over. Tests set the controls with Drive, advance time with Seconds or Until, and read
 * the speed, position and roll. Time moves one fixed physics step per frame, so durations are
 * counted in whole steps.
 */
using System.Numerics;
using Rickshaw.Content.Vehicles;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Tests.Vehicles;

/// <summary>A headless physics world with a ground (flat or a slope along +Z) and a drivable rickshaw on it.</summary>
internal sealed class DriveFixture
{
    public DriveFixture(float grade = 0f, int model = 0, Action<KitVehicleController>? tune = null)
    {
        Runtime.Logging.Log.ConsoleEnabled = false;
        // World reads from Host, so this has to be assigned before anything below uses it.
        Host = new HeadlessHost();
        PhysicsWorld.Install(World);
        // The grade is rise over run: 0.1 gives about 5.7 degrees, 1 gives 45.
        var degrees = MathF.Atan(grade) * 180f / MathF.PI;
        Ground(degrees);
        // The negative turn about X lifts +Z, so a positive grade climbs ahead of the vehicle. The
        // ground uses the same rotation, which keeps the start point 5 cm above its surface, 150 m
        // back along the slope.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        Vehicle = World.Spawn(DrivableRickshaws.Build(model).Root, Vector3.Transform(new Vector3(0, 0.05f, -150f), rotation), rotation);
        Vehicle.Tag = "Untagged";
        Controller = Vehicle.Get<KitVehicleController>()!;
        // Runs before the first step, so the settling below already happens with the tuned values.
        tune?.Invoke(Controller);
        Body = Vehicle.Get<RigidBody>()!;
        Seconds(1.5f);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SceneObject Vehicle { get; }

    public KitVehicleController Controller { get; }

    public RigidBody Body { get; }

    public float Kmh => Controller.SpeedKmh;

    public Vector3 Position => Vehicle.WorldPosition;

    /// <summary>
    /// Controls left out are sent as zero, so a call with throttle alone also releases the brake,
    /// steering, handbrake and boost.
    /// </summary>
    public void Drive(float throttle = 0f, float brake = 0f, float steer = 0f, float handbrake = 0f, float boost = 0f) =>
        Controller.Move(new KitInputs { Throttle = throttle, Brake = brake, Steer = steer, Handbrake = handbrake, Boost = boost });

    public void Seconds(float seconds)
    {
        // Rounded, because a quotient a hair under a whole number would lose a step if it were cut
        // off.
        var steps = (int)MathF.Round(seconds / Time.FixedStep);
        for (var i = 0; i < steps; i++)
        {
            Host.Frame(Time.FixedStep);
        }
    }

    /// <summary>Runs a step at a time until the condition holds or the time is up; the seconds it took.</summary>
    public float Until(Func<bool> condition, float maxSeconds)
    {
        // The condition is tested before each step, so one that already holds returns 0. Running
        // out of time returns infinity, which fails any upper limit a test puts on the result.
        for (var t = 0f; t < maxSeconds; t += Time.FixedStep)
        {
            if (condition())
            {
                return t;
            }

            Host.Frame(Time.FixedStep);
        }

        return float.PositiveInfinity;
    }

    /// <summary>Roll of the body in degrees against the world's up, seen along its forward axis.</summary>
    public float Roll => MathF.Asin(Math.Clamp(Vector3.Dot(Vehicle.Up, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vehicle.Forward))), -1f, 1f)) * 180f / MathF.PI;

    private void Ground(float degrees)
    {
        var mesh = new Mesh("ground");
        const float half = 3000f;
        mesh.Vertices = [new(-half, 0, -half), new(half, 0, -half), new(-half, 0, half), new(half, 0, half)];
        // Both triangles are wound so that the cross product of their edges points up; swapping
        // two indices would turn that face down.
        mesh.Indices = [0, 2, 1, 1, 2, 3];
        mesh.MarkChanged();
        var ground = World.Create("ground");
        ground.WorldRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        ground.Add<MeshCollider>().Mesh = mesh;
    }
}
