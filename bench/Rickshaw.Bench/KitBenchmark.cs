/*
 * Times two simulations of the same rickshaws on the same ring road and prints their mean step
 * times and ratio. Report builds both for each vehicle count, warms them up, then steps them in
 * turn so that both meet similar machine conditions. On one side RingDriver feeds the steering
 * rule to the kit inside a headless host; on the other BareKitScene turns the same rule into wheel
 * impulses before each engine step. Both take start places and road from PhysicsBenchScene, so a
 * change there reaches both.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rickshaw.Content.Models;
using Rickshaw.Content.Vehicles;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Physics;
using EngineWorld = Jitter2.World;
using EngineBody = Jitter2.Dynamics.RigidBody;

namespace Rickshaw.Bench;

/// <summary>
/// The vehicle kit's cost per physics step: 1 and 30 drivable rickshaws (the kit's drive model, three
/// wheel colliders each) driven round the physics benchmark's ring road, against the engine alone stepping
/// the same bodies (same mass, the same two boxes) with a plain three-ray wheel loop. Prints the mean per
/// step, the ratio to the bare engine and managed bytes per step (run with --kit-report).
/// </summary>
public static class KitBenchmark
{
    /// <summary>
    /// The value of steps must be at least 1, because Average throws on an empty array.
    /// </summary>
    public static void Report(TextWriter output, int steps = 3000)
    {
        foreach (var count in (ReadOnlySpan<int>)[1, 30])
        {
            var ours = Ours(count);
            var bare = new BareKitScene(count);
            // These 500 untimed steps keep first-call compilation and the vehicles' settling onto
            // their wheels out of the means.
            for (var i = 0; i < 500; i++)
            {
                ours.Frame(Time.FixedStep);
                bare.Step();
            }

            var ourTimes = new double[steps];
            var bareTimes = new double[steps];
            long ourBytes = 0;
            for (var i = 0; i < steps; i++)
            {
                // The counter covers this thread only, and its second reading comes before the
                // bare step, so the bytes belong to our side alone. The timing spans the whole
                // host frame, not just the physics within it.
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                ours.Frame(Time.FixedStep);
                ourTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                ourBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                start = Stopwatch.GetTimestamp();
                bare.Step();
                bareTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            var ourMean = ourTimes.Average();
            var bareMean = bareTimes.Average();
            // Shows that the timing was of vehicles really driving: one that is stuck or
            // overturned would cost a different amount per step.
            var moving = ours.World.FindAll<KitVehicleController>().Count(k => k.SpeedKmh > 10f);
            output.WriteLine($"Kit vehicles: {count}, {steps} steps, single-threaded:");
            output.WriteLine($"  our layer + kit: mean {ourMean:F3} ms, {ourBytes / (double)steps:F2} bytes/step; still driving at the end: {moving} of {count}");
            output.WriteLine($"  bare engine + loop: mean {bareMean:F3} ms; ratio {ourMean / bareMean:F2}");
        }
    }

    private static HeadlessHost Ours(int count)
    {
        // Console output during a frame would be counted in its time.
        Runtime.Logging.Log.ConsoleEnabled = false;
        var host = new HeadlessHost();
        PhysicsWorld.Install(host.World);
        host.World.Create("road").Add<MeshCollider>().Mesh = PhysicsBenchScene.RoadMesh();
        for (var i = 0; i < count; i++)
        {
            var (position, rotation) = PhysicsBenchScene.CarStart(i);
            var vehicle = host.World.Spawn(DrivableRickshaws.Build(0).Root, position, rotation);
            vehicle.Tag = "Untagged";
            vehicle.Add<RingDriver>();
        }

        return host;
    }

    /// <summary>The ring road's steering rule, through the kit's inputs.</summary>
    private sealed class RingDriver : Component
    {
        private KitVehicleController? kit;

        protected internal override void OnStarted() => kit = Owner.Get<KitVehicleController>();

        protected internal override void OnPhysicsStep()
        {
            if (kit == null)
            {
                return;
            }

            // The rule takes miles per hour, so 16.09 km/h is passed as 10; the bare scene
            // converts from m/s to the same unit.
            var (steer, accel) = PhysicsBenchScene.Rule(Owner.WorldPosition, Owner.Forward, kit.SpeedKmh / 1.609f);
            kit.Move(new KitInputs { Throttle = accel, Steer = steer });
        }
    }

    /// <summary>The same rickshaw bodies stepped by the engine alone, with three wheel rays each.</summary>
    private sealed class BareKitScene
    {
        /// <summary>
        /// Has to equal Time.FixedStep, which drives the other side, or the two would simulate
        /// different lengths of time per step.
        /// </summary>
        private const float Dt = 0.02f;
        private const float Radius = Rickshaws.WheelRadius;
        private const float Travel = DrivableRickshaws.Travel;
        /// <summary>
        /// Wheel places relative to the vehicle's origin. The order matters: Drive steers index 0,
        /// the front wheel, and powers the two behind it.
        /// </summary>
        private static readonly Vector3[] Wheels = [new(0, 0.34f, 1.0f), new(-0.62f, 0.34f, -0.7f), new(0.62f, 0.34f, -0.7f)];

        private readonly EngineWorld world = new();
        private readonly EngineBody[] bodies;
        private readonly DynamicTree.RayCastFilterPre pre;
        private EngineBody? exclude;

        public BareKitScene(int count)
        {
            world.Gravity = new JVector(0, -9.81f, 0);
            // Looks up exclude at cast time, so Drive must set it before the first ray of each
            // body.
            pre = proxy => proxy is RigidBodyShape shape && shape.RigidBody != exclude;
            var road = PhysicsBenchScene.RoadMesh();
            var mesh = new TriangleMesh([.. road.Vertices.Select(v => new JVector(v.X, v.Y, v.Z))], road.Indices, true);
            var ground = world.CreateRigidBody();
            ground.MotionType = MotionType.Static;
            ground.AddShapes(TriangleShape.CreateAllShapes(mesh), MassInertiaUpdateMode.Preserve);
            bodies = new EngineBody[count];
            for (var i = 0; i < count; i++)
            {
                var (position, rotation) = PhysicsBenchScene.CarStart(i);
                var body = world.CreateRigidBody();
                // The body's position is its centre of mass, 0.42 m above the vehicle's origin,
                // and Drive subtracts the same height. Shape offsets count from that centre: the
                // larger box sits at 0.42 + 0.58 = 1.0 m and, being 1.3 m high, starts 0.35 m
                // above the origin.
                body.Position = ToJ(position + new Vector3(0, 0.42f, 0));
                body.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
                body.AddShape(new TransformedShape(new BoxShape(1.36f, 1.3f, 1.9f), new JVector(0, 0.58f, 0)), MassInertiaUpdateMode.Preserve);
                body.AddShape(new TransformedShape(new BoxShape(0.7f, 0.8f, 0.5f), new JVector(0, 0.33f, 1.1f)), MassInertiaUpdateMode.Preserve);
                // Both shapes were added with Preserve, so mass and inertia come from this call
                // and not from the boxes' volume.
                body.SetMassInertia(new JSymmetricMatrix(180f, 0, 0, 200f, 0, 90f), DrivableRickshaws.Mass, false);
                bodies[i] = body;
            }
        }

        public void Step()
        {
            foreach (var body in bodies)
            {
                Drive(body);
            }

            world.Step(Dt, false);
        }

        private void Drive(EngineBody body)
        {
            var rotation = new Quaternion(body.Orientation.X, body.Orientation.Y, body.Orientation.Z, body.Orientation.W);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var origin = ToV(body.Position) - (up * 0.42f);
            var velocity = ToV(body.Velocity);
            var (steer, accel) = PhysicsBenchScene.Rule(origin, forward, velocity.Length() * 2.2369363f);
            var steerRotation = Quaternion.CreateFromAxisAngle(up, steer * 20f * MathF.PI / 180f);
            exclude = body;
            for (var w = 0; w < Wheels.Length; w++)
            {
                var wheelOrigin = origin + Vector3.Transform(Wheels[w], rotation);
                // With no ground within reach the wheel is in the air and adds no force.
                if (!world.DynamicTree.RayCast(ToJ(wheelOrigin), ToJ(-up), Travel + Radius, pre, null, out _, out var jn, out var lambda))
                {
                    continue;
                }

                var normal = ToV(jn);
                var point = wheelOrigin - (up * lambda);
                var compression = Travel - Math.Min(lambda - Radius, Travel);
                var pointVelocity = velocity + Vector3.Cross(ToV(body.AngularVelocity), point - ToV(body.Position));
                // Spring force counts from half travel: 0.05 m beyond it gives 1600 N, and rising
                // at 0.1 m/s takes off 320 N, leaving 1280 N. It cannot drop below 0, so a
                // stretched spring never pulls down and the grip limits stay in order for
                // Math.Clamp.
                var load = Math.Max(0f, (32000f * (compression - (0.5f * Travel))) - (3200f * Vector3.Dot(pointVelocity, up)));
                var heading = w == 0 ? Vector3.Transform(forward, steerRotation) : forward;
                var f = Vector3.Normalize(heading - (normal * Vector3.Dot(heading, normal)));
                var s = Vector3.Cross(normal, f);
                var grip = 0.9f * load;
                // The drive torque is split between the two rear wheels and turned into force by
                // the radius; the speed term acts as drag and slows a wheel even at zero throttle.
                var drive = w == 0 ? 0f : Math.Clamp((accel * 320f / 2f / Radius) - (Vector3.Dot(pointVelocity, f) * 5f), -grip, grip);
                // Aims to cancel half the sideways speed of a third of the mass in one step, as
                // far as grip allows; cancelling all of it at every wheel could overshoot.
                var side = Math.Clamp(-0.5f * (DrivableRickshaws.Mass / 3f) * Vector3.Dot(pointVelocity, s) / Dt, -grip, grip);
                body.ApplyImpulse(ToJ(((up * load) + (f * drive) + (s * side)) * Dt), ToJ(point), true);
            }
        }

        private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

        private static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
    }
}
