/*
 * Checks the random streams, the shared game generator and the Perlin noise for repeatable results
 * and correct bounds. Most tests draw from a stream with a fixed seed, so even the statistical
 * checks give the same outcome on each run. The seed test works on the static generator, whose
 * state carries over between calls, and therefore reseeds it before each sequence it compares.
 */
using Rickshaw.Runtime.Randomness;

namespace Rickshaw.Runtime.Tests.Randomness;

public class RandomTests
{
    [Fact]
    public void The_generator_matches_the_published_xoshiro128_starstar_sequence()
    {
        // Reference output of xoshiro128** from the state {1, 2, 3, 4}: replays depend on it never changing.
        var stream = new RandomStream(1, 2, 3, 4);
        // The first value can be followed by hand from the second state word: 2 * 5 = 10, rotated
        // left by 7 bits is 1280, times 9 is 11520.
        uint[] expected = [11520, 0, 5927040, 70819200, 2031721883, 1637235492, 1287239034, 3734860849, 3729100597, 4258142804];
        Assert.Equal(expected, expected.Select(_ => stream.NextUInt()));
    }

    [Fact]
    public void A_seed_repeats_its_sequence_and_other_streams_keep_theirs()
    {
        GameRandom.Seed(1234);
        // ToArray makes the draws happen here. A lazy query would draw later, after the generator
        // has been reseeded.
        var first = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        // This stream is created and used between the two seedings, so the equal sequences below
        // also show that it leaves the shared generator alone.
        var own = new RandomStream(99);
        var ownFirst = own.Range(0, 1000);

        GameRandom.Seed(1234);
        var second = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
        Assert.Equal(ownFirst, new RandomStream(99).Range(0, 1000));

        GameRandom.Seed(1235);
        Assert.NotEqual(first, Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 1000)));

        GameRandom.Seed(7);
        var split = GameRandom.NewStream();
        var splitDraws = Enumerable.Range(0, 5).Select(_ => split.Value).ToArray();
        GameRandom.Seed(7);
        var again = GameRandom.NewStream();
        // Draws from the parent after the split. The values of the new stream are taken only in
        // the next assertion, so they must not depend on what the parent does meanwhile.
        GameRandom.Range(0, 10);
        Assert.Equal(splitDraws, Enumerable.Range(0, 5).Select(_ => again.Value));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Int_ranges_exclude_the_upper_bound_and_reach_every_other_value(int min, int max)
    {
        var stream = new RandomStream(5);
        // The ranges hold at most four values, so 2000 draws are ample to meet each one; comparing
        // sets catches both a missing value and one out of range.
        var seen = Enumerable.Range(0, 2000).Select(_ => stream.Range(min, max)).ToHashSet();
        Assert.Equal(Enumerable.Range(0, max - min).Select(i => min + i).ToHashSet(), seen);
    }

    [Fact]
    public void Empty_and_wide_int_ranges()
    {
        var stream = new RandomStream(5);
        Assert.Equal(4, stream.Range(4, 4));
        // An empty or reversed range returns its lower argument instead of throwing.
        Assert.Equal(4, stream.Range(4, -10));
        // The width of this range is 4294967295, which does not fit in an int, so a signed
        // subtraction would overflow.
        var wide = Enumerable.Range(0, 1000).Select(_ => stream.Range(int.MinValue, int.MaxValue)).ToArray();
        Assert.DoesNotContain(int.MaxValue, wide);
        Assert.Contains(wide, v => v < 0);
        Assert.Contains(wide, v => v > 0);
    }

    [Fact]
    public void Float_ranges_and_shapes_stay_in_bounds()
    {
        var stream = new RandomStream(11);
        for (var i = 0; i < 5000; i++)
        {
            Assert.InRange(stream.Value, 0f, 1f);
            Assert.InRange(stream.Range(-3f, 7.5f), -3f, 7.5f);
            // Unlike the int version, a float range with swapped bounds still yields values
            // between them.
            Assert.InRange(stream.Range(2f, -2f), -2f, 2f);
            Assert.InRange(stream.InsideUnitCircle.Length(), 0f, 1f);
            Assert.InRange(stream.OnUnitSphere.Length(), 0.9999f, 1.0001f);
        }

        Assert.Equal(1.5f, stream.Range(1.5f, 1.5f));
        var values = Enumerable.Range(0, 5000).Select(_ => stream.Range(0f, 10f)).ToArray();
        // The mean of 5000 even draws strays from 5 by about 0.04, so a margin of 0.2 leaves room
        // for chance but exposes a skew.
        Assert.InRange(values.Average(), 4.8, 5.2);
        Assert.True(values.Min() < 0.1f && values.Max() > 9.9f);
    }

    [Fact]
    public void Perlin_noise_is_in_0_to_1_continuous_deterministic_and_half_at_lattice_points()
    {
        // The extremes start at the opposite ends, so the samples themselves pull them apart.
        var min = 1f;
        var max = 0f;
        for (var i = -200; i < 200; i++)
        {
            for (var j = -200; j < 200; j++)
            {
                var x = i * 0.173f;
                // The offset puts y between about 976 and 1024 while x runs from about -35 to 34,
                // so negative and large coordinates are both covered.
                var y = (j * 0.119f) + 1000f;
                var n = Noise.Perlin(x, y);
                Assert.InRange(n, 0f, 1f);
                // Smooth: a step of 0.001 moves the value by a bounded amount.
                Assert.True(MathF.Abs(Noise.Perlin(x + 0.001f, y) - n) < 0.005f, $"jump at ({x}, {y})");
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        }

        // It varies over most of the range, and the same point always gives the same value.
        Assert.True(min < 0.2f && max > 0.8f, $"{min}..{max}");
        Assert.Equal(Noise.Perlin(12.34f, 56.78f), Noise.Perlin(12.34f, 56.78f));
        Assert.Equal(0.5f, Noise.Perlin(3f, -7f));
        // NaN input yields the middle value and does not spread into the result.
        Assert.Equal(0.5f, Noise.Perlin(float.NaN, 1f));
    }
}
