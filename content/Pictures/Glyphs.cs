/*
 * Draws small symbols that are designed in a 100-unit box and placed by centre and size. The
 * methods wrap their painting in a callback and pass it to In, which pushes the matching
 * transform, runs the callback and releases the transform again. What comes back is a coverage
 * mask that the caller may use for further effects or ignore. Glyphs such as Star and FuelPump
 * join the masks of their parts with Union, while details painted inside the main shape are left
 * out because they would add nothing to it.
 */
using Rickshaw.Content.Pictures.Raster;

namespace Rickshaw.Content.Pictures;

/// <summary>
/// Small vector icons, each designed in a 100 × 100 box and drawn centred on (cx, cy) at
/// <c>size</c> drawing units across.
/// </summary>
public static class Glyphs
{
    public static CoverageMask Bolt(PictureCanvas c, float cx, float cy, float size, Paint paint) =>
        In(c, cx, cy, size, () => c.Fill(VectorPath.Polygon(58, 4, 18, 58, 46, 58, 38, 96, 82, 38, 54, 38, 66, 4), paint));

    /// <summary>
    /// The corners are cut short and bridged by quadratic curves. A control point is not reached by
    /// its curve: the tip's is at x = 86, but the outline turns at 83.
    /// </summary>
    public static CoverageMask Play(PictureCanvas c, float cx, float cy, float size, Paint paint) =>
        In(c, cx, cy, size, () => c.Fill(new VectorPath().MoveTo(30, 18).QuadTo(30, 10, 38, 14).LineTo(80, 43).QuadTo(86, 50, 80, 57)
            .LineTo(38, 86).QuadTo(30, 90, 30, 82).Close(), paint));

    public static CoverageMask Pause(PictureCanvas c, float cx, float cy, float size, Paint paint) =>
        In(c, cx, cy, size, () =>
        {
            // The bars span 24 to 42 and 58 to 76, symmetric about 50. Joined in one path they
            // need a single fill, whose mask covers both.
            var p = VectorPath.RoundedRect(24, 16, 18, 68, 7).Append(VectorPath.RoundedRect(58, 16, 18, 68, 7));
            return c.Fill(p, paint);
        });

    /// <summary>A fat arrow pointing right (rotate the canvas for other directions).</summary>
    public static CoverageMask Arrow(PictureCanvas c, float cx, float cy, float size, Paint paint) =>
        In(c, cx, cy, size, () => c.Fill(new VectorPath().MoveTo(14, 40).LineTo(48, 40).LineTo(48, 22).QuadTo(48, 14, 55, 19)
            .LineTo(88, 45).QuadTo(94, 50, 88, 55).LineTo(55, 81).QuadTo(48, 86, 48, 78).LineTo(48, 60).LineTo(14, 60)
            .QuadTo(8, 60, 8, 54).LineTo(8, 46).QuadTo(8, 40, 14, 40).Close(), paint));

    /// <summary>A rounded chevron pointing left.</summary>
    public static CoverageMask Chevron(PictureCanvas c, float cx, float cy, float size, Paint paint) =>
        In(c, cx, cy, size, () => c.Stroke(VectorPath.Polyline(64, 18, 32, 50, 64, 82), 18, paint));

    /// <summary>
    /// Both strokes paint as they are evaluated, and Union only joins their masks, so the result
    /// covers the whole cross.
    /// </summary>
    public static CoverageMask Cross(PictureCanvas c, float cx, float cy, float size, Paint paint) =>
        In(c, cx, cy, size, () => c.Stroke(VectorPath.Polyline(24, 24, 76, 76), 16, paint).Union(c.Stroke(VectorPath.Polyline(76, 24, 24, 76), 16, paint)));

    public static CoverageMask Star(PictureCanvas c, float cx, float cy, float size, Paint paint) =>
        In(c, cx, cy, size, () =>
        {
            var star = VectorPath.Star(50, 53, 46, 21, 5);
            var m = c.Fill(star, paint);
            // Stroking the outline in the same paint grows the star by about 4 units all round.
            // The union makes the mask include that growth.
            return m.Union(c.Stroke(star, 8, paint));
        });

