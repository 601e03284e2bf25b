/*
 * Builds the entries for the gameplay pictures and holds the drawing code behind them. Register
 * adds each picture's name, size, purpose and draw callback to the caller's list, and the painting
 * happens when a callback is invoked with a canvas. Shapes used for several pictures, such as
 * Ribbon, Panel, Toggle and Choice, take their differences as arguments through small lambdas.
 * Pills and round buttons come from HomePictures and symbols from Glyphs, so a change there shows
 * here too. The methods share no state and work in the units of the registered size.
 */
using Rickshaw.Content.Pictures.Raster;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Pictures;

/// <summary>
/// Pictures of the gameplay screen: the clock plate and the speedometer of the head-up display, the level
/// banner, the pause, mission, story, level-complete and level-failed panels, the failure ribbons, the
/// rating stars, toggles, choice pills and the control-scheme and quality icons. Every word on them is text
/// drawn over the picture, never part of it.
/// </summary>
internal static class GameplayPictures
{
    /// <summary>
    /// For ribbons, panels and pills the size appears twice, once for the entry and once inside the
    /// lambda. Change both together, or the shape no longer fits its picture.
    /// </summary>
    public static void Register(List<PictureEntry> list)
    {
        list.Add(new PictureEntry("ClockPlate", 440, 130, "HUD: the clock's plate (the time is text right of the stopwatch)", ClockPlate));
        list.Add(new PictureEntry("SpeedometerDial", 400, 250, "HUD: the speedometer's dial, 0 to 80 km/h along the arc (the speed is text)", Speedometer));
        list.Add(new PictureEntry("LevelBanner", 1000, 200, "HUD: the level banner's ribbon (mode and level are text)", c => Ribbon(c, 1000, 200, Palette.Saffron)));
        list.Add(new PictureEntry("PausePanel", 1400, 940, "pause: the pause menu with its settings page", c => Panel(c, 1400, 940, Palette.Navy, Palette.NavyLight)));
        list.Add(new PictureEntry("MissionPanel", 1200, 560, "mission: the mission panel (the mission is typed as text)", c => Panel(c, 1200, 560, Palette.Leaf, Palette.LeafLight)));
        list.Add(new PictureEntry("StoryMissionPanel", 1200, 480, "story: the phone call's mission panel", StoryPanel));
        list.Add(new PictureEntry("LevelCompletePanel", 1100, 760, "level end: the level-complete screen", c => Panel(c, 1100, 760, Palette.Leaf, Palette.LeafLight, stars: true)));
        list.Add(new PictureEntry("LevelFailedPanel", 1100, 760, "level end: the level-failed screen with its continue offer", c => Panel(c, 1100, 760, Palette.Red, Palette.Dusk)));
        list.Add(new PictureEntry("FailureBanner", 1000, 170, "level end: the ribbon that names why the level failed (the reason is text)", c => Ribbon(c, 1000, 170, Palette.Red)));
        list.Add(new PictureEntry("RatingStars", 600, 130, "rating prompt: five stars", RatingStars));
        list.Add(new PictureEntry("ToggleOn", 220, 110, "settings: a switch that is on", c => Toggle(c, on: true)));
        list.Add(new PictureEntry("ToggleOff", 220, 110, "settings: a switch that is off", c => Toggle(c, on: false)));
        list.Add(new PictureEntry("ChoiceSelected", 330, 110, "settings: the chosen one of several (its label is text)", c => Choice(c, selected: true)));
        list.Add(new PictureEntry("ChoiceUnselected", 330, 110, "settings: a choice not taken (its label is text)", c => Choice(c, selected: false)));
        list.Add(new PictureEntry("SkipButton", 300, 110, "story: the skip button (its label is text)", c => HomePictures.Pill(c, 300, 110, Palette.Navy)));
        Icon(list, "IconSchemeButtons", "settings: keys and on-screen buttons", SchemeButtons);
        Icon(list, "IconSchemeTilt", "settings: tilt", SchemeTilt);
        Icon(list, "IconSchemeWheel", "settings: steering wheel", SchemeWheel);
        // The number of filled bars is bound in a lambda because Icon accepts only a canvas and a
        // size.
        Icon(list, "IconQualityLow", "settings: low quality", (c, s) => QualityBars(c, s, 1));
        Icon(list, "IconQualityMedium", "settings: medium quality", (c, s) => QualityBars(c, s, 2));
        Icon(list, "IconQualityHigh", "settings: high quality", (c, s) => QualityBars(c, s, 3));
        HomePictures.RoundIcon(list, "IconPause", "HUD: pause", Palette.Navy, (c, x, y, s) => Glyphs.Pause(c, x, y, s * 0.8f, Palette.Cream));
        // The triangle's broad side is on its left, so it is nudged right: with s = 84 it is drawn
        // 71.4 units large and moved by 3.36.
        HomePictures.RoundIcon(list, "IconResume", "pause: resume", Palette.Leaf, (c, x, y, s) => Glyphs.Play(c, x + (s * 0.04f), y, s * 0.85f, Palette.Cream));
    }

