using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Pictures;

/// <summary>
/// The one set of colours every interface picture is drawn from: warm saffron, leaf green, sky blue and
/// dusk navy on cream, with a gold for money and a red for danger.
/// </summary>
public static class Palette
{
    public static readonly Rgba Cream = Rgba.FromHex("#FFF5E1");
    public static readonly Rgba CreamDeep = Rgba.FromHex("#F3DDB3");
    public static readonly Rgba Saffron = Rgba.FromHex("#F7A01D");
    public static readonly Rgba SaffronLight = Rgba.FromHex("#FFC65C");
    public static readonly Rgba SaffronDeep = Rgba.FromHex("#D9700E");
    public static readonly Rgba Leaf = Rgba.FromHex("#4DAA3F");
    public static readonly Rgba LeafLight = Rgba.FromHex("#8DD46B");
    public static readonly Rgba LeafDeep = Rgba.FromHex("#2C7A34");
    public static readonly Rgba Sky = Rgba.FromHex("#56B6EA");
    public static readonly Rgba SkyLight = Rgba.FromHex("#A9DEF7");
    public static readonly Rgba SkyDeep = Rgba.FromHex("#2B7FC2");
    public static readonly Rgba Navy = Rgba.FromHex("#26305C");
    public static readonly Rgba NavyLight = Rgba.FromHex("#46558F");
    public static readonly Rgba NavyDeep = Rgba.FromHex("#161C3A");
    public static readonly Rgba Gold = Rgba.FromHex("#FFD23C");
    public static readonly Rgba GoldDeep = Rgba.FromHex("#E09A00");
    public static readonly Rgba Red = Rgba.FromHex("#E8484A");
    public static readonly Rgba RedDeep = Rgba.FromHex("#B42B3A");
    public static readonly Rgba Dusk = Rgba.FromHex("#F2877A");
    public static readonly Rgba Stone = Rgba.FromHex("#8C8FA3");
    public static readonly Rgba Road = Rgba.FromHex("#565D78");
    public static readonly Rgba Skin = Rgba.FromHex("#E9B48A");
    public static readonly Rgba SkinDeep = Rgba.FromHex("#B97A52");
    public static readonly Rgba Hair = Rgba.FromHex("#2A2224");
    public static readonly Rgba White = Rgba.White;

    /// <summary>The outline colour of drawn figures.</summary>
    public static readonly Rgba Ink = Navy;

    /// <summary>Soft shadows under everything.</summary>
    public static readonly Rgba ShadowColour = NavyDeep.WithAlpha(0.45f);

    /// <summary>A colour made lighter (towards white) by <paramref name="t"/>.</summary>
    public static Rgba Lighter(Rgba c, float t) => Rgba.Lerp(c, Rgba.White.WithAlpha(c.A), t);

    /// <summary>A colour made darker (towards the navy) by <paramref name="t"/>.</summary>
    public static Rgba Darker(Rgba c, float t) => Rgba.Lerp(c, NavyDeep.WithAlpha(c.A), t);
}
