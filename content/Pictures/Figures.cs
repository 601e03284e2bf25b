/*
 * Paints a rickshaw and a standing person as stacks of vector shapes at fixed coordinates of a
 * design box. Painting runs from back to front, so the order of the calls is the depth order and
 * moving a call changes what hides what. No transform is set here: the caller pushes position and
 * scale first and picks the look through the colours and flags. Where a detail has to stay inside
 * a bigger shape, its coverage is intersected with that shape's mask. The rickshaw hands its two
 * wheels to a shared helper at the very end, so they lie over body and mudguard.
 */
using System.Numerics;
using Rickshaw.Content.Pictures.Raster;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Pictures;

/// <summary>The characters of the pictures, each drawn in its own design box through the canvas transform.</summary>
public static class Figures
{
    /// <summary>The design box of <see cref="Rickshaw"/>.</summary>
    public static readonly Vector2 RickshawBox = new(256, 192);

    /// <summary>The design box of <see cref="Person"/>.</summary>
    public static readonly Vector2 PersonBox = new(192, 256);

    /// <summary>A cute auto-rickshaw seen from its left side, facing right, wheels on y = 182, with or without its driver.</summary>
    public static void Rickshaw(PictureCanvas c, Rgba body, Rgba canopy, bool shadow = true, bool driver = true)
    {
        const float ink = 5f;
        if (shadow)
        {
            c.Fill(VectorPath.Ellipse(132, 178, 108, 9), Palette.NavyDeep, 0.25f);
        }

        // Canopy: the rounded roof that comes down to the body at the back and over the windscreen.
        var roof = new VectorPath().MoveTo(34, 112).LineTo(38, 62).CubicTo(40, 40, 54, 30, 78, 30).LineTo(160, 30)
            .CubicTo(180, 30, 190, 38, 196, 52).LineTo(216, 108).LineTo(34, 112).Close();
        Style.DropShadow(c, roof, 4, 5, 0.25f);
        // The numbers 30 and 112 are the roof's top and bottom y, so a change to the path's height
        // has to be repeated here.
        Style.Sticker(c, roof, canopy, 30, 112, ink);

        // The open side and the seat inside it.
        var opening = new VectorPath().MoveTo(58, 112).LineTo(60, 70).CubicTo(61, 56, 68, 50, 82, 50).LineTo(138, 50)
            .CubicTo(150, 50, 156, 56, 158, 66).LineTo(164, 112).Close();
        // The returned mask clips the seats and the driver's torso. The torso reaches y = 120 and
        // the rear seat 114, while the opening ends at 112, and Intersect cuts off the rest.
        var open = c.Fill(opening, new LinearGradient(0, 50, 0, 112, Palette.NavyLight, Palette.Navy));
        c.Fill(c.Coverage(VectorPath.RoundedRect(64, 80, 40, 34, 10)).Intersect(open), Palette.Darker(body, 0.25f));
        c.Fill(c.Coverage(VectorPath.RoundedRect(96, 72, 8, 40, 4)).Intersect(open), Palette.Darker(body, 0.4f));
        if (driver)
        {
            // The driver at the front of the cabin, hands on the handlebar.
            var seat = c.Coverage(VectorPath.RoundedRect(118, 92, 30, 22, 8)).Intersect(open);
            var torso = c.Coverage(VectorPath.RoundedRect(126, 80, 26, 40, 11)).Intersect(open);
            c.Fill(seat, Palette.Darker(body, 0.25f));
            c.Fill(torso, Palette.Sky);
            // The arm is not clipped, so the hand can reach the opening's front edge, which lies
            // near x = 161 at this height.
            c.Stroke(VectorPath.Polyline(146, 90, 162, 92), 7, Palette.Skin);
            var head = VectorPath.Circle(140, 68, 12);
            c.Fill(head, Palette.Skin);
            // Angles grow clockwise on screen because y points down, so 180 to 360 is the upper
            // half. The radius is one more than the head's 12, and the intersection trims the hair
            // exactly to the head.
            c.Fill(c.Coverage(VectorPath.Pie(140, 68, 13, 180, 360)).Intersect(c.Coverage(head)), Palette.Hair);
            c.Fill(VectorPath.Circle(147, 69, 2), Palette.Ink);
            c.Stroke(head, 3, Palette.Ink);
        }

        // Windscreen.
        var glass = VectorPath.Polygon(172, 50, 184, 50, 202, 104, 178, 104);
        var g = c.Fill(glass, new LinearGradient(0, 50, 0, 104, Palette.SkyLight, Palette.Sky));
        c.Fill(c.Coverage(VectorPath.Polygon(176, 48, 182, 48, 192, 104, 186, 104)).Intersect(g), Rgba.White, 0.55f);
        c.Stroke(glass, 3.5f, Palette.Ink);

        // Body: a long rounded tub with a rounded nose.
        var tub = new VectorPath().MoveTo(32, 112).LineTo(206, 104).CubicTo(228, 102, 240, 114, 242, 132)
            .CubicTo(244, 150, 236, 160, 220, 160).LineTo(40, 160).CubicTo(28, 160, 22, 152, 22, 140).LineTo(22, 124)
            .CubicTo(22, 116, 26, 112, 32, 112).Close();
        // No ink width is passed here, unlike for the roof: the outline is stroked after the
        // stripes and the gloss, which would otherwise paint over it.
        var t = Style.Sticker(c, tub, body, 104, 160);
        // Both stripes run from x = 20 to 246, wider than the tub, so that clipping to its mask
        // ends them on its curved sides. They share the edge from y = 140 to 134 and leave no gap.
        c.Fill(c.Coverage(VectorPath.Polygon(20, 130, 246, 124, 246, 134, 20, 140)).Intersect(t), Palette.Cream);
        c.Fill(c.Coverage(VectorPath.Polygon(20, 140, 246, 134, 246, 138, 20, 144)).Intersect(t), Palette.Darker(canopy, 0.1f));
        Style.Gloss(c, t, VectorPath.RoundedRect(40, 108, 150, 8, 4), 0.4f);
        c.Stroke(tub, ink, Palette.Ink);

        // Headlight with a warm glow.
        var lamp = VectorPath.Circle(232, 120, 8);
        // The glow goes down before the lamp, which then keeps its own clean gold on top.
        c.Glow(c.Coverage(lamp), 6, Palette.Gold, 1.4f);
        c.Fill(lamp, Palette.Gold);
        c.Fill(VectorPath.Circle(230, 118, 3), Rgba.White, 0.8f);
        c.Stroke(lamp, 3, Palette.Ink);

        // Mudguards and wheels.
        c.Fill(VectorPath.ArcBand(196, 164, 24, 32, 180, 360), Palette.Darker(canopy, 0.1f));
        // The mudguard shares the front wheel's centre (196, 164). Its inner radius 24 leaves 5
        // units around the wheel's 19, so move the two together.
        c.Stroke(VectorPath.ArcBand(196, 164, 24, 32, 180, 360), 3.5f, Palette.Ink);
        // The smaller front wheel is centred lower so that both stand on nearly the same ground:
        // 160 + 22 = 182 and 164 + 19 = 183.
        Wheel(c, 72, 160, 22);
        Wheel(c, 196, 164, 19);
    }

