/*
 * Registers the pictures of the driving controls and paints them from vector shapes. Register
 * hands the list one entry per control, each with its pixel size and a painting delegate; Pedal
 * and Arrow are shared painters that differ by arguments, while the boost and hand brake discs are
 * painted in place. The shapes are layered from back to front: shadow, darker side where there is
 * one, face, details, outline. Coordinates are fixed to the size given in the entry, so a size and
 * its drawing must change together.
 */
using System.Numerics;
using Rickshaw.Content.Pictures.Raster;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Pictures;

/// <summary>The on-screen driving controls: pedals, direction arrows, steering wheel, boost and pause.</summary>
internal static class ControlPictures
{
    public static void Register(List<PictureEntry> list)
    {
        // The size is passed twice, to the entry and to Pedal, and the two must agree or the pedal
        // will not fit its canvas.
        list.Add(new PictureEntry("ControlGas", 180, 260, "controls: the gas pedal", c => Pedal(c, 180, 260, Palette.Leaf, up: true)));
        list.Add(new PictureEntry("ControlBrake", 220, 200, "controls: the brake pedal", c => Pedal(c, 220, 200, Palette.Red, up: false)));
        Arrow(list, "ControlLeft", "controls: steer left", MathF.PI);
        Arrow(list, "ControlRight", "controls: steer right", 0f);
        Arrow(list, "ControlUp", "controls: accelerate (direction buttons)", -MathF.PI / 2f);
        Arrow(list, "ControlDown", "controls: reverse (direction buttons)", MathF.PI / 2f);
        list.Add(new PictureEntry("ControlSteeringWheel", 360, 360, "controls: the steering wheel, upright", Wheel));
        list.Add(new PictureEntry("ControlBoost", 180, 180, "controls: the boost button", c =>
        {
            var disc = VectorPath.Circle(90, 88, 78);
            Style.DropShadow(c, disc, 5, 6);
            // The same disc 6 lower and darker: the crescent left showing under the face reads as
            // the button's thickness. It has to be painted before the face.
            c.Fill(VectorPath.Circle(90, 94, 78), Palette.Darker(Palette.SaffronDeep, 0.3f), 0.9f);
            // The gradient is centred 18 above the disc's middle, so the light seems to come from
            // above.
            var m = c.Fill(disc, new RadialGradient(new Vector2(90, 70), 90, 90, new Stop(0f, Palette.SaffronLight), new Stop(1f, Palette.SaffronDeep)), 0.95f);
            Style.Gloss(c, m, VectorPath.Ellipse(90, 40, 52, 20), 0.3f);
            c.Stroke(disc, 6, Palette.Cream);
            Glyphs.Bolt(c, 90, 88, 96, Palette.Cream);
        }));
        list.Add(new PictureEntry("ControlHandBrake", 180, 180, "controls: the hand brake", c =>
        {
            var disc = VectorPath.Circle(90, 88, 78);
            Style.DropShadow(c, disc, 5, 6);
            c.Fill(VectorPath.Circle(90, 94, 78), Palette.Darker(Palette.Red, 0.45f), 0.9f);
            var m = c.Fill(disc, new RadialGradient(new Vector2(90, 70), 90, 90, new Stop(0f, Palette.Lighter(Palette.Red, 0.3f)), new Stop(1f, Palette.Darker(Palette.Red, 0.15f))), 0.95f);
            Style.Gloss(c, m, VectorPath.Ellipse(90, 40, 52, 20), 0.3f);
            c.Stroke(disc, 6, Palette.Cream);
            // A lever pulled up from its ratchet: a bar, its grip and the pivot.
            c.Fill(VectorPath.Polygon(62, 128, 74, 134, 124, 58, 112, 52), Palette.Cream);
            c.Fill(VectorPath.RoundedRect(100, 36, 34, 26, 10), Palette.Cream);
            c.Fill(VectorPath.Circle(66, 130, 13), Palette.Cream);
            c.Fill(VectorPath.Circle(66, 130, 6), Palette.Darker(Palette.Red, 0.2f));
        }));
        HomePictures.RoundIcon(list, "ButtonPause", "HUD: pause", Palette.Navy, (c, x, y, s) => Glyphs.Pause(c, x, y, s * 0.9f, Palette.Cream));
        HomePictures.RoundIcon(list, "ButtonRespawn", "impossible tracks: respawn at the checkpoint", Palette.SkyDeep, (c, x, y, s) =>
        {
            c.Stroke(new VectorPath().ArcTo(new Vector2(x, y), s * 0.3f, -60, 220), s * 0.12f, Palette.Cream);
            // The arrowhead sits where the arc starts, at -60 degrees, which is 0.15 s right of
            // and 0.26 s above the centre. Radius and angle repeat those of the arc, so change
            // both places together.
            var tip = new Vector2(x, y) + (new Vector2(MathF.Cos(-60f * MathF.PI / 180f), MathF.Sin(-60f * MathF.PI / 180f)) * s * 0.3f);
            c.Fill(VectorPath.Polygon(tip.X - (s * 0.16f), tip.Y - (s * 0.1f), tip.X + (s * 0.14f), tip.Y - (s * 0.14f), tip.X + (s * 0.04f), tip.Y + (s * 0.16f)), Palette.Cream);
        });
    }

