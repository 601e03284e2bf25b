/*
 * Works out the complete look of a level from its set and number, without storing anything between
 * calls. For turns the number into an index and sends it to Village, for passenger and challenge
 * levels, or to Stunt; each fills a new LevelLook with one entry per scenery material and a sky
 * from SkyOf. Textures and Tiling call For for a whole set and pick out one material. The variety
 * comes from remainders of the index and from fixed seeds, so reordering the season or time tables
 * or changing a seed alters existing levels.
 */
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Textures;

/// <summary>
/// The looks of all levels: fifteen passenger levels, fifteen stunt tracks and the challenge pool.
/// Each is worked out from its set and number alone, so a level always looks the same.
/// </summary>
public static class LevelLooks
{
    /// <summary>
    /// The length of each set and of the two tables below, which need an entry for every index from
    /// 0 to 14.
    /// </summary>
    public const int LevelsPerSet = 15;

    /// <summary>
    /// Indexed by level number minus one. Challenge levels read the same table seven places further
    /// on, so an edit here changes both sets.
    /// </summary>
    private static readonly Season[] passengerSeasons =
    [
        Season.Spring, Season.Summer, Season.Monsoon, Season.Autumn, Season.Summer,
        Season.Winter, Season.Spring, Season.Monsoon, Season.Autumn, Season.Summer,
        Season.Winter, Season.Spring, Season.Monsoon, Season.Autumn, Season.Winter,
    ];

    /// <summary>
    /// Read alongside the seasons by the same index: level 6, at index 5, is a winter morning. Only
    /// passenger levels use this table.
    /// </summary>
    private static readonly TimeOfDay[] passengerTimes =
    [
        TimeOfDay.Morning, TimeOfDay.Noon, TimeOfDay.Afternoon, TimeOfDay.Noon, TimeOfDay.Evening,
        TimeOfDay.Morning, TimeOfDay.Afternoon, TimeOfDay.Noon, TimeOfDay.Evening, TimeOfDay.Dusk,
        TimeOfDay.Noon, TimeOfDay.Evening, TimeOfDay.Morning, TimeOfDay.Afternoon, TimeOfDay.Dusk,
    ];

    /// <summary>The look of a level; <paramref name="number"/> is 1-based and wraps past 15.</summary>
    public static LevelLook For(LookSet set, int number)
    {
        // The second remainder is needed because C# keeps the sign of a negative number: 0 gives
        // -1, then 14, so it means level 15. 16 gives index 0, and the resulting look reports its
        // number as 1.
        var i = (((number - 1) % LevelsPerSet) + LevelsPerSet) % LevelsPerSet;
        // Challenge levels reuse the village scenery with shifted season and time: index 0 gets
        // the season at 7, monsoon, and time 3, evening. The cast relies on TimeOfDay having five
        // members numbered from 0. Starting the challenge seeds at 40 keeps them clear of the
        // passenger ones, which end at 14 + 13 = 27.
        return set switch
        {
            LookSet.StuntTrack => Stunt(i),
            LookSet.Challenge => Village(LookSet.Challenge, i, passengerSeasons[(i + 7) % LevelsPerSet], (TimeOfDay)((i + 3) % 5), 40 + i),
            _ => Village(LookSet.Passenger, i, passengerSeasons[i], passengerTimes[i], i),
        };
    }

    /// <summary>One scenery material's textures for every level of a set, by level index (for the level tables).</summary>
    public static Texture[] Textures(LookSet set, SceneryMaterial slot, int size = SurfaceTextures.DefaultSize) =>
        [.. Enumerable.Range(1, LevelsPerSet).Select(n => For(set, n).TextureFor(slot, size))];

    /// <summary>One scenery material's tiling for every level of a set, by level index.</summary>
    public static (float[] X, float[] Y) Tiling(LookSet set, SceneryMaterial slot)
    {
        // ToArray builds the fifteen looks once; without it, each of the two selections below
        // would run the query and build them all again.
        var looks = Enumerable.Range(1, LevelsPerSet).Select(n => For(set, n).TilingFor(slot)).ToArray();
        return ([.. looks.Select(t => t.X)], [.. looks.Select(t => t.Y)]);
    }

