/*
 * Paints the repeating scenery pictures from formulas and shares one texture for each kind, style
 * and size. Get looks in a static cache; on a miss, Make picks a colour function for the kind and
 * Paint runs it for each pixel, with rows in parallel. The functions mix the style's two colours
 * by noise, seeded from the style. They must depend on nothing but u, v and captured constants,
 * because threads call them at once, and must agree at 0 and 1, or the repeats show a seam.
 * Callers get the cached object itself, so changing it changes it for all its users.
 */
using System.Collections.Concurrent;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using N = Rickshaw.Content.Textures.TileNoise;

namespace Rickshaw.Content.Textures;

/// <summary>
/// The tileable scenery pictures, each made once per kind, style and size and then shared (safe to
/// call from the loading thread). Texture u runs across a road or wall, v along it.
/// </summary>
public static class SurfaceTextures
{
    public const int DefaultSize = 256;

    /// <summary>
    /// The key compares styles by value, so styles that differ just in seed or wear get separate
    /// pictures. Entries are not removed. Two threads that miss on the same key may both paint it,
    /// but GetOrAdd stores one result and returns that one to both.
    /// </summary>
    private static readonly ConcurrentDictionary<(SurfaceKind, SurfaceStyle, int), Texture> cache = new();

    /// <summary>The picture of a surface in its default style.</summary>
    public static Texture Get(SurfaceKind kind) => Get(kind, SurfaceStyle.Default(kind));

    /// <summary>The picture of a surface in a style (made on first use, then cached).</summary>
    public static Texture Get(SurfaceKind kind, SurfaceStyle style, int size = DefaultSize) =>
        cache.GetOrAdd((kind, style, size), key => Make(key.Item1, key.Item2, key.Item3));

    /// <summary>How many pictures the cache holds.</summary>
    public static int CachedCount => cache.Count;

    /// <summary>Paints a square picture from a colour function of (u, v) in [0, 1).</summary>
    public static Texture Paint(int size, string name, Func<float, float, Rgba> pixel)
    {
        var t = new Texture(size, size, name);
        // Each row writes its own slice of Pixels, so the threads need no lock.
        Parallel.For(0, size, y =>
        {
            for (var x = 0; x < size; x++)
            {
                // Dividing by size, not size - 1, leaves out u = 1, which is the same place as u =
                // 0 of the next repeat.
                t.Pixels[(y * size) + x] = pixel(x / (float)size, y / (float)size).ToRgba32();
            }
        });
        // Parallel.For returns once all rows are done, so the picture is complete here.
        t.MarkChanged();
        return t;
    }