    /// <summary>
    /// Paints a pedal to fit w × h. The flag up only chooses the number of ribs, five or four;
    /// shape and shading follow from the size and colour.
    /// </summary>
    private static void Pedal(PictureCanvas c, float w, float h, Rgba colour, bool up)
    {
        var body = VectorPath.RoundedRect(10, 8, w - 20, h - 24, 28);
        c.Shadow(c.Coverage(body), 0, 8, 6, Palette.NavyDeep.WithAlpha(0.5f));
        c.Fill(VectorPath.RoundedRect(10, 16, w - 20, h - 24, 28), Palette.Darker(colour, 0.45f), 0.9f);
        var m = c.Fill(body, new LinearGradient(0, 8, 0, h - 16, Palette.Lighter(colour, 0.2f), Palette.Darker(colour, 0.15f)), 0.95f);
        // Ribs give the foot grip.
        var ribs = up ? 5 : 4;
        for (var i = 0; i < ribs; i++)
        {
            // Spreads the ribs evenly from y 40 to h - 50. For the gas pedal, h 260 with five
            // ribs, they stand at 40, 82.5, 125, 167.5 and 210. There must be at least two ribs,
            // as one would divide zero by zero.
            var y = 40 + (i * (h - 90) / (ribs - 1));
            c.Fill(c.Coverage(VectorPath.RoundedRect(30, y, w - 60, 12, 6)).Intersect(m), Palette.Darker(colour, 0.4f), 0.8f);
            // A pale strip that starts 3 above the rib and overlaps it by 2, giving it a lit upper
            // edge.
            c.Fill(c.Coverage(VectorPath.RoundedRect(30, y - 3, w - 60, 5, 2.5f)).Intersect(m), Rgba.White, 0.25f);
        }

        Style.Gloss(c, m, VectorPath.RoundedRect(22, 14, w - 44, 14, 7), 0.35f);
        c.Stroke(body, 6, Palette.Cream);

        // The hinge the pedal swings on.
        var hinge = VectorPath.RoundedRect(w * 0.22f, h - 22, w * 0.56f, 16, 8);
        c.Fill(hinge, new LinearGradient(0, h - 22, 0, h - 6, Palette.Lighter(Palette.Stone, 0.4f), Palette.Darker(Palette.Stone, 0.2f)));
        c.Stroke(hinge, 3, Palette.Navy);
    }

    /// <summary>
    /// Adds a round button whose arrow points right at angle 0; angles are in radians and turn
    /// clockwise, so a positive quarter turn points down.
    /// </summary>
    private static void Arrow(List<PictureEntry> list, string name, string purpose, float angle) =>
        list.Add(new PictureEntry(name, 180, 180, purpose, c =>
        {
            var disc = VectorPath.Circle(90, 88, 80);
            Style.DropShadow(c, disc, 5, 6, 0.4f);
            c.Fill(disc, new LinearGradient(0, 8, 0, 168, Palette.NavyLight.WithAlpha(0.85f), Palette.NavyDeep.WithAlpha(0.85f)));
            c.Stroke(disc, 6, Palette.Cream);
            // Only the glyph is turned. Shadow and gradient are painted before the push, so all
            // four buttons are lit from the same side. The glyph's offset of 2 from the disc's
            // centre turns with it and stays towards the tip.
            using (c.Push(Matrix3x2.CreateRotation(angle, new Vector2(90, 88))))
            {
                Glyphs.Arrow(c, 92, 88, 104, Palette.Cream);
            }
        }));

    private static void Wheel(PictureCanvas c)
    {
        var centre = new Vector2(180, 180);
        var rim = VectorPath.Ring(180, 180, 130, 168);
        c.Shadow(c.Coverage(rim), 0, 8, 8, Palette.NavyDeep.WithAlpha(0.5f));
        c.Fill(rim, new LinearGradient(0, 12, 0, 348, Palette.NavyLight, Palette.NavyDeep));
        for (var i = 0; i < 12; i++)
        {
            // Twelve grips 30 degrees apart and 8 wide. The start at 15 keeps them clear of the
            // spokes at 0, 90 and 180 and of the mark at the top.
            var a = (i * 30f) + 15f;
            c.Fill(VectorPath.ArcBand(180, 180, 132, 166, a - 4f, a + 4f), Palette.Navy);
        }

        c.Stroke(VectorPath.Circle(180, 180, 158), 4, Rgba.White, 0.2f);
        // Three spokes: left, right and down.
        foreach (var a in new[] { 180f, 0f, 90f })
        {
            var d = new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f));
            // A length of 140 takes the spoke 10 past the rim's inner edge at 130, so no gap shows
            // between them.
            var p = centre + (d * 140);
            c.Stroke(VectorPath.Polyline(centre.X, centre.Y, p.X, p.Y), 34, Palette.NavyDeep);
            // The narrower light line over the dark one leaves a dark edge 5 wide on both sides.
            // Where the spokes overlap at the centre, the hub painted next hides the joins.
            c.Stroke(VectorPath.Polyline(centre.X, centre.Y, p.X, p.Y), 24, Palette.NavyLight);
        }

        var hub = VectorPath.Circle(180, 180, 56);
        // The shading limits are the hub's top and bottom, 180 ± 56.
        var m = Style.Sticker(c, hub, Palette.Saffron, 124, 236, 6, Palette.Cream);
        Style.Gloss(c, m, VectorPath.Ellipse(180, 150, 36, 14), 0.35f);
        // A saffron mark across the top of the rim, centred on x 180, shows which way is up.
        c.Fill(VectorPath.RoundedRect(168, 8, 24, 30, 8), Palette.Saffron);
        Glyphs.Star(c, 180, 182, 52, Palette.Cream);
    }
}