    /// <summary>
    /// The two halves mirror each other about x = 50, for example the control points (20, 68) and
    /// (80, 68). Edit them in pairs to keep the heart even.
    /// </summary>
    public static CoverageMask Heart(PictureCanvas c, float cx, float cy, float size, Paint paint) =>
        In(c, cx, cy, size, () => c.Fill(new VectorPath().MoveTo(50, 88).CubicTo(20, 68, 6, 52, 6, 34).CubicTo(6, 18, 18, 8, 31, 8)
            .CubicTo(40, 8, 47, 14, 50, 22).CubicTo(53, 14, 60, 8, 69, 8).CubicTo(82, 8, 94, 18, 94, 34)
            .CubicTo(94, 52, 80, 68, 50, 88).Close(), paint));

    /// <summary>
    /// Both bars are appended in the same direction, unlike the reversed hole of Padlock, so the
    /// square where they cross stays filled.
    /// </summary>
    public static CoverageMask Plus(PictureCanvas c, float cx, float cy, float size, Paint paint) =>
        In(c, cx, cy, size, () => c.Fill(VectorPath.RoundedRect(38, 12, 24, 76, 8).Append(VectorPath.RoundedRect(12, 38, 76, 24, 8)), paint));

    /// <summary>A padlock with a keyhole cut out.</summary>
    public static CoverageMask Padlock(PictureCanvas c, float cx, float cy, float size, Paint body, Paint shackle) =>
        In(c, cx, cy, size, () =>
        {
            // The shackle is painted first, since its ends at y = 50 must disappear behind the
            // body, which begins at 44.
            var s = c.Stroke(new VectorPath().MoveTo(30, 50).LineTo(30, 34).ArcTo(new(50, 34), 20, 180, 360).LineTo(70, 50), 11, shackle);
            var hole = VectorPath.Circle(50, 62, 7.5f).Append(VectorPath.RoundedRect(46, 62, 8, 18, 3));
            // Reversing the hole makes its outlines run against the body's, which cuts them out of
            // the fill. The background then shows through the keyhole instead of a painted colour.
            var shape = VectorPath.RoundedRect(18, 44, 64, 50, 12).Append(hole, reversed: true);
            return s.Union(c.Fill(shape, body));
        });

    /// <summary>A jerry can with a fuel drop on its side.</summary>
    public static CoverageMask FuelCan(PictureCanvas c, float cx, float cy, float size, Paint paint, Paint detail) =>
        In(c, cx, cy, size, () =>
        {
            var body = new VectorPath().MoveTo(22, 30).LineTo(38, 14).LineTo(74, 14).QuadTo(84, 14, 84, 24).LineTo(84, 86)
                .QuadTo(84, 94, 76, 94).LineTo(26, 94).QuadTo(18, 94, 18, 86).LineTo(18, 38).QuadTo(18, 33, 22, 30).Close();
            var m = c.Fill(body, paint);
            // The cap sticks out of the body on the left and at the top, so it has to be added to
            // the mask.
            m = m.Union(c.Fill(VectorPath.RoundedRect(14, 6, 22, 12, 4), paint));
            // Handle and drop lie wholly inside the body, so their masks are not needed in the
            // result.
            c.Fill(VectorPath.RoundedRect(52, 20, 22, 8, 4), detail);
            c.Fill(new VectorPath().MoveTo(51, 38).CubicTo(58, 50, 68, 58, 68, 68).CubicTo(68, 78, 60, 84, 51, 84)
                .CubicTo(42, 84, 34, 78, 34, 68).CubicTo(34, 58, 44, 50, 51, 38).Close(), detail);
            return m;
        });