    /// <summary>
    /// The parts are fractions of r, so one helper serves both sizes. With r = 22 the hub has
    /// radius 11, and since its gradient spans the full 44 units of the wheel, only the middle half
    /// of the colour ramp shows.
    /// </summary>
    private static void Wheel(PictureCanvas c, float x, float y, float r)
    {
        c.Fill(VectorPath.Circle(x, y, r), Palette.NavyDeep);
        c.Fill(VectorPath.Circle(x, y, r * 0.5f), new LinearGradient(0, y - r, 0, y + r, Palette.Cream, Palette.CreamDeep));
        c.Fill(VectorPath.Circle(x, y, r * 0.18f), Palette.Navy);
        c.Fill(VectorPath.ArcBand(x, y, r * 0.7f, r * 0.84f, 205, 255), Rgba.White, 0.35f);
    }

    /// <summary>A friendly person in a kurta, standing, one arm raised in a wave when <paramref name="waving"/>.</summary>
    public static void Person(PictureCanvas c, Rgba shirt, Rgba skin, bool waving = true, bool shadow = true)
    {
        const float ink = 5f;
        if (shadow)
        {
            c.Fill(VectorPath.Ellipse(96, 244, 52, 8), Palette.NavyDeep, 0.25f);
        }

        // Legs and feet.
        var legs = VectorPath.RoundedRect(70, 178, 22, 62, 10).Append(VectorPath.RoundedRect(100, 178, 22, 62, 10));
        c.Fill(legs, Palette.Navy);
        c.Stroke(legs, ink, Palette.Ink);

        // Arms behind the body: the lowered one and the waving one.
        var armDown = VectorPath.Polyline(66, 118, 52, 176);
        // An open line has no outline of its own, so a 24-wide ink stroke lies under a 15-wide
        // shirt stroke and 4.5 units of ink remain on either side.
        c.Stroke(armDown, 24, Palette.Ink);
        c.Stroke(armDown, 15, shirt);
        c.Fill(VectorPath.Circle(51, 182, 11), skin);
        c.Stroke(VectorPath.Circle(51, 182, 11), 4, Palette.Ink);
        if (waving)
        {
            var armUp = VectorPath.Polyline(124, 116, 150, 66);
            c.Stroke(armUp, 24, Palette.Ink);
            c.Stroke(armUp, 15, shirt);
            var hand = new VectorPath().MoveTo(142, 60).CubicTo(140, 40, 146, 30, 156, 32).CubicTo(168, 30, 174, 42, 170, 60)
                .CubicTo(166, 70, 146, 70, 142, 60).Close();
            c.Fill(hand, skin);
            c.Stroke(hand, 4, Palette.Ink);
            // Negative angles lie above the horizontal, which puts both wave marks to the upper
            // right of the hand. They share one centre, with radii 30 and 40.
            c.Stroke(new VectorPath().ArcTo(new(157, 44), 30, -70, -20), 5, Palette.Saffron);
            c.Stroke(new VectorPath().ArcTo(new(157, 44), 40, -65, -25), 5, Palette.Saffron, 0.6f);
        }
        else
        {
            var arm = VectorPath.Polyline(126, 118, 140, 176);
            c.Stroke(arm, 24, Palette.Ink);
            c.Stroke(arm, 15, shirt);
            c.Fill(VectorPath.Circle(141, 182, 11), skin);
            c.Stroke(VectorPath.Circle(141, 182, 11), 4, Palette.Ink);
        }

        // Kurta.
        var torso = new VectorPath().MoveTo(62, 122).CubicTo(62, 104, 76, 96, 96, 96).CubicTo(116, 96, 130, 104, 130, 122)
            .LineTo(136, 196).QuadTo(136, 202, 130, 202).LineTo(62, 202).QuadTo(56, 202, 56, 196).Close();
        // Drawn after the limbs to hide their upper ends: the legs start at y = 178 and the kurta
        // ends at 202.
        var tm = Style.Sticker(c, torso, shirt, 96, 202, ink);
        c.Fill(c.Coverage(VectorPath.RoundedRect(92, 100, 8, 46, 4)).Intersect(tm), Palette.Darker(shirt, 0.2f));
        c.Fill(VectorPath.Circle(96, 116, 3.5f), Palette.Cream);
        c.Fill(VectorPath.Circle(96, 130, 3.5f), Palette.Cream);

        // Head, hair, face.
        var head = VectorPath.Circle(96, 62, 34);
        c.Fill(head, skin);
        // The hair path rises to y = 22, but the head's top is at 28, so this mask trims it.
        var hm = c.Coverage(head);
        c.Fill(c.Coverage(new VectorPath().MoveTo(58, 60).CubicTo(58, 26, 80, 22, 98, 22).CubicTo(124, 22, 136, 38, 134, 60)
            .CubicTo(126, 46, 112, 40, 100, 44).CubicTo(86, 48, 70, 48, 58, 60).Close()).Intersect(hm), Palette.Hair);
        c.Stroke(head, ink, Palette.Ink);
        c.Fill(VectorPath.Circle(84, 64, 4.5f), Palette.Ink);
        c.Fill(VectorPath.Circle(110, 64, 4.5f), Palette.Ink);
        // Both highlights sit 1.5 right of and 1.5 above their pupil, so the eyes look lit from
        // one side.
        c.Fill(VectorPath.Circle(85.5f, 62.5f, 1.5f), Rgba.White);
        c.Fill(VectorPath.Circle(111.5f, 62.5f, 1.5f), Rgba.White);
        c.Fill(VectorPath.Ellipse(76, 76, 7, 4.5f), Palette.Dusk, 0.7f);
        c.Fill(VectorPath.Ellipse(118, 76, 7, 4.5f), Palette.Dusk, 0.7f);
        // From 30 to 150 degrees the arc passes through 90, its lowest point, which makes it a
        // smile.
        c.Stroke(new VectorPath().ArcTo(new(97, 72), 11, 30, 150), 4, Palette.Ink);
    }
}
