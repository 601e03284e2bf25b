/*
 * Paints two full-screen backdrops onto a canvas the caller owns: a hill road by day or at sunset,
 * and floating stunt tracks at dusk. Each scene works from back to front, so the order of calls
 * decides what hides what: sky first, then ridges, then scenery or track pieces over them. Scene
 * methods take positions and sizes from one seeded stream in call order and hand them to the
 * drawing helpers, so adding, removing or reordering a draw shifts the scenery that follows. The
 * class keeps no state between calls.
 */
using System.Numerics;
using Rickshaw.Content.Pictures.Raster;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Randomness;

namespace Rickshaw.Content.Pictures;

/// <summary>Time of day of a hill scene.</summary>
public enum SceneMood
{
    /// <summary>
    /// HillRoad tests for Sunset alone, so a further member would be painted as day until it gets
    /// its own colours.
    /// </summary>
    Day,
    Sunset,
}

/// <summary>
/// Full-screen scenes in a 1920 × 1080 design space (scale the canvas for other sizes): the hill road and
/// the stunt tracks at dusk. Scenery placement comes from a fixed seed so every build is identical.
/// </summary>
public static class Scenes
{
    /// <summary>
    /// Many positions below are plain numbers in this space, so changing W or H moves the screen
    /// edges without rescaling the scene.
    /// </summary>
    public const float W = 1920f;
    public const float H = 1080f;

    public static void HillRoad(PictureCanvas c, SceneMood mood)
    {
        var sunset = mood == SceneMood.Sunset;
        // The seed differs by mood, so day and sunset also differ in where clouds, houses and
        // trees stand. Arguments are evaluated left to right, which makes their order part of the
        // layout.
        var rng = new RandomStream(sunset ? 77 : 41);
        var skyTop = sunset ? Palette.NavyLight : Palette.SkyDeep;
        var skyMid = sunset ? Palette.Dusk : Palette.Sky;
        var skyLow = sunset ? Palette.SaffronLight : Palette.SkyLight;
        c.Clear(new LinearGradient(new Vector2(0, 0), new Vector2(0, 700),
            new Stop(0f, skyTop), new Stop(0.55f, skyMid), new Stop(0.85f, skyLow), new Stop(1f, Palette.Cream)));

        var sun = sunset ? new Vector2(1380, 560) : new Vector2(1500, 250);
        var sunMask = c.Coverage(VectorPath.Circle(sun.X, sun.Y, sunset ? 120 : 85));
        // The glow goes down before the disc, so the disc is filled over it and keeps its plain
        // colour.
        c.Glow(sunMask, 90, sunset ? Palette.Saffron : Palette.Gold, 1.2f);
        c.Fill(sunMask, sunset ? Palette.SaffronLight : Palette.Cream);

        for (var i = 0; i < 6; i++)
        {
            Cloud(c, rng.Range(80f, 1840f), rng.Range(90f, 380f), rng.Range(0.7f, 1.4f), sunset ? Palette.Lighter(Palette.Dusk, 0.45f) : Rgba.White);
        }

        var haze = sunset ? Palette.Lighter(Palette.NavyLight, 0.25f) : Palette.Lighter(Palette.SkyDeep, 0.35f);
        Ridge(c, 560, 140, 7, rng, new LinearGradient(0, 420, 0, 760, haze, Palette.Lighter(haze, 0.35f)));
        Ridge(c, 660, 110, 5, rng, new LinearGradient(0, 540, 0, 820, sunset ? Palette.Darker(Palette.Leaf, 0.35f) : Palette.LeafLight, Palette.Leaf));

        // Houses on the middle ridge.
        for (var i = 0; i < 5; i++)
        {
            // Centres are 360 apart and shift by at most 60, leaving 240 or more between
            // neighbours; a roof reaches about 68 to each side, so houses cannot overlap. The
            // ground line, 690 to 720, is below the ridge's lowest valley at 660, so no house
            // floats.
            House(c, 180 + (i * 360) + rng.Range(-60f, 60f), 700 + rng.Range(-10f, 20f), rng.Range(0.8f, 1.1f), i % 2 == 0 ? Palette.Saffron : Palette.Red);
        }

        var far = new List<Vector3>();
        for (var i = 0; i < 16; i++)
        {
            far.Add(new Vector3(rng.Range(0f, W), 730 + rng.Range(0f, 40f), rng.Range(0.5f, 0.8f)));
        }

        // A larger Y is lower on the screen and so nearer; sorting by it lets nearer trees cover
        // farther ones.
        far.Sort(static (a, b) => a.Y.CompareTo(b.Y));
        foreach (var t in far)
        {
            Tree(c, t.X, t.Y, t.Z, sunset);
        }

        // The near slope and the winding road on it.
        var slope = new VectorPath().MoveTo(0, 780).CubicTo(420, 700, 900, 760, 1280, 720).CubicTo(1560, 690, 1760, 720, W, 700)
            .LineTo(W, H).LineTo(0, H).Close();
        c.Fill(slope, new LinearGradient(0, 700, 0, H, sunset ? Palette.Darker(Palette.Leaf, 0.2f) : Palette.Leaf, Palette.LeafDeep));
        // The road's far end, near (1009, 740), sits just under the slope's crest, so the slope
        // must be filled first and its curve changed together with the road's.
        Road(c, sunset);

        // Near trees, the farthest first so that nearer ones cover them.
        var near = new List<Vector3>();
        for (var i = 0; i < 9; i++)
        {
            // Five trees go left and four right, keeping trunks out of the middle, where the road
            // runs.
            var x = i < 5 ? rng.Range(0f, 560f) : rng.Range(1380f, W);
            var y = 860 + rng.Range(0f, 200f);
            // Size grows with nearness, from 1.1 at y 860 to 1.7 at 1060; a tree at y 960 gets
            // 1.4.
            near.Add(new Vector3(x, y, 1.1f + ((y - 860) / 200f * 0.6f)));
        }

        near.Sort(static (a, b) => a.Y.CompareTo(b.Y));
        foreach (var t in near)
        {
            Tree(c, t.X, t.Y, t.Z, sunset);
        }
    }