    private static void ClockPlate(PictureCanvas c)
    {
        // The radius 53 is half of the height 106, which makes the ends half circles. The plate
        // stops at (430, 116) in a 440 × 130 picture and leaves room for the shadow.
        var plate = VectorPath.RoundedRect(10, 10, 420, 106, 53);
        Style.DropShadow(c, plate, 5, 6);
        c.Fill(plate, new LinearGradient(0, 10, 0, 116, Palette.NavyLight.WithAlpha(0.95f), Palette.NavyDeep.WithAlpha(0.95f)));
        c.Stroke(plate, 6, Palette.Saffron);

        // A stopwatch at the left end.
        var face = VectorPath.Circle(70, 66, 36);
        c.Fill(VectorPath.RoundedRect(62, 16, 16, 14, 4), Palette.Saffron);
        c.Fill(face, Palette.Cream);
        c.Stroke(face, 6, Palette.Saffron);
        c.Stroke(VectorPath.Polyline(70, 66, 70, 44), 6, Palette.Navy);
        c.Stroke(VectorPath.Polyline(70, 66, 86, 74), 5, Palette.Red);
        // The pivot comes last to cover the point where both hands start.
        c.Fill(VectorPath.Circle(70, 66, 5), Palette.Navy);
    }

    private static void Speedometer(PictureCanvas c)
    {
        // The centre lies near the lower edge of the 250-unit picture because only the upper half
        // of the circle is drawn. With r = 186 it spans x from 14 to 386 and starts at y = 36.
        const float cx = 200, cy = 222, r = 186;
        var back = VectorPath.Pie(cx, cy, r, 180, 360);
        Style.DropShadow(c, back, 5, 6);
        c.Fill(back, new RadialGradient(cx, cy, r, Palette.NavyLight.WithAlpha(0.95f), Palette.NavyDeep.WithAlpha(0.95f)));
        c.Stroke(back, 6, Palette.Saffron);

        // Green to saffron to red along the arc, ticks every 10 km/h.
        c.Fill(VectorPath.ArcBand(cx, cy, r - 34, r - 16, 180, 288), Palette.Leaf);
        // Half a turn stands for 80 km/h, so one km/h takes 2.25 degrees. Saffron therefore starts
        // at (288 - 180) / 2.25 = 48 km/h and red at (333 - 180) / 2.25 = 68 km/h.
        c.Fill(VectorPath.ArcBand(cx, cy, r - 34, r - 16, 288, 333), Palette.Saffron);
        c.Fill(VectorPath.ArcBand(cx, cy, r - 34, r - 16, 333, 360), Palette.Red);
        // The bound is inclusive: nine ticks enclose eight steps, with one at either end of the
        // scale.
        for (var i = 0; i <= 8; i++)
        {
            // i = 0 gives π, the left end; i = 4 gives 1.5π, straight up; i = 8 gives 2π, the
            // right end. The sine is negative in between, which moves the ticks above the centre.
            var a = MathF.PI * (1f + (i / 8f));
            var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
            // Even steps, the multiples of 20 km/h, get a long thick tick of 26 units and odd ones
            // a thin tick of 14. Both end at r - 38, which is 4 units short of the coloured band.
            var inner = i % 2 == 0 ? r - 64 : r - 52;
            c.Stroke(VectorPath.Polyline(cx + (cos * inner), cy + (sin * inner), cx + (cos * (r - 38)), cy + (sin * (r - 38))), i % 2 == 0 ? 7 : 4, Palette.Cream);
        }
    }

