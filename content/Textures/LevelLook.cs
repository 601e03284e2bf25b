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

/// <summary>The colours of a level's sky and light.</summary>
public readonly record struct SkyColours(Rgba Top, Rgba Horizon, Rgba Ground, Rgba Sun, Rgba Ambient, Rgba Fog, float SunElevation)
{
    /// <summary>A tall gradient picture from the top of the sky (row 0) through the horizon (middle) to the ground.</summary>
    public Texture ToPicture(int height = 256)
    {
        var t = new Texture(4, height, "Sky") { Wrap = TextureWrap.Clamp, Mipmaps = false, Filter = TextureFilter.Bilinear };
        for (var y = 0; y < height; y++)
        {
            var k = y / (float)(height - 1);
            var c = k < 0.5f
                ? Rgba.Lerp(Top, Horizon, MathF.Pow(k * 2f, 1.6f))
                : Rgba.Lerp(Horizon, Ground, MathF.Pow((k - 0.5f) * 2f, 0.6f));
            for (var x = 0; x < 4; x++)
            {
                t[x, y] = c.ToRgba32();
            }
        }

        t.MarkChanged();
        return t;
    }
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