    public static void StuntTracks(PictureCanvas c)
    {
        var rng = new RandomStream(93);
        c.Clear(new LinearGradient(new Vector2(0, 0), new Vector2(0, 900),
            new Stop(0f, Palette.NavyDeep), new Stop(0.45f, Palette.Navy), new Stop(0.62f, Palette.NavyLight), new Stop(0.85f, Palette.Dusk), new Stop(1f, Palette.SaffronLight)));
        for (var i = 0; i < 90; i++)
        {
            var s = rng.Range(1.5f, 4f);
            c.Fill(VectorPath.Circle(rng.Range(0f, W), rng.Range(0f, 560f), s), Palette.Cream, rng.Range(0.4f, 0.95f));
        }

        // Taking away a smaller disc, shifted up and to the right, leaves a crescent open on that
        // side.
        var moon = c.Coverage(VectorPath.Circle(1560, 210, 70)).Subtract(c.Coverage(VectorPath.Circle(1592, 188, 62)));
        c.Glow(moon, 40, Palette.Cream, 0.8f);
        c.Fill(moon, Palette.Cream);

        Ridge(c, 780, 150, 6, rng, new LinearGradient(0, 540, 0, 900, Palette.NavyLight, Palette.Lighter(Palette.NavyLight, 0.2f)));
        Ridge(c, 900, 90, 4, rng, Palette.Navy);

        // Floating track pieces: a long beam, a ramp, a loop and a narrow bridge, lit from below.
        Pillar(c, 300, 720, 1080);
        // The top at 640 is inside the ramp, whose surface is at about y 618 here and whose base
        // is at 730. Pillars are therefore painted before the pieces that hide their tops.
        Pillar(c, 760, 640, 1080);
        Pillar(c, 1360, 615, 1080);
        Pillar(c, 1700, 680, 1080);
        Beam(c, new Vector2(-40, 760), new Vector2(560, 700), 38);
        // Starts exactly where the first beam ends, at (560, 700), and climbs to (780, 610); move
        // the two together.
        Ramp(c, 560, 700, 220, 90);
        Loop(c, 1040, 480, 150);
        // The loop's outer edge reaches down to y 638 and this beam's surface is at 634, so
        // drawing it after the loop seats the loop in the track.
        Beam(c, new Vector2(880, 634), new Vector2(1200, 634), 30);
        Beam(c, new Vector2(1300, 600), new Vector2(1960, 720), 34);
        Beam(c, new Vector2(120, 930), new Vector2(1000, 980), 46);

        for (var i = 0; i < 6; i++)
        {
            var p = new Vector2(rng.Range(100f, 1800f), rng.Range(580f, 900f));
            var glow = c.Coverage(VectorPath.Circle(p.X, p.Y, 6));
            c.Glow(glow, 18, Palette.Gold, 2f);
            c.Fill(glow, Palette.Cream);
        }
    }

