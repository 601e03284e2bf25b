using System.Numerics;
using Rickshaw.TestSupport;
using Rickshaw.Game.Vehicles;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Bench;

/// <summary>
/// The physics benchmark's scene: a hilly ring road of 5,760 triangles, 30 traffic cars with the car
/// model and four wheel colliders each, driven round it by a simple steering rule, and 20 kinematic
/// bodies circling on paths above it.
/// </summary>
internal static class PhysicsBenchScene
{
    public const int Cars = 30;
    public const int Movers = 20;
    public const float RingRadius = 150f;
    public const float RoadHalfWidth = 5f;
    public const int Segments = 720;
    public const int Across = 4;

    /// <summary>Time spent inside the car model's Move, in stopwatch ticks (the report separates it out).</summary>
    public static long MoveTicks;

    /// <summary>
    /// Both multipliers of theta are whole numbers, so the height after a full turn equals the
    /// height at the start and the ring closes without a step. The result stays within 8 m of zero.
    /// </summary>
    public static float Height(float theta) => (6f * MathF.Sin(3f * theta)) + (2f * MathF.Sin(7f * theta));

    /// <summary>
    /// A positive across value lies outside the centre line, a negative one inside. Height depends
    /// on the angle alone, so the road has no banking.
    /// </summary>
    public static Vector3 RoadPoint(float theta, float across) =>
        new((RingRadius + across) * MathF.Cos(theta), Height(theta), (RingRadius + across) * MathF.Sin(theta));

    /// <summary>Start pose of car i: on the centre line, heading along increasing angle.</summary>
    public static (Vector3 Position, Quaternion Rotation) CarStart(int i)
    {
        // Cars stand 12 degrees apart, about 31 m along the centre line. Turning by -theta takes
        // +Z to (-sin, 0, cos), the direction of increasing angle; the slope is ignored, and the
        // 0.3 m lift leaves room for the wheels to settle.
        var theta = i * 2f * MathF.PI / Cars;
        return (RoadPoint(theta, 0f) + new Vector3(0, 0.3f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -theta));
    }

    public static Vector3 MoverPoint(int i, float time)
    {
        var centreAngle = i * 2f * MathF.PI / Movers;
        var centre = new Vector3(RingRadius * MathF.Cos(centreAngle), 40f, RingRadius * MathF.Sin(centreAngle));
        // Adding the index in radians shifts each mover's phase, so they do not move in unison. A
        // lap takes 2π / 0.8, about 7.9 s, and the height stays between 38 and 42 m, well above
        // the road.
        var a = time * 0.8f + i;
        return centre + new Vector3(6f * MathF.Cos(a), 2f * MathF.Sin(2f * a), 6f * MathF.Sin(a));
    }

    public static Mesh RoadMesh()
    {
        // Five vertices per cross-section, 2.5 m apart, make 3,600 in all. The first section is
        // not repeated at the end; the indices wrap round instead.
        var vertices = new Vector3[Segments * (Across + 1)];
        for (var s = 0; s < Segments; s++)
        {
            var theta = s * 2f * MathF.PI / Segments;
            for (var j = 0; j <= Across; j++)
            {
                vertices[(s * (Across + 1)) + j] = RoadPoint(theta, -RoadHalfWidth + (j * 2f * RoadHalfWidth / Across));
            }
        }

        var indices = new int[Segments * Across * 6];
        var k = 0;
        for (var s = 0; s < Segments; s++)
        {
            // The last segment joins back to the first: for s = 719 and j = 0 the corners are a =
            // 3595, b = 0, c = 3596 and d = 1.
            var next = (s + 1) % Segments;
            for (var j = 0; j < Across; j++)
            {
                var a = (s * (Across + 1)) + j;
                var b = (next * (Across + 1)) + j;
                var c = a + 1;
                var d = b + 1;
                // Both triangles are wound so that (b - a) x (c - a) points up; swapping two
                // indices would turn the surface's face downwards.
                indices[k++] = a;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = b;
                indices[k++] = d;
                indices[k++] = c;
            }
        }

        var mesh = new Mesh("ring road") { Vertices = vertices, Indices = indices };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The steering rule: aim at a point 10 m ahead on the centre line, hold about 25 mph.</summary>
    public static (float Steer, float Accel) Rule(Vector3 position, Vector3 forward, float mph)
    {
        // Ten metres of arc at radius 150 is 0.067 radians. Atan2 fits RoadPoint's cosine on x and
        // sine on z, and its jump at half a turn is harmless because RoadPoint is periodic.
        var theta = MathF.Atan2(position.Z, position.X) + (10f / RingRadius);
        var target = RoadPoint(theta, 0f);
        var to = target - position;
        // Both directions are flattened, so hills do not affect the steering. An angle of 12.5
        // gives a steer of 0.5, and 25 or more gives full lock.
        var angle = Runtime.Maths.MathX.SignedAngle(new Vector3(forward.X, 0, forward.Z), new Vector3(to.X, 0, to.Z), Vector3.UnitY);
        return (Math.Clamp(angle / 25f, -1f, 1f), mph < 25f ? 1f : 0.2f);
    }

    /// <summary>Builds the scene with our physics layer and the car model: the tests' traffic car, driven by the rule.</summary>
    public static HeadlessHost Build()
    {
        var scene = new CarScene();
        var world = scene.World;
        world.Create("road").Add<MeshCollider>().Mesh = RoadMesh();
        for (var i = 0; i < Cars; i++)
        {
            var (position, rotation) = CarStart(i);
            scene.Car(position, rotation, testDriver: false).Owner.Add<RuleDriver>();
        }

        for (var i = 0; i < Movers; i++)
        {
            var mover = world.Create("mover " + i);
            mover.WorldPosition = MoverPoint(i, 0f);
            mover.Add<BoxCollider>().Size = new Vector3(1, 1, 1);
            mover.Add<RigidBody>().IsKinematic = true;
            mover.Add<PathMover>().Index = i;
        }

        return scene.Host;
    }

    /// <summary>The traffic driver stand-in: the steering rule into the car model, every physics step.</summary>
    private sealed class RuleDriver : Component
    {
        private CarController car = null!;

        protected internal override void OnStarted() => car = Owner.Get<CarController>()!;

        protected internal override void OnPhysicsStep()
        {
            var (steer, accel) = Rule(Owner.WorldPosition, Owner.Forward, car.CurrentSpeed);
            // The clock starts after Rule has run, so the steering rule is not counted as time in
            // the car model.
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            car.Move(steer, accel, 0f, 0f);
            MoveTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
    }

    /// <summary>Moves a kinematic body along its circle.</summary>
    private sealed class PathMover : Component
    {
        public int Index;
        private RigidBody body = null!;

        protected internal override void OnStarted() => body = Owner.Get<RigidBody>()!;

        /// <summary>
        /// Aims at where the path will be when this step ends, as BareEngineScene does with time +
        /// Dt.
        /// </summary>
        protected internal override void OnPhysicsStep() => body.MoveTo(MoverPoint(Index, (float)Time.GameTime + Time.FixedStep));
    }
}
