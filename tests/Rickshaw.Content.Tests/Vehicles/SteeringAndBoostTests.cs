/*
 * Checks how the vehicle controller turns input into wheel angle and boost. Each test sets up a
 * new DriveFixture, holds an input for a set time and compares the controller's state with a
 * figure worked out from its own tuning fields, a fixed value or a second run. Steering eases
 * towards its target, so the tests wait 3 s for the settled angle and a single fixed step for the
 * rate.
 */
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Content.Tests.Vehicles;

/// <summary>How the kit eases the steered wheel to its target, scales the player's steering, and spends its boost.</summary>
public class SteeringAndBoostTests
{
    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.25f, 2f, 0.5f)]
    [InlineData(0.5f, 10f, 1f)]
    [InlineData(-1f, 10f, -1f)]
    public void The_players_scale_works_before_the_clamp_so_no_wheel_passes_full_lock(float input, float scale, float shareOfLock)
    {
        var f = new DriveFixture(tune: c => c.SteeringScaleForPlayer = () => scale);
        // The scale applies because the vehicle is tagged as the player. Input times scale is then
        // clamped: 0.25 x 2 = 0.5, while 0.5 x 10 = 5 becomes 1.
        f.Vehicle.Tag = KitVehicleController.PlayerTag;
        f.Drive(steer: input);
        f.Seconds(3f);
        Assert.Equal(shareOfLock * f.Controller.maximumSteerAngle, f.Controller.SteerAngle, 1);
    }

    [Fact]
    public void Other_vehicles_ignore_the_players_scale_and_each_step_covers_rate_times_step_of_the_way()
    {
        // The player tag is not set, so the scale of 3 must not count; with it the target would be
        // 0.5 x 3 = 1.5, clamped to full lock.
        var f = new DriveFixture(tune: c => c.SteeringScaleForPlayer = () => 3f);
        f.Drive(steer: 0.5f);
        f.Seconds(Time.FixedStep);
        var target = 0.5f * f.Controller.maximumSteerAngle;
        Assert.Equal(target * f.Controller.steeringRate * Time.FixedStep, f.Controller.SteerAngle, 2);
        f.Seconds(3f);
        Assert.Equal(target, f.Controller.SteerAngle, 1);
    }

    [Fact]
    public void Full_lock_narrows_with_speed()
    {
        var f = new DriveFixture();
        f.Drive(throttle: 1f, steer: 1f);
        f.Seconds(0.5f);
        var slow = f.Controller.FullLock;
        f.Drive(throttle: 1f);
        f.Until(() => f.Kmh > 55f, 30f);
        Assert.True(f.Controller.FullLock < slow * 0.5f, $"full lock {f.Controller.FullLock:F1} at {f.Kmh:F0} km/h, {slow:F1} at rest");
    }

    [Fact]
    public void Boost_spends_the_reserve_pushes_harder_stops_near_empty_and_regains_after()
    {
        var plain = new DriveFixture();
        plain.Drive(throttle: 1f);
        plain.Seconds(3f);

        var f = new DriveFixture();
        f.Drive(throttle: 1f, boost: 1f);
        f.Seconds(3f);
        Assert.True(f.Kmh > plain.Kmh + 3f, $"boost {f.Kmh:F1} km/h against {plain.Kmh:F1}");
        Assert.Equal(100f - (3f * f.Controller.boostConsumption), f.Controller.boostReserve, 0);

        // Boost is still held, 8 s in all by the end of this run, and the reserve must then be at
        // or under 5.5.
        f.Seconds(5f);
        Assert.True(f.Controller.boostReserve <= 5.5f);
        f.Seconds(1f);
        Assert.Equal(0f, f.Controller.BoostAmount);

        // Boost is let go before the reserve is noted, so the 2 s gain is regeneration alone.
        f.Drive(throttle: 1f);
        var before = f.Controller.boostReserve;
        f.Seconds(2f);
        Assert.Equal(before + (2f * f.Controller.boostRegeneration), f.Controller.boostReserve, 0);
    }

    [Fact]
    public void The_games_boost_rule_replaces_the_kits_own()
    {
        var f = new DriveFixture(tune: c => c.BoostAmountRule = _ => 0f);
        f.Drive(throttle: 1f, boost: 1f);
        f.Seconds(1f);
        Assert.Equal((0f, 100f), (f.Controller.BoostAmount, f.Controller.boostReserve));
    }
}
