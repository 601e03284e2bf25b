/*
 * Checks how QualitySettings changes level, tells its listeners and limits other systems. The
 * settings belong to a world and are reached through Of, the service lookup or the render world. A
 * new level reaches particle caps at once, while the antialiasing sample count is held back until
 * a restart.
 */
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Runtime.Tests.Rendering;

public class QualityTests
{
    [Fact]
    public void A_level_change_is_announced_once_and_scales_particle_caps()
    {
        var f = new RenderFixture();
        var quality = QualitySettings.Of(f.World);
        Assert.Same(quality, f.World.Service<QualitySettings>());
        Assert.Equal(QualitySettings.High, quality.Level);
        Assert.True(quality.Current.RealShadows);

        var heard = new List<int>();
        quality.Changed += heard.Add;
        var p = f.World.Create("fx").Add<ParticleSystem>();
        p.MaxParticles = 100;
        p.EmissionRate = 0f;
        // Asking for 500 fills the system to its cap of 100 and drops the rest.
        p.Emit(500);
        Assert.Equal(100, p.ParticleCount);

        quality.SetLevel(QualitySettings.Low);
        // Repeating the current level must not raise Changed again.
        quality.SetLevel(QualitySettings.Low);
        Assert.Equal([QualitySettings.Low], heard);
        Assert.Equal("low", quality.Name);
        Assert.False(quality.Current.RealShadows);
        // Low keeps a quarter of MaxParticles: 100 becomes 25.
        Assert.Equal(25, p.Capacity);
        f.Host.Frame();
        Assert.Equal(25, p.ParticleCount); // the surplus goes at once

        quality.SetLevel(7); // clamped
        Assert.Equal([QualitySettings.Low, QualitySettings.High], heard);
    }

    [Fact]
    public void Multisampling_waits_for_the_next_start()
    {
        var f = new RenderFixture();
        var quality = f.Render.Quality;
        quality.ActiveAntiAliasingSamples = 4;
        quality.SetLevel(QualitySettings.Medium);
        Assert.Equal(0, quality.NextStartAntiAliasingSamples);
        Assert.Equal(4, quality.ActiveAntiAliasingSamples);
        Assert.True(quality.RestartNeededForAntiAliasing);
    }

    /// <summary>
    /// "very high" contains "high" and gives 2; an unknown name or null gives -1.
    /// </summary>
    [Theory]
    [InlineData("low", 0)]
    [InlineData("medium", 1)]
    [InlineData("high", 2)]
    [InlineData("very high", 2)]
    [InlineData("ultra", -1)]
    [InlineData(null, -1)]
    public void Stored_names_map_to_levels_by_containment(string? name, int level) =>
        Assert.Equal(level, QualitySettings.LevelFromName(name));
}