    /// <summary>The sky colours of a time of day; a winter or monsoon sky is greyer.</summary>
    public static SkyColours SkyOf(TimeOfDay time, Season season)
    {
        // The arguments are top, horizon, ground, sun, ambient, fog and sun elevation, in that
        // order. Dusk is the default arm.
        var sky = time switch
        {
            TimeOfDay.Morning => new SkyColours(Hex("#4f8fd6"), Hex("#f3d9b0"), Hex("#6b7a5a"), Hex("#fff1d6"), Hex("#9fb0c4"), Hex("#dfe2e0"), 18f),
            TimeOfDay.Noon => new SkyColours(Hex("#2f78d0"), Hex("#b9dcf5"), Hex("#6f8a5c"), Hex("#fffaf0"), Hex("#a9b9cc"), Hex("#cfe3f2"), 65f),
            TimeOfDay.Afternoon => new SkyColours(Hex("#3a7fcc"), Hex("#d6e6ef"), Hex("#728659"), Hex("#fff2d8"), Hex("#a8b4c2"), Hex("#dde6ea"), 40f),
            TimeOfDay.Evening => new SkyColours(Hex("#3d5fa8"), Hex("#f4a764"), Hex("#5a5a4a"), Hex("#ffc890"), Hex("#9a8fa0"), Hex("#e8b890"), 10f),
            _ => new SkyColours(Hex("#1f2c5c"), Hex("#d77a6a"), Hex("#3c3c40"), Hex("#ff9a70"), Hex("#6f6a88"), Hex("#a88a90"), 3f),
        };
        // Only the top, the horizon and the fog are drawn towards grey, the fog most strongly;
        // ground, sunlight, ambient light and elevation stay as the time of day set them.
        if (season is Season.Winter or Season.Monsoon)
        {
            var grey = Hex(season == Season.Winter ? "#c9d2dc" : "#8e979e");
            sky = sky with
            {
                Top = Rgba.Lerp(sky.Top, grey, 0.45f),
                Horizon = Rgba.Lerp(sky.Horizon, grey, 0.55f),
                Fog = Rgba.Lerp(sky.Fog, grey, 0.6f),
            };
        }

        return sky;
    }