    private static void Ribbon(PictureCanvas c, float w, float h, Rgba colour)
    {
        // Every measure derives from w and h. At h = 200 the tail is 64, so a ribbon end reaches
        // 102.4 units inwards and the body, starting at 64, overlaps it by 38.4.
        var tail = h * 0.32f;
        var band = VectorPath.Polygon(0, h * 0.22f, tail * 1.6f, h * 0.22f, tail * 1.6f, h * 0.9f, 0, h * 0.9f, tail * 0.7f, h * 0.56f);
        // Mirror image of the left end, with each x replaced by w - x. Change both polygons
        // together.
        var band2 = VectorPath.Polygon(w, h * 0.22f, w - (tail * 1.6f), h * 0.22f, w - (tail * 1.6f), h * 0.9f, w, h * 0.9f, w - (tail * 0.7f), h * 0.56f);
        c.Fill(band, Palette.Darker(colour, 0.35f));
        c.Fill(band2, Palette.Darker(colour, 0.35f));
        var body = VectorPath.RoundedRect(tail, h * 0.08f, w - (2 * tail), h * 0.74f, h * 0.12f);
        Style.DropShadow(c, body, 6, 8);
        // The vertical limits follow from the body: it starts at 0.08 h and is 0.74 h tall, so it
        // ends at 0.82 h.
        var m = Style.Sticker(c, body, colour, h * 0.08f, h * 0.82f);
        Style.Gloss(c, m, VectorPath.RoundedRect(tail + 20, h * 0.12f, w - (2 * tail) - 40, h * 0.18f, h * 0.09f), 0.3f);
        c.Stroke(body, 6, Palette.Cream);
    }

    private static void Panel(PictureCanvas c, float w, float h, Rgba head, Rgba headLight, bool stars = false)
    {
        // The 20-unit inset leaves room for the shadow, which is offset by 12 and 14.
        var p = VectorPath.RoundedRect(20, 20, w - 40, h - 40, 52);
        Style.DropShadow(c, p, 12, 14);
        c.Fill(p, new LinearGradient(0, 20, 0, h - 20, Palette.Cream, Palette.CreamDeep));
        // The header is always 140 tall, whatever h is. Its upper corners repeat the panel's
        // radius of 52 and its lower ones are square, so that it ends in a straight edge at y =
        // 160.
        var header = VectorPath.RoundedRect(20, 20, w - 40, 140, 52, 52, 0, 0);
        c.Fill(c.Coverage(header), new LinearGradient(0, 20, 0, 160, headLight, head));
        // Stroked before the panel's outline, which then covers the ends of this rule.
        c.Stroke(VectorPath.Polyline(20, 160, w - 20, 160), 6, Palette.Darker(head, 0.3f));
        c.Stroke(p, 7, Palette.Navy);
        if (stars)
        {
            // y = 90 is the middle of the header, which runs from 20 to 160. The second star
            // mirrors the first at w - 110.
            Glyphs.Star(c, 110, 90, 90, Palette.Gold);
            Glyphs.Star(c, w - 110, 90, 90, Palette.Gold);
        }
    }

    private static void StoryPanel(PictureCanvas c)
    {
        Panel(c, 1200, 480, Palette.Sky, Palette.SkyLight);

        // A phone on the header's left: the mission came in a call.
        using (c.Push(60, 36, 1f))
        {
            // Coordinates are relative to the pushed origin: on the picture the phone covers x 60
            // to 120 and y 36 to 140, inside the header.
            var phone = VectorPath.RoundedRect(0, 0, 60, 104, 12);
            c.Fill(phone, Palette.Navy);
            c.Fill(VectorPath.RoundedRect(7, 12, 46, 72, 5), Palette.SkyLight);
            c.Fill(VectorPath.Circle(30, 94, 5), Palette.Cream);
        }
    }

    private static void RatingStars(PictureCanvas c)
    {
        for (var i = 0; i < 5; i++)
        {
            // The centres are 65, 182.5, 300, 417.5 and 535, which leaves the same 65 units at
            // both ends of the 600-unit picture.
            var x = 65 + (i * 117.5f);
            // The darker star is 8 units larger and 6 lower, so it shows as a rim that is thickest
            // below.
            Glyphs.Star(c, x, 70, 124, Palette.GoldDeep);
            Glyphs.Star(c, x, 64, 116, Palette.Gold);
        }
    }

    private static void Toggle(PictureCanvas c, bool on)
    {
        var track = VectorPath.RoundedRect(10, 14, 200, 82, 41);
        Style.DropShadow(c, track, 4, 4);
        c.Fill(track, on ? Palette.Leaf : Palette.Stone);
        c.Stroke(track, 5, Palette.Navy);
        // Both positions are 51 units from their end of the track, which spans 10 to 210, so the
        // knob mirrors exactly between the two pictures.
        var knobX = on ? 159f : 61f;
        var knob = VectorPath.Circle(knobX, 55, 32);
        c.Fill(knob, Palette.Cream);
        c.Stroke(knob, 4, Palette.Navy);
        if (on)
        {
            // The mark uses the half that the knob leaves free: the tick spans x 44 to 84 while
            // the knob starts at 127. The cross of the other state does the same on the right.
            c.Stroke(VectorPath.Polyline(44, 56, 58, 70, 84, 42), 9, Palette.Cream);
        }
        else
        {
            c.Stroke(VectorPath.Polyline(138, 40, 170, 72), 8, Palette.Cream);
            c.Stroke(VectorPath.Polyline(170, 40, 138, 72), 8, Palette.Cream);
        }
    }

