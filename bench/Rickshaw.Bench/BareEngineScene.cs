/*
 * Builds a static road mesh, sprung cars and kinematic boxes directly in a physics engine world,
 * with the layout taken from PhysicsBenchScene. Each call to Step aims the boxes, lets DriveCar
 * turn wheel rays into impulses on each car, then advances the engine once on a single thread.
 * DriveCar and the ray filter share the exclude field, so cars must be handled one at a time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rickshaw.TestSupport;
using EngineWorld = Jitter2.World;

namespace Rickshaw.Bench;

/// <summary>
/// The same road, cars and movers stepped by the physics engine alone: a plain loop casts the same
/// wheel rays and applies the same spring, damper, drive and tyre forces, with the same steering rule,
/// so that the comparison with our layer is fair.
/// </summary>
internal sealed class BareEngineScene
{
    private const float Dt = 0.02f;
    private const float Mass = 1200f;
    private const float Radius = 0.35f;
    private const float Travel = 0.2f;
    private const float Spring = 40000f;
    private const float Damper = 1500f;
    private const float Torque = 2500f;

    private readonly EngineWorld world = new();
    private readonly RigidBody[] cars = new RigidBody[PhysicsBenchScene.Cars];
    private readonly float[] spin = new float[PhysicsBenchScene.Cars * 4];
    private readonly RigidBody[] movers = new RigidBody[PhysicsBenchScene.Movers];
    private readonly DynamicTree.RayCastFilterPre pre;
    /// <summary>
    /// Offset from the car's origin to its centre of mass, which is where the engine keeps a body's
    /// position. It is added when placing the car, taken off the box shape and subtracted again in
    /// DriveCar, so the three must agree.
    /// </summary>
    private readonly Vector3 com = new(0, 0.35f, 0.1f);
    private RigidBody? exclude;
    private float time;

    public BareEngineScene()
    {
        world.Gravity = new JVector(0, -9.81f, 0);
        // Reads exclude when the ray is cast, so one delegate serves every car; other cars and the
        // boxes can still be hit.
        pre = proxy => proxy is RigidBodyShape shape && shape.RigidBody != exclude;
        var road = PhysicsBenchScene.RoadMesh();
        var vertices = road.Vertices.Select(v => new JVector(v.X, v.Y, v.Z)).ToArray();
        var mesh = new TriangleMesh(vertices, road.Indices, true);
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.AddShapes(TriangleShape.CreateAllShapes(mesh), MassInertiaUpdateMode.Preserve);

        for (var i = 0; i < cars.Length; i++)
        {
            var (position, rotation) = PhysicsBenchScene.CarStart(i);
            var body = world.CreateRigidBody();
            body.Position = ToJ(position + Vector3.Transform(com, rotation));
            body.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
            body.AddShape(new TransformedShape(new BoxShape(1.6f, 0.7f, 3.6f), ToJ(new Vector3(0, 0.9f, 0) - com)), MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(new JSymmetricMatrix(1345f, 0, 0, 1550f, 0, 305f), Mass, false);
            cars[i] = body;
        }

        for (var i = 0; i < movers.Length; i++)
        {
            var body = world.CreateRigidBody();
            body.Position = ToJ(PhysicsBenchScene.MoverPoint(i, 0f));
            body.AddShape(new BoxShape(1f));
            body.MotionType = MotionType.Kinematic;
            movers[i] = body;
        }
    }

    public void Step()
    {
        for (var i = 0; i < movers.Length; i++)
        {
            // Where the box belongs at the end of this step. Dividing the gap by Dt gives the
            // speed that closes it in one step: 0.1 m becomes 5 m/s, and contacts see motion
            // instead of a jump.
            var target = PhysicsBenchScene.MoverPoint(i, time + Dt);
            movers[i].Velocity = ToJ((target - ToV(movers[i].Position)) / Dt);
        }

        for (var i = 0; i < cars.Length; i++)
        {
            DriveCar(i);
        }

        world.Step(Dt, false);
        time += Dt;
    }

    private void DriveCar(int index)
    {
        var body = cars[index];
        var rotation = new Quaternion(body.Orientation.X, body.Orientation.Y, body.Orientation.Z, body.Orientation.W);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var origin = ToV(body.Position) - Vector3.Transform(com, rotation);
        var velocity = ToV(body.Velocity);
        var (steer, accel) = PhysicsBenchScene.Rule(origin, forward, velocity.Length() * 2.2369363f);
        var steerRotation = Quaternion.CreateFromAxisAngle(up, steer * 25f * MathF.PI / 180f);
        exclude = body;
        for (var w = 0; w < 4; w++)
        {
            var wheelOrigin = origin + Vector3.Transform(CarScene.WheelPlaces[w], rotation);
            var down = ToJ(-up);
            // A miss is tried again 3 mm ahead; only when both rays miss does the wheel get no
            // force.
            if (!world.DynamicTree.RayCast(ToJ(wheelOrigin), down, Travel + Radius, pre, null, out _, out var jn, out var lambda)
                && !world.DynamicTree.RayCast(ToJ(wheelOrigin + (forward * 0.003f)), down, Travel + Radius, pre, null, out _, out jn, out lambda))
            {
                continue;
            }

            var normal = ToV(jn);
            var point = wheelOrigin - (up * lambda);
            // A hit at 0.35 m, the wheel radius, gives the full 0.2 and one at 0.55 m gives 0;
            // nearer hits exceed 0.2.
            var compression = Travel - Math.Min(lambda - Radius, Travel);
            var r = point - ToV(body.Position);
            var pointVelocity = velocity + Vector3.Cross(ToV(body.AngularVelocity), r);
            // The spring is neutral at half travel, so a quarter of the weight, 2943 N, settles
            // near 0.174 compression. The floor of 0 stops the ground pulling the car down and
            // keeps grip from going negative, which would make Math.Clamp throw.
            var load = Math.Max(0f, (Spring * (compression - (0.5f * Travel))) - (Damper * Vector3.Dot(pointVelocity, up)));
            var heading = w < 2 ? Vector3.Transform(forward, steerRotation) : forward;
            var f = Vector3.Normalize(heading - (normal * Vector3.Dot(heading, normal)));
            var s = Vector3.Cross(normal, f);
            var vf = Vector3.Dot(pointVelocity, f);
            var vs = Vector3.Dot(pointVelocity, s);
            var grip = 1.5f * load;
            var drive = Math.Clamp((accel * Torque / 4f / Radius) - (vf * 10f), -grip, grip);
            // Asks for the force that removes half of a quarter car's sideways speed in one step:
            // 1 m/s needs 7500 N, but a load of 2943 N limits it to about 4415 N.
            var side = Math.Clamp(-0.5f * (Mass / 4f) * vs / Dt, -grip, grip);
            spin[(index * 4) + w] = vf / Radius;
            var impulse = ((up * load) + (f * drive) + (s * side)) * Dt;
            body.ApplyImpulse(ToJ(impulse), ToJ(point), true);
        }
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    private static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
}