    /// <summary>A puffy cloud of overlapping circles with a flat base.</summary>
    public static void Cloud(PictureCanvas c, float x, float y, float s, Rgba colour)
    {
        var p = VectorPath.RoundedRect(x - (110 * s), y - (10 * s), 220 * s, 44 * s, 22 * s)
            .Append(VectorPath.Circle(x - (50 * s), y, 42 * s)).Append(VectorPath.Circle(x + (20 * s), y - (20 * s), 56 * s))
            .Append(VectorPath.Circle(x + (80 * s), y + (4 * s), 36 * s));
        // One mask for all the puffs means the opacity below is applied once, with no denser
        // patches where circles overlap.
        var m = c.Coverage(p);
        c.Fill(m, colour, 0.92f);
    }

    /// <summary>A round tree: trunk and two-tone crown.</summary>
    public static void Tree(PictureCanvas c, float x, float groundY, float s, bool sunset)
    {
        var leaf = sunset ? Palette.Darker(Palette.Leaf, 0.25f) : Palette.Leaf;
        c.Fill(VectorPath.Ellipse(x, groundY, 38 * s, 8 * s), Palette.NavyDeep, 0.2f);
        c.Fill(VectorPath.RoundedRect(x - (7 * s), groundY - (70 * s), 14 * s, 70 * s, 5 * s), Palette.Darker(Palette.SaffronDeep, 0.45f));
        var crown = VectorPath.Circle(x, groundY - (96 * s), 46 * s).Append(VectorPath.Circle(x - (30 * s), groundY - (70 * s), 32 * s))
            .Append(VectorPath.Circle(x + (30 * s), groundY - (72 * s), 34 * s));
        // The mask returned by the fill is kept to clip the highlight to the crown.
        var m = c.Fill(crown, new LinearGradient(0, groundY - (140 * s), 0, groundY - (40 * s), Palette.Lighter(leaf, 0.12f), Palette.Darker(leaf, 0.3f)));
        c.Fill(c.Coverage(VectorPath.Circle(x - (14 * s), groundY - (112 * s), 20 * s)).Intersect(m), Rgba.White, 0.18f);
    }

    /// <summary>A little hill house with a pitched roof.</summary>
    public static void House(PictureCanvas c, float x, float groundY, float s, Rgba roof)
    {
        c.Fill(VectorPath.RoundedRect(x - (50 * s), groundY - (70 * s), 100 * s, 70 * s, 6 * s), Palette.Cream);
        c.Fill(VectorPath.RoundedRect(x - (14 * s), groundY - (40 * s), 28 * s, 40 * s, 5 * s), Palette.Darker(roof, 0.3f));
        c.Fill(VectorPath.RoundedRect(x + (22 * s), groundY - (56 * s), 18 * s, 18 * s, 4 * s), Palette.SkyDeep);
        // The eaves are 6 * s below the wall tops and 12 * s wider on each side, so the roof,
        // drawn last, covers the walls' upper edge.
        var r = new VectorPath().MoveTo(x - (62 * s), groundY - (64 * s)).LineTo(x, groundY - (112 * s)).LineTo(x + (62 * s), groundY - (64 * s)).Close();
        c.Fill(r, roof);
        c.Stroke(r, 8 * s, roof);
    }

