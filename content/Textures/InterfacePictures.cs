/*
 * Draws the interface's pictures in code and keeps them in one shared cache, looked up by text
 * key. A public member builds its key from its arguments and hands Get a drawing function, which
 * is called only when the key is not yet stored. A drawing function lays shapes on a Canvas2D from
 * back to front, because later shapes cover earlier ones, and ends with ToTexture. Mode cards,
 * locked level cards and ad scenes also stamp other pictures onto their canvas, so a first request
 * for one of them can create further cache entries on the way.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Textures;

/// <summary>The interface's one palette.</summary>
public static class UiPalette
{
    public static readonly Rgba Saffron = Rgba.FromHex("#f2a33a");
    public static readonly Rgba Teal = Rgba.FromHex("#2a9d8f");
    public static readonly Rgba Night = Rgba.FromHex("#264653");
    public static readonly Rgba Cream = Rgba.FromHex("#f7f3e8");
    public static readonly Rgba Coral = Rgba.FromHex("#e76f51");
    public static readonly Rgba Gold = Rgba.FromHex("#f4c542");
    public static readonly Rgba Leaf = Rgba.FromHex("#6ab04c");
    public static readonly Rgba Alarm = Rgba.FromHex("#d64545");
    public static readonly Rgba Sky = Rgba.FromHex("#8fc6e8");
    /// <summary>
    /// Black at quarter opacity. The drawings place it first and a few pixels lower than the shape
    /// it belongs to, so that only a thin rim shows beneath that shape.
    /// </summary>
    public static readonly Rgba Shadow = new(0f, 0f, 0f, 0.25f);
}

/// <summary>The three game modes, for the pictures that differ by mode.</summary>
public enum ModePicture
{
    Passenger,
    ImpossibleTracks,
    /// <summary>
    /// ModeCard has no arm for this value: it takes the default arm of both switches there, as a
    /// newly added mode would. The member names also end up in cache keys and texture names.
    /// </summary>
    Challenge,
}

/// <summary>
/// Every picture of the interface, drawn by code in one palette with rounded shapes, each made once.
/// Icons are drawn at twice the size they are shown at on a 1080p screen; backdrops at half that
/// screen, since they are blurred or sit behind panels.
/// </summary>
public static class InterfacePictures
{
    /// <summary>
    /// Shared by all pictures, so a key must be unique among them and must contain every argument
    /// that changes the drawing; otherwise one variant would be returned for another. Entries are
    /// not removed, and callers asking for the same key receive the same Texture object.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Texture> cache = new();

    /// <summary>
    /// At 256 the scale factor in VehicleIcon is 1, so the layout coordinates there are the pixels
    /// of this picture.
    /// </summary>
    public static Texture LoadingVehicleIcon => Get("loading vehicle icon", () => VehicleIcon(256));

    public static Texture PassengerIcon => Get("passenger icon", () => PersonIcon(256));

    /// <summary>The loading screen's blurred backdrop (the stunt tracks have their own).</summary>
    public static Texture LoadingBackdrop(bool stuntTracks) => Get("loading backdrop " + stuntTracks, () => Landscape(960, 540, stuntTracks).Blur(6).ToTexture("loading backdrop"));

    /// <summary>The home screen's backdrop for a mode.</summary>
    public static Texture HomeBackdrop(ModePicture mode) => Get("home backdrop " + mode, () => Landscape(960, 540, mode == ModePicture.ImpossibleTracks, mode == ModePicture.Challenge).ToTexture("home backdrop " + mode));

    /// <summary>The picture on a mode's button.</summary>
    public static Texture Mode(ModePicture mode) => Get("mode " + mode, () => ModeCard(mode));

    /// <summary>A level card's face, open or locked.</summary>
    public static Texture LevelCard(bool locked) => Get("level card " + locked, () => Card(locked));

    /// <summary>
    /// Also stamped onto the locked level card, so a change to this drawing shows there too, unless
    /// that card is already cached.
    /// </summary>
    public static Texture Lock => Get("lock", () => LockIcon(128));

    public static Texture Coin => Get("coin", () => CoinIcon(128));

    /// <summary>A rounded bar behind the gold count or a price (Social and price bars).</summary>
    public static Texture Bar(bool gold) => Get("bar " + gold, () => new Canvas2D(512, 96)
        .RoundedRect(new(256, 50), new(500, 84), 42, UiPalette.Shadow)
        .RoundedRect(new(256, 46), new(500, 84), 42, Canvas2D.Vertical(gold ? UiPalette.Gold : UiPalette.Teal, Darker(gold ? UiPalette.Gold : UiPalette.Teal, 0.8f), 4, 88))
        .RoundedRect(new(256, 30), new(470, 26), 13, new Rgba(1, 1, 1, 0.25f))
        .ToTexture("bar"));

    /// <summary>
    /// The key becomes "turbo True" or "turbo False", giving the two states separate entries.
    /// </summary>
    public static Texture TurboIndicator(bool on) => Get("turbo " + on, () => Turbo(on));

    /// <summary>The health bar's frame and its fill (drawn with a fill amount).</summary>
    public static Texture HealthBarFrame => Get("health frame", () => new Canvas2D(512, 64)
        .RoundedRect(new(256, 32), new(504, 56), 28, UiPalette.Night)
        .RoundedRect(new(256, 32), new(488, 40), 20, Darker(UiPalette.Night, 0.6f))
        .ToTexture("health frame"));

    /// <summary>
    /// The fill has the same centre, size and corner radius as the dark inner trough of the frame,
    /// so the two line up when laid over each other. Its colour depends on the position within the
    /// whole 512 px width, red at the left and green at the right, so showing only the left part
    /// leaves the red end visible.
    /// </summary>
    public static Texture HealthBarFill => Get("health fill", () => new Canvas2D(512, 64)
        .RoundedRect(new(256, 32), new(488, 40), 20, p => Rgba.Lerp(UiPalette.Alarm, UiPalette.Leaf, p.X / 512f))
        .RoundedRect(new(256, 24), new(470, 12), 6, new Rgba(1, 1, 1, 0.3f))
        .ToTexture("health fill"));

    /// <summary>
    /// The coloured bar sits 8 px inside the dark one on each side, 20 px high within 36 and 484 px
    /// wide within 500.
    /// </summary>
    public static Texture BoostSliderTrack => Get("boost track", () => new Canvas2D(512, 48)
        .RoundedRect(new(256, 24), new(500, 36), 18, UiPalette.Night)
        .RoundedRect(new(256, 24), new(484, 20), 10, p => Rgba.Lerp(UiPalette.Saffron, UiPalette.Coral, p.X / 512f))
        .ToTexture("boost track"));

    /// <summary>
    /// The shadow's centre is 3 px lower than the knob's, so it reaches down to y 91 and still fits
    /// in the 96 px canvas.
    /// </summary>
    public static Texture BoostSliderKnob => Get("boost knob", () => new Canvas2D(96, 96)
        .Circle(new(48, 51), 40, UiPalette.Shadow)
        .Circle(new(48, 48), 40, UiPalette.Cream)
        .Circle(new(48, 48), 26, UiPalette.Saffron)
        .ToTexture("boost knob"));

    /// <summary>The fuel gauge's dial (an arc from empty, red, to full, green, with ticks).</summary>
    public static Texture FuelGaugeDial => Get("fuel dial", FuelDial);

    /// <summary>The fuel gauge's needle, pointing up from the picture's centre; the HUD turns it.</summary>
    public static Texture FuelGaugeNeedle => Get("fuel needle", () => new Canvas2D(256, 256)
        .Polygon([new(128, 40), new(138, 128), new(128, 140), new(118, 128)], UiPalette.Coral, 2)
        .Circle(new(128, 128), 14, UiPalette.Night)
        .ToTexture("fuel needle"));

    /// <summary>The player's arrow on the minimap.</summary>
    public static Texture MinimapIcon => Get("minimap icon", () => new Canvas2D(64, 64)
        .Circle(new(32, 32), 28, new Rgba(1, 1, 1, 0.9f))
        .Polygon([new(32, 10), new(50, 50), new(32, 41), new(14, 50)], UiPalette.Coral, 2)
        .ToTexture("minimap icon"));

    /// <summary>The ad stand-in's app icon, numbered 0 to 2 for different stand-in apps.</summary>
    public static Texture AdIcon(int variant) => Get("ad icon " + variant, () => AppIcon(variant));

    /// <summary>A full-screen ad stand-in picture.</summary>
    public static Texture AdPicture(int variant) => Get("ad picture " + variant, () => AdScene(variant));

    /// <summary>
    /// The button's body is centred at y 54 and 96 px high, so it spans 6 to 102, the same two
    /// values the gradient runs between. Moving or resizing the body means changing the gradient's
    /// ends as well. The polygon is a downward arrow: a shaft 44 px wide widening to a head 80 px
    /// wide, with its tip at (192, 84).
    /// </summary>
    public static Texture DownloadButton => Get("download button", () => new Canvas2D(384, 112)
        .RoundedRect(new(192, 60), new(372, 96), 48, UiPalette.Shadow)
        .RoundedRect(new(192, 54), new(372, 96), 48, Canvas2D.Vertical(UiPalette.Leaf, Darker(UiPalette.Leaf, 0.75f), 6, 102))
        .Polygon([new(170, 34), new(214, 34), new(214, 56), new(232, 56), new(192, 84), new(152, 56), new(170, 56)], UiPalette.Cream, 3)
        .ToTexture("download button"));

    /// <summary>A cross-promotion picture for another of our games.</summary>
    public static Texture CrossPromotion(int variant) => Get("cross promotion " + variant, () => AppIcon(variant + 3, 512));

    /// <summary>
    /// GetOrAdd runs the drawing function outside the dictionary's locks, so a drawing may itself
    /// ask for another picture, as ModeCard does. It must not ask for its own key, which would
    /// recurse without end. If two threads miss the same key together, both may draw, but only one
    /// result is stored and both receive that one.
    /// </summary>
    private static Texture Get(string key, Func<Texture> make) => cache.GetOrAdd(key, _ => make());

    /// <summary>
    /// Scales the three colour channels and keeps alpha, so a see-through colour stays equally
    /// see-through. A k of 0.8 leaves 80 percent of each channel; nothing is clamped here.
    /// </summary>
    private static Rgba Darker(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static Texture VehicleIcon(int s)
    {
        // The layout is written for a 256 px square and k scales it to s; at s = 128, k is 0.5 and
        // a wheel's radius of 30 becomes 15. P scales positions and sizes only, so radii and
        // corner roundings need their own factor of k.
        var k = s / 256f;
        var c = new Canvas2D(s, s);
        Vector2 P(float x, float y) => new(x * k, y * k);
        // Side view: the canopy, the cabin, the nose and two visible wheels.
        c.RoundedRect(P(112, 70), P(170, 26), 13 * k, UiPalette.Night);
        // The cabin is a rounded box with a sloping nose in the same colour; the polygon starts at
        // x 190, inside the box's right edge at 203, so no gap shows between them.
        c.RoundedRect(P(118, 150), P(170, 90), 26 * k, UiPalette.Saffron);
        c.Polygon([P(190, 110), P(236, 128), P(236, 190), P(190, 190)], UiPalette.Saffron, 10 * k);
        c.RoundedRect(P(48, 112), P(14, 90), 6 * k, UiPalette.Night);
        c.RoundedRect(P(178, 112), P(10, 90), 5 * k, UiPalette.Night);
        c.RoundedRect(P(96, 128), P(60, 40), 10 * k, UiPalette.Cream);
        c.RoundedRect(P(120, 176), P(190, 14), 7 * k, UiPalette.Teal);
        // The wheels come after the body and the sill, so that they cover their lower edges: a
        // wheel reaches up to y 174, while the sill spans 169 to 183.
        foreach (var x in (ReadOnlySpan<float>)[72f, 206f])
        {
            c.Circle(P(x, 204), 30 * k, UiPalette.Night);
            c.Circle(P(x, 204), 12 * k, UiPalette.Cream);
        }

        c.Circle(P(232, 150), 9 * k, UiPalette.Gold);
        return c.ToTexture("loading vehicle icon");
    }

    private static Texture PersonIcon(int s)
    {
        var k = s / 256f;
        var c = new Canvas2D(s, s);
        // The head ends at y 116 and the shoulders begin at 126, which leaves a gap of 10 units
        // between two shapes of the same colour. Without it they would merge into one blob.
        c.Circle(new Vector2(128, 72) * k, 44 * k, UiPalette.Teal);
        c.RoundedRect(new Vector2(128, 186) * k, new Vector2(150, 120) * k, 56 * k, UiPalette.Teal);
        return c.ToTexture("passenger icon");
    }

    /// <summary>
    /// Returns the canvas rather than a texture, so that callers can go on working with it: the
    /// loading backdrop blurs it and AdScene draws a panel over it. Positions and sizes are mostly
    /// fractions of w and h, which lets one scene serve both 960 x 540 and 1024 x 576.
    /// </summary>
    private static Canvas2D Landscape(int w, int h, bool stunt, bool evening = false)
    {
        var top = evening ? Rgba.FromHex("#3d5fa8") : UiPalette.Sky;
        var horizon = evening ? Rgba.FromHex("#f4a764") : Rgba.FromHex("#e7f2f7");
        var c = new Canvas2D(w, h).Background(Canvas2D.Vertical(top, horizon, 0, h * 0.7f));
        c.Circle(new(w * 0.78f, h * 0.22f), h * 0.08f, evening ? Rgba.FromHex("#ffd59a") : new Rgba(1f, 0.97f, 0.85f));
        // Layered hills, paler with distance.
        var layers = new[] { (0.55f, Rgba.FromHex("#9fc3a6")), (0.66f, Rgba.FromHex("#6fa36c")), (0.78f, Rgba.FromHex("#4f8a45")) };
        // Not a random seed but a phase added to the first sine below, so the hills differ between
        // the two scenes yet come out the same on each run.
        var seed = stunt ? 7 : 3;
        foreach (var (level, colour) in layers)
        {
            // The outline starts at the bottom left corner, follows the ridge from left to right
            // and ends at the bottom right corner, which fills everything beneath the ridge.
            // Layers go from far to near, so nearer hills hide the feet of those behind.
            var pts = new List<Vector2> { new(0, h) };
            for (var i = 0; i <= 24; i++)
            {
                var x = i / 24f * w;
                // Y grows downwards, so subtracting raises the ridge. The two waves together move
                // it by at most 0.11 of the height: for level 0.55 and h = 540 the middle is 297
                // and the ridge stays between about 238 and 356. Using level in the phase keeps
                // the three ridges from running parallel.
                var y = (level * h) - (MathF.Sin((i * 0.7f) + seed + level * 9f) * h * 0.06f) - (MathF.Sin((i * 0.23f) + level * 3f) * h * 0.05f);
                pts.Add(new(x, y));
            }

            pts.Add(new(w, h));
            c.Polygon(pts, evening ? Darker(colour, 0.8f) : colour);
        }

        if (stunt)
        {
            // Floating tracks: bright beams and a ramp against the sky.
            c.Polygon([new(w * 0.1f, h * 0.5f), new(w * 0.55f, h * 0.42f), new(w * 0.55f, h * 0.45f), new(w * 0.1f, h * 0.535f)], UiPalette.Coral, 2);
            c.Polygon([new(w * 0.6f, h * 0.36f), new(w * 0.95f, h * 0.3f), new(w * 0.95f, h * 0.33f), new(w * 0.6f, h * 0.395f)], UiPalette.Teal, 2);
            c.Polygon([new(w * 0.45f, h * 0.62f), new(w * 0.6f, h * 0.55f), new(w * 0.6f, h * 0.62f)], UiPalette.Gold, 3);
        }
        else
        {
            // A road winding up the nearest hill.
            for (var i = 0; i < 12; i++)
            {
                var t0 = i / 12f;
                var t1 = (i + 1) / 12f;
                // At t = 0 the road starts just below the lower edge, at 1.02 of the height, so
                // its end is out of sight; at t = 1 it has climbed to 0.76. The sine adds the
                // sideways bends.
                Vector2 Road(float t) => new(w * (0.2f + (0.6f * t) + (0.08f * MathF.Sin(t * 9f))), h * (1.02f - (0.26f * t)));
                // Each piece has one width, taken at its start, so the road narrows in steps with
                // distance: at h = 540 from about 32 px for the first piece to 15 px for the last.
                // Consecutive pieces share an end point.
                c.Line(Road(t0), Road(t1), h * (0.06f - (0.035f * t0)), Rgba.FromHex("#5a5c60"));
            }
        }

        return c;
    }

    private static Texture ModeCard(ModePicture mode)
    {
        var (a, b) = mode switch
        {
            ModePicture.Passenger => (UiPalette.Saffron, UiPalette.Coral),
            ModePicture.ImpossibleTracks => (UiPalette.Teal, UiPalette.Night),
            _ => (UiPalette.Gold, UiPalette.Saffron),
        };
        var c = new Canvas2D(512, 512)
            .RoundedRect(new(256, 264), new(480, 480), 56, UiPalette.Shadow)
            .RoundedRect(new(256, 256), new(480, 480), 56, Canvas2D.Vertical(a, b, 16, 496))
            .RoundedRect(new(256, 120), new(420, 140), 48, new Rgba(1, 1, 1, 0.18f));
        // These are the cached properties, so drawing a mode card also stores its icon when that
        // is not there yet.
        var icon = mode switch
        {
            ModePicture.Passenger => PassengerIcon,
            ModePicture.ImpossibleTracks => LoadingVehicleIcon,
            _ => Coin,
        };
        // The width is fixed, so the 256 px icons are enlarged about 1.17 times and the 128 px
        // coin about 2.34 times.
        Stamp(c, icon, new Vector2(256, 280), 300);
        if (mode == ModePicture.ImpossibleTracks)
        {
            // Drawn after the icon, so the sloping beam passes in front of the vehicle where they
            // overlap.
            c.Polygon([new(60, 470), new(460, 380), new(460, 410), new(60, 500)], UiPalette.Cream, 4);
        }

        return c.ToTexture("mode " + mode);
    }

    private static Texture Card(bool locked)
    {
        var face = locked ? Rgba.FromHex("#8a9aa3") : UiPalette.Cream;
        // The face spans y 25 to 275 within a body spanning 10 to 310, which leaves a coloured
        // strip of 35 px at the bottom but only 15 px at the top.
        var c = new Canvas2D(256, 320)
            .RoundedRect(new(128, 166), new(240, 300), 36, UiPalette.Shadow)
            .RoundedRect(new(128, 160), new(240, 300), 36, locked ? Rgba.FromHex("#5c6b73") : UiPalette.Saffron)
            .RoundedRect(new(128, 150), new(212, 250), 26, face);
        if (locked)
        {
            Stamp(c, Lock, new Vector2(128, 150), 110);
        }

        return c.ToTexture("level card");
    }

    private static Texture LockIcon(int s)
    {
        var k = s / 128f;
        var c = new Canvas2D(s, s);
        // The half ring has its centre at x 64 and radius 24, so its ends lie at x 40 and 88,
        // where the two straight legs carry on down. The body is drawn afterwards from y 55 and
        // hides the legs' lower ends at y 64.
        c.Ring(new Vector2(64, 52) * k, 24 * k, 12 * k, UiPalette.Night, -90, 90);
        c.Line(new Vector2(40, 52) * k, new Vector2(40, 64) * k, 12 * k, UiPalette.Night);
        c.Line(new Vector2(88, 52) * k, new Vector2(88, 64) * k, 12 * k, UiPalette.Night);
        c.RoundedRect(new Vector2(64, 86) * k, new Vector2(84, 62) * k, 14 * k, UiPalette.Gold);
        c.Circle(new Vector2(64, 80) * k, 8 * k, UiPalette.Night);
        c.Line(new Vector2(64, 82) * k, new Vector2(64, 98) * k, 7 * k, UiPalette.Night);
        return c.ToTexture("lock");
    }

    private static Texture CoinIcon(int s)
    {
        var k = s / 128f;
        var c = new Canvas2D(s, s);
        var centre = new Vector2(64, 64) * k;
        c.Circle(centre + new Vector2(0, 4 * k), 58 * k, UiPalette.Shadow);
        c.Circle(centre, 58 * k, Darker(UiPalette.Gold, 0.8f));
        // The blend runs from the light to the full gold down the face. The face covers y 14 to
        // 114 of 128 units, so the amount goes from about 0.21 to 0.99 and stays inside 0 to 1.
        c.Circle(centre, 50 * k, p => Rgba.Lerp(Rgba.FromHex("#ffe27a"), UiPalette.Gold, (p.Y / s) + 0.1f));
        var star = new List<Vector2>();
        for (var i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, alternate between radius 30 and 13 and so form a
            // five-pointed star. Corner 0 points straight up, because the sine goes to x and the
            // negated cosine to y, which grows downwards.
            var r = (i % 2 == 0 ? 30 : 13) * k;
            var a = i * MathF.PI / 5f;
            star.Add(centre + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r));
        }

        c.Polygon(star, Darker(UiPalette.Gold, 0.75f), 2 * k);
        return c.ToTexture("coin");
    }

    private static Texture Turbo(bool on)
    {
        // Only the ring and the bolt change with the state; the shadow and the dark disc are the
        // same for both.
        var ring = on ? UiPalette.Saffron : Rgba.FromHex("#7f8c8d");
        var c = new Canvas2D(128, 128)
            .Circle(new(64, 68), 58, UiPalette.Shadow)
            .Circle(new(64, 64), 58, UiPalette.Night)
            .Ring(new(64, 64), 48, 8, ring);
        c.Polygon([new(72, 22), new(40, 70), new(62, 70), new(54, 106), new(88, 56), new(66, 56)], on ? UiPalette.Gold : Rgba.FromHex("#95a5a6"), 2);
        return c.ToTexture("turbo indicator");
    }

    private static Texture FuelDial()
    {
        // The coloured scale covers 240 degrees from -120 to 120, with each arc starting where the
        // previous one ends. Red takes the first quarter, saffron the next third and green the
        // rest. Centre and canvas size match those of the needle picture, so the two can be laid
        // over each other.
        var c = new Canvas2D(256, 256)
            .Circle(new(128, 132), 120, UiPalette.Shadow)
            .Circle(new(128, 128), 120, UiPalette.Night)
            .Ring(new(128, 128), 92, 18, UiPalette.Alarm, -120, -60)
            .Ring(new(128, 128), 92, 18, UiPalette.Saffron, -60, 20)
            .Ring(new(128, 128), 92, 18, UiPalette.Leaf, 20, 120);
        for (var i = 0; i <= 8; i++)
        {
            // Angles count from straight up: tick 0 is at -120 degrees, tick 4 at 0 and tick 8 at
            // 120. The two ends and the middle get the thick line.
            var a = (-120f + (i * 30f)) * MathX.Deg2Rad;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            c.Line(new Vector2(128, 128) + (dir * 64), new Vector2(128, 128) + (dir * 76), i % 4 == 0 ? 6 : 3, UiPalette.Cream);
        }

        // A small pump symbol under the centre.
        c.RoundedRect(new(128, 196), new(30, 36), 5, UiPalette.Cream);
        c.RoundedRect(new(128, 188), new(18, 10), 3, UiPalette.Night);
        return c.ToTexture("fuel gauge");
    }

    private static Texture AppIcon(int variant, int s = 128)
    {
        var k = s / 128f;
        // Absolute value and remainder let negative and large variants pick an entry too. Variant
        // 4 gives a night background, a teal figure and the triangle. The figure's colour is two
        // places further on, so it differs from the background's. Cross-promotion passes its
        // variant plus 3, so its variants 0 to 2 use other backgrounds than ad icons 0 to 2, with
        // the same three figures.
        var colours = new[] { UiPalette.Teal, UiPalette.Coral, UiPalette.Saffron, UiPalette.Leaf, UiPalette.Night, UiPalette.Gold };
        var a = colours[Math.Abs(variant) % colours.Length];
        var b = colours[(Math.Abs(variant) + 2) % colours.Length];
        var c = new Canvas2D(s, s)
            .RoundedRect(new Vector2(64, 64) * k, new Vector2(120, 120) * k, 28 * k, Canvas2D.Vertical(a, Darker(a, 0.7f), 0, s));
        switch (Math.Abs(variant) % 3)
        {
            case 0:
                c.Circle(new Vector2(64, 64) * k, 34 * k, b);
                c.Circle(new Vector2(64, 64) * k, 16 * k, UiPalette.Cream);
                break;
            case 1:
                c.Polygon([new Vector2(64, 24) * k, new Vector2(104, 96) * k, new Vector2(24, 96) * k], b, 6 * k);
                break;
            default:
                c.RoundedRect(new Vector2(64, 64) * k, new Vector2(64, 64) * k, 14 * k, b);
                c.RoundedRect(new Vector2(64, 64) * k, new Vector2(30, 30) * k, 6 * k, UiPalette.Cream);
                break;
        }

        return c.ToTexture("app icon " + variant);
    }

    private static Texture AdScene(int variant)
    {
        // The two remainders vary the scene separately: variant 0 is a road by day, 1 floating
        // tracks by day, 2 a road in the evening and 5 floating tracks in the evening.
        var c = Landscape(1024, 576, variant % 2 == 1, variant % 3 == 2);
        c.RoundedRect(new(512, 470), new(900, 150), 40, new Rgba(0.15f, 0.27f, 0.33f, 0.85f));
        // AppIcon is called directly, so this icon is drawn for the scene alone and does not enter
        // the cache; the button below does come from it.
        Stamp(c, AppIcon(variant), new Vector2(170, 470), 110);
        Stamp(c, DownloadButton, new Vector2(800, 470), 300);
        return c.ToTexture("ad picture " + variant);
    }

    /// <summary>Draws another (edge-clamped) picture centred at a point, scaled to a width, over the canvas.</summary>
    private static void Stamp(Canvas2D c, Texture picture, Vector2 centre, float width)
    {
        // One factor for both directions keeps the picture's proportions. The 384 x 112 download
        // button at width 300 gets 0.78125 and becomes 87.5 px high.
        var scale = width / picture.Width;
        var half = new Vector2(picture.Width, picture.Height) * scale * 0.5f;
        // The shape is a plain rectangle with corner radius 0; the visible outline comes from the
        // transparent parts of the picture itself.
        c.Shape(centre - half, centre + half, p => Canvas2D.RoundedRectDistance(p - centre, half, 0), p =>
        {
            // Maps the rectangle's top left corner to (0, 0), its centre to (0.5, 0.5) and its
            // bottom right corner to (1, 1).
            var uv = (p - (centre - half)) / (half * 2f);
            return picture.Sample(uv.X, uv.Y);
        });
    }
}
