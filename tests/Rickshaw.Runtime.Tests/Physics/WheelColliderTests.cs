/*
 * Runs a simulated four-wheeled car on flat, meshed and sloping ground and checks the suspension,
 * tyre slip, braking, steering and ground detection of its wheels. Each driving test makes its own
 * scene, lays the ground, builds the car with the shared helper and lets the simulation run before
 * it reads wheel hits and body motion. Torques, steering and speeds are set between runs, so the
 * order of those steps decides what is measured. The friction curve test needs no scene and
 * samples the curve directly.
 */
using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Runtime.Tests.Physics;

public class WheelColliderTests
{
    private const float Mass = 1000f;
    private const float Spring = 40000f;
    private const float Travel = 0.2f;
    private const float Radius = 0.35f;

    /// <summary>
    /// Builds a car whose origin lies level with the wheel mounts, so its world height can be
    /// compared directly with wheel height. The wheels are children of the car and act on its
    /// single body; wheels 0 and 1 are the front pair, at positive Z.
    /// </summary>
    private static (SceneObject Car, RigidBody Body, WheelCollider[] Wheels) Car(PhysicsScene s, Vector3 position, Quaternion? rotation = null)
    {
        var car = s.World.Create("car");
        car.SetWorldPose(position, rotation ?? Quaternion.Identity);
        var rb = PhysicsScene.Body(car, Mass);
        // With the centre of mass at the origin and the wheels placed symmetrically around it,
        // each wheel carries a quarter of the weight. The settling test relies on this.
        rb.CenterOfMass = Vector3.Zero;
        var chassis = s.World.Create("chassis", car);
        // The box bottom sits 0.45 - 0.25 = 0.2 m above the wheel mounts, which keeps the chassis
        // off level ground so that only the wheels hold the car up.
        chassis.LocalPosition = new Vector3(0, 0.45f, 0);
        chassis.Add<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 3.6f);
        var wheels = new WheelCollider[4];
        Vector3[] places = [new(-0.8f, 0, 1.3f), new(0.8f, 0, 1.3f), new(-0.8f, 0, -1.3f), new(0.8f, 0, -1.3f)];
        for (var i = 0; i < 4; i++)
        {
            var w = s.World.Create("wheel" + i, car);
            w.LocalPosition = places[i];
            var wc = w.Add<WheelCollider>();
            wc.Radius = Radius;
            wc.SuspensionDistance = Travel;
            wc.Mass = 40f;
            wc.DampingRate = 1f;
            wc.SuspensionSpring = new SuspensionSpring { Spring = Spring, Damper = 1500f, TargetPosition = 0.5f };
            wc.ForwardFriction = new FrictionCurve { ExtremumSlip = 0.3f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.6f, Stiffness = 1.5f };
            wc.SidewaysFriction = new FrictionCurve { ExtremumSlip = 0.3f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.8f, Stiffness = 1.5f };
            wheels[i] = wc;
        }

