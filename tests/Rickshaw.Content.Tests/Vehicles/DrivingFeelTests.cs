/*
 * Runs a simulated rickshaw on flat and sloped fixtures and holds its climb, standstill, top
 * speed, braking and cornering to fixed limits. Each test builds its own DriveFixture, sets the
 * input with Drive, and moves time on with Seconds or Until. An input stays held until the next
 * Drive call. Until's result is read as the seconds taken, and its predicate can also gather a
 * worst value while the run goes on.
 */
using System.Numerics;

namespace Rickshaw.Content.Tests.Vehicles;

/// <summary>The driving feel the rickshaw must have on the game's steep village roads, measured on slope fixtures.</summary>
public class DrivingFeelTests
{
    [Fact]
    public void It_climbs_the_steepest_grade_from_standstill_without_rolling_back()
    {
        var f = new DriveFixture(grade: 0.21f);
        var start = f.Position;
        var rolledBack = 0f;
        f.Drive(throttle: 1f);
        var took = f.Until(() =>
        {
            // Distance behind the start along the slope (positive is backwards).
            rolledBack = Math.Max(rolledBack, Vector3.Dot(start - f.Position, f.Vehicle.Forward));
            return f.Kmh >= 25f;
        }, 12f);
        // The run may last 12 s though the limit is 8 s, so a slow climb fails with its measured
        // time.
        Assert.True(took <= 8f, $"25 km/h on 21 % took {took:F2} s");
        Assert.True(rolledBack <= 0.3f, $"rolled back {rolledBack:F2} m");
    }

    [Fact]
    public void It_stands_still_on_a_steep_grade_with_no_input()
    {
        var f = new DriveFixture(grade: 0.16f);
        var start = f.Position;
        f.Seconds(5f);
        Assert.True(Vector3.Distance(start, f.Position) < 0.3f, $"drifted {Vector3.Distance(start, f.Position):F2} m");
    }

    [Theory]
    [InlineData(100f, 65f, 60f, 70f)]
    [InlineData(140f, 120f, 105f, 121f)]
    public void Top_speed_follows_the_tuning_and_never_passes_the_maximum(float torque, float maximum, float atLeast, float atMost)
    {
        var f = new DriveFixture(tune: c => { c.engineTorque = torque; c.maximumSpeed = maximum; });
        f.Drive(throttle: 1f);
        var fastest = 0f;
        for (var i = 0; i < 60; i++)
        {
            f.Seconds(1f);
            fastest = Math.Max(fastest, f.Kmh);
        }

        Assert.InRange(fastest, atLeast, atMost);
        Assert.True(MathF.Abs(f.Position.X) < 1f, $"drifted {f.Position.X:F2} m sideways driving straight");
    }

    [Fact]
    public void It_brakes_from_60_within_25_m_and_the_held_brake_then_reverses_slowly()
    {
        var f = new DriveFixture();
        f.Drive(throttle: 1f);
        Assert.True(f.Until(() => f.Kmh >= 60f, 30f) < 30f, "never reached 60 km/h");
        var from = f.Position;
        f.Drive(brake: 1f);
        f.Until(() => f.Controller.ForwardSpeed <= 0.05f, 10f);
        Assert.True(Vector3.Distance(from, f.Position) <= 25f, $"stopped in {Vector3.Distance(from, f.Position):F1} m");

        // The brake is still held from the stop. The checks together bracket the reverse speed
        // between 3.6 km/h (1 m/s) and 15.5 km/h.
        f.Seconds(8f);
        Assert.True(f.Controller.ForwardSpeed < -1f, "the held brake does not reverse");
        Assert.True(f.Kmh <= 15.5f, $"reverses at {f.Kmh:F1} km/h");
        Assert.Equal(-1, f.Controller.Gear);
    }

    [Theory]
    [InlineData(35f, true)]
    [InlineData(40f, false)]
    [InlineData(60f, false)]
    public void It_slides_before_it_tips(float kmh, bool holdTightestBend)
    {
        var f = new DriveFixture();
        f.Drive(throttle: 1f);
        f.Until(() => f.Kmh >= kmh, 30f);
        var lifted = 0f;
        var longestLift = 0f;
        for (var i = 0; i < 300; i++)
        {
            if (holdTightestBend)
            {
                // The tightest bend of any level: 15.5 m radius, held at the speed.
                var wanted = f.Body.Velocity.Length() / 15.5f;
                // At 35 km/h (9.7 m/s) the wanted yaw rate is about 0.63 rad/s. With no yaw yet
                // the sum is 0.35 + 1.25 = 1.6, clamped to full lock; once the yaw matches, 0.35
                // remains.
                var steer = Math.Clamp(0.35f + ((wanted - f.Body.AngularVelocity.Y) * 2f), -1f, 1f);
                f.Drive(throttle: f.Kmh < kmh ? 0.6f : 0f, steer: steer);
            }
            else
            {
                // Full keyboard lock.
                f.Drive(throttle: 0.7f, steer: 1f);
            }

            f.Seconds(0.02f);
            // Time adds up while fewer than three wheels touch the ground and returns to 0 when
            // all do, so separate short hops are not summed.
            lifted = f.Controller.WheelsGrounded < 3 ? lifted + 0.02f : 0f;
            longestLift = Math.Max(longestLift, lifted);
        }

        Assert.True(longestLift <= 0.3f, $"a wheel was off the ground for {longestLift:F2} s");
        // An up component of 0.9 is a lean of about 26 degrees, measured at the end of the 6 s.
        Assert.True(f.Vehicle.Up.Y > 0.9f, $"it rolled over (up {f.Vehicle.Up.Y:F2})");
    }
}
