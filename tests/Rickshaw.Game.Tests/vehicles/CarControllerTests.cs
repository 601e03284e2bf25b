/*
 * Checks how CarController drives: speed limits, brakes, reversing, steering, traction control,
 * gears and wheel poses. Tests drive a real car from CarScene in simulated physics, and a
 * TestDriver on the car supplies the inputs. Most of them start from OnFlat, which returns a car
 * that has settled on level ground. Others call Move directly and read the result before any
 * physics step can change it. Speeds read from the controller are in miles per hour, while rigid
 * body velocities are in metres per second, and 2.2369363 converts between them.
 */
using System.Numerics;
using Rickshaw.Game.Vehicles;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Tests.Vehicles;

public class CarControllerTests
{
    /// <summary>
    /// The configure action sets the controller's fields before the car's first step, which matters
    /// for values that are read once at the start.
    /// </summary>
    private static (CarScene Scene, CarController Car, TestDriver Driver) OnFlat(Action<CarController>? configure = null)
    {
        var s = new CarScene();
        s.FlatGround();
        // The car begins far back on the z axis, because the long runs drive towards +z.
        var car = s.Car(new Vector3(0, 0.1f, -900f), configure: configure);
        var driver = car.Owner.Get<TestDriver>()!;
        // One second lets the car drop the last 0.1 units and come to rest on its suspension.
        s.Seconds(1f);
        return (s, car, driver);
    }

    /// <summary>The turn in degrees about the world up axis from one direction to another, seen from above.</summary>
    private static float Turn(Vector3 from, Vector3 to) =>
        Runtime.Maths.MathX.SignedAngle(new Vector3(from.X, 0, from.Z), new Vector3(to.X, 0, to.Z), Vector3.UnitY);

    /// <summary>
    /// Signed speed along the nose in metres per second, negative when backing up. CurrentSpeed has
    /// no sign and cannot tell the two apart.
    /// </summary>
    private static float ForwardSpeed(CarController car) => Vector3.Dot(car.Owner.Get<RigidBody>()!.Velocity, car.Owner.Forward);

    [Fact]
    public void The_start_step_sets_the_centre_of_mass_the_handbrake_and_the_torque_budget()
    {
        var s = new CarScene();
        s.FlatGround();
        var car = s.Car(new Vector3(0, 0.1f, 0), configure: c =>
        {
            c.m_TractionControl = 0.4f;
            // A small value on purpose: the start step must replace it with float.MaxValue.
            c.m_MaxHandbrakeTorque = 10f;
        });
        // No driving input, so the single step below shows the start values themselves.
        car.Owner.Get<TestDriver>()!.Driving = false;
        s.Seconds(Runtime.Core.Time.FixedStep);
        var body = car.Owner.Get<RigidBody>()!;
        Assert.Equal(body, car.m_Rigidbody);
        Assert.Equal(body, car.m_WheelColliders[0]!.Body);
        Assert.True(Vector3.Distance(new Vector3(0, 0.35f, 0.1f), body.CenterOfMass) < 1e-4f, body.CenterOfMass.ToString());
        Assert.Equal(float.MaxValue, car.m_MaxHandbrakeTorque);
        // The budget starts at the full torque less the traction control share: 2500 * (1 - 0.4) =
        // 1500.
        Assert.InRange(car.m_CurrentTorque, 1500f - 1e-3f, 1500f + 0.001f);
    }

