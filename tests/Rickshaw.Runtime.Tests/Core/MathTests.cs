/*
 * Pins down the conventions of the maths helpers: angles in degrees, forward as +Z, right as +X,
 * up as +Y, and hue on a scale from 0 to 1. Results are compared with a tolerance where rounding
 * matters, and conversions are checked by going there and back.
 */
using System.Numerics;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.Tests.Core;

public class MathTests
{
    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 359f)]
    [InlineData(89f, 10f, 20f)]
    public void Euler_round_trips_into_0_to_360(float x, float y, float z)
    {
        var back = MathX.ToEuler(MathX.Euler(x, y, z));
        // Rotations are compared instead of angles, because different angle triples can describe
        // the same rotation. The pitch of 89 in the last case lies close to 90, where yaw and roll
        // turn about nearly the same axis.
        Assert.True(MathX.Approximately(MathX.Euler(back), MathX.Euler(x, y, z), 0.05f), $"{back}");
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void Positive_yaw_turns_forward_towards_right()
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 90, 0));
        Assert.True(MathX.Approximately(f, Vector3.UnitX, 1e-5f), f.ToString());
        Assert.Equal(90f, MathX.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, MathX.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
    }

    [Fact]
    public void Euler_order_applies_roll_then_pitch_then_yaw()
    {
        // The order matters: with yaw first, forward would go to +X and the pitch about X would
        // leave it there, instead of ending at -Y.
        var q = MathX.Euler(90, 90, 0);
        // Pitch 90 tips forward down to -Y; yaw then leaves it there.
        Assert.True(MathX.Approximately(Vector3.Transform(Vector3.UnitZ, q), -Vector3.UnitY, 1e-5f));
        // Up after pitch 90 points forward (+Z); yaw 90 turns it to +X.
        Assert.True(MathX.Approximately(Vector3.Transform(Vector3.UnitY, q), Vector3.UnitX, 1e-5f));
    }

    [Fact]
    public void Rotate_towards_is_limited_and_reaches_the_target()
    {
        var from = Quaternion.Identity;
        var to = MathX.Euler(0, 90, 0);
        Assert.Equal(30f, MathX.Angle(from, MathX.RotateTowards(from, to, 30f)), 2);
        Assert.True(MathX.Approximately(MathX.RotateTowards(from, to, 200f), to));
        Assert.Equal(45f, MathX.Angle(from, MathX.Slerp(from, to, 0.5f)), 2);
    }

    [Fact]
    public void Rotate_around_pivot_and_look_rotation()
    {
        // The offset from the pivot is (1, 0, 0); a yaw of 90 turns it to (0, 0, -1), and adding
        // the pivot gives (1, 0, 0).
        var p = MathX.RotateAround(new Vector3(2, 0, 1), new Vector3(1, 0, 1), Vector3.UnitY, 90f);
        Assert.True(MathX.Approximately(p, new Vector3(1, 0, 0), 1e-5f), p.ToString());
        var look = MathX.LookRotation(Vector3.UnitX);
        Assert.True(MathX.Approximately(Vector3.Transform(Vector3.UnitZ, look), Vector3.UnitX, 1e-5f));
        Assert.Equal(90f, MathX.ToEuler(look).Y, 2);
    }

    /// <summary>
    /// The fourth row has maximum 0.5 and minimum 0.25, so value is 0.5 and saturation 0.25 / 0.5 =
    /// 0.5. Grey has no spread between channels, so its saturation is 0 and its hue is reported as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(0.5f, 0.25f, 0.25f, 0f, 0.5f, 0.5f)]
    [InlineData(0.2f, 0.2f, 0.2f, 0f, 0f, 0.2f)]
    public void Hsv_conversions_round_trip(float r, float g, float b, float h, float s, float v)
    {
        Rgba.ToHsv(new Rgba(r, g, b), out var hh, out var ss, out var vv);
        Assert.Equal(h, hh, 4);
        Assert.Equal(s, ss, 4);
        Assert.Equal(v, vv, 4);
        var back = Rgba.FromHsv(hh, ss, vv);
        Assert.Equal(r, back.R, 4);
        Assert.Equal(g, back.G, 4);
        Assert.Equal(b, back.B, 4);
    }

    [Fact]
    public void Approximate_equality_and_wrapping()
    {
        Assert.True(MathX.Approximately(1f, 1f + 1e-7f));
        Assert.False(MathX.Approximately(1f, 1.001f));
        Assert.Equal(0f, MathX.Wrap360(360f));
        Assert.Equal(350f, MathX.Wrap360(-10f));
        // Adding 360 to so small a negative number rounds to exactly 360 in float, so the wrap has
        // to bring that result back to 0.
        Assert.Equal(0f, MathX.Wrap360(-1e-6f), 3);
        Assert.Equal(-170f, MathX.Wrap180(190f));
    }
}
