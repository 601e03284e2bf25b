using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Textures;

/// <summary>The procedural surfaces that the scenery is textured with.</summary>
public enum SurfaceKind
{
    Asphalt,
    DirtRoad,
    Rock,
    Cliff,
    Grass,
    Ground,
    Brick,
    StoneWall,
    TunnelLining,
    Bark,
    Leaves,
    Wood,
    Metal,
    Canopy,
    Concrete,
    Water,
}

/// <summary>
/// How one surface is coloured: its main and second colour, how worn it is (0 new, 1 battered) and a
/// seed for its pattern. Equal styles make the same (cached) picture.
/// </summary>
public readonly record struct SurfaceStyle(Rgba32 Main, Rgba32 Second, float Wear = 0.3f, int Seed = 1)
{
    public static SurfaceStyle Of(string main, string second, float wear = 0.3f, int seed = 1) =>
        new(Rgba.FromHex(main).ToRgba32(), Rgba.FromHex(second).ToRgba32(), wear, seed);

    /// <summary>The default look of each surface.</summary>
    public static SurfaceStyle Default(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Asphalt => Of("#4a4c50", "#e8e2c8", 0.3f),
        SurfaceKind.DirtRoad => Of("#9a7650", "#6e5236", 0.4f),
        SurfaceKind.Rock => Of("#8a8478", "#5c574f", 0.4f),
        SurfaceKind.Cliff => Of("#7d6f5e", "#4f463c", 0.5f),
        SurfaceKind.Grass => Of("#5e8f3a", "#3f6a27", 0.3f),
        SurfaceKind.Ground => Of("#8d7653", "#6b8a45", 0.4f),
        SurfaceKind.Brick => Of("#a0523a", "#d8cfc0", 0.3f),
        SurfaceKind.StoneWall => Of("#9c968a", "#5e5a52", 0.3f),
        SurfaceKind.TunnelLining => Of("#8e8a82", "#3e3c38", 0.4f),
        SurfaceKind.Bark => Of("#5b4330", "#3a2a1d", 0.3f),
        SurfaceKind.Leaves => Of("#4f8a35", "#2e5e22", 0.3f),
        SurfaceKind.Wood => Of("#a87a4e", "#7a5432", 0.3f),
        SurfaceKind.Metal => Of("#a8adb2", "#6f757b", 0.3f),
        SurfaceKind.Canopy => Of("#2f6b3a", "#1f4a28", 0.2f),
        SurfaceKind.Concrete => Of("#b3aea4", "#8a857c", 0.3f),
        SurfaceKind.Water => Of("#3d7ea6", "#a9d6ea", 0.2f),
        _ => Of("#808080", "#404040"),
    };

    /// <summary>The same style with its colours turned in hue, scaled in saturation and value.</summary>
    public SurfaceStyle Shifted(float hue, float saturation = 1f, float value = 1f) =>
        this with { Main = Shift(Main, hue, saturation, value), Second = Shift(Second, hue, saturation, value) };

    private static Rgba32 Shift(Rgba32 c, float hue, float saturation, float value)
    {
        Rgba.ToHsv(c.ToRgba(), out var h, out var s, out var v);
        return Rgba.FromHsv(h + hue, s * saturation, v * value).ToRgba32();
    }
}
