using System.Numerics;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Runtime.Tests.UI;

/// <summary>The fit-to-window canvas and the cover crop of backdrops, at the window shapes players use.</summary>
public class AnyWindowShapeTests
{
    public static TheoryData<float, float> Shapes => new()
    {
        { 1920f, 1080f }, // 16:9
        { 1280f, 720f },
        { 1024f, 768f }, // 4:3
        { 1680f, 1050f }, // 16:10
        { 2560f, 1080f }, // 21:9
        { 720f, 1280f }, // portrait
        { 1f, 1f }, // minimised
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_centred_panel_stays_whole_and_a_bar_spans_the_window_in_any_shape(float sw, float sh)
    {
        var f = new UiFixture(sw, sh);
        var canvas = f.Canvas("Menu", scaling: CanvasScaling.ScaleToFit);
        canvas.Owner.Add<UiRect>().Stretch();

        // A panel as wide as the reference area less a margin, and a top bar across the window.
        var panel = f.World.Create("Panel", canvas.Owner);
        panel.Add<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1800f, 1000f));
        var bar = f.World.Create("Bar", canvas.Owner);
        var rect = bar.Add<UiRect>();
        rect.anchorMin = new Vector2(0f, 0f);
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = new Vector2(0f, 120f);

        var scale = MathF.Min(sw / 1920f, sh / 1080f);
        Assert.True(f.Ui.TryGetScreenRect(panel, out var p));
        Assert.True(p.X >= -0.01f && p.Y >= -0.01f && p.X + p.Width <= sw + 0.01f && p.Y + p.Height <= sh + 0.01f, $"panel {p} leaves {sw}x{sh}");
        Assert.Equal(1800f * scale, p.Width, 2);
        Assert.Equal(sw * 0.5f, p.X + (p.Width * 0.5f), 2);

        Assert.True(f.Ui.TryGetScreenRect(bar, out var b));
        Assert.Equal(new PixelRect(0f, 0f, sw, 120f * scale), b);
    }

    [Theory]
    [InlineData(16f / 9f, 16f / 9f, 0f, 0f, 1f, 1f)] // same shape: the whole picture
    [InlineData(21f / 9f, 16f / 9f, 0f, 0.1190476f, 1f, 0.7619048f)] // wider window: a band of the height
    [InlineData(4f / 3f, 16f / 9f, 0.125f, 0f, 0.75f, 1f)] // narrower: a band of the width
    [InlineData(9f / 16f, 16f / 9f, 0.3417969f, 0f, 0.3164063f, 1f)] // portrait
    [InlineData(0f, 16f / 9f, 0f, 0f, 1f, 1f)] // a window of no height or width: nothing to crop
    [InlineData(float.NaN, 16f / 9f, 0f, 0f, 1f, 1f)]
    [InlineData(16f / 9f, float.PositiveInfinity, 0f, 0f, 1f, 1f)]
    public void A_backdrop_covers_its_rectangle_with_a_centred_crop_of_its_picture(float rect, float picture, float x, float y, float w, float h)
    {
        var uv = UiImage.CoverUv(rect, picture);
        Assert.Equal(x, uv.X, 4);
        Assert.Equal(y, uv.Y, 4);
        Assert.Equal(w, uv.Z, 4);
        Assert.Equal(h, uv.W, 4);
    }
}