    /// <summary>
    /// The limit is given in the chosen unit, but CurrentSpeed stays in mph: 40 km/h is 11.11 m/s,
    /// or 24.85 mph.
    /// </summary>
    [Theory]
    [InlineData(SpeedType.MPH, 30f, 30f)]
    [InlineData(SpeedType.KPH, 40f, 40f / 3.6f * 2.2369363f)]
    public void It_reaches_and_holds_its_top_speed_in_either_unit_while_reporting_mph(SpeedType unit, float top, float expectedMph)
    {
        var (s, car, driver) = OnFlat(c =>
        {
            c.m_SpeedType = unit;
            c.m_Topspeed = top;
        });
        driver.Accel = 1f;
        s.Seconds(20f);
        Assert.Equal(expectedMph, car.CurrentSpeed, 0.3f);
        // A second reading three seconds later tells a held speed from one that was only passing
        // through the limit.
        s.Seconds(3f);
        Assert.Equal(expectedMph, car.CurrentSpeed, 0.3f);
        Assert.Equal(car.Owner.Get<RigidBody>()!.Velocity.Length() * 2.2369363f, car.CurrentSpeed, 1e-3f);
        // MaxSpeed returns the limit in the unit it was set in, 40 in the KPH case, and not in
        // mph.
        Assert.Equal(top, car.MaxSpeed);
        Assert.True(MathF.Abs(car.Owner.WorldPosition.X) < 1f, "it drives straight");
    }

    [Fact]
    public void Without_handbrake_the_rear_wheels_carry_no_brake_torque_even_under_foot_brake()
    {
        var (s, car, driver) = OnFlat();
        driver.Accel = 1f;
        s.Seconds(5f);
        // The car must be well above 5 mph, since below that the foot brake input would reverse it
        // instead.
        Assert.True(car.CurrentSpeed > 10f);
        driver.Accel = 0f;
        // The foot brake runs from -1 for full to 0 for none, while BrakeInput reports it as a
        // positive amount.
        driver.Footbrake = -1f;
        // Checked after each step, so that brake torque on the rear wheels for a single step would
        // not be missed.
        for (var i = 0; i < 30; i++)
        {
            s.Seconds(Runtime.Core.Time.FixedStep);
            Assert.Equal(0f, car.m_WheelColliders[2]!.BrakeTorque);
            Assert.Equal(0f, car.m_WheelColliders[3]!.BrakeTorque);
            Assert.Equal(0f, car.hbTorque);
        }

        // Full foot brake puts 20000 on the front wheel, which shows that the car was braking
        // while the rear wheels stayed free.
        Assert.Equal(20000f, car.m_WheelColliders[0]!.BrakeTorque);
        Assert.Equal(1f, car.BrakeInput);
        driver.Handbrake = 1f;
        s.Seconds(Runtime.Core.Time.FixedStep);
        // A full handbrake input of 1 times float.MaxValue locks both rear wheels.
        Assert.Equal(float.MaxValue, car.m_WheelColliders[2]!.BrakeTorque);
        Assert.Equal(float.MaxValue, car.m_WheelColliders[3]!.BrakeTorque);
        // The foot brake is still fully on, so front and rear slow the car together.
        s.Seconds(6f);
        Assert.True(car.CurrentSpeed < 5f);
    }

    [Fact]
    public void Below_five_mph_the_brake_reverses_and_above_it_brakes()
    {
        var (s, car, driver) = OnFlat();
        driver.Footbrake = -1f;
        s.Seconds(0.1f);
        // At a standstill the full brake input becomes a reverse torque of 500 on each of the four
        // wheels, with no brake torque against it.
        Assert.All(car.m_WheelColliders, w => Assert.Equal(-500f, w!.MotorTorque));
        Assert.Equal(0f, car.m_WheelColliders[0]!.BrakeTorque);
        s.Seconds(2f);
        Assert.True(ForwardSpeed(car) < -0.5f, "it backs up");

        // Backing up faster than 5 mph the velocity points away from the nose: still reversing.
        s.Seconds(4f);
        // Speed alone would now choose braking; the direction of the velocity is what keeps the
        // car in reverse.
        Assert.True(car.CurrentSpeed > 5f);
        Assert.Equal(0f, car.m_WheelColliders[0]!.BrakeTorque);
        Assert.All(car.m_WheelColliders, w => Assert.Equal(-500f, w!.MotorTorque));

        // Driving forward fast, the same input brakes.
        driver.Footbrake = 0f;
        driver.Accel = 1f;
        s.Seconds(10f);
        // 5 mph is 2.24 m/s, the unit that ForwardSpeed returns.
        Assert.True(ForwardSpeed(car) > 5f / 2.2369363f);
        driver.Accel = 0f;
        driver.Footbrake = -0.5f;
        s.Seconds(Runtime.Core.Time.FixedStep);
        // Half input gives half of the full brake torque of 20000.
        Assert.Equal(10000f, car.m_WheelColliders[0]!.BrakeTorque);
        // The reverse torque must be cleared when braking begins, or the two would act on the
        // wheels together.
        Assert.Equal(0f, car.m_WheelColliders[0]!.MotorTorque);
    }

