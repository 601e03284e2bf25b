/*
 * Checks how UiRect and Canvas turn anchors, pivot, size and screen size into pixel rectangles.
 * Each layout test builds a canvas and its children with UiFixture, then asks TryGetScreenRect,
 * which has to answer without a frame having run. Positions count from the top left, with y
 * growing downwards.
 */
using System.Numerics;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Runtime.Tests.UI;

public class LayoutTests
{
    // Reference 1920x1080 scaled by width; element anchored bottom-right with its pivot at its own
    // bottom-right, 20 units in from both edges, 200x100 units.
    [Theory]
    [InlineData(1920f, 1080f, 1700f, 960f, 200f, 100f)]
    [InlineData(960f, 540f, 850f, 480f, 100f, 50f)]
    [InlineData(1280f, 1024f, 1280f - 13.333f - 133.333f, 1024f - 13.333f - 66.667f, 133.333f, 66.667f)]
    public void Anchors_and_pivot_place_an_element_for_any_screen(float sw, float sh, float x, float y, float w, float h)
    {
        var f = new UiFixture(sw, sh);
        var canvas = f.Canvas("Hud", scaling: CanvasScaling.ScaleWithScreen);
        canvas.matchWidthOrHeight = 0f;
        var obj = f.World.Create("Corner", canvas.Owner);
        // At 1280 wide the scale is 1280 / 1920 = 0.6667, so the margin of 20 becomes 13.333 and
        // the width of 200 becomes 133.333. The left edge is then 1280 - 13.333 - 133.333 =
        // 1133.333.
        obj.Add<UiRect>().Place(Vector2.One, new Vector2(-20f, -20f), new Vector2(200f, 100f));

        Assert.True(f.Ui.TryGetScreenRect(obj, out var r));
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_with_margins_and_nest()
    {
        var f = new UiFixture(1000f, 500f);
        var canvas = f.Canvas("Menu");
        var panel = f.World.Create("Panel", canvas.Owner);
        var rect = panel.Add<UiRect>();
        // On 1000x500 the anchors span x 100 to 900 and y 100 to 400. The size delta takes 20 off
        // the width, leaving 780, and the position moves the left edge to 110.
        rect.anchorMin = new Vector2(0.1f, 0.2f);
        rect.anchorMax = new Vector2(0.9f, 0.8f);
        rect.sizeDelta = new Vector2(-20f, 0f);
        rect.pivot = new Vector2(0f, 0f);
        rect.anchoredPosition = new Vector2(10f, 0f);
        var child = f.World.Create("Child", panel);
        child.Add<UiRect>().Stretch();

        Assert.True(f.Ui.TryGetScreenRect(panel, out var p));
        Assert.Equal(new PixelRect(110f, 100f, 780f, 300f), p);
        Assert.True(f.Ui.TryGetScreenRect(child, out var c));
        Assert.Equal(p, c);

        // The anchored part doubles while the margins stay in pixels: x = 200 + 10 and width =
        // 1600 - 20.
        f.Ui.ScreenSize = new Vector2(2000f, 1000f);
        Assert.True(f.Ui.TryGetScreenRect(panel, out p));
        Assert.Equal(new PixelRect(210f, 200f, 1580f, 600f), p);
    }

    /// <summary>
    /// Match 0 uses the width ratio and 1 the height ratio. The blend is not a plain average:
    /// ratios of 2 and 1 at 0.5 give the square root of 2, not 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1280f, 720f, 1280f / 1920f)]
    [InlineData(1f, 1280f, 720f, 720f / 1080f)]
    [InlineData(0f, 1920f, 1200f, 1f)]
    [InlineData(1f, 1920f, 1200f, 1200f / 1080f)]
    [InlineData(0.5f, 3840f, 1080f, 1.4142135f)]
    [InlineData(0.5f, 0f, 0f, 0.0007441f)] // a window minimised to nothing still gives a finite scale
    public void Reference_resolution_scales_by_width_height_or_a_blend(float match, float sw, float sh, float expected)
    {
        var f = new UiFixture(sw, sh);
        var canvas = f.Canvas("Scaled", scaling: CanvasScaling.ScaleWithScreen);
        canvas.matchWidthOrHeight = match;
        var scale = canvas.ScaleFor(f.Ui.ScreenSize);
        Assert.True(float.IsFinite(scale) && scale > 0f);
        Assert.Equal(expected, scale, 4);
    }

    /// <summary>
    /// NaN can't be ordered by comparisons, so it needs its own case; it becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_stays_within_zero_and_one(float set, float expected)
    {
        var image = new UiImage { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }
}
