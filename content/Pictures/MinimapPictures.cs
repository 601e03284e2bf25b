/*
 * Adds the minimap's icons and its round frame to a catalogue list as entries whose delegates draw
 * them later, on demand. The passenger, destination and fuel can icons go through Pin, which draws
 * a shared marker shape in a given colour and then lets the caller's delegate put a glyph on it.
 * The arrow and the frame have shapes of their own and are drawn directly.
 */
using Rickshaw.Content.Pictures.Raster;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Pictures;

/// <summary>Minimap icons (drawn at 64 × 64 for an icon shown at about 20 to 32 pixels) and the map's frame.</summary>
internal static class MinimapPictures
{
    public static void Register(List<PictureEntry> list)
    {
        list.Add(new PictureEntry("MinimapPlayer", 64, 64, "minimap: the player's arrow, pointing up (turns with the vehicle)", c =>
        {
            var arrow = new VectorPath().MoveTo(32, 5).LineTo(55, 55).QuadTo(57, 60, 52, 58).LineTo(32, 47).LineTo(12, 58)
                .QuadTo(7, 60, 9, 55).Close();
            c.Shadow(c.Coverage(arrow), 0, 2, 2, Palette.NavyDeep.WithAlpha(0.6f));
            // Stroked before the fill, so the fill hides the inner half of the outline and the
            // arrow keeps its full size.
            c.Stroke(arrow, 6, Palette.Cream);
            c.Fill(arrow, new LinearGradient(0, 5, 0, 58, Palette.SaffronLight, Palette.SaffronDeep));
        }));
        Pin(list, "MinimapPassenger", "minimap: a waiting passenger", Palette.SkyDeep, c => Glyphs.Person(c, 32, 25, 30, Palette.Cream));
        Pin(list, "MinimapDestination", "minimap: the destination", Palette.Leaf, c => Glyphs.Flag(c, 33, 25, 30, Palette.Cream, Palette.Cream, Palette.Navy));
        Pin(list, "MinimapFuelCan", "minimap: a fuel can", Palette.Red, c => Glyphs.FuelCan(c, 32, 25, 28, Palette.Cream, Palette.Red));
        list.Add(new PictureEntry("MinimapFrame", 400, 400, "minimap: the round frame over the map (clear inside)", c =>
        {
            var ring = VectorPath.Ring(200, 200, 176, 194);
            Style.DropShadow(c, ring, 4, 6, 0.45f);
            c.Fill(ring, new LinearGradient(0, 6, 0, 394, Palette.NavyLight, Palette.NavyDeep));
            c.Stroke(VectorPath.Circle(200, 200, 176), 5, Palette.Saffron);
            c.Stroke(VectorPath.Circle(200, 200, 194), 4, Palette.Cream);
            // The pointer at the top runs from y 2 to 26, overlapping the ring (y 6 to 24 there)
            // on both sides, so it comes last.
            c.Fill(VectorPath.Polygon(200, 2, 214, 26, 186, 26), Palette.Saffron);
        }));
    }

    private static void Pin(List<PictureEntry> list, string name, string purpose, Rgba colour, Action<PictureCanvas> glyph) =>
        list.Add(new PictureEntry(name, 64, 64, purpose, c =>
        {
            // The point is at the bottom centre (32, 61) and the head is a half circle of radius
            // 24 around (32, 25), reaching up to y 1. Glyphs passed in are placed around that head
            // centre, so moving it means moving them too.
            var pin = new VectorPath().MoveTo(32, 61).CubicTo(24, 50, 8, 40, 8, 25).ArcTo(new(32, 25), 24, 180, 360)
                .CubicTo(56, 40, 40, 50, 32, 61).Close();
            c.Shadow(c.Coverage(pin), 0, 2, 2, Palette.NavyDeep.WithAlpha(0.6f));
            c.Fill(pin, new LinearGradient(0, 1, 0, 61, Palette.Lighter(colour, 0.2f), Palette.Darker(colour, 0.1f)));
            c.Stroke(pin, 3.5f, Palette.Cream);
            glyph(c);
        }));
}
