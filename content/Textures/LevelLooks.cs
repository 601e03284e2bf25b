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
        var i = (((number - 1) % LevelsPerSet) + LevelsPerSet) % LevelsPerSet;
        return set switch
        {
            LookSet.StuntTrack => Stunt(i),
            LookSet.Challenge => Village(LookSet.Challenge, i, passengerSeasons[(i + 7) % LevelsPerSet], (TimeOfDay)((i + 3) % 5), passengerWeather[(i + 7) % LevelsPerSet], 40 + i),
            _ => Village(LookSet.Passenger, i, passengerSeasons[i], passengerTimes[i], passengerWeather[i], i),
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

    /// <summary>
    /// The weather of each passenger level, beside its season and time of day: morning haze, a clear noon,
    /// a golden evening, monsoon overcast, misty hills.
    /// </summary>
    private static readonly Weather[] passengerWeather =
    [
        Weather.Haze, Weather.Clear, Weather.Overcast, Weather.Clear, Weather.Clear,
        Weather.Mist, Weather.Clear, Weather.Overcast, Weather.Haze, Weather.Clear,
        Weather.Clear, Weather.Clear, Weather.Mist, Weather.Haze, Weather.Overcast,
    ];

    /// <summary>The sky and light of a time of day in a weather; <paramref name="number"/> turns the sun round the compass from level to level.</summary>
    public static SkyColours SkyOf(TimeOfDay time, Weather weather, int number)
    {
        var sky = ClearSky(time) with { SunBearing = 35f + (number * 23f % 90f) };
        return weather switch
        {
            Weather.Haze => Hazy(sky),
            Weather.Overcast => Overcast(sky),
            Weather.Mist => Misty(sky),
            _ => sky,
        };
    }

    /// <summary>
    /// A clear sky at each time of day. Ambient light and sun add up to a little over one on flat ground,
    /// so that lit faces keep their texture and shadows stay readable.
    /// </summary>
    private static SkyColours ClearSky(TimeOfDay time) => time switch
    {
        TimeOfDay.Morning => new SkyColours(Hex("#5a8fd2"), Hex("#f0d8b8"), Hex("#6b7a5a"), Hex("#f6dcb4"), Hex("#66707e"), Hex("#e6dccc"), 18f, FogStart: 150f, FogEnd: 760f),
        TimeOfDay.Noon => new SkyColours(Hex("#2b6ccc"), Hex("#b6d6f0"), Hex("#6f8a5c"), Hex("#f4eee0"), Hex("#5c6878"), Hex("#bcd6ec"), 62f, FogStart: 180f, FogEnd: 820f),
        TimeOfDay.Afternoon => new SkyColours(Hex("#3a7bc8"), Hex("#cfe0ea"), Hex("#728659"), Hex("#f4e6cc"), Hex("#5e6874"), Hex("#cfdde6"), 38f, FogStart: 160f, FogEnd: 780f),
        TimeOfDay.Evening => new SkyColours(Hex("#46649f"), Hex("#f2b070"), Hex("#5a5a4a"), Hex("#ffbc74"), Hex("#5c5468"), Hex("#e9b488"), 11f, FogStart: 130f, FogEnd: 700f),
        _ => new SkyColours(Hex("#222e5a"), Hex("#dc8a6c"), Hex("#3c3c40"), Hex("#e88a60"), Hex("#4a4862"), Hex("#a88a94"), 4f, FogStart: 90f, FogEnd: 560f),
    };

    /// <summary>Warm haze: the horizon and fog whiten, far hills fade from 50 m on, the sun softens.</summary>
    private static SkyColours Hazy(SkyColours sky)
    {
        var fog = Rgba.Lerp(sky.Fog, Rgba.Lerp(sky.Sun, Rgba.White, 0.5f), 0.35f);
        return sky with
        {
            Top = Rgba.Lerp(sky.Top, sky.Horizon, 0.25f),
            Horizon = Rgba.Lerp(sky.Horizon, fog, 0.6f),
            Fog = fog,
            Sun = sky.Sun * 0.86f,
            Ambient = Rgba.Lerp(sky.Ambient, fog, 0.18f),
            FogStart = 50f,
            FogEnd = 430f,
            Weather = Weather.Haze,
        };
    }

    /// <summary>A grey lid of cloud: the sun a dim smear, light mostly from the sky, shadows faint.</summary>
    private static SkyColours Overcast(SkyColours sky)
    {
        var grey = Rgba.Lerp(Hex("#a4acb4"), sky.Horizon, 0.15f);
        return sky with
        {
            Top = Rgba.Lerp(Hex("#7c8692"), sky.Top, 0.1f),
            Horizon = grey,
            Fog = grey,
            Sun = Rgba.Lerp(sky.Sun, Hex("#d8dde2"), 0.6f) * 0.34f,
            Ambient = Rgba.Lerp(Hex("#8c949c"), sky.Ambient, 0.25f),
            FogStart = 60f,
            FogEnd = 470f,
            Weather = Weather.Overcast,
        };
    }

    /// <summary>Mist in the hills: one pale veil from the road's next bend to the sky, the sun a pale disc.</summary>
    private static SkyColours Misty(SkyColours sky)
    {
        var mist = Rgba.Lerp(Hex("#d4dade"), sky.Horizon, 0.25f);
        return sky with
        {
            Top = Rgba.Lerp(sky.Top, mist, 0.55f),
            Horizon = mist,
            Fog = mist,
            Sun = sky.Sun * 0.6f,
            Ambient = Rgba.Lerp(sky.Ambient, mist, 0.3f),
            FogStart = 12f,
            FogEnd = 210f,
            Weather = Weather.Mist,
        };
    }

    private static LevelLook Village(LookSet set, int i, Season season, TimeOfDay time, Weather weather, int seed)
    {
        var look = new LevelLook(set, i + 1, season, time, SkyOf(time, weather, i + 1 + (set == LookSet.Challenge ? 5 : 0)));
        var (hue, sat, val) = season switch
        {
            Season.Spring => (0.02f, 1.1f, 1.05f),
            Season.Summer => (-0.04f, 0.95f, 1.08f),
            Season.Monsoon => (0.04f, 1.15f, 0.82f),
            Season.Autumn => (-0.09f, 1.05f, 0.98f),
            _ => (0f, 0.55f, 1.12f),
        };
        var wear = 0.15f + (0.06f * (i % 10));
        var dirtRoad = i is 3 or 8 or 12;
        look.Put(
            SceneryMaterial.Road,
            dirtRoad ? SurfaceKind.DirtRoad : SurfaceKind.Asphalt,
            dirtRoad
                ? SurfaceStyle.Default(SurfaceKind.DirtRoad).Shifted(hue * 0.3f, 1f, val) with { Seed = seed + 1, Wear = wear }
                : SurfaceStyle.Default(SurfaceKind.Asphalt).Shifted(0f, 1f, season == Season.Monsoon ? 0.75f : 0.9f + (0.04f * (i % 4))) with { Seed = seed + 1, Wear = wear },
            1f,
            dirtRoad ? 0.6f : 0.5f);
        var rock = SurfaceStyle.Default(SurfaceKind.Rock).Shifted((i % 5 * 0.015f) - 0.03f, 0.8f + (0.1f * (i % 3)), val);
        look.Put(SceneryMaterial.SideRocks, SurfaceKind.Rock, rock with { Seed = seed + 2 }, 1.5f, 1.5f);
        look.Put(SceneryMaterial.RoadBridges, i % 2 == 0 ? SurfaceKind.Concrete : SurfaceKind.StoneWall, SurfaceStyle.Default(SurfaceKind.Concrete).Shifted(0f, 1f, val) with { Seed = seed + 3 }, 2f, 2f);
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
            grass = SurfaceStyle.Of("#e6ecf0", "#b9c6cc", 0.5f);
        }

        look.Put(SceneryMaterial.Ground, SurfaceKind.Grass, grass with { Seed = seed + 5, Wear = season == Season.Summer ? 0.8f : wear }, 2f, 2f);
        var ground = SurfaceStyle.Default(SurfaceKind.Ground).Shifted(hue, sat, val);
        look.Put(SceneryMaterial.GrandGround, SurfaceKind.Ground, (season == Season.Winter ? SurfaceStyle.Of("#dfe6ea", "#a7a094", 0.4f) : ground) with { Seed = seed + 6 }, 1f, 1f);
        look.Put(SceneryMaterial.CowboyLand, SurfaceKind.DirtRoad, SurfaceStyle.Default(SurfaceKind.DirtRoad).Shifted(hue * 0.5f, 0.9f, val) with { Seed = seed + 7 }, 2f, 2f);
        look.Put(SceneryMaterial.Cliff, SurfaceKind.Cliff, SurfaceStyle.Default(SurfaceKind.Cliff).Shifted((i % 4 * 0.02f) - 0.03f, 0.9f, val) with { Seed = seed + 8 }, 1f, 1f);
        look.Put(SceneryMaterial.Tunnel, SurfaceKind.TunnelLining, SurfaceStyle.Default(SurfaceKind.TunnelLining) with { Seed = seed + 9, Wear = wear }, 2f, 1f);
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
        look.Put(SceneryMaterial.Tree3, SurfaceKind.Leaves, SurfaceStyle.Of("#2f6a44", "#173d28", 0.3f).Shifted(hue * 0.5f, season == Season.Winter ? 0.6f : 1f) with { Seed = seed + 12 }, 1f, 1f);
        var blossom = season == Season.Spring ? SurfaceStyle.Of("#f2a9c4", "#b85a82", 0.3f) : leaves.Shifted(0.03f, 1f, 0.9f);
        look.Put(SceneryMaterial.Tree4, SurfaceKind.Leaves, blossom with { Seed = seed + 13 }, 1f, 1f);
        return look;
    }

    private static LevelLook Stunt(int i)
    {
        var time = (TimeOfDay)(i % 5);
        // Stunt tracks are seen from far off: clear or hazy air only, and fog that starts far out.
        var sky = SkyOf(time, i % 3 == 2 ? Weather.Haze : Weather.Clear, i + 1);
        sky = sky with { FogStart = sky.FogStart * 1.8f, FogEnd = MathF.Max(1000f, sky.FogEnd * 1.4f) };
        var look = new LevelLook(LookSet.StuntTrack, i + 1, Season.Summer, time, sky);
        // Stunt tracks are painted steel and concrete floating over open land, each in its own colours.
        var hue = i / (float)LevelsPerSet;
        var paint = Rgba.FromHsv(hue, 0.75f, 0.9f).ToRgba32();
        var stripe = Rgba.FromHsv(hue + 0.5f, 0.2f, 0.98f).ToRgba32();
        var seed = 100 + i;
        look.Put(SceneryMaterial.Road, SurfaceKind.Asphalt, new SurfaceStyle(Rgba.FromHsv(hue, 0.15f, 0.3f).ToRgba32(), stripe, 0.1f, seed), 1f, 0.5f);
        look.Put(SceneryMaterial.SideRocks, SurfaceKind.Metal, new SurfaceStyle(paint, Rgba.FromHsv(hue, 0.6f, 0.6f).ToRgba32(), 0.1f, seed + 1), 2f, 2f);
        look.Put(SceneryMaterial.RoadBridges, SurfaceKind.Metal, new SurfaceStyle(Rgba.FromHsv(hue + 0.1f, 0.5f, 0.8f).ToRgba32(), Rgba.FromHsv(hue, 0.4f, 0.5f).ToRgba32(), 0.05f, seed + 2), 2f, 2f);
        look.Put(SceneryMaterial.Wall, SurfaceKind.Concrete, SurfaceStyle.Default(SurfaceKind.Concrete).Shifted(hue, 1.5f) with { Seed = seed + 3 }, 2f, 2f);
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