    // A rolling line of rounded peaks across the screen, its body filled below. Every peak and valley has
    // a level tangent, so the line stays smooth where the curves meet.
    private static void Ridge(PictureCanvas c, float baseY, float height, int peaks, RandomStream rng, Paint paint)
    {
        // The line runs from 40 left of the screen to 40 right of it, which keeps the body's
        // vertical sides out of view.
        var step = (W + 80) / peaks;
        var x = -40f;
        var y = baseY - (height * rng.Range(0f, 0.3f));
        var p = new VectorPath().MoveTo(x, y);
        for (var i = 0; i < peaks; i++)
        {
            var px = x + (step * rng.Range(0.4f, 0.6f));
            // Peaks use 0.6 to 1 of the height and valleys 0 to 0.3, so a peak always stands at
            // least 0.3 of the height above its neighbours. With base 660 and height 110, peaks
            // fall at y 550 to 594 and valleys at 627 to 660.
            var py = baseY - (height * rng.Range(0.6f, 1f));
            var vx = x + step;
            var vy = baseY - (height * rng.Range(0f, 0.3f));
            // Both handles are level and 0.55 of the span long. They overlap slightly, but the
            // curve still moves steadily rightward and never folds back.
            var k = (px - x) * 0.55f;
            p.CubicTo(x + k, y, px - k, py, px, py);
            k = (vx - px) * 0.55f;
            p.CubicTo(px + k, py, vx - k, vy, vx, vy);
            x = vx;
            y = vy;
        }

        p.LineTo(W + 40, H).LineTo(-40, H).Close();
        c.Fill(p, paint);
    }

    // The road: a ribbon from the bottom of the screen to a bend in the distance, narrowing with depth.
    private static void Road(PictureCanvas c, bool sunset)
    {
        const int samples = 60;
        var centre = new Vector2[samples + 1];
        var half = new float[samples + 1];
        for (var i = 0; i <= samples; i++)
        {
            // Runs from 0 at the viewer to 1 at the far end, both included, hence samples + 1
            // entries. The first row is at y 1100, below the screen, so the road's cut end is not
            // seen.
            var t = i / (float)samples;
            var y = H + 20 - (t * 360);
            // The sine swings the road right, then left once t passes about 0.75, with a swing
            // that shrinks with distance while the last term drifts steadily right.
            var x = 900 + (MathF.Sin(t * 4.2f) * 260 * (1f - (t * 0.6f))) + (t * 200);
            centre[i] = new Vector2(x, y);
            // Half the width falls from 310 through about 109 at t = 0.5 to 10; the added 10 keeps
            // the far end from closing to a point.
            half[i] = 300 * MathF.Pow(1f - t, 1.6f) + 10;
        }

        // Builds one closed outline, up the right edge and back down the left. The offset is
        // horizontal, not square to the road, so half is a width measured across the screen.
        VectorPath Band(float scale)
        {
            var p = new VectorPath();
            for (var i = 0; i <= samples; i++)
            {
                var v = centre[i] + new Vector2(half[i] * scale, 0);
                if (i == 0)
                {
                    p.MoveTo(v);
                }
                else
                {
                    p.LineTo(v);
                }
            }

            for (var i = samples; i >= 0; i--)
            {
                p.LineTo(centre[i] - new Vector2(half[i] * scale, 0));
            }

            return p.Close();
        }

        // The wider band goes first and shows as a verge of 12% of the half width on each side:
        // about 37 at the bottom, 1 at the far end.
        c.Fill(Band(1.12f), sunset ? Palette.Darker(Palette.CreamDeep, 0.25f) : Palette.CreamDeep);
        c.Fill(Band(1f), new LinearGradient(0, 700, 0, H, Palette.Lighter(Palette.Road, 0.2f), Palette.Road));
        // Dashes cover two samples and skip two, starting at 2, 6 and so on to 54, so i + 2 stays
        // within the array. Their width follows the road but stops shrinking at 2.
        for (var i = 2; i < samples - 2; i += 4)
        {
            var a = centre[i];
            var b = centre[i + 2];
            c.Stroke(VectorPath.Polyline(a.X, a.Y, b.X, b.Y), MathF.Max(2f, half[i] * 0.06f), Palette.Cream, 0.9f);
        }
    }

