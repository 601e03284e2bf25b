/*
 * Registers the pictures of the in-house ads and paints them from vector shapes. Register pairs
 * each promoted game with a scene painter and an icon painter, and hands the list entries that
 * carry the painting delegates. A scene is laid out for 1920 × 1080 and serves twice: as the
 * full-screen ad and, shrunk to a third, as the art of the cross-promotion card. Icon painters
 * work on a 256 × 256 square that AppIcon cuts to a rounded tile. Kite, Train and Boat draw one
 * subject around a local origin, so scene and icon share them at different scales.
 */
using System.Numerics;
using Rickshaw.Content.Pictures.Raster;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Randomness;

namespace Rickshaw.Content.Pictures;

/// <summary>A game of our own that the in-house ads promote, and the names of its pictures in the catalogue.</summary>
public sealed record PromotedGame(string Name, string Icon, string AdImage, string CrossPromotion);

/// <summary>
/// The in-house ads: icons, full-screen ad pictures and cross-promotion pictures of three made-up games,
/// the download buttons and the ad-choices mark.
/// </summary>
internal static class AdPictures
{
    /// <summary>
    /// The order matters: Register matches a game to its painters by index alone. A game added here
    /// needs a scene and an icon at the same position there, or the loop runs past the end of those
    /// arrays.
    /// </summary>
    public static readonly PromotedGame[] Games =
    [
        new("Kite Bazaar", "AdIconKiteBazaar", "AdImageKiteBazaar", "CrossPromoKiteBazaar"),
        new("Chai Express", "AdIconChaiExpress", "AdImageChaiExpress", "CrossPromoChaiExpress"),
        new("Monsoon Boats", "AdIconMonsoonBoats", "AdImageMonsoonBoats", "CrossPromoMonsoonBoats"),
    ];

    public static void Register(List<PictureEntry> list)
    {
        // Parallel to Games: index 0 is the kite game, 1 the train game, 2 the boat game.
        Action<PictureCanvas>[] scenes = [KiteScene, TrainScene, BoatScene];
        Action<PictureCanvas>[] icons = [KiteIcon, TrainIcon, BoatIcon];
        for (var i = 0; i < Games.Length; i++)
        {
            // Locals of the loop body, so each lambda below keeps its own game and painters.
            // Capturing i instead would share one variable that stands at 3 once the loop is done.
            var g = Games[i];
            var scene = scenes[i];
            var icon = icons[i];
            list.Add(new PictureEntry(g.Icon, 256, 256, "in-house ad: the icon of " + g.Name, c => AppIcon(c, icon)));
            list.Add(new PictureEntry(g.AdImage, 1920, 1080, "in-house ad: the full-screen picture of " + g.Name, scene));
            list.Add(new PictureEntry(g.CrossPromotion, 640, 360, "native-ad panel: the cross-promotion picture of " + g.Name, c =>
            {
                // The art gets a canvas of its own because the scene clears its whole background
                // and has to be clipped before it reaches the card. At a third, 1920 × 1080
                // becomes exactly 640 × 360.
                var art = new PictureCanvas(640, 360);
                using (art.Push(0, 0, 1f / 3f))
                {
                    scene(art);
                }

                // Clipping comes before the draw, so the corners outside the rounded card stay
                // free of the scene; the cream outline then follows the same rectangle and covers
                // the cut edge.
                var card = art.Coverage(VectorPath.RoundedRect(4, 4, 632, 352, 28));
                art.ClipTo(card);
                c.Draw(art, 0, 0);
                c.Stroke(VectorPath.RoundedRect(4, 4, 632, 352, 28), 6, Palette.Cream);
                var badge = VectorPath.Circle(572, 292, 42);
                Style.DropShadow(c, badge, 3, 4);
                HomeSticker(c, badge, Palette.Leaf);
                Glyphs.Play(c, 576, 292, 52, Palette.Cream);
            }));
        }

        list.Add(new PictureEntry("AdDownloadButton", 480, 140, "in-house ad: the download button, green", c => DownloadButton(c, Palette.Leaf)));
        list.Add(new PictureEntry("AdDownloadButtonSaffron", 480, 140, "in-house ad: the download button, saffron", c => DownloadButton(c, Palette.Saffron)));
        list.Add(new PictureEntry("AdChoicesIcon", 96, 96, "native ad: the ad-choices mark (shown at 24 × 24)", c =>
            Glyphs.Info(c, 48, 48, 88, Palette.SkyDeep, Palette.Cream)));
        list.Add(new PictureEntry("AdShowingBadge", 600, 200, "in-house ad: the notice shown before the card (its text is a label)", c =>
        {
            var p = VectorPath.RoundedRect(10, 10, 580, 170, 40);
            Style.DropShadow(c, p, 6, 8);
            c.Fill(p, Palette.NavyDeep.WithAlpha(0.85f));
            c.Stroke(p, 5, Palette.Saffron);
            // A ring in two parts that meet: saffron from the top clockwise through 270 degrees,
            // then faint cream over the remaining 90, like a progress ring three quarters full.
            // Its centre at y 95 is the panel's middle, 10 + 170 / 2.
            c.Fill(VectorPath.ArcBand(100, 95, 32, 46, -90, 180), Palette.Saffron);
            c.Fill(VectorPath.ArcBand(100, 95, 32, 46, 180, 270), Palette.Cream, 0.3f);
        }));
    }