    private static void Choice(PictureCanvas c, bool selected)
    {
        // Both states share this outline, so swapping the pictures does not make the choice jump.
        var pill = VectorPath.RoundedRect(8, 8, 314, 94, 30);
        if (selected)
        {
            Style.DropShadow(c, pill, 4, 5);
            c.Fill(pill, new LinearGradient(0, 8, 0, 102, Palette.SaffronLight, Palette.Saffron));
            c.Stroke(pill, 6, Palette.Navy);
        }
        else
        {
            c.Fill(pill, Palette.Cream.WithAlpha(0.6f));
            c.Stroke(pill, 4, Palette.Stone);
        }
    }

    /// <summary>
    /// Adapts a callback with a size to the entry's single-argument one by binding 128, the same
    /// number that is registered as width and height.
    /// </summary>
    private static void Icon(List<PictureEntry> list, string name, string purpose, Action<PictureCanvas, float> draw) =>
        list.Add(new PictureEntry(name, 128, 128, purpose + " (shown at 64 × 64)", c => draw(c, 128)));

    /// <summary>
    /// The coordinates are absolute positions in the 128-unit box that Icon registers.
    /// </summary>
    private static void SchemeButtons(PictureCanvas c, float s)
    {
        // Four arrow keys.
        void Key(float x, float y)
        {
            var k = VectorPath.RoundedRect(x, y, 36, 36, 8);
            c.Fill(k, Palette.Navy);
            c.Stroke(k, 3, Palette.Cream);
        }

        Key(46, 22);
        Key(6, 64);
        Key(46, 64);
        Key(86, 64);
        // The arrowheads follow once the keys are down. Their tips line up with the key centres,
        // for example x = 46 + 18 = 64 for the upper one.
        c.Fill(VectorPath.Polygon(64, 30, 54, 46, 74, 46), Palette.Cream);
        c.Fill(VectorPath.Polygon(64, 92, 54, 76, 74, 76), Palette.Cream);
        c.Fill(VectorPath.Polygon(14, 82, 30, 72, 30, 92), Palette.Cream);
        c.Fill(VectorPath.Polygon(114, 82, 98, 72, 98, 92), Palette.Cream);
        _ = s;
    }

    private static void SchemeTilt(PictureCanvas c, float s)
    {
        using (c.Push(System.Numerics.Matrix3x2.CreateRotation(-0.35f, new System.Numerics.Vector2(64, 64))))
        {
            // The phone is centred on (64, 64), the pivot of the rotation, so it tilts by about 20
            // degrees, right end up, without shifting.
            var phone = VectorPath.RoundedRect(20, 40, 88, 48, 10);
            c.Fill(phone, Palette.Navy);
            c.Fill(VectorPath.RoundedRect(30, 47, 68, 34, 4), Palette.SkyLight);
        }

        // The arrow is drawn after the rotation has been released and stays level.
        c.Stroke(new VectorPath().MoveTo(18, 26).QuadTo(64, 0, 110, 26), 6, Palette.Saffron);
        c.Fill(VectorPath.Polygon(110, 14, 120, 32, 100, 32), Palette.Saffron);
        _ = s;
    }

    private static void SchemeWheel(PictureCanvas c, float s)
    {
        var rim = VectorPath.Ring(64, 64, 40, 56);
        c.Fill(rim, Palette.Navy);
        c.Fill(VectorPath.Circle(64, 64, 14), Palette.Navy);
        // The crossbar runs 40 units either way from the centre, just to the inner edge of the
        // rim.
        c.Stroke(VectorPath.Polyline(24, 64, 104, 64), 10, Palette.Navy);
        c.Stroke(VectorPath.Polyline(64, 64, 64, 106), 10, Palette.Navy);
        c.Stroke(VectorPath.Circle(64, 64, 56), 3, Palette.Saffron);
        _ = s;
    }

    private static void QualityBars(PictureCanvas c, float s, int filled)
    {
        for (var i = 0; i < 3; i++)
        {
            // Heights are 32, 60 and 88, and subtracting each from 112 puts the bars on one
            // baseline.
            var h = 32 + (i * 28);
            var bar = VectorPath.RoundedRect(14 + (i * 36), 112 - h, 28, h, 6);
            // With filled = 2, bars 0 and 1 are green and bar 2 is a faded stone.
            c.Fill(bar, i < filled ? Palette.Leaf : Palette.Stone.WithAlpha(0.5f));
            c.Stroke(bar, 3, Palette.Navy);
        }

        _ = s;
    }
}