    /// <summary>
    /// Fills a look for a passenger or challenge level. Every SceneryMaterial needs a Put here and
    /// in Stunt, since LevelLook reads its dictionary by key and throws for a missing one. The seed
    /// is the base to which each material adds its own offset, 1 to 13, so that materials within a
    /// level do not share a seed.
    /// </summary>
    private static LevelLook Village(LookSet set, int i, Season season, TimeOfDay time, int seed)
    {
        var look = new LevelLook(set, i + 1, season, time, SkyOf(time, season));
        // The season's tint, handed to Shifted in this order for most natural surfaces. Painted or
        // built ones often take only the last value, so that a monsoon darkens them without
        // changing their colour.
        var (hue, sat, val) = season switch
        {
            Season.Spring => (0.02f, 1.1f, 1.05f),
            Season.Summer => (-0.04f, 0.95f, 1.08f),
            Season.Monsoon => (0.04f, 1.15f, 0.82f),
            Season.Autumn => (-0.09f, 1.05f, 0.98f),
            _ => (0f, 0.55f, 1.12f),
        };
        // Rises from 0.15 at index 0 to 0.69 at index 9, then starts again at 0.15 for index 10.
        var wear = 0.15f + (0.06f * (i % 10));
        // These are indices, so levels 4, 9 and 13 have dirt roads, in the challenge set as well.
        var dirtRoad = i is 3 or 8 or 12;
        look.Put(
            SceneryMaterial.Road,
            dirtRoad ? SurfaceKind.DirtRoad : SurfaceKind.Asphalt,
            dirtRoad
                ? SurfaceStyle.Default(SurfaceKind.DirtRoad).Shifted(hue * 0.3f, 1f, val) with { Seed = seed + 1, Wear = wear }
                : SurfaceStyle.Default(SurfaceKind.Asphalt).Shifted(0f, 1f, season == Season.Monsoon ? 0.75f : 0.9f + (0.04f * (i % 4))) with { Seed = seed + 1, Wear = wear },
            1f,
            dirtRoad ? 0.6f : 0.5f);
        // The first shift steps through five values from -0.03 to 0.03 and the second through 0.8,
        // 0.9 and 1.0, so their combination repeats only after fifteen levels.
        var rock = SurfaceStyle.Default(SurfaceKind.Rock).Shifted((i % 5 * 0.015f) - 0.03f, 0.8f + (0.1f * (i % 3)), val);
        look.Put(SceneryMaterial.SideRocks, SurfaceKind.Rock, rock with { Seed = seed + 2 }, 1.5f, 1.5f);
        look.Put(SceneryMaterial.RoadBridges, i % 2 == 0 ? SurfaceKind.Concrete : SurfaceKind.StoneWall, SurfaceStyle.Default(SurfaceKind.Concrete).Shifted(0f, 1f, val) with { Seed = seed + 3 }, 2f, 2f);
        // Indices 1, 4, 7, 10 and 13 get stone walls and the rest brick. The brick shift is
        // centred on zero, running from -0.0225 to 0.0225.
        var brickWall = i % 3 != 1;
        look.Put(
            SceneryMaterial.Wall,
            brickWall ? SurfaceKind.Brick : SurfaceKind.StoneWall,
            (brickWall ? SurfaceStyle.Default(SurfaceKind.Brick).Shifted(0.015f * ((i % 4) - 1.5f)) : SurfaceStyle.Default(SurfaceKind.StoneWall).Shifted(0f, 1f, val)) with { Seed = seed + 4, Wear = wear },
            6f,
            6f);
        var grass = SurfaceStyle.Default(SurfaceKind.Grass).Shifted(hue, sat, val);
        if (season == Season.Winter)
        {
            // Winter replaces the tinted grass with snowy colours of its own instead of shifting
            // the green.
            grass = SurfaceStyle.Of("#e6ecf0", "#b9c6cc", 0.5f);
        }

        // Summer grass has a fixed wear of 0.8, above the 0.69 that wear reaches in any level.
        look.Put(SceneryMaterial.Ground, SurfaceKind.Grass, grass with { Seed = seed + 5, Wear = season == Season.Summer ? 0.8f : wear }, 2f, 2f);
        var ground = SurfaceStyle.Default(SurfaceKind.Ground).Shifted(hue, sat, val);
        look.Put(SceneryMaterial.GrandGround, SurfaceKind.Ground, (season == Season.Winter ? SurfaceStyle.Of("#dfe6ea", "#a7a094", 0.4f) : ground) with { Seed = seed + 6 }, 1f, 1f);
        look.Put(SceneryMaterial.CowboyLand, SurfaceKind.DirtRoad, SurfaceStyle.Default(SurfaceKind.DirtRoad).Shifted(hue * 0.5f, 0.9f, val) with { Seed = seed + 7 }, 2f, 2f);
        look.Put(SceneryMaterial.Cliff, SurfaceKind.Cliff, SurfaceStyle.Default(SurfaceKind.Cliff).Shifted((i % 4 * 0.02f) - 0.03f, 0.9f, val) with { Seed = seed + 8 }, 1f, 1f);
        look.Put(SceneryMaterial.Tunnel, SurfaceKind.TunnelLining, SurfaceStyle.Default(SurfaceKind.TunnelLining) with { Seed = seed + 9, Wear = wear }, 2f, 1f);
        // Shared by Tree1 and, outside spring, Tree4. Summer is the default arm.
        var leaves = season switch
        {
            Season.Autumn => SurfaceStyle.Of("#d08a2e", "#8c3f1c", 0.3f),
            Season.Winter => SurfaceStyle.Of("#8fa89a", "#e4ecef", 0.3f),
            Season.Spring => SurfaceStyle.Of("#7bb84a", "#3f7a2a", 0.3f),
            Season.Monsoon => SurfaceStyle.Of("#3f8c3a", "#1f4f24", 0.3f),
            _ => SurfaceStyle.Of("#6f9a3a", "#41662a", 0.3f),
        };
        look.Put(SceneryMaterial.Tree1, SurfaceKind.Leaves, leaves with { Seed = seed + 10 }, 1f, 1f);
        look.Put(SceneryMaterial.Tree2, SurfaceKind.Bark, SurfaceStyle.Default(SurfaceKind.Bark).Shifted(0f, 1f, val) with { Seed = seed + 11 }, 1f, 2f);
        // Starts from the same dark green in every season and takes only half of the seasonal hue,
        // so this tree changes less than the others.
        look.Put(SceneryMaterial.Tree3, SurfaceKind.Leaves, SurfaceStyle.Of("#2f6a44", "#173d28", 0.3f).Shifted(hue * 0.5f, season == Season.Winter ? 0.6f : 1f) with { Seed = seed + 12 }, 1f, 1f);
        // In spring Tree4 has pink blossom; otherwise it is a slightly shifted version of the
        // season's leaves, so that it stands apart from Tree1.
        var blossom = season == Season.Spring ? SurfaceStyle.Of("#f2a9c4", "#b85a82", 0.3f) : leaves.Shifted(0.03f, 1f, 0.9f);
        look.Put(SceneryMaterial.Tree4, SurfaceKind.Leaves, blossom with { Seed = seed + 13 }, 1f, 1f);
        return look;
    }

