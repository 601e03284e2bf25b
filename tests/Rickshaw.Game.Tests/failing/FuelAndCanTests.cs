/*
 * Exercises the fuel gauge and the cans that refill it. One builder makes a live gauge on a
 * challenge-mode screen, the other lays out a row of spawn points with a can template. The tests
 * then advance simulated time, or call the spawner and the trigger handlers directly, and read the
 * results back from the tank, the spawner and the world. The gauge holds fuel used rather than
 * fuel left, so 0 is a full tank and 1 a dry one.
 */
using System.Numerics;
using Rickshaw.Game.Audio;
using Rickshaw.Game.Core;
using Rickshaw.Game.Fuel;
using Rickshaw.Game.Tests.Ui;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Randomness;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Tests.Failing;

public class FuelAndCanTests
{
    /// <summary>
    /// Wires the beep into the audio manager and the image onto the gauge before the tank runs its
    /// first frame. The rate is the share of the tank used per tick. The caller owns the returned
    /// fixture and must dispose it.
    /// </summary>
    private static (ScreenFixture S, FuelTank Tank) Tank(float rate)
    {
        var s = new ScreenFixture(ModeType.ChallengeMode);
        // 800 samples at 8000 Hz make a tenth of a second, so the beep has to loop to still be
        // playing when a test looks.
        var beep = new Sound { name = FuelTank.FuelLowBeep, clip = AudioClip.FromSamples("beep", new float[800], 8000, 1), loop = true };
        beep.source = s.H.Mixer.CreateChannel();
        beep.source.Clip = beep.clip;
        beep.source.Loop = true;
        s.Audio.sounds = [.. s.Audio.sounds, beep];
        var gauge = s.H.World.Create("fuel fill", s.Ui.FuelTank);
        var image = gauge.Add<UiImage>();
        image.fillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        var tank = gauge.Add<FuelTank>();
        tank.gasConsumptionSpeed = rate;
        s.Ui.FuelTank!.SetActive(true);
        s.Frames(1);
        return (s, tank);
    }

    [Fact]
    public void The_tank_drains_per_tick_warns_and_beeps_past_seven_tenths_a_can_stops_it_and_refuelling_never_goes_past_full()
    {
        var (s, tank) = Tank(0.001f);
        using var _ = s;
        // At 0.001 a tick a tank lasts fifty seconds, which is 20 ticks a second, so 36 seconds
        // use about 0.72: just past the 0.7 warning mark.
        s.Seconds(36f);
        Assert.InRange(tank.Used, 0.70f, 0.73f);
        Assert.False(tank.callWarningFunctions);
        Assert.True(s.Audio.IsPlaying(FuelTank.FuelLowBeep));

        tank.FillGas(GasCan.Refill);
        // The flag is true while the warning is armed: it drops once the warning has fired, and a
        // refill below the mark arms it again.
        Assert.True(tank.callWarningFunctions);
        Assert.False(s.Audio.IsPlaying(FuelTank.FuelLowBeep));
        tank.FillGas(GasCan.Refill);
        // The first can took about 0.72 down to 0.22, so the second half tank would go below zero
        // unless clamped.
        Assert.Equal(0f, tank.Used);
    }

    [Fact]
    public void At_the_highest_rate_a_full_tank_is_dry_after_fifty_seconds_and_fails_the_level_once()
    {
        var (s, tank) = Tank(0.001f);
        using var _ = s;
        // 49.5 seconds use about 0.99; the 0.7 more cross the fifty-second mark.
        s.Seconds(49.5f);
        Assert.False(s.Ui.levelHasFailed);
        s.Seconds(0.7f);
        Assert.Equal(1f, tank.Used);
        Assert.True(s.Ui.fuelEnd!.ActiveSelf);
        Assert.True(s.Ui.levelHasFailed);
    }

    [Fact]
    public void The_rate_grows_by_a_tenth_each_minute_compounding_and_a_reset_takes_it_back()
    {
        var (s, tank) = Tank(0.0001f);
        using var _ = s;
        // Three full minutes pass, giving 1.1 x 1.1 x 1.1 = 1.331. The low rate keeps the tank
        // from running dry first, at about 0.4 used.
        s.H.Host.Seconds(180.5f, 0.25f);
        Assert.Equal(0.0001f * 1.331f, tank.gasConsumptionSpeed, 7);
        tank.ResetFuelConsmptionSpeed();
        Assert.Equal(0.0001f, tank.gasConsumptionSpeed);
    }

