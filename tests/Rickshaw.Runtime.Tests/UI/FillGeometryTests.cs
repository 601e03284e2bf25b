/*
 * Checks the shapes behind partly filled images. Radial writes rim points into a buffer owned by
 * the caller and returns how many it used, and Horizontal returns a cut-down rectangle. Y grows
 * downwards, so the top edge is y = 0.
 */
using System.Numerics;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Runtime.Tests.UI;

public class FillGeometryTests
{
    private static readonly PixelRect Box = new(0f, 0f, 200f, 100f);

    // Rim points of a radial fill on a 200x100 box (centre 100, 50), as "x,y" pairs.
    [Theory]
    [InlineData(0.25f, FillOrigin.Top, true, "100,0 200,0 200,50")]
    [InlineData(0.5f, FillOrigin.Top, true, "100,0 200,0 200,100 100,100")]
    [InlineData(0.25f, FillOrigin.Top, false, "100,0 0,0 0,50")]
    [InlineData(0.5f, FillOrigin.Left, true, "0,50 0,0 200,0 200,50")]
    [InlineData(1f, FillOrigin.Bottom, true, "100,100 0,100 0,0 200,0 200,100 100,100")]
    [InlineData(0.125f, FillOrigin.Top, true, "100,0 150,0")]
    public void Radial_fill_fans_from_its_origin_through_the_corners_it_passes(float amount, FillOrigin origin, bool clockwise, string expected)
    {
        // MaxRimPoints is the room to provide; only the first n entries hold a result.
        Span<Vector2> rim = stackalloc Vector2[FillGeometry.MaxRimPoints];
        var n = FillGeometry.Radial(Box, amount, origin, clockwise, rim);
        // An eighth of a turn from the top is 45 degrees, which meets the top edge at 100 + 50 =
        // 150. Rounding hides floating-point noise.
        var got = string.Join(" ", rim[..n].ToArray().Select(p => $"{MathF.Round(p.X)},{MathF.Round(p.Y)}"));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Empty_fills_cover_nothing_and_horizontal_fills_grow_from_their_side()
    {
        Span<Vector2> rim = stackalloc Vector2[FillGeometry.MaxRimPoints];
        Assert.Equal(0, FillGeometry.Radial(Box, 0f, FillOrigin.Top, true, rim));
        Assert.Equal(new PixelRect(0f, 0f, 50f, 100f), FillGeometry.Horizontal(Box, 0.25f, false));
        Assert.Equal(new PixelRect(150f, 0f, 50f, 100f), FillGeometry.Horizontal(Box, 0.25f, true));
        // An amount of 7 is treated as 1 and gives the whole box.
        Assert.Equal(Box, FillGeometry.Horizontal(Box, 7f, false));
    }
}