    /// <summary>
    /// The shading limits 250 and 334 are the top and bottom of the card's badge, 292 ± 42. They
    /// are fixed here, so moving or resizing that circle means changing them as well.
    /// </summary>
    private static void HomeSticker(PictureCanvas c, VectorPath shape, Rgba colour)
    {
        Style.Sticker(c, shape, colour, 250, 334, 5, Palette.Cream);
    }

    /// <summary>
    /// Frames an icon painter's square as a rounded tile. The painter may fill its square to the
    /// edges, since it works on a separate canvas that is clipped to the tile; painted straight
    /// onto c, its background would wipe out the shadow. Gloss and outline come last to lie over
    /// the art.
    /// </summary>
    private static void AppIcon(PictureCanvas c, Action<PictureCanvas> icon)
    {
        var tile = VectorPath.RoundedRect(12, 10, 232, 232, 56);
        Style.DropShadow(c, tile, 5, 6);
        var art = new PictureCanvas(256, 256);
        icon(art);
        var m = art.Coverage(tile);
        art.ClipTo(m);
        c.Draw(art, 0, 0);
        Style.Gloss(c, m, VectorPath.Ellipse(128, 10, 150, 70), 0.18f);
        c.Stroke(tile, 5, Palette.Cream);
    }

    /// <summary>
    /// Paints the pill, then a cream disc with the download glyph in the pill's own colour, so one
    /// colour argument keeps button and glyph matched.
    /// </summary>
    private static void DownloadButton(PictureCanvas c, Rgba colour)
    {
        HomePictures.Pill(c, 480, 140, colour);
        var badge = VectorPath.Circle(76, 64, 40);
        c.Fill(badge, Palette.Cream);
        Glyphs.Download(c, 76, 64, 52, colour);
        // Three bold chevrons lead the eye to the badge's call.
        for (var i = 0; i < 3; i++)
        {
            // A half turn about the chevron's own centre flips its direction without moving it.
            // The centres are x 220, 290 and 360, with opacity 0.5, 0.75 and 1, so the faintest is
            // nearest the badge.
            using (c.Push(Matrix3x2.CreateRotation(MathF.PI, new Vector2(220 + (i * 70), 64))))
            {
                Glyphs.Chevron(c, 220 + (i * 70), 64, 60, Palette.Cream.WithAlpha(0.5f + (i * 0.25f)));
            }
        }
    }

