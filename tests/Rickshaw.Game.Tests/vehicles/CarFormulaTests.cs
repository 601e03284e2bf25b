using System.Numerics;
using Rickshaw.Game.Vehicles;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Tests.Vehicles;

/// <summary>
/// The car model's formulas, one drive step at a time: a settled car on flat ground is given a velocity
/// and <see cref="CarController.Move"/> is called directly, so what it wrote can be read before physics acts.
/// </summary>
public class CarFormulaTests
{
    private const float MphPerMetreSecond = 2.2369363f;

    private static (CarScene Scene, CarController Car, RigidBody Body) Settled(Action<CarController>? configure = null)
    {
        var s = new CarScene();
        s.FlatGround();
        var car = s.Car(new Vector3(0, 0.1f, 0), configure: configure);
        s.Seconds(1f);
        car.Owner.Get<TestDriver>()!.Driving = false;
        return (s, car, car.Owner.Get<RigidBody>()!);
    }

    /// <summary>A horizontal velocity of the given speed, turned from the car's heading by the given degrees.</summary>
    private static Vector3 Heading(CarController car, float mph, float degrees = 0f)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        var forward = Vector3.Normalize(car.Owner.Forward with { Y = 0 });
        return Vector3.Transform(forward, turn) * (mph / MphPerMetreSecond);
    }

    [Fact]
    public void Downforce_pushes_the_car_down_in_proportion_to_its_speed()
    {
        var (_, car, body) = Settled(c => c.m_Downforce = 300f);
        foreach (var mph in new[] { 10f, 20f })
        {
            body.Velocity = Heading(car, mph);
            var speed = body.Velocity.Length();
            car.Move(0, 0, 0, 0);

            // 300 N per m/s for one 0.02 s step on 1,200 kg.
            Assert.Equal(-300f * speed * Runtime.Core.Time.FixedStep / 1200f, body.Velocity.Y, 1e-3f);
        }
    }

    [Theory]
    [InlineData(0.1f, 0, 0.4f)]
    [InlineData(0.5f, 2, 0.696f)]
    [InlineData(0.95f, 4, 0.912f)]
    public void Gears_follow_the_speed_and_the_revs_sit_in_the_gears_range_by_the_gear_factor(float ratio, int gear, float revs)
    {
        var (_, car, body) = Settled(c =>
        {
            c.m_RevRangeBoundary = 0.8f;
            c.m_Downforce = 0f;
        });
        var mph = ratio * car.m_Topspeed;

        // The gear factor eases a tenth of the way to its target each step (five per second of a 0.02 s step).
        body.Velocity = Heading(car, mph);
        var before = car.m_GearFactor;
        car.Move(0, 0, 0, 0);
        var firstTarget = Math.Min(1f, ratio / 0.2f);
        Assert.Equal(before + (0.1f * (firstTarget - before)), car.m_GearFactor, 1e-3f);

        for (var i = 0; i < 300; i++)
        {
            body.Velocity = Heading(car, mph);
            car.Move(0, 0, 0, 0);
        }

        Assert.Equal(gear, car.m_GearNum);
        Assert.Equal(revs, car.Revs, 1e-3f);
    }

    [Theory]
    [InlineData(CarDriveType.FourWheelDrive, 625f, 625f, 625f, 625f)]
    [InlineData(CarDriveType.FrontWheelDrive, 1250f, 1250f, 0f, 0f)]
    [InlineData(CarDriveType.RearWheelDrive, 0f, 0f, 1250f, 1250f)]
    public void The_torque_goes_to_the_driven_wheels_and_the_handbrake_only_to_the_rear_pair(CarDriveType drive, float fl, float fr, float rl, float rr)
    {
        var (_, car, body) = Settled(c => c.m_CarDriveType = drive);
        body.Velocity = Heading(car, 15f);
        car.Move(0, 1f, 0, 0);
        var wheels = car.m_WheelColliders;
        Assert.Equal([fl, fr, rl, rr], wheels.Select(w => w!.MotorTorque));

        // Half the accelerator, half the torque; the handbrake holds the rear wheels and leaves the front free.
        car.Move(0, 0.5f, 0, 0.5f);
        Assert.Equal([fl / 2, fr / 2, rl / 2, rr / 2], wheels.Select(w => w!.MotorTorque));
        Assert.Equal([0f, 0f, float.MaxValue / 2, float.MaxValue / 2], wheels.Select(w => w!.BrakeTorque));
    }

    [Theory]
    [InlineData(5.1f, 0f, true)]
    [InlineData(4.9f, 0f, false)]
    [InlineData(10f, 49f, true)]
    [InlineData(10f, -49f, true)]
    [InlineData(10f, 51f, false)]
    [InlineData(10f, 180f, false)]
    public void The_foot_brake_brakes_above_five_mph_within_fifty_degrees_of_the_nose_and_reverses_otherwise(float mph, float degrees, bool brakes)
    {
        var (_, car, body) = Settled(c => c.m_Downforce = 0f);
        body.Velocity = Heading(car, mph, degrees);
        car.Move(0, 0, -0.5f, 0);

        // Braking acts through the front pair (the rear pair carries only the handbrake).
        var wheels = car.m_WheelColliders;
        Assert.Equal(brakes ? [10000f, 10000f, 0f, 0f] : [0f, 0f, 0f, 0f], wheels.Select(w => w!.BrakeTorque));
        Assert.Equal(brakes ? [0f, 0f, 0f, 0f] : [-250f, -250f, -250f, -250f], wheels.Select(w => w!.MotorTorque));
    }

    [Theory]
    [InlineData(9.5f, true)]
    [InlineData(-9.5f, true)]
    [InlineData(10.5f, false)]
    [InlineData(-10.5f, false)]
    public void The_steer_helper_follows_heading_changes_below_ten_degrees_only(float change, bool follows)
    {
        var (_, car, body) = Settled(c => c.m_Downforce = 0f);
        body.Velocity = Heading(car, 20f);
        var yaw = car.Owner.WorldEuler.Y;
        car.m_OldRotation = yaw - change;
        car.Move(0, 0, 0, 0);

        var forward = Vector3.Normalize(car.Owner.Forward with { Y = 0 });
        var turned = Runtime.Maths.MathX.SignedAngle(forward, body.Velocity with { Y = 0 }, Vector3.UnitY);
        Assert.Equal(follows ? change * 0.644f : 0f, turned, 0.05f);
        Assert.Equal(yaw, car.m_OldRotation, 3);
    }
}