    [Fact]
    public void Full_brake_with_full_handbrake_holds_the_car_on_a_slope()
    {
        var s = new CarScene();
        s.Slope(8f);
        var rotation = CarScene.SlopeRotation(8f);
        // The start point is turned with the slope, so the car hangs 0.1 units off the surface
        // along its normal and sits parallel to it.
        var car = s.Car(Vector3.Transform(new Vector3(0, 0.1f, 0), rotation), rotation);
        var driver = car.Owner.Get<TestDriver>()!;
        driver.Footbrake = -1f;
        driver.Handbrake = 1f;
        // Lets the car settle first, so that sinking into the suspension does not count as
        // sliding.
        s.Seconds(1.5f);
        var start = car.Owner.WorldPosition;
        // A standing car is below 5 mph, where the foot brake input drives backwards, which is
        // downhill here. The handbrake has to hold the car against that as well as the slope.
        s.Seconds(4f);
        Assert.True(Vector3.Distance(start, car.Owner.WorldPosition) < 0.1f, $"{start} -> {car.Owner.WorldPosition}");
    }

    [Fact]
    public void It_climbs_a_slope_and_steers_towards_positive_input()
    {
        var s = new CarScene();
        s.Slope(6f);
        var rotation = CarScene.SlopeRotation(6f);
        var car = s.Car(Vector3.Transform(new Vector3(0, 0.1f, -100f), rotation), rotation);
        var driver = car.Owner.Get<TestDriver>()!;
        s.Seconds(1f);
        // Taken after settling. Both the height gained and the later drift to the right are
        // measured from this point.
        var start = car.Owner.WorldPosition;
        driver.Accel = 1f;
        s.Seconds(6f);
        Assert.True(car.Owner.WorldPosition.Y > start.Y + 3f, "it climbs");
        driver.Steer = 0.5f;
        s.Seconds(2f);
        Assert.True(car.Owner.WorldPosition.X > start.X + 2f, "right steer goes right");
        // Half input of the largest angle, 25 degrees.
        Assert.Equal(12.5f, car.CurrentSteerAngle, 3);
        Assert.Equal(12.5f, car.m_WheelColliders[0]!.SteerAngle, 3);
        // The rear wheels do not steer.
        Assert.Equal(0f, car.m_WheelColliders[2]!.SteerAngle);
    }