    /// <summary>
    /// Draws a kite whose origin is the crossing of its spars, with the body from 80 above to 100
    /// below it. The angle is in radians, and a positive one turns clockwise on the canvas, where y
    /// runs down. Colour a fills the body; b fills two opposite panels and the tail's bows.
    /// </summary>
    private static void Kite(PictureCanvas c, float x, float y, float s, float angle, Rgba a, Rgba b, bool tail = true)
    {
        // Applied left to right: scale and turn about the spar crossing, then move. With the
        // translation first, the kite would swing around the canvas origin and its distance would
        // be scaled too.
        using (c.Push(Matrix3x2.CreateScale(s) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(x, y)))
        {
            var body = VectorPath.Polygon(0, -80, 60, 0, 0, 100, -60, 0);
            c.Shadow(c.Coverage(body), 6, 10, 8, Palette.NavyDeep.WithAlpha(0.3f));
            var m = c.Fill(body, a);
            // Intersecting with the body's coverage keeps the panel from spilling over the body's
            // softened edge.
            c.Fill(c.Coverage(VectorPath.Polygon(0, -80, 60, 0, 0, 0)).Intersect(m), b);
            c.Fill(c.Coverage(VectorPath.Polygon(0, 0, 0, 100, -60, 0)).Intersect(m), b);
            c.Stroke(VectorPath.Polyline(0, -80, 0, 100), 4, Palette.Navy);
            c.Stroke(VectorPath.Polyline(-60, 0, 60, 0), 4, Palette.Navy);
            c.Stroke(body, 4, Palette.Navy);
            if (tail)
            {
                c.Stroke(new VectorPath().MoveTo(0, 100).CubicTo(30, 150, -30, 190, 10, 250), 4, Palette.Navy);
                foreach (var t in new[] { 150f, 210f })
                {
                    // The corner order crosses the outline over itself at (0, t), which makes two
                    // triangles meeting at a point: a bow, not a rectangle.
                    c.Fill(VectorPath.Polygon(-18, t - 10, 18, t + 10, 18, t - 10, -18, t + 10), b);
                }
            }
        }
    }

    private static void KiteScene(PictureCanvas c)
    {
        c.Clear(new LinearGradient(0, 0, 0, 1080, Palette.Sky, Palette.SaffronLight));
        var sun = c.Coverage(VectorPath.Circle(1500, 760, 160));
        c.Glow(sun, 80, Palette.Gold, 1f);
        c.Fill(sun, Palette.Cream);
        Scenes.Cloud(c, 400, 220, 1.4f, Rgba.White);
        Scenes.Cloud(c, 1300, 160, 1.1f, Rgba.White);
        var roofs = new VectorPath().MoveTo(0, 1080).LineTo(0, 880);
        // A new stream with the same number on each call, so the full-screen picture and the
        // cross-promotion card show the same skyline.
        var rng = new RandomStream(12);
        var x = 0f;
        // Each pass adds a house with eaves at h and a ridge 50 higher. The last may run past
        // 1920; the closing line to the lower right corner then slants outside the canvas, where
        // it does not show.
        while (x < 1920)
        {
            var w = rng.Range(140f, 240f);
            var h = rng.Range(780f, 900f);
            roofs.LineTo(x, h).LineTo(x + (w * 0.5f), h - 50).LineTo(x + w, h);
            x += w;
        }

        roofs.LineTo(1920, 1080).Close();
        c.Fill(roofs, Palette.Navy);
        Kite(c, 520, 420, 1.6f, -0.25f, Palette.Red, Palette.Saffron);
        Kite(c, 1080, 300, 1.2f, 0.2f, Palette.Leaf, Palette.Gold);
        Kite(c, 1500, 480, 1.0f, -0.1f, Palette.SkyDeep, Palette.Cream);
        Kite(c, 250, 200, 0.7f, 0.3f, Palette.Saffron, Palette.Red);
        // Strings for the two largest kites, run down to the lower edge. They are navy like the
        // roofs, so they disappear where they pass in front of them.
        c.Stroke(new VectorPath().MoveTo(520, 560).CubicTo(600, 800, 700, 900, 760, 1080), 3, Palette.Navy, 0.6f);
        c.Stroke(new VectorPath().MoveTo(1080, 420).CubicTo(1100, 700, 1000, 900, 1020, 1080), 3, Palette.Navy, 0.6f);
    }

    private static void KiteIcon(PictureCanvas c)
    {
        c.Clear(new LinearGradient(0, 0, 0, 256, Palette.Sky, Palette.SaffronLight));
        Kite(c, 128, 112, 0.95f, -0.25f, Palette.Red, Palette.Saffron);
    }