    /// <summary>A fuel pump.</summary>
    public static CoverageMask FuelPump(PictureCanvas c, float cx, float cy, float size, Paint paint, Paint window) =>
        In(c, cx, cy, size, () =>
        {
            var m = c.Fill(VectorPath.RoundedRect(16, 10, 48, 80, 9), paint);
            m = m.Union(c.Fill(VectorPath.RoundedRect(10, 84, 60, 10, 4), paint));
            // The hose starts at x = 64, the right edge of the pump's body (16 + 48), and joins it
            // without a gap.
            m = m.Union(c.Stroke(new VectorPath().MoveTo(64, 30).LineTo(76, 30).QuadTo(84, 30, 84, 40).LineTo(84, 72)
                .QuadTo(84, 80, 77, 78).QuadTo(72, 76, 72, 68).LineTo(72, 52), 7, paint));
            c.Fill(VectorPath.RoundedRect(25, 20, 30, 22, 5), window);
            return m;
        });

    /// <summary>An arrow down into a tray.</summary>
    public static CoverageMask Download(PictureCanvas c, float cx, float cy, float size, Paint paint) =>
        In(c, cx, cy, size, () =>
        {
            var arrow = new VectorPath().MoveTo(42, 8).LineTo(58, 8).LineTo(58, 44).LineTo(72, 44).QuadTo(78, 44, 74, 49)
                .LineTo(54, 70).QuadTo(50, 74, 46, 70).LineTo(26, 49).QuadTo(22, 44, 28, 44).LineTo(42, 44).Close();
            var m = c.Fill(arrow, paint);
            // The tray's 12-wide line is centred on y = 86 and so begins at 80. The arrow's
            // rounded tip ends at 72, which keeps 8 units of space between them.
            return m.Union(c.Stroke(VectorPath.Polyline(14, 70, 14, 86, 86, 86, 86, 70), 12, paint));
        });

    /// <summary>Four rounded tiles (more games).</summary>
    public static CoverageMask Tiles(PictureCanvas c, float cx, float cy, float size, Paint paint) =>
        In(c, cx, cy, size, () => c.Fill(VectorPath.RoundedRect(12, 12, 34, 34, 10).Append(VectorPath.RoundedRect(54, 12, 34, 34, 10))
            .Append(VectorPath.RoundedRect(12, 54, 34, 34, 10)).Append(VectorPath.Circle(71, 71, 18)), paint));

    /// <summary>A speech bubble with a heart: the game's social page.</summary>
    public static CoverageMask Bubble(PictureCanvas c, float cx, float cy, float size, Paint paint, Paint heart) =>
        In(c, cx, cy, size, () =>
        {
            // The tail overlaps the lower edge of the bubble and shares its path, so both are
            // filled as one shape without a seam.
            var b = VectorPath.RoundedRect(8, 12, 84, 62, 26).Append(VectorPath.Polygon(26, 64, 22, 92, 50, 70));
            var m = c.Fill(b, paint);
            using (c.Push(30, 22, 0.4f))
            {
                // A size of 100 around (50, 50) fills the pushed box exactly. Scaled by 0.4 and
                // moved by (30, 22), the heart lies in x 30 to 70 and y 22 to 62 of the bubble.
                Heart(c, 50, 50, 100, heart);
            }

            return m;
        });

    /// <summary>A person: round head and rounded shoulders.</summary>
    public static CoverageMask Person(PictureCanvas c, float cx, float cy, float size, Paint paint) =>
        In(c, cx, cy, size, () => c.Fill(VectorPath.Circle(50, 30, 18).Append(new VectorPath().MoveTo(18, 90).LineTo(18, 74)
            .CubicTo(18, 58, 32, 52, 50, 52).CubicTo(68, 52, 82, 58, 82, 74).LineTo(82, 90).Close()), paint));

