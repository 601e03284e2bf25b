using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Textures;

/// <summary>The shared scenery materials whose texture and tiling change from level to level.</summary>
public enum SceneryMaterial
{
    Road,
    SideRocks,
    RoadBridges,
    Wall,
    Ground,
    GrandGround,
    CowboyLand,
    Cliff,
    Tunnel,
    Tree1,
    Tree2,
    Tree3,
    Tree4,
}

public enum Season
{
    Spring,
    Summer,
    Monsoon,
    Autumn,
    Winter,
}

public enum TimeOfDay
{
    Morning,
    Noon,
    Afternoon,
    Evening,
    Dusk,
}

/// <summary>Which group of levels a look belongs to.</summary>
public enum LookSet
{
    Passenger,
    StuntTrack,
    Challenge,
}

/// <summary>What the air is doing in a level: how far one sees, how strong the sun is, what the sky holds.</summary>
public enum Weather
{
    /// <summary>Clear air, a few fair-weather clouds, hard shadows.</summary>
    Clear,

    /// <summary>Warm haze: the far hills fade early, the sun is softer.</summary>
    Haze,

    /// <summary>A grey lid of cloud: soft light, weak shadows, no sun disc.</summary>
    Overcast,

    /// <summary>Mist in the hills: the next bend is the last thing seen clearly.</summary>
    Mist,
}

/// <summary>
/// The colours and air of a level's sky and light. The sun comes from <see cref="SunBearing"/> (degrees
/// from +Z towards +X) at <see cref="SunElevation"/> above the horizon; fog is linear from
/// <see cref="FogStart"/> to <see cref="FogEnd"/> metres and its colour is the horizon's, so that far
/// hills fade into the sky behind them.
/// </summary>
public readonly record struct SkyColours(
    Rgba Top,
    Rgba Horizon,
    Rgba Ground,
    Rgba Sun,
    Rgba Ambient,
    Rgba Fog,
    float SunElevation,
    float SunBearing = 35f,
    float FogStart = 140f,
    float FogEnd = 650f,
    Weather Weather = Weather.Clear)
{
    /// <summary>
    /// The sky dome's picture: u once round the horizon from +Z towards +X, v from the top of the sky
    /// (row 0) through the horizon (middle) to the ground, with the sun's glow at its bearing and height
    /// and the clouds of its weather.
    /// </summary>
    public Texture ToPicture(int width = 256, int height = 128) => SkyPicture.Paint(this, width, height);
}

/// <summary>
/// Everything that makes one level look its own: season, time of day, a style and tiling for each
/// shared scenery material, and the sky. Textures come from <see cref="SurfaceTextures"/> and are
/// therefore made once and shared between levels that happen to use the same style.
/// </summary>
public sealed class LevelLook
{
    private readonly Dictionary<SceneryMaterial, (SurfaceKind Kind, SurfaceStyle Style, float X, float Y)> slots = [];

    internal LevelLook(LookSet set, int number, Season season, TimeOfDay time, SkyColours sky)
    {
        Set = set;
        Number = number;
        Season = season;
        Time = time;
        Sky = sky;
    }

    public LookSet Set { get; }

    /// <summary>Level number, 1-based.</summary>
    public int Number { get; }

    public Season Season { get; }

    public TimeOfDay Time { get; }

    public SkyColours Sky { get; }

    /// <summary>Which surface a material shows in this level.</summary>
    public SurfaceKind KindOf(SceneryMaterial slot) => slots[slot].Kind;

    public SurfaceStyle StyleOf(SceneryMaterial slot) => slots[slot].Style;

    /// <summary>The texture of a scenery material in this level.</summary>
    public Texture TextureFor(SceneryMaterial slot, int size = SurfaceTextures.DefaultSize)
    {
        var s = slots[slot];
        return SurfaceTextures.Get(s.Kind, s.Style, size);
    }

    /// <summary>Texture repeats (x, y) of a scenery material in this level; scenery texture coordinates run one unit per 8 m (a road's u once across it).</summary>
    public (float X, float Y) TilingFor(SceneryMaterial slot) => (slots[slot].X, slots[slot].Y);

    internal void Put(SceneryMaterial slot, SurfaceKind kind, SurfaceStyle style, float x, float y) => slots[slot] = (kind, style, x, y);
}