    private static void Pillar(PictureCanvas c, float x, float top, float bottom) =>
        c.Fill(VectorPath.RoundedRect(x - 22, top, 44, bottom - top, 10), new LinearGradient(x - 22, 0, x + 22, 0, Palette.Lighter(Palette.Stone, 0.2f), Palette.NavyLight));

    /// <summary>A floating track beam from one point to another, with warning stripes on its side.</summary>
    public static void Beam(PictureCanvas c, Vector2 a, Vector2 b, float thickness)
    {
        // The ends must differ, since a zero-length direction cannot be normalized.
        var d = Vector2.Normalize(b - a);
        // Points down the screen when a is left of b, so the line from a to b is the top of the
        // side; swapping the ends would hang the body above it.
        var n = new Vector2(-d.Y, d.X) * thickness;
        var body = VectorPath.Polygon(a.X, a.Y, b.X, b.Y, b.X + n.X, b.Y + n.Y, a.X + n.X, a.Y + n.Y);
        var top = VectorPath.Polygon(a.X, a.Y - 10, b.X, b.Y - 10, b.X, b.Y, a.X, a.Y);
        var m = c.Coverage(body);
        c.Shadow(m, 0, 14, 12, Palette.NavyDeep.WithAlpha(0.5f));
        c.Fill(m, Palette.Saffron);
        var len = (b - a).Length();
        for (var s = 0f; s < len; s += 60)
        {
            var p = a + (d * s);
            var stripe = VectorPath.Polygon(p.X, p.Y, p.X + (d.X * 30), p.Y + (d.Y * 30), p.X + (d.X * 30) + n.X + (d.X * 18), p.Y + (d.Y * 30) + n.Y, p.X + n.X + (d.X * 18), p.Y + n.Y);
            // Stripes lean and can run past the end, so each is clipped to the body. On a beam 320
            // long the last starts at 300, is 30 wide and is cut at 320.
            c.Fill(c.Coverage(stripe).Intersect(m), Palette.Cream);
        }

        c.Fill(top, Palette.Lighter(Palette.Stone, 0.3f));
    }

    private static void Ramp(PictureCanvas c, float x, float y, float length, float rise)
    {
        // A wedge with its low end at (x, y) and its base 30 below that: with a rise of 90 it is
        // 30 tall at the left and 120 at the right.
        var p = VectorPath.Polygon(x, y, x + length, y - rise, x + length, y + 30, x, y + 30);
        var m = c.Coverage(p);
        c.Shadow(m, 0, 14, 12, Palette.NavyDeep.WithAlpha(0.5f));
        c.Fill(m, new LinearGradient(x, 0, x + length, 0, Palette.Red, Palette.SaffronDeep));
        c.Stroke(VectorPath.Polyline(x, y, x + length, y - rise), 10, Palette.Lighter(Palette.Stone, 0.3f));
    }

    private static void Loop(PictureCanvas c, float cx, float cy, float r)
    {
        var ring = VectorPath.Ring(cx, cy, r - 22, r + 8);
        var m = c.Coverage(ring);
        c.Glow(m, 20, Palette.Saffron, 0.6f);
        c.Fill(m, new LinearGradient(0, cy - r, 0, cy + r, Palette.SaffronLight, Palette.SaffronDeep));
        // The pale line follows the ring's inner edge in the same stone shade as the beam and ramp
        // tops, marking the inside as the driving surface.
        c.Stroke(VectorPath.Circle(cx, cy, r - 22), 6, Palette.Lighter(Palette.Stone, 0.3f));
    }
}
