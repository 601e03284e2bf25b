/*
 * Checks the generated surfaces, level looks and skies by measuring their pixels and values, with
 * no stored reference pictures. The surface tests compare colour steps across the wrap with steps
 * inside the texture, through MeanStep, and check that equal requests share one texture. The look
 * tests go through the levels of a set and compare their styles, tiling, weather, fog and light.
 * The sky test finds the brightest pixel and turns its place in the picture back into compass and
 * height angles.
 */
using Rickshaw.Content.Textures;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Tests;

public class TextureTests
{
    public static TheoryData<SurfaceKind> Kinds() => [.. Enum.GetValues<SurfaceKind>()];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Surfaces_tile_without_visible_seams(SurfaceKind kind)
    {
        var t = SurfaceTextures.Get(kind, SurfaceStyle.Default(kind), 128);

        // Across the wrap the step between the last and first column (or row) must look like any
        // other step between neighbours, not like a cut.
        var seamX = MeanStep(t, x => (t.Width - 1, 0), horizontal: true);
        var seamY = MeanStep(t, _ => (t.Height - 1, 0), horizontal: false);
        // The yardstick is one pair of neighbouring columns and one pair of rows at the middle, 64
        // and 65 at this size, averaged.
        var inner = (MeanStep(t, _ => (t.Width / 2, (t.Width / 2) + 1), true) + MeanStep(t, _ => (t.Height / 2, (t.Height / 2) + 1), false)) / 2f;
        // With an inner step of 4 the seam may reach 16. The added 6 leaves room on nearly flat
        // surfaces, where a multiple of almost nothing would fail on slight noise.
        Assert.True(seamX <= (inner * 2.5f) + 6f, $"{kind}: left/right seam {seamX:F1} vs inner {inner:F1}");
        Assert.True(seamY <= (inner * 2.5f) + 6f, $"{kind}: top/bottom seam {seamY:F1} vs inner {inner:F1}");
    }

    [Fact]
    public void Surfaces_are_made_once_and_shared()
    {
        var a = SurfaceTextures.Get(SurfaceKind.Brick);
        var b = SurfaceTextures.Get(SurfaceKind.Brick);
        Assert.Same(a, b);
        // The style is part of what identifies a shared texture: a change of seed alone must give
        // another one.
        Assert.NotSame(a, SurfaceTextures.Get(SurfaceKind.Brick, SurfaceStyle.Default(SurfaceKind.Brick) with { Seed = 9 }));
    }

    [Fact]
    public void Levels_of_each_set_look_different_from_one_another()
    {
        foreach (var set in Enum.GetValues<LookSet>())
        {
            var looks = Enumerable.Range(1, LevelLooks.LevelsPerSet).Select(n => LevelLooks.For(set, n)).ToList();
            // Tuples compare element by element, so two levels may share a road or a ground as
            // long as one of the three parts differs.
            var signatures = looks.Select(l => (l.StyleOf(SceneryMaterial.Road), l.StyleOf(SceneryMaterial.Ground), l.Sky)).Distinct().Count();
            Assert.Equal(LevelLooks.LevelsPerSet, signatures);
            foreach (var look in looks)
            {
                foreach (var slot in Enum.GetValues<SceneryMaterial>())
                {
                    var (x, y) = look.TilingFor(slot);
                    Assert.True(x > 0 && y > 0, $"{set} {look.Number} {slot} tiling");
                }
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    public void A_sky_glows_brightest_at_the_sun_s_bearing_and_height(int number)
    {
        var sky = LevelLooks.For(LookSet.Passenger, number).Sky;
        var picture = sky.ToPicture();
        // Starting at -1 lets even a black first pixel count; on a tie the pixel met first stays.
        var (bestX, bestY, best) = (0, 0, -1);
        for (var y = 0; y < picture.Height / 2; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var p = picture[x, y];
                if (p.R + p.G + p.B > best)
                {
                    (bestX, bestY, best) = (x, y, p.R + p.G + p.B);
                }
            }
        }

        // Columns run round the compass from +Z towards +X, rows from the top of the sky to the horizon at half height.
        var bearing = bestX * 360f / picture.Width;
        // The top row gives 90 degrees, and a row a quarter of the way down gives about 45.
        var elevation = (0.5f - (bestY / (float)(picture.Height - 1))) * 180f;
        // Takes the shorter way round the compass: a bearing of 358 against a sun at 2 gives 896,
        // then 176 after the remainder, then 4 degrees off, not 356.
        var off = MathF.Abs(((bearing - sky.SunBearing + 540f) % 360f) - 180f);
        Assert.True(off < 6f, $"glow at bearing {bearing:F0}, the sun at {sky.SunBearing:F0}");
        Assert.True(MathF.Abs(elevation - sky.SunElevation) < 6f, $"glow at {elevation:F0} degrees up, the sun at {sky.SunElevation:F0}");
    }

    [Fact]
    public void Mist_and_haze_close_the_view_in_and_overcast_dims_the_sun()
    {
        var looks = Enumerable.Range(1, LevelLooks.LevelsPerSet).Select(n => LevelLooks.For(LookSet.Passenger, n).Sky).ToList();
        var clear = looks.Where(s => s.Weather == Weather.Clear).ToList();
        // This has to hold first: the filtered checks below would pass on empty lists, and Min
        // would throw without a clear sky.
        Assert.All(Enum.GetValues<Weather>(), w => Assert.Contains(looks, s => s.Weather == w));
        Assert.All(looks.Where(s => s.Weather is Weather.Mist or Weather.Haze), s => Assert.True(s.FogEnd < clear.Min(c => c.FogEnd), s.ToString()));
        Assert.All(looks.Where(s => s.Weather == Weather.Overcast), s => Assert.True(s.Sun.G < s.Ambient.G, s.ToString()));
        Assert.All(looks, s => Assert.True(s.FogStart < s.FogEnd, s.ToString()));
        // In a grey or misty sky the fog is the horizon itself, so hills fade into it without a line.
        Assert.All(looks.Where(s => s.Weather is Weather.Mist or Weather.Overcast), s => Assert.Equal(s.Horizon, s.Fog));
    }

    /// <summary>
    /// Averages the colour difference between two columns (horizontal) or two rows over their whole
    /// length. The picker is called just once, with 0, to name the pair. Differences of 3, 6 and 0
    /// in red, green and blue add 3 for that pixel pair.
    /// </summary>
    private static float MeanStep(Texture t, Func<int, (int A, int B)> pick, bool horizontal)
    {
        var (a, b) = pick(0);
        var sum = 0f;
        var n = horizontal ? t.Height : t.Width;
        for (var i = 0; i < n; i++)
        {
            var p = horizontal ? t[a, i] : t[i, a];
            var q = horizontal ? t[b, i] : t[i, b];
            sum += (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B)) / 3f;
        }

        return sum / n;
    }
}
