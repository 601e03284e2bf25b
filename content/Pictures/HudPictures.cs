/*
 * Adds the HUD's pictures to a catalogue list, as entries that pair a name and pixel size with a
 * drawing delegate. Register draws nothing itself: a delegate runs later, when its entry's texture
 * is first read or Draw is called. The three bars share BarFrame, BarFill and the size constants,
 * so one fill offset fits them all, while the round gauge's dial and needle share a canvas size
 * and centre so that they can be stacked. Later strokes and fills cover earlier ones, so the order
 * of calls inside a delegate matters.
 */
using System.Numerics;
using Rickshaw.Content.Pictures.Raster;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Pictures;

/// <summary>The gameplay HUD: turbo indicator, health bar, boost slider and the fuel gauge (bar, or dial and needle).</summary>
internal static class HudPictures
{
    /// <summary>
    /// Tied to the literal coordinates in BarFrame, whose track spans x 70 to 530 and y 18 to 70:
    /// changing a size here means changing those numbers too.
    /// </summary>
    public const int BarFrameWidth = 540;
    public const int BarFrameHeight = 88;
    public const int BarFillWidth = 420;
    public const int BarFillHeight = 32;

    /// <summary>Where a bar's fill sits inside its frame (top left, in pixels of the frame).</summary>
    public const int FillX = 90;

    /// <summary>
    /// Centres the fill in the track, which starts at y 18 and is 52 high: (52 - 32) / 2 = 10
    /// pixels stay free above and below, and 18 + 10 = 28.
    /// </summary>
    public const int FillY = 28;

    public static void Register(List<PictureEntry> list)
    {
        list.Add(new PictureEntry("TurboIndicator", 192, 192, "HUD: the turbo indicator (shown at 96 × 96)", c =>
        {
            var disc = VectorPath.Circle(96, 96, 70);
            c.Glow(c.Coverage(disc), 14, Palette.Saffron, 1.3f);
            c.Fill(disc, new RadialGradient(new Vector2(96, 80), 80, 80, new Stop(0f, Palette.NavyLight), new Stop(1f, Palette.NavyDeep)));
            c.Stroke(disc, 8, Palette.SaffronLight);
            // The first pass supplies the coverage that the glow needs. The second pass covers the
            // glow that fell on the bolt itself and adds the gradient, whose 46 to 146 is the
            // glyph's size of 100 centred on y 96.
            var bolt = Glyphs.Bolt(c, 96, 96, 100, Palette.Gold);
            c.Glow(bolt, 5, Palette.Gold, 0.8f);
            Glyphs.Bolt(c, 96, 96, 100, new LinearGradient(0, 46, 0, 146, Palette.Lighter(Palette.Gold, 0.5f), Palette.Saffron));
        }));

        list.Add(new PictureEntry("HealthBarFrame", BarFrameWidth, BarFrameHeight, "HUD: the health bar's frame with its heart badge", c =>
            BarFrame(c, Palette.Red, (cv, x, y) => Glyphs.Heart(cv, x, y + 2, 46, Palette.Cream))));
        list.Add(new PictureEntry("HealthBarFill", BarFillWidth, BarFillHeight, "HUD: the health bar's fill (horizontal from the left), placed at (" + FillX + ", " + FillY + ") in its frame", c =>
            BarFill(c, new Stop(0f, Palette.Red), new Stop(0.45f, Palette.Saffron), new Stop(1f, Palette.Leaf))));

        list.Add(new PictureEntry("BoostSliderFrame", BarFrameWidth, BarFrameHeight, "HUD: the boost gauge's frame with its bolt badge", c =>
            BarFrame(c, Palette.SkyDeep, (cv, x, y) => Glyphs.Bolt(cv, x, y, 52, Palette.Gold))));
        list.Add(new PictureEntry("BoostSliderFill", BarFillWidth, BarFillHeight, "HUD: the boost gauge's fill (horizontal from the left), placed at (" + FillX + ", " + FillY + ") in its frame", c =>
            BarFill(c, new Stop(0f, Palette.SkyDeep), new Stop(1f, Palette.SkyLight))));

        list.Add(new PictureEntry("FuelGaugeFrame", BarFrameWidth, BarFrameHeight, "HUD: the fuel gauge's frame, full at the left and empty at the right", c =>
        {
            BarFrame(c, Palette.Saffron, (cv, x, y) => Glyphs.FuelPump(cv, x, y, 48, Palette.Cream, Palette.Saffron));
            for (var i = 1; i < 4; i++)
            {
                // Quarter marks at x 195, 300 and 405. The strokes straddle the fill's edges at y
                // 28 and 60, so their outer ends still show when the fill lies over the frame.
                var x = FillX + (i * BarFillWidth / 4f);
                c.Stroke(VectorPath.Polyline(x, 26, x, 32), 3, Palette.Cream, 0.7f);
                c.Stroke(VectorPath.Polyline(x, 56, x, 62), 3, Palette.Cream, 0.7f);
            }

            // The fill grows over the "E" as the tank runs dry.
            Glyphs.Letter(c, 'E', 506, 44, 30, Palette.Red);
        }));
        list.Add(new PictureEntry("FuelGaugeFill", BarFillWidth, BarFillHeight, "HUD: the fuel gauge's fill, the used part of the tank (horizontal from the left), placed at (" + FillX + ", " + FillY + ") in its frame", c =>
            BarFill(c, new Stop(0f, Palette.SaffronLight), new Stop(0.7f, Palette.Saffron), new Stop(1f, Palette.Red))));
        list.Add(new PictureEntry("FuelGaugeDial", 320, 320, "HUD: the round fuel gauge's dial (full on the left, empty on the right)", FuelDial));
        list.Add(new PictureEntry("FuelGaugeNeedle", 320, 320, "HUD: the round fuel gauge's needle, pointing up, pivot at the centre", c =>
        {
            // Upright is the middle of the dial's sweep, so full and empty lie 120 degrees to
            // either side. The tip curves over at y 45, 115 pixels from the pivot at (160, 160),
            // which lands it inside the dial's colour band (radius 106 to 126).
            var needle = new VectorPath().MoveTo(154, 168).LineTo(157, 50).QuadTo(160, 40, 163, 50).LineTo(166, 168).Close();
            c.Shadow(c.Coverage(needle), 2, 4, 3, Palette.NavyDeep.WithAlpha(0.4f));
            c.Fill(needle, Palette.Red);
            c.Fill(VectorPath.Circle(160, 160, 18), Palette.Navy);
            c.Fill(VectorPath.Circle(160, 160, 8), Palette.SaffronLight);
        }));
        list.Add(new PictureEntry("FuelLowWarning", 160, 160, "HUD: the low-fuel warning that blinks", c =>
        {
            var tri = new VectorPath().MoveTo(80, 12).QuadTo(88, 12, 92, 20).LineTo(150, 130).QuadTo(154, 142, 140, 142)
                .LineTo(20, 142).QuadTo(6, 142, 10, 130).LineTo(68, 20).QuadTo(72, 12, 80, 12).Close();
            c.Glow(c.Coverage(tri), 8, Palette.Red, 1f);
            Style.Sticker(c, tri, Palette.Red, 12, 142, 5, Palette.Cream);
            Glyphs.FuelPump(c, 80, 94, 60, Palette.Cream, Palette.Red);
        }));
    }