    private static LevelLook Stunt(int i)
    {
        // The five times of day repeat in order, so tracks 1, 6 and 11 share a sky. The season is
        // fixed to summer, which means SkyOf never greys it.
        var time = (TimeOfDay)(i % 5);
        var look = new LevelLook(LookSet.StuntTrack, i + 1, Season.Summer, time, SkyOf(time, Season.Summer));
        // Stunt tracks are painted steel and concrete floating over open land, each in its own colours.
        var hue = i / (float)LevelsPerSet;
        // The hue is index / 15, so each track has its own: index 5 gives 0.333. The paint, the
        // road tint and the bridge metal derive from it, while the stripe lies half the colour
        // wheel away.
        var paint = Rgba.FromHsv(hue, 0.75f, 0.9f).ToRgba32();
        var stripe = Rgba.FromHsv(hue + 0.5f, 0.2f, 0.98f).ToRgba32();
        // Seeds run from 100 to 126 once the offsets are added, above the highest village seed, 54
        // + 13 = 67.
        var seed = 100 + i;
        look.Put(SceneryMaterial.Road, SurfaceKind.Asphalt, new SurfaceStyle(Rgba.FromHsv(hue, 0.15f, 0.3f).ToRgba32(), stripe, 0.1f, seed), 1f, 0.5f);
        look.Put(SceneryMaterial.SideRocks, SurfaceKind.Metal, new SurfaceStyle(paint, Rgba.FromHsv(hue, 0.6f, 0.6f).ToRgba32(), 0.1f, seed + 1), 2f, 2f);
        look.Put(SceneryMaterial.RoadBridges, SurfaceKind.Metal, new SurfaceStyle(Rgba.FromHsv(hue + 0.1f, 0.5f, 0.8f).ToRgba32(), Rgba.FromHsv(hue, 0.4f, 0.5f).ToRgba32(), 0.05f, seed + 2), 2f, 2f);
        // Takes the track's hue as its shift, as the tunnel lining does, so the built parts follow
        // the paint.
        look.Put(SceneryMaterial.Wall, SurfaceKind.Concrete, SurfaceStyle.Default(SurfaceKind.Concrete).Shifted(hue, 1.5f) with { Seed = seed + 3 }, 2f, 2f);
        // From here the open land and the trees keep their default or fixed colours with small
        // shifts at most, apart from the tunnel; chiefly the seed sets them apart between tracks.
        look.Put(SceneryMaterial.Ground, SurfaceKind.Grass, SurfaceStyle.Default(SurfaceKind.Grass).Shifted((i % 3 * 0.03f) - 0.03f) with { Seed = seed + 4 }, 2f, 2f);
        look.Put(SceneryMaterial.GrandGround, SurfaceKind.Ground, SurfaceStyle.Default(SurfaceKind.Ground) with { Seed = seed + 5 }, 1f, 1f);
        look.Put(SceneryMaterial.CowboyLand, SurfaceKind.DirtRoad, SurfaceStyle.Default(SurfaceKind.DirtRoad) with { Seed = seed + 6 }, 2f, 2f);
        look.Put(SceneryMaterial.Cliff, SurfaceKind.Cliff, SurfaceStyle.Default(SurfaceKind.Cliff) with { Seed = seed + 7 }, 1f, 1f);
        look.Put(SceneryMaterial.Tunnel, SurfaceKind.TunnelLining, SurfaceStyle.Default(SurfaceKind.TunnelLining).Shifted(hue, 2f) with { Seed = seed + 8, Wear = 0.1f }, 2f, 1f);
        look.Put(SceneryMaterial.Tree1, SurfaceKind.Leaves, SurfaceStyle.Default(SurfaceKind.Leaves) with { Seed = seed + 9 }, 1f, 1f);
        look.Put(SceneryMaterial.Tree2, SurfaceKind.Bark, SurfaceStyle.Default(SurfaceKind.Bark) with { Seed = seed + 10 }, 1f, 2f);
        look.Put(SceneryMaterial.Tree3, SurfaceKind.Leaves, SurfaceStyle.Of("#2f6a44", "#173d28") with { Seed = seed + 11 }, 1f, 1f);
        look.Put(SceneryMaterial.Tree4, SurfaceKind.Leaves, SurfaceStyle.Default(SurfaceKind.Leaves).Shifted(0.05f) with { Seed = seed + 12 }, 1f, 1f);
        return look;
    }

    private static Rgba Hex(string hex) => Rgba.FromHex(hex);
}