    private static Texture Make(SurfaceKind kind, SurfaceStyle style, int size)
    {
        var main = style.Main.ToRgba();
        var second = style.Second.ToRgba();
        var wear = Math.Clamp(style.Wear, 0f, 1f);
        // Spreads neighbouring seeds apart, so that the small offsets added below (s + 1 to s + 9)
        // give each layer its own noise without running into the next style: seed 1 starts at 101,
        // seed 2 at 202.
        var s = style.Seed * 101;
        Func<float, float, Rgba> f = kind switch
        {
            SurfaceKind.Asphalt => (u, v) => Asphalt(u, v, main, second, wear, s),
            SurfaceKind.DirtRoad => (u, v) =>
            {
                var n = N.Fractal(u, v, 6, s, 5);
                // Two wheel tracks at 0.3 and 0.7 of the width, darkening by 0.15 when new and by
                // 0.35 at full wear.
                var ruts = (Band(u, 0.3f, 0.07f) + Band(u, 0.7f, 0.07f)) * (0.15f + (0.2f * wear));
                var pebble = N.Cells(u, v, 24, s + 3) < 0.18f ? 0.12f : 0f;
                return Shade(Rgba.Lerp(main, second, n), 0.85f + (0.3f * n) - ruts + pebble);
            },
            SurfaceKind.Rock => (u, v) => LayeredRock(u, v, main, second, s),
            SurfaceKind.Cliff => (u, v) =>
            {
                var n = N.Fractal(u, v, 4, s, 5);
                // Twelve whole waves along v, so the strata meet at the tile's edge; the noise
                // bends them.
                var strata = 0.5f + (0.5f * MathF.Sin(((v * 12f) + (n * 3f)) * MathF.Tau));
                var c = N.Cells(u, v, 5, s + 2);
                return Shade(Rgba.Lerp(main, second, (strata * 0.5f) + (c * 0.3f)), 0.8f + (0.35f * n));
            },
            SurfaceKind.Grass => (u, v) =>
            {
                var patches = N.Fractal(u, v, 4, s, 3);
                var blades = N.Value(u, v, 64, 16, s + 5);
                var fleck = N.Value(u, v, 128, s + 9) > 0.9f ? 0.15f : 0f;
                // Grass dries where the patch noise passes 0.6, and more so with wear: a patch of
                // 0.8 at wear 0.8 goes 0.24 of the way to straw.
                var dry = MathF.Max(0f, patches - 0.6f) * wear * 1.5f;
                var c = Rgba.Lerp(Rgba.Lerp(main, second, blades), new Rgba(0.72f, 0.64f, 0.38f), dry);
                return Shade(c, 0.85f + (0.25f * patches) + fleck);
            },
            SurfaceKind.Ground => (u, v) =>
            {
                var n = N.Fractal(u, v, 4, s, 5);
                // Wear raises the threshold from 0.45 to 0.65, so worn ground shows less of the
                // second colour.
                var grassy = Smooth(0.45f + (wear * 0.2f), 0.6f + (wear * 0.2f), n);
                var grain = N.Value(u, v, 64, s + 1);
                return Shade(Rgba.Lerp(main, second, grassy), 0.85f + (0.25f * grain));
            },
            SurfaceKind.Brick => (u, v) => Bricks(u, v, main, second, wear, s, 8, 4, 0.06f),
            SurfaceKind.StoneWall => (u, v) =>
            {
                var c = N.Cells(u, v, 7, s, out var id);
                var n = N.Fractal(u, v, 8, s + 1, 4);
                var joint = Smooth(0.5f, 0.62f, c);
                var stone = Shade(main, 0.8f + (0.4f * id) + (0.15f * n));
                return Rgba.Lerp(stone, second, joint);
            },
            SurfaceKind.TunnelLining => (u, v) =>
            {
                var n = N.Fractal(u, v, 8, s, 4);
                // The half-width is in panel units: 0.02 is 0.005 of the picture across u (four
                // panels) but 0.01 along v (two).
                var seam = MathF.Max(Line(u * 4f, 0.02f), Line(v * 2f, 0.02f));
                var streak = N.Value(u, v, 32, 3, s + 4) * wear;
                var c = Rgba.Lerp(main, second, (seam * 0.8f) + (streak * 0.5f));
                return Shade(c, 0.85f + (0.2f * n));
            },
            SurfaceKind.Bark => (u, v) =>
            {
                var ridges = N.Stretched(u, v, 16, 2, s, 3);
                var n = N.Value(u, v, 32, s + 1);
                // Despite its name this is 0 in the grooves, which take the second colour, and 1
                // on the ridges, which take the main one.
                var groove = Smooth(0.35f, 0.55f, ridges);
                return Shade(Rgba.Lerp(second, main, groove), 0.8f + (0.3f * n));
            },
            SurfaceKind.Leaves => (u, v) =>
            {
                // Small leaves, each its own shade, gathered into soft clusters; deep gaps between clusters.
                var cluster = 1f - Smooth(0.35f, 0.8f, N.Cells(u, v, 10, s, out var clusterId));
                var c = N.Cells(u, v, 40, s + 2, out var leafId);
                var leaf = 1f - Smooth(0.3f, 0.6f, c);
                var n = N.Fractal(u, v, 8, s + 1, 3);
                // The three weights add up to 1: cluster 0.25, leaf 0.45, noise 0.3.
                var tint = Rgba.Lerp(second, main, Math.Clamp((0.25f * cluster) + (0.45f * leaf * leafId) + (0.3f * n), 0f, 1f));
                // Shifts some clusters by their id: red is drawn to just under green and blue is
                // cut, while the gaps between leaves stay as they were.
                tint = Rgba.Lerp(tint, new Rgba(tint.G * 0.95f, tint.G, tint.B * 0.6f), 0.25f * clusterId * leaf);
                return Shade(tint, 0.5f + (0.3f * cluster) + (0.3f * leaf * (0.6f + (0.4f * leafId))));
            },
            SurfaceKind.Wood => (u, v) =>
            {
                var plank = MathF.Floor(u * 4f);
                var grain = 0.5f + (0.5f * MathF.Sin((((u * 4f) - plank) * 18f) + (N.Fractal(u, v, 4, s, 3) * 8f)));
                var gap = Line(u * 4f, 0.03f);
                // plank / 4 times the period of 4 gives back the plank's index, so each plank has
                // a single tone.
                var tone = 0.85f + (0.25f * TerrainHash(plank / 4f, 0f, 4, s));
                return Rgba.Lerp(Shade(Rgba.Lerp(main, second, grain * 0.6f), tone), Shade(second, 0.5f), gap);
            },
            SurfaceKind.Metal => (u, v) =>
            {
                var brushed = N.Value(u, v, 6, 128, s);
                var rust = Smooth(0.62f, 0.75f, N.Fractal(u, v, 4, s + 2, 4)) * wear;
                var c = Rgba.Lerp(main, second, brushed * 0.4f);
                return Rgba.Lerp(c, new Rgba(0.55f, 0.32f, 0.18f), rust);
            },
            SurfaceKind.Canopy => (u, v) =>
            {
                // A checker of 128 squares each way, two pixels wide at size 256. At size 64 both
                // terms are always even, so the weave disappears.
                var weave = ((int)(u * 128f) + (int)(v * 128f)) % 2 == 0 ? 1.04f : 0.96f;
                var folds = 0.5f + (0.5f * MathF.Sin(u * MathF.Tau * 8f));
                var stitch = Line(v * 4f, 0.015f);
                var c = Rgba.Lerp(main, second, (folds * 0.35f) + (stitch * 0.6f));
                return Shade(c, weave * (0.9f + (0.15f * N.Value(u, v, 16, s))));
            },
            SurfaceKind.Concrete => (u, v) =>
            {
                var n = N.Fractal(u, v, 8, s, 5);
                var pores = N.Value(u, v, 128, s + 1) > 0.92f ? 0.8f : 1f;
                return Shade(Rgba.Lerp(main, second, n * (0.4f + wear)), pores);
            },
            SurfaceKind.Water => (u, v) =>
            {
                // Pushing u sideways by noise makes the ripples waver. The result can pass 1, so
                // this relies on Fractal repeating in u.
                var w = N.Fractal(u + (0.3f * N.Value(u, v, 4, s)), v, 8, s + 1, 4);
                var glint = Smooth(0.7f, 0.85f, w);
                return Rgba.Lerp(main, second, glint * 0.7f);
            },
            _ => (_, _) => main,
        };

        // The name holds just kind and seed, so styles that differ only in colour or wear share
        // it.
        var t = Paint(size, kind + " " + style.Seed, f);
        t.Wrap = TextureWrap.Repeat;
        return t;
    }