    /// <summary>
    /// Draws an engine facing right with two coaches behind it. The origin lies at axle height
    /// under the cab, and the whole reaches from -550 to 258 before scaling, so callers place the
    /// engine and leave room to the left.
    /// </summary>
    private static void Train(PictureCanvas c, float x, float y, float s)
    {
        using (c.Push(x, y, s))
        {
            var cars = new[] { Palette.Red, Palette.Saffron, Palette.Sky };
            for (var i = 0; i < 2; i++)
            {
                // Coaches are 230 wide at a step of 250, leaving gaps of 20: they start at -300
                // and -550. The colour index is i + 1 because the first colour belongs to the cab.
                var cx = -300 - (i * 250);
                var car = VectorPath.RoundedRect(cx, -130, 230, 120, 24);
                c.Fill(car, cars[i + 1]);
                c.Fill(VectorPath.RoundedRect(cx + 30, -110, 70, 50, 12).Append(VectorPath.RoundedRect(cx + 130, -110, 70, 50, 12)), Palette.SkyLight);
                c.Stroke(car, 6, Palette.Navy);
                c.Fill(VectorPath.Circle(cx + 55, 0, 28).Append(VectorPath.Circle(cx + 175, 0, 28)), Palette.Navy);
            }

            var cab = VectorPath.RoundedRect(-60, -200, 100, 190, 20);
            var boiler = VectorPath.RoundedRect(20, -120, 220, 110, 50);
            c.Fill(cab, cars[0]);
            c.Fill(boiler, Palette.Leaf);
            c.Fill(VectorPath.RoundedRect(160, -190, 44, 80, 10), Palette.Navy);
            c.Fill(VectorPath.RoundedRect(-40, -180, 60, 56, 12), Palette.SkyLight);
            c.Stroke(cab, 6, Palette.Navy);
            c.Stroke(boiler, 6, Palette.Navy);
            c.Fill(VectorPath.Circle(240, -64, 18), Palette.Gold);
            foreach (var wx in new[] { -10f, 90f, 190f })
            {
                c.Fill(VectorPath.Circle(wx, 0, 36), Palette.Navy);
                c.Fill(VectorPath.Circle(wx, 0, 14), Palette.Cream);
            }

            Scenes.Cloud(c, 220, -250, 0.8f, Rgba.White);
            Scenes.Cloud(c, 120, -340, 0.6f, Rgba.White.WithAlpha(0.8f));
        }
    }

    private static void TrainScene(PictureCanvas c)
    {
        c.Clear(new LinearGradient(0, 0, 0, 700, Palette.SkyDeep, Palette.SkyLight));
        Scenes.Cloud(c, 300, 160, 1.2f, Rgba.White);
        Scenes.Cloud(c, 1600, 240, 1f, Rgba.White);
        // Hills go from far to near, with tops near 520, 670 and 820, so each covers the lower
        // part of the one behind. Their outlines start and end 20 outside the canvas to keep the
        // side edges out of view.
        for (var i = 0; i < 3; i++)
        {
            var top = 520 + (i * 150);
            var hill = new VectorPath().MoveTo(-20, 1080).LineTo(-20, top + 60).CubicTo(400, top - 80, 1200, top + 120, 1940, top).LineTo(1940, 1080).Close();
            var colour = i switch { 0 => Palette.LeafLight, 1 => Palette.Leaf, _ => Palette.LeafDeep };
            var m = c.Fill(hill, colour);
            for (var r = 0; r < 6; r++)
            {
                var ry = top + 40 + (r * 34);
                // Each row is stroked as coverage and cut to its own hill, so no furrow sticks out
                // above the ridge into the sky.
                c.Fill(c.StrokeCoverage(new VectorPath().MoveTo(-20, ry + 60).CubicTo(400, ry - 70, 1200, ry + 120, 1940, ry), 12).Intersect(m), Palette.Darker(colour, 0.2f));
            }
        }

        c.Fill(VectorPath.Rect(0, 900, 1920, 20), Palette.Darker(Palette.SaffronDeep, 0.4f));
        for (var x = 0f; x < 1920; x += 60)
        {
            c.Fill(VectorPath.RoundedRect(x, 916, 36, 14, 4), Palette.Darker(Palette.SaffronDeep, 0.2f));
        }

        // At scale 1.3 the engine's wheels, radius 36, reach down to about 907, just into the rail
        // that begins at 900.
        Train(c, 1300, 860, 1.3f);
    }