        return (car, rb, wheels);
    }

    private static float ForwardSpeed(SceneObject car, RigidBody rb) => Vector3.Dot(rb.Velocity, car.Forward);

    [Fact]
    public void A_car_at_rest_settles_on_its_springs_at_the_expected_height()
    {
        var s = new PhysicsScene();
        s.MeshGround(PhysicsScene.Grid(40, 2f));
        var (car, rb, wheels) = Car(s, new Vector3(0.3f, 0.6f, 0.3f));
        s.Seconds(4f);

        // Each spring carries a quarter of the weight beyond its rest compression (half the travel).
        var compression = (0.5f * Travel) + (Mass * 9.81f / 4f / Spring);
        // The load adds 1000 * 9.81 / 4 / 40000 = 0.061 m to the 0.1 m rest compression, so the
        // car origin should settle at 0.2 - 0.161 + 0.35 = 0.389 m.
        var expected = Travel - compression + Radius;
        Assert.Equal(expected, car.WorldPosition.Y, 2);
        Assert.True(rb.Velocity.Length() < 0.02f, rb.Velocity.ToString());
        foreach (var w in wheels)
        {
            Assert.True(w.TryGetGroundHit(out var hit));
            Assert.Equal(Mass * 9.81f / 4f, hit.Force, 5f);
            Assert.True(Vector3.Distance(hit.Normal, Vector3.UnitY) < 1e-3f);
            Assert.Equal(rb, w.Body);
            w.GetWheelPose(out var centre, out _);
            // On ground at height zero a resting wheel has its centre one radius up, however far
            // the spring is compressed.
            Assert.Equal(Radius, centre.Y, 2);
        }
    }

    [Fact]
    public void Motor_torque_accelerates_with_positive_slip_and_brake_torque_stops_the_car()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        var (car, rb, wheels) = Car(s, new Vector3(0, 0.5f, -150f));
        // The car first drops onto its springs, so that the torque acts on wheels already touching
        // the ground.
        s.Seconds(1f);
        foreach (var w in wheels)
        {
            w.MotorTorque = 400f;
        }

        // Slip is read after a few steps, while the torque is still speeding the car up.
        s.Steps(10);
        Assert.All(wheels, w => Assert.True(w.TryGetGroundHit(out var h) && h.ForwardSlip > 0f, "a driven wheel spins ahead of the ground"));
        s.Seconds(4f);
        var speed = ForwardSpeed(car, rb);
        Assert.InRange(speed, 6f, 40f);
        // Converts road speed to the rpm of a wheel rolling without slip and allows 20 percent
        // either way. At 10 m/s that is 10 / 0.35 = 28.6 rad/s, or about 273 rpm, give or take 55.
        Assert.Equal(speed / Radius * 60f / (2f * MathF.PI), wheels[0].RevolutionsPerMinute, speed * 0.2f / Radius * 60f / (2f * MathF.PI));
        // Yaw may read just above 0 or just below 360 degrees. Measuring its distance from 180
        // accepts both: above 178 means within 2 degrees of straight ahead.
        Assert.True(MathF.Abs(car.WorldPosition.X) < 0.5f && MathF.Abs(car.WorldEuler.Y - 180f) > 178f, $"it drives straight: {car.WorldPosition} {car.WorldEuler}");

        foreach (var w in wheels)
        {
            w.MotorTorque = 0f;
            w.BrakeTorque = 1500f;
        }

        s.Steps(10);
        Assert.All(wheels, w => Assert.True(w.TryGetGroundHit(out var h) && h.ForwardSlip < 0f, "a braked wheel turns slower than the ground"));
        s.Seconds(5f);
        Assert.True(rb.Velocity.Length() < 0.1f, rb.Velocity.ToString());
        Assert.True(MathF.Abs(wheels[0].RevolutionsPerMinute) < 1f);
    }

    [Fact]
    public void A_brake_torque_of_the_largest_float_locks_the_wheel_without_non_finite_values()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        var (car, rb, wheels) = Car(s, new Vector3(0, 0.5f, -150f));
        s.Seconds(1f);
        rb.Velocity = car.Forward * 20f;
        foreach (var w in wheels)
        {
            // Spins the wheels at 20 / 0.35 = 57 rad/s, matching the car's speed, so they start
            // out rolling and the brake has real rotation to stop.
            w.AngularSpeed = 20f / Radius;
            w.MotorTorque = 500f;
            w.BrakeTorque = float.MaxValue;
        }

        s.Steps(5);
        foreach (var w in wheels)
        {
            Assert.Equal(0f, w.AngularSpeed);
            Assert.True(w.TryGetGroundHit(out var hit));
            // A locked wheel on moving ground has a slip of -1: its rim stands still while the
            // road passes at full speed.
            Assert.Equal(-1f, hit.ForwardSlip, 1);
            Assert.True(float.IsFinite(hit.Force));
        }

        s.Seconds(6f);
        Assert.True(rb.Velocity.Length() < 0.1f);
        Assert.True(float.IsFinite(car.WorldPosition.X) && float.IsFinite(car.WorldPosition.Z));
        // The car starts at Z = -150, so it must stop after 10 to 30 m. Full slip lies past the
        // curve's asymptote, where grip is 0.6 * 1.5 = 0.9, and 20² / (2 * 0.9 * 9.81) gives about
        // 23 m.
        Assert.InRange(car.WorldPosition.Z, -140f, -120f);
    }

    [Fact]
    public void Steering_turns_the_car_towards_positive_steer_angles()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        var (car, rb, wheels) = Car(s, new Vector3(0, 0.5f, 0));
        s.Seconds(1f);
        rb.Velocity = car.Forward * 8f;
        foreach (var w in wheels)
        {
            w.MotorTorque = 100f;
        }

        // Only the front pair steers. A positive angle must bend the path towards positive X and
        // raise the yaw.
        wheels[0].SteerAngle = wheels[1].SteerAngle = 20f;
        s.Seconds(2f);
        Assert.True(car.WorldPosition.X > 2f, car.WorldPosition.ToString());
        Assert.InRange(car.WorldEuler.Y, 20f, 180f);
    }

    [Fact]
    public void The_ground_ray_skips_triggers_and_the_own_vehicle_and_finds_nothing_in_the_air()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        s.Box("zone", new Vector3(0, 0.2f, 0), new Vector3(10, 0.2f, 10), trigger: true);
        var (car, _, wheels) = Car(s, new Vector3(0, 0.5f, 0));
        var skirt = s.World.Create("skirt", car);
        skirt.LocalPosition = new Vector3(0, -0.2f, 0);
        // This solid plate lies 0.2 m below the wheel mounts and is wide and long enough to cover
        // all four, so a downward ray meets it before the ground unless the car's own colliders
        // are skipped.
        skirt.Add<BoxCollider>().Size = new Vector3(1.8f, 0.02f, 3f);
        skirt.Get<BoxCollider>()!.IsTrigger = false;
        s.Steps(2);
        Assert.All(wheels, w => Assert.True(w.TryGetGroundHit(out var h) && h.Collider!.Owner.Name == "ground"));

        car.WorldPosition = new Vector3(0, 30, 0);
        // Wheel contacts are read after a fresh step, since moving the car alone does not run the
        // simulation.
        s.Steps(1);
        Assert.All(wheels, w =>
        {
            Assert.False(w.TryGetGroundHit(out var h));
            Assert.Equal(Vector3.Zero, h.Normal);
            Assert.False(w.IsGrounded);
        });
    }

    [Fact]
    public void Rays_and_wheels_on_shared_triangle_edges_and_corners_find_the_ground()
    {
        var s = new PhysicsScene();

        // A 0.4 m grid: every tenth of a metre across it lands on an edge or a corner now and then.
        s.MeshGround(PhysicsScene.Grid(20, 0.4f));
        var misses = 0;
        for (var k = 0; k < 400; k++)
        {
            var point = new Vector3(((k % 20) * 0.1f) - 1f, 0.4f, ((k / 20) * 0.1f) - 1f);
            // A hit whose height is off by a millimetre or more counts as a miss too, so a ray
            // that finds the wrong point also fails the test.
            misses += s.Physics.CastRay(point, -Vector3.UnitY, 2f, out var hit) && MathF.Abs(hit.Point.Y) < 1e-3f ? 0 : 1;
        }

        Assert.Equal(0, misses);

        // A wheel right above a grid corner stays grounded.
        var (_, rb, wheels) = Car(s, new Vector3(0.8f - 0.8f, 0.4f, 1.2f - 1.3f));
        // Only vertical movement stays free, so the wheels cannot drift off the edges while the
        // springs settle.
        rb.Freeze = FreezeAxes.PositionX | FreezeAxes.PositionZ | FreezeAxes.Rotation;
        s.Seconds(1f);
        var lost = 0;
        for (var i = 0; i < 100; i++)
        {
            s.Steps(1);
            lost += wheels.Count(w => !w.IsGrounded);
        }

        Assert.Equal(0, lost);
        Assert.True(rb.Velocity.Length() < 0.02f);
    }

    [Fact]
    public void Parked_with_locked_brakes_on_a_slope_the_car_holds()
    {
        var s = new PhysicsScene();
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -10f * MathF.PI / 180f);
        var ramp = s.MeshGround(PhysicsScene.Grid(30, 2f));
        ramp.WorldRotation = slope;
        // Position and rotation both follow the ramp, so the car starts 0.5 m from the surface
        // along its normal with all wheels equally far from it.
        var (car, rb, wheels) = Car(s, Vector3.Transform(new Vector3(0, 0.5f, 0), slope), slope);
        foreach (var w in wheels)
        {
            w.BrakeTorque = float.MaxValue;
        }

        s.Seconds(1f);
        // The reference position is taken after a second of settling, so only later creep counts
        // against the 5 cm limit.
        var start = car.WorldPosition;
        s.Seconds(3f);
        Assert.True(Vector3.Distance(start, car.WorldPosition) < 0.05f, $"{start} -> {car.WorldPosition}");
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void The_friction_curve_rises_to_its_extremum_falls_to_its_asymptote_and_stays_flat()
    {
        var curve = new FrictionCurve { ExtremumSlip = 0.3f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.6f, Stiffness = 1.5f };
        Assert.Equal(0f, curve.Evaluate(0f));
        // Stiffness scales the values, not the slips: the peak is 1 * 1.5 = 1.5 at slip 0.3 and
        // the tail is 0.6 * 1.5 = 0.9 from slip 0.8 on.
        Assert.Equal(1.5f, curve.Evaluate(0.3f), 4);
        Assert.Equal(0.9f, curve.Evaluate(0.8f), 4);
        Assert.Equal(0.9f, curve.Evaluate(5f), 4);
        Assert.Equal(curve.Evaluate(0.2f), curve.Evaluate(-0.2f));
        var previous = 0f;
        for (var slip = 0.01f; slip <= 0.3f; slip += 0.01f)
        {
            Assert.True(curve.Evaluate(slip) > previous, "rising up to the extremum");
            previous = curve.Evaluate(slip);
        }

        // The previous value still comes from the end of the rising loop, so the first sample here
        // is compared across the peak.
        for (var slip = 0.31f; slip < 0.8f; slip += 0.01f)
        {
            Assert.True(curve.Evaluate(slip) < previous && curve.Evaluate(slip) > 0.9f, "falling towards the asymptote");
            previous = curve.Evaluate(slip);
        }

        // Infinite slip must give the asymptote too, where interpolating with it could produce
        // NaN.
        Assert.Equal(0.9f, curve.Evaluate(float.PositiveInfinity), 4);
    }
}