    private static Rgba Asphalt(float u, float v, Rgba main, Rgba paint, float wear, int s)
    {
        var n = N.Fractal(u, v, 8, s, 5);
        var grit = N.Value(u, v, 128, s + 1);
        var patch = Smooth(0.6f, 0.7f, N.Fractal(u, v, 3, s + 2, 3)) * wear * 0.12f;
        var crack = N.Cells(u, v, 10, s + 3);
        // Cracks follow a thin contour of the cell noise and need wear above 0.4: 0.39 shows none,
        // 0.45 does.
        var cracked = wear > 0.4f && crack > 0.7f && crack < 0.74f ? 0.25f : 0f;
        var c = Shade(main, 0.88f + (0.16f * n) + (0.1f * (grit - 0.5f)) - patch - cracked);
        // Lane markings: solid edge lines and a dashed centre line; worn paint shows the asphalt through.
        var edge = Band(u, 0.055f, 0.012f) + Band(u, 0.945f, 0.012f);
        // Two dashes per tile, each 0.275 of its length. With a tiling of 0.5 at 8 m per unit the
        // tile is 16 m, so a dash is 4.4 m and a gap 3.6 m.
        var centre = Band(u, 0.5f, 0.01f) * ((v * 2f % 1f) < 0.55f ? 1f : 0f);
        var marking = MathF.Min(1f, edge + centre);
        var fade = 1f - (wear * Smooth(0.3f, 0.7f, N.Fractal(u, v, 16, s + 4, 3)));
        return Rgba.Lerp(c, paint, marking * fade);
    }