    private static void BarFrame(PictureCanvas c, Rgba badge, Action<PictureCanvas, float, float> glyph)
    {
        var track = VectorPath.RoundedRect(70, 18, 460, 52, 26);
        Style.DropShadow(c, track, 4, 5, 0.4f);
        c.Fill(track, Palette.NavyDeep.WithAlpha(0.72f));
        c.Stroke(track, 5, Palette.Cream);
        var disc = VectorPath.Circle(44, 44, 38);
        Style.DropShadow(c, disc, 3, 4, 0.4f);
        // The 6 and 82 are the disc's top and bottom (44 ± 38). The returned coverage is handed to
        // Gloss with the highlight's shape. Drawn after the track, the badge overlaps its left end
        // but stops short of the fill at x 90.
        var m = Style.Sticker(c, disc, badge, 6, 82, 5, Palette.Cream);
        Style.Gloss(c, m, VectorPath.Ellipse(44, 20, 24, 10), 0.3f);
        glyph(c, 44, 44);
    }

    /// <summary>
    /// Stops are fractions of the full 420 pixels, so a colour keeps its place however much of the
    /// bar is shown: 0.45 lies at x 189, and a bar cut to its left third never reaches it.
    /// </summary>
    private static void BarFill(PictureCanvas c, params Stop[] stops)
    {
        var bar = VectorPath.RoundedRect(0, 0, BarFillWidth, BarFillHeight, BarFillHeight / 2f);
        var m = c.Fill(bar, new LinearGradient(new Vector2(0, 0), new Vector2(BarFillWidth, 0), stops));
        Style.Gloss(c, m, VectorPath.RoundedRect(10, 4, BarFillWidth - 20, 9, 4.5f), 0.4f);
        // Shades the bar from y 19.84 downwards; intersecting with the bar's own coverage keeps
        // the shade out of the transparent corners.
        c.Fill(c.Coverage(VectorPath.Rect(0, BarFillHeight * 0.62f, BarFillWidth, BarFillHeight)).Intersect(m), Palette.NavyDeep, 0.15f);
    }

    private static void FuelDial(PictureCanvas c)
    {
        var face = VectorPath.Circle(160, 160, 150);
        Style.DropShadow(c, face, 5, 6);
        c.Fill(face, new RadialGradient(new Vector2(160, 130), 160, 160, new Stop(0f, Palette.NavyLight), new Stop(1f, Palette.NavyDeep)));
        c.Stroke(face, 8, Palette.Cream);
        // A sweep from lower left (full) over the top to lower right (empty).
        const float start = 150f;
        const float sweep = 240f;
        var bands = new[] { Palette.Leaf, Palette.LeafLight, Palette.Gold, Palette.Saffron, Palette.Red };
        for (var i = 0; i < bands.Length; i++)
        {
            // Five bands of 48 degrees, trimmed by 1.5 at both ends to leave gaps of 3: the first
            // runs from 151.5 to 196.5. Adding or removing a colour rescales them.
            var a0 = start + (i * sweep / bands.Length);
            c.Fill(VectorPath.ArcBand(160, 160, 106, 126, a0 + 1.5f, a0 + (sweep / bands.Length) - 1.5f), bands[i]);
        }

        for (var i = 0; i <= 8; i++)
        {
            // Nine ticks, 30 degrees apart. As y grows downwards, 150 degrees points to the lower
            // left and 270 (i = 4) straight up. Even ticks are longer and thicker and mark the
            // quarters of the tank.
            var a = (start + (i * sweep / 8f)) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var p0 = new Vector2(160, 160) + (d * 88);
            var p1 = new Vector2(160, 160) + (d * (i % 2 == 0 ? 70 : 78));
            c.Stroke(VectorPath.Polyline(p0.X, p0.Y, p1.X, p1.Y), i % 2 == 0 ? 6 : 4, Palette.Cream);
        }

        Glyphs.Letter(c, 'F', 76, 236, 40, Palette.Cream);
        Glyphs.Letter(c, 'E', 246, 236, 40, Palette.Red);
        Glyphs.FuelPump(c, 160, 232, 44, Palette.SaffronLight, Palette.Navy);
    }
}