    [Fact]
    public void The_steer_helper_turns_the_velocity_only_when_every_wheel_is_grounded_and_the_turn_is_small()
    {
        var (s, car, driver) = OnFlat();
        // With the driver off, the direct calls to Move are the ones that act on the velocity set
        // below.
        driver.Driving = false;
        var body = car.Owner.Get<RigidBody>()!;
        s.Seconds(0.5f);
        // Exactly along the nose, so any angle between nose and velocity afterwards is the
        // helper's work.
        body.Velocity = car.Owner.Forward * 10f;
        var yaw = car.Owner.WorldEuler.Y;

        // A 5 degree turn since the last grounded step: the velocity follows 0.644 of it.
        car.m_OldRotation = yaw - 5f;
        car.Move(0, 0, 0, 0);
        var turned = Turn(car.Owner.Forward, body.Velocity);
        // 5 * 0.644 = 3.22 degrees, in the same direction as the car's own turn.
        Assert.Equal(5f * 0.644f, turned, 0.05f);
        // The current heading is stored for the next step to measure from.
        Assert.Equal(yaw, car.m_OldRotation, 3);

        // A jump of 10 degrees or more (a wrap through 0/360 included) leaves the velocity alone.
        body.Velocity = car.Owner.Forward * 10f;
        // A difference of 350 degrees, as when the heading passes through 0. Turning the velocity
        // by it would throw the car sideways.
        car.m_OldRotation = yaw + 350f;
        car.Move(0, 0, 0, 0);
        Assert.Equal(0f, Turn(car.Owner.Forward, body.Velocity), 0.01f);
        // The heading is stored even though the turn was ignored, so the next step measures from a
        // current value again.
        Assert.Equal(yaw, car.m_OldRotation, 3);

        // With a wheel off the ground nothing happens and the stored heading stays.
        car.m_WheelColliders[3]!.Enabled = false;
        car.m_OldRotation = yaw - 5f;
        car.Move(0, 0, 0, 0);
        Assert.Equal(0f, Turn(car.Owner.Forward, body.Velocity), 0.01f);
        // Here the helper gives up before it stores the heading, unlike in the case of the large
        // jump.
        Assert.Equal(yaw - 5f, car.m_OldRotation, 3);
    }

    /// <summary>
    /// A limit of -100 is exceeded by any slip, so the budget runs down to about zero. A limit of
    /// 1000 is out of reach, so it grows to the full torque of 2500 and stops there.
    /// </summary>
    [Theory]
    [InlineData(-100f, -5f, 5f)]
    [InlineData(1000f, 2500f, 2500f)]
    public void Traction_control_moves_the_torque_budget_by_the_slip_of_the_driven_wheels(float slipLimit, float low, float high)
    {
        var (s, car, driver) = OnFlat(c =>
        {
            c.m_TractionControl = 0.5f;
            c.m_SlipLimit = slipLimit;
        });
        driver.Accel = 1f;
        s.Seconds(10f);
        Assert.InRange(car.m_CurrentTorque, low, high);
    }

    [Fact]
    public void Traction_control_cuts_torque_while_the_driven_wheels_spin()
    {
        var (s, car, driver) = OnFlat(c =>
        {
            // Only the rear wheels are driven, so the front ones must show no motor torque at the
            // end.
            c.m_CarDriveType = CarDriveType.RearWheelDrive;
            c.m_TractionControl = 1f;
            c.m_FullTorqueOverAllWheels = 6000f;
            c.m_SlipLimit = 0.2f;
        });
        driver.Accel = 1f;
        var lowest = float.MaxValue;
        for (var i = 0; i < 100; i++)
        {
            s.Seconds(Runtime.Core.Time.FixedStep);
            lowest = Math.Min(lowest, car.m_CurrentTorque);
            // The budget may recover, but never beyond the full torque.
            Assert.True(car.m_CurrentTorque <= 6000f);
        }

        Assert.True(lowest < 5000f, $"the budget fell to {lowest}");
        Assert.Equal(0f, car.m_WheelColliders[0]!.MotorTorque);
    }