    /// <summary>
    /// Puts the points 30 apart along Z and asks for as many cans as the density says. The closing
    /// frame lets the spawner start before a test calls it.
    /// </summary>
    private static GasCanSpawner Spawner(GameHarness h, int points, int density)
    {
        var w = h.World;
        var parent = w.Create("GasCan spawn points");
        for (var i = 0; i < points; i++)
        {
            w.Create("Spawn " + i, parent).WorldPosition = new Vector3(0, 0, i * 30f);
        }

        var template = new SceneObject("Fuel can");
        var child = new SceneObject("GasCan");
        child.SetParent(template);
        var box = child.Add<BoxCollider>();
        box.IsTrigger = true;
        child.Add<GasCan>();
        var spawner = w.Create("GasCanSpawner").Add<GasCanSpawner>();
        spawner.gasCan = template;
        spawner.gasCanSpawnPositionParent = parent;
        spawner.gasCanSpawnDenisty = density;
        h.Host.Frame();
        return spawner;
    }

    [Fact]
    public void Thirty_points_take_nine_cans_three_to_each_third_never_on_the_excluded_point_or_the_thirds_edges()
    {
        // The draw is random, so twenty fixed seeds test the spread repeatably.
        for (var seed = 1; seed <= 20; seed++)
        {
            using var h = new GameHarness();
            GameRandom.Seed(seed);
            var spawner = Spawner(h, 30, 9);
            spawner.SpawnGasCanForFirstTime();
            var cans = spawner.randomNumbers;
            Assert.Equal(9, cans.Distinct().Count());
            // The three ranges leave out 10 and 20. As they add up to all nine cans, none can
            // stand on those two points.
            Assert.Equal(3, cans.Count(k => k < 10));
            Assert.Equal(3, cans.Count(k => k is > 10 and < 20));
            Assert.Equal(3, cans.Count(k => k > 20));
            Assert.Equal(9, h.World.FindAll<GasCan>().Count(c => c.IsActiveAndEnabled));
        }
    }

    [Fact]
    public void More_cans_than_the_points_hold_places_what_fits_with_a_warning_instead_of_hanging()
    {
        using var h = new GameHarness();
        var spawner = Spawner(h, 7, 6);
        spawner.SpawnGasCanForFirstTime();
        Assert.InRange(spawner.randomNumbers.Count, 1, 5);
        Assert.Equal(spawner.randomNumbers.Count, spawner.randomNumbers.Distinct().Count());
        Assert.Contains(h.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cans fit the 7 spawn points", StringComparison.Ordinal));
    }

    [Fact]
    public void A_can_driven_through_with_two_colliders_fills_half_a_tank_once_and_its_replacement_stands_on_a_free_other_point()
    {
        // A zero rate keeps the drain out of the sum, so only the can changes the gauge.
        var (s, tank) = Tank(0f);
        using var _ = s;
        tank.fuelTankSlider!.FillAmount = 0.8f;
        var spawner = Spawner(s.H, 12, 3);
        spawner.SpawnGasCanForFirstTime();
        var can = s.H.World.FindAll<GasCan>().First(c => c.IsActiveAndEnabled);
        var taken = can.gasCanNumber;
        var others = spawner.randomNumbers.Where(k => k != taken).ToList();
        var wheel = s.H.World.Create("wheel", s.Vehicle);
        wheel.Tag = GameTags.Player;
        // Both colliders enter before a frame passes, so the can is still there for the second
        // one. Counting it twice would take 0.8 to 0 instead of 0.3.
        can.OnTriggerEnter(s.Vehicle.Add<BoxCollider>());
        can.OnTriggerEnter(wheel.Add<BoxCollider>());
        s.Frames(1);

        Assert.Equal(0.3f, tank.Used, 4);
        Assert.Equal(1, spawner.Collected);
        Assert.False(can.IsAlive);
        Assert.Equal(3, spawner.randomNumbers.Count);
        // Removing the two numbers that stayed leaves just the replacement; Single fails if there
        // were none or several.
        var replacement = spawner.randomNumbers.Except(others).Single();
        Assert.NotEqual(taken, replacement);
        Assert.Equal(replacement, s.H.World.FindAll<GasCan>().Single(c => c.IsAlive && !others.Contains(c.gasCanNumber)).gasCanNumber);
    }
}