    /// <summary>A flag on a pole with a chequered cloth.</summary>
    public static CoverageMask Flag(PictureCanvas c, float cx, float cy, float size, Paint pole, Paint cloth, Paint check) =>
        In(c, cx, cy, size, () =>
        {
            var m = c.Fill(VectorPath.RoundedRect(20, 8, 9, 86, 4), pole);
            // The cloth starts at x = 29, the right edge of the pole (20 + 9). Its wavy edges do
            // not follow the grid of checks below.
            var f = new VectorPath().MoveTo(29, 12).CubicTo(48, 4, 62, 22, 86, 14).LineTo(86, 54).CubicTo(62, 62, 48, 44, 29, 52).Close();
            var fm = c.Fill(f, cloth);
            // The grid is 6 × 9.5 = 57 wide, the full width of the cloth, and covers y from 4 to
            // 56. Cells reaching past the waves are trimmed by the cloth's mask.
            for (var row = 0; row < 4; row++)
            {
                for (var col = 0; col < 6; col++)
                {
                    // An even sum selects alternating cells, 12 of the 24. In the others the
                    // cloth's own paint remains visible.
                    if ((row + col) % 2 == 0)
                    {
                        c.Fill(c.Coverage(VectorPath.RoundedRect(29 + (col * 9.5f), 4 + (row * 13), 9.5f, 13, 0)).Intersect(fm), check);
                    }
                }
            }

            return m.Union(fm);
        });

    /// <summary>A cog with a hole.</summary>
    public static CoverageMask Gear(PictureCanvas c, float cx, float cy, float size, Paint paint) =>
        In(c, cx, cy, size, () =>
        {
            var p = new VectorPath();
            for (var i = 0; i < 8; i++)
            {
                // Turns the canvas by 45 degrees per step around the box centre, so that one
                // rectangle at the top serves for all eight teeth.
                using (c.Push(System.Numerics.Matrix3x2.CreateRotation(i * MathF.PI / 4f, new(50, 50))))
                {
                    // A tooth spans y 4 to 28. The ring's outer edge is at 50 - 36 = 14, so 10
                    // units stick out and the other 14 are anchored in the ring without reaching
                    // the hole.
                    c.Fill(VectorPath.RoundedRect(41, 4, 18, 24, 5), paint);
                }
            }

            p.Append(VectorPath.Ring(50, 50, 14, 36));
            return c.Fill(p, paint);
        });

    /// <summary>The ad-choices mark: a rounded triangle with an "i".</summary>
    public static CoverageMask Info(PictureCanvas c, float cx, float cy, float size, Paint paint, Paint mark) =>
        In(c, cx, cy, size, () =>
        {
            // The disc has a radius of 44, and dot and stem lie inside it, so its mask alone
            // describes the whole mark.
            var m = c.Fill(VectorPath.Circle(50, 50, 44), paint);
            c.Fill(VectorPath.Circle(50, 28, 8), mark);
            c.Fill(VectorPath.RoundedRect(43, 42, 14, 38, 6), mark);
            return m;
        });

    /// <summary>Block capitals for gauge marks: only E and F are needed.</summary>
    public static CoverageMask Letter(PictureCanvas c, char letter, float cx, float cy, float size, Paint paint) =>
        In(c, cx, cy, size, () =>
        {
            // Anything but a capital 'E' takes the second path and comes out as F. The E differs
            // only in the extra stroke along the bottom.
            var p = letter == 'E' ? VectorPath.Polyline(70, 14, 32, 14, 32, 86, 70, 86) : VectorPath.Polyline(70, 14, 32, 14, 32, 86);
            var m = c.Stroke(p, 14, paint);
            // The middle bar is common to both letters and is shorter than the top one, ending at
            // x = 62 instead of 70.
            return m.Union(c.Stroke(VectorPath.Polyline(32, 50, 62, 50), 14, paint));
        });

    /// <summary>
    /// Maps the design box onto the canvas. With cx = 80, cy = 76 and size = 84 the origin moves to
    /// (38, 34) and the scale is 0.84, so the design centre (50, 50) lands on 38 + 42 = 80 and 34 +
    /// 42 = 76.
    /// </summary>
    private static CoverageMask In(PictureCanvas c, float cx, float cy, float size, Func<CoverageMask> draw)
    {
        using (c.Push(cx - (size / 2f), cy - (size / 2f), size / 100f))
        {
            // The painting has to happen inside the using block. The transform is released on
            // return, after the callback has finished.
            return draw();
        }
    }
}