    private static void TrainIcon(PictureCanvas c)
    {
        c.Clear(new LinearGradient(0, 0, 0, 256, Palette.SkyLight, Palette.LeafLight));
        c.Fill(VectorPath.Rect(0, 200, 256, 56), Palette.Leaf);
        // At half size the engine spans about 74 to 233 of the 256; the first coach is cut by the
        // left edge and the second falls wholly outside.
        Train(c, 104, 196, 0.5f);
    }

    /// <summary>
    /// Draws a folded-paper boat around an origin inside the hull. Lighter tints on the left of
    /// sail and hull against the full colour on the right suggest the folds, and the outlines come
    /// last to cover the seams.
    /// </summary>
    private static void Boat(PictureCanvas c, float x, float y, float s, Rgba colour)
    {
        using (c.Push(x, y, s))
        {
            var hull = VectorPath.Polygon(-120, -20, 120, -20, 80, 40, -80, 40);
            var sail = VectorPath.Polygon(-60, -20, 0, -130, 60, -20);
            c.Fill(VectorPath.Ellipse(0, 46, 140, 16), Palette.NavyDeep, 0.25f);
            c.Fill(sail, Palette.Lighter(colour, 0.4f));
            c.Fill(VectorPath.Polygon(0, -130, 60, -20, 0, -20), colour);
            c.Fill(hull, colour);
            c.Fill(VectorPath.Polygon(-120, -20, 0, -20, -80, 40), Palette.Lighter(colour, 0.25f));
            c.Stroke(hull, 5, Palette.Navy);
            c.Stroke(sail, 5, Palette.Navy);
        }
    }

    private static void BoatScene(PictureCanvas c)
    {
        c.Clear(new LinearGradient(0, 0, 0, 1080, Palette.NavyLight, Palette.Sky));
        Scenes.Cloud(c, 400, 120, 1.8f, Palette.Lighter(Palette.NavyLight, 0.3f));
        Scenes.Cloud(c, 1400, 150, 2f, Palette.Lighter(Palette.NavyLight, 0.2f));
        c.Fill(VectorPath.Rect(0, 560, 1920, 520), new LinearGradient(0, 560, 0, 1080, Palette.SkyDeep, Palette.Navy));
        // One stream feeds the ripples and then the rain, so changing the number of ripples or
        // draws here also moves every raindrop below.
        var rng = new RandomStream(5);
        for (var i = 0; i < 14; i++)
        {
            var rx = rng.Range(0f, 1920f);
            var ry = rng.Range(620f, 1060f);
            c.Stroke(VectorPath.Ellipse(rx, ry, 60, 12), 3, Palette.SkyLight, 0.5f);
            c.Stroke(VectorPath.Ellipse(rx, ry, 110, 22), 2, Palette.SkyLight, 0.3f);
        }

        Boat(c, 560, 760, 1.6f, Palette.Saffron);
        Boat(c, 1300, 680, 1.1f, Palette.Red);
        Boat(c, 1650, 900, 1.4f, Palette.Cream);
        for (var i = 0; i < 140; i++)
        {
            // Streaks lean 14 to the left, so starts are allowed up to 1960: one at 1930 still
            // enters the picture at the right edge. Drawn after the boats, the rain falls in front
            // of them.
            var rx = rng.Range(0f, 1960f);
            var ry = rng.Range(0f, 1080f);
            c.Stroke(VectorPath.Polyline(rx, ry, rx - 14, ry + 44), 3, Palette.SkyLight, 0.6f);
        }
    }

    private static void BoatIcon(PictureCanvas c)
    {
        c.Clear(new LinearGradient(0, 0, 0, 256, Palette.NavyLight, Palette.SkyDeep));
        c.Fill(VectorPath.Rect(0, 160, 256, 96), Palette.Navy);
        c.Stroke(VectorPath.Ellipse(128, 200, 100, 16), 3, Palette.SkyLight, 0.5f);
        // The hull runs from about 149 to 200, so it straddles the water's edge at 160 and hides
        // the middle of the ripple painted before it.
        Boat(c, 128, 166, 0.85f, Palette.Saffron);
    }
}
