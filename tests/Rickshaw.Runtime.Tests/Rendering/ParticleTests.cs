/*
 * Drives ParticleSystem through a headless host and checks particle counts, positions, sizes,
 * colours and play state. Burst supplies the emitter for three of the four tests, with zero spread
 * and a fixed seed so that a particle's path can be worked out by hand. Simulated time moves when
 * a test calls Seconds or Frame on the host, so an assert made straight after Play sees the state
 * at time zero.
 */
using System.Numerics;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Runtime.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// A rate of zero leaves the burst at time 0 as the source, so the particle count is exact
    /// right after Play.
    /// </summary>
    private static ParticleSystem Burst(RenderFixture f, int count, bool looping = false)
    {
        var o = f.World.Create("sparks");
        o.WorldPosition = new Vector3(0, 10, 0);
        o.LocalEuler = new Vector3(-90, 0, 0); // forward points up
        var p = o.Add<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Looping = looping;
        p.Duration = 1f;
        p.EmissionRate = 0f;
        p.Bursts = [new ParticleBurst(0f, count)];
        p.StartLifetime = 1f;
        p.StartSpeed = 5f;
        p.SpreadAngle = 0f;
        p.GravityScale = 1f;
        p.SizeOverLife = [1f, 0f];
        p.ColorOverLife = new Gradient(Rgba.White, Rgba.Clear);
        p.RandomSeed = 42;
        return p;
    }

    [Fact]
    public void A_burst_spawns_rises_falls_under_gravity_fades_and_dies_after_its_lifetime()
    {
        var f = new RenderFixture();
        var p = Burst(f, 20);
        p.Play();
        Assert.Equal(20, p.ParticleCount);
        Assert.True(p.IsPlaying);

        // Half a second up at 5 m/s against gravity: 5 t - 4.905 t².
        f.Host.Seconds(0.5f);
        // 10 + 2.5 - 1.226 gives about 11.27; comparing to one decimal leaves room for stepwise
        // integration.
        var expected = 10f + (5f * 0.5f) - (0.5f * 9.81f * 0.25f);
        Assert.Equal(expected, p.Positions[0].Y, 1);
        Assert.Equal(0f, p.Positions[0].X, 3);
        Assert.InRange(p.Sizes[0], 0.1f, 0.2f); // half of 0.3 at mid-life
        Assert.InRange(p.Colors[0].A, 0.4f, 0.6f);

        // The total is now 1.05 s, just past the 1 s lifetime.
        f.Host.Seconds(0.55f);
        Assert.Equal(0, p.ParticleCount);
        f.Host.Frame();
        Assert.False(p.IsPlaying); // a one-shot ends once its last particle died
    }

    [Fact]
    public void Rate_emission_loops_stops_and_stands_still_at_time_scale_zero()
    {
        var f = new RenderFixture();
        var p = Burst(f, 0, looping: true);
        p.Bursts = [];
        p.EmissionRate = 30f;
        p.StartLifetime = 10f;
        p.Play();
        f.Host.Seconds(2f);
        // 30 per second for 2 s is 60, give or take frame rounding; the 10 s lifetime keeps deaths
        // out of the count.
        Assert.InRange(p.ParticleCount, 58, 61);

        f.World.Time.TimeScale = 0f;
        var y = p.Positions[0].Y;
        var count = p.ParticleCount;
        f.Host.Seconds(1f);
        Assert.Equal(count, p.ParticleCount);
        Assert.Equal(y, p.Positions[0].Y);

        f.World.Time.TimeScale = 1f;
        p.Stop();
        Assert.False(p.IsPlaying);
        f.Host.Seconds(1f);
        Assert.Equal(count, p.ParticleCount); // stopped: no new ones, the old ones live on
        p.Clear();
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Local_particles_follow_the_emitter_and_world_ones_stay_behind()
    {
        var f = new RenderFixture();
        var world = Burst(f, 1);
        var local = Burst(f, 1);
        // Without speed or gravity, any change of position can come from the emitter's move alone.
        world.GravityScale = local.GravityScale = 0f;
        world.StartSpeed = local.StartSpeed = 0f;
        local.Space = ParticleSpace.Local;
        world.Play();
        local.Play();
        world.Owner.WorldPosition += new Vector3(5, 0, 0);
        local.Owner.WorldPosition += new Vector3(5, 0, 0);
        f.Host.Frame();

        // SimulationToWorld brings both kinds into world space, so the two results compare
        // directly: 0 for the particle left behind, 5 for the one carried along.
        Assert.Equal(0f, Vector3.Transform(world.Positions[0], world.SimulationToWorld).X, 3);
        Assert.Equal(5f, Vector3.Transform(local.Positions[0], local.SimulationToWorld).X, 3);
    }

    [Fact]
    public void Play_on_enable_starts_and_disabling_clears()
    {
        var f = new RenderFixture();
        var o = f.World.Create("smoke");
        var p = o.Add<ParticleSystem>();
        Assert.True(p.IsPlaying);
        f.Host.Seconds(0.5f);
        Assert.True(p.ParticleCount > 0);
        o.SetActive(false);
        Assert.False(p.IsPlaying);
        Assert.Equal(0, p.ParticleCount);
        Assert.Equal(0, f.Render.ParticleSystems.Length);
    }
}