    /// <summary>
    /// Cut rock in beds: bands across u (up a cut slope, so they lie level on it), each broken into
    /// blocks by joints along v, every block its own shade, dark seams with a shadow under each bed's
    /// overhang and a lit lip at its top, and fine grain and cracks inside.
    /// </summary>
    private static Rgba LayeredRock(float u, float v, Rgba main, Rgba second, int s)
    {
        const int beds = 7;
        var a = (u * beds) + (0.45f * (N.Fractal(u, v, 3, s + 4, 3) - 0.5f));
        var bed = (int)MathF.Floor(a);
        var fa = a - bed;
        // The wobble can push bed to -1 or 7; wrapping makes these 6 and 0, so a bed cut by the
        // tile's edge keeps one identity.
        var bedId = ((bed % beds) + beds) % beds;
        // A whole number of blocks lets the joints meet at the tile's edge; a hash of 0.6 gives 4.
        var blocks = 2 + (int)(Rickshaw.Content.Toolkit.TerrainBuilder.Hash(bedId, 0, s + 5) * 4f);
        // The second hash slides each bed's joints, so they do not line up from bed to bed.
        var b = (v * blocks) + Rickshaw.Content.Toolkit.TerrainBuilder.Hash(bedId, 1, s + 5) + (0.08f * (N.Value(u, v, 16, s + 6) - 0.5f));
        var block = (int)MathF.Floor(b);
        var fb = b - block;
        // With 3 blocks and a slide of 0.4, v = 0.95 gives b = 3.25 (leaving out the wobble),
        // which wraps to block 0, the one that v = 0 starts in.
        var blockId = ((block % blocks) + blocks) % blocks;
        var tone = Rickshaw.Content.Toolkit.TerrainBuilder.Hash(bedId, blockId + 2, s + 7);

        // Distances to the seams in the picture's own units, so joints are equally thin both ways.
        var toBedSeam = MathF.Min(fa, 1f - fa) / beds;
        var toJoint = MathF.Min(fb, 1f - fb) / blocks;
        // Joint distances count one and a half times, so joints come out two thirds as wide as bed
        // seams.
        var seam = 1f - Smooth(0.0025f, 0.007f, MathF.Min(toBedSeam, toJoint * 1.5f));
        var grain = N.Fractal(u, v, 16, s + 1, 4);
        var crack = N.Cells(u, v, 12, s + 2);
        var cracked = crack > 0.66f && crack < 0.7f ? 0.82f : 1f;
        // Brightness climbs from 0.66 at the start of a bed to 0.92 by 0.35, then to 1.02 near its
        // end. The seam covers the jump back to 0.66.
        var relief = 0.66f + (0.26f * Smooth(0f, 0.35f, fa)) + (0.1f * Smooth(0.8f, 0.95f, fa));
        var stone = Rgba.Lerp(main, second, (0.55f * tone) + (0.35f * grain));
        stone = Shade(stone, relief * (0.8f + (0.25f * tone)) * cracked * (0.9f + (0.2f * N.Value(u, v, 96, s + 3))));
        return Rgba.Lerp(stone, Shade(second, 0.5f), seam * 0.85f);
    }

    private static Rgba Bricks(float u, float v, Rgba brick, Rgba mortar, float wear, int s, int rows, int perRow, float joint)
    {
        var row = (int)MathF.Floor(v * rows);
        // Odd rows move by half a brick. This needs an even number of rows, or the bond breaks
        // where the tile repeats.
        var x = (u * perRow) + ((row % 2) * 0.5f);
        var column = (int)MathF.Floor(x);
        var fx = x - column;
        var fy = (v * rows) - row;
        // fx is in brick widths and fy in row heights. With 4 bricks, 8 rows and a joint of 0.06,
        // both joints are 0.015 of the picture: 0.06 / 4 and 0.12 / 8.
        var mortarLine = fx < joint * 0.5f || fx > 1f - (joint * 0.5f) || fy < joint || fy > 1f - joint;
        if (mortarLine)
        {
            return Shade(mortar, 0.9f + (0.15f * N.Value(u, v, 64, s)));
        }

        // In an odd row u = 0.9 falls in column 4, which wraps to 0, so the brick split by the
        // tile's edge has one tone on both sides.
        var tone = 0.8f + (0.35f * TerrainHash((column % perRow) / (float)perRow, row / (float)rows, 64, s));
        var chip = N.Fractal(u, v, 16, s + 1, 3) > 1f - (wear * 0.35f) ? 0.75f : 1f;
        return Shade(brick, tone * chip * (0.92f + (0.12f * N.Value(u, v, 64, s + 2))));
    }

    /// <summary>
    /// Gives all points of a grid cell the same value. It does not wrap, so callers keep u and v
    /// below 1.
    /// </summary>
    private static float TerrainHash(float u, float v, int period, int seed) =>
        Rickshaw.Content.Toolkit.TerrainBuilder.Hash((int)MathF.Floor(u * period), (int)MathF.Floor(v * period), seed);

    /// <summary>
    /// Leaves alpha alone and does not clamp; k above 1 brightens.
    /// </summary>
    private static Rgba Shade(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>1 within half-width of centre on a wrapped axis, fading at its edges.</summary>
    private static float Band(float x, float centre, float half)
    {
        var d = MathF.Abs(x - centre);
        // Takes the shorter way round, so x = 0.98 is 0.075 from 0.055, not 0.925. Both must lie
        // between 0 and 1.
        d = MathF.Min(d, 1f - d);
        return 1f - Smooth(half, half * 1.4f, d);
    }

    /// <summary>1 near every whole number of x (seams every unit).</summary>
    private static float Line(float x, float half)
    {
        var d = MathF.Abs(x - MathF.Round(x));
        return 1f - Smooth(half, half * 1.5f, d);
    }

    /// <summary>
    /// Eases from 0 at a to 1 at b and stays flat outside. a and b must differ, since the range is
    /// a divisor.
    /// </summary>
    private static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