    [Fact]
    public void Gears_and_revs_stay_within_their_ranges_and_climb_with_speed()
    {
        var (s, car, driver) = OnFlat(c => c.m_RevRangeBoundary = 0.8f);
        driver.Accel = 1f;
        var topGear = 0;
        // The loop is stepped one fixed step at a time so that the ranges hold during gear changes
        // too, and not just at the end.
        for (var i = 0; i < 1000; i++)
        {
            s.Seconds(Runtime.Core.Time.FixedStep);
            Assert.InRange(car.m_GearNum, 0, CarController.NoOfGears - 1);
            Assert.InRange(car.Revs, 0f, 1f);
            Assert.InRange(car.m_GearFactor, 0f, 1f);
            topGear = Math.Max(topGear, car.m_GearNum);
            // The first 800 or so steps climb through the gears, and the rest brake to bring them
            // down again.
            if (i == 800)
            {
                driver.Accel = 0f;
                driver.Footbrake = -1f;
            }
        }

        // Gears count from 0, so 4 is the fifth.
        Assert.Equal(4, topGear);
        var ratio = car.CurrentSpeed / car.m_Topspeed;
        // One gear above the speed's own band is allowed because shifting down lags behind the
        // speed. With five gears, a ratio of 0.3 lies in band 1, so gear 2 still passes.
        Assert.True(car.m_GearNum < 4 && car.m_GearNum <= (int)(ratio * CarController.NoOfGears) + 1, $"gear {car.m_GearNum} at {car.CurrentSpeed} mph");
    }

    /// <summary>
    /// At 0.5 this is 1 - 0.25 = 0.75. The input is not clamped: at 2 it is 1 - 1 = 0, so the curve
    /// falls again beyond 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0f)]
    public void CurveFactor_is_one_minus_the_square_of_one_minus_x(float x, float expected) =>
        Assert.Equal(expected, CarController.CurveFactor(x), 5);

    /// <summary>
    /// The value may leave 0 to 1: at 1.5 the result is 2 + 1.5 * 2 = 5, and at -1 it is 2 - 2 = 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 0.5f, 3f)]
    [InlineData(2f, 4f, 1.5f, 5f)]
    [InlineData(2f, 4f, -1f, 0f)]
    public void ULerp_interpolates_without_clamping(float from, float to, float value, float expected) =>
        Assert.Equal(expected, CarController.ULerp(from, to, value), 5);

    [Fact]
    public void Move_clamps_any_input_and_nan_counts_as_zero()
    {
        var (_, car, _) = OnFlat();
        // The order is steering, throttle, foot brake, handbrake. NaN steers straight ahead, 7
        // becomes full throttle, a positive foot brake counts as none, and a negative handbrake
        // counts as released.
        car.Move(float.NaN, 7f, 3f, -2f);
        Assert.Equal(1f, car.AccelInput);
        Assert.Equal(0f, car.BrakeInput);
        Assert.Equal(0f, car.CurrentSteerAngle);
        Assert.Equal(0f, car.hbTorque);
        // The opposite ends: -9 becomes full left at -25 degrees, NaN is no throttle, -4 is a full
        // foot brake, and infinity is a handbrake of 1. Without the clamp, infinity would carry
        // through into the brake torque.
        car.Move(-9f, float.NaN, -4f, float.PositiveInfinity);
        Assert.Equal(-25f, car.CurrentSteerAngle);
        Assert.Equal(0f, car.AccelInput);
        Assert.Equal(1f, car.BrakeInput);
        Assert.Equal(float.MaxValue, car.hbTorque);
    }

    [Fact]
    public void Move_places_the_wheel_meshes_at_the_wheel_poses()
    {
        var (s, car, driver) = OnFlat();
        driver.Accel = 1f;
        s.Seconds(2f);
        for (var i = 0; i < 4; i++)
        {
            car.m_WheelColliders[i]!.GetWheelPose(out var position, out var rotation);
            // The meshes were placed by the last Move, and the wheels may have travelled on in the
            // physics step since, so the tolerance is wide.
            Assert.True(Vector3.Distance(position, car.m_WheelMeshes[i]!.WorldPosition) < 0.2f);
        }

        // No physics step lies between this call and the next reading, so mesh and wheel must now
        // agree closely.
        car.Move(0, 0, 0, 0);
        car.m_WheelColliders[1]!.GetWheelPose(out var p, out var q);
        Assert.True(Vector3.Distance(p, car.m_WheelMeshes[1]!.WorldPosition) < 1e-4f);
        Assert.True(Runtime.Maths.MathX.Approximately(q, car.m_WheelMeshes[1]!.WorldRotation, 0.1f));
    }
}
