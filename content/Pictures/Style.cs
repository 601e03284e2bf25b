using Rickshaw.Content.Pictures.Raster;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Pictures;

/// <summary>
/// The shared look: shapes with a soft shadow, a top-lit body, a gloss band and a rounded ink outline.
/// </summary>
internal static class Style
{
    /// <summary>A filled shape with a top-lit gradient from <paramref name="colour"/> and an outline.</summary>
    public static CoverageMask Sticker(PictureCanvas c, VectorPath shape, Rgba colour, float top, float bottom, float outline = 0f, Rgba? ink = null)
    {
        var mask = c.Fill(shape, new LinearGradient(0f, top, 0f, bottom, Palette.Lighter(colour, 0.22f), Palette.Darker(colour, 0.12f)));
        if (outline > 0f)
        {
            c.Stroke(shape, outline, ink ?? Palette.Ink);
        }

        return mask;
    }

    /// <summary>A soft shadow under a shape before it is drawn.</summary>
    public static void DropShadow(PictureCanvas c, VectorPath shape, float dy, float blur, float opacity = 0.45f) =>
        c.Shadow(c.Coverage(shape), 0f, dy, blur, Palette.NavyDeep.WithAlpha(opacity));

    /// <summary>A white gloss over the upper part of a shape (clipped to it).</summary>
    public static void Gloss(PictureCanvas c, CoverageMask shape, VectorPath band, float opacity = 0.35f)
    {
        var clip = c.Coverage(band).Intersect(shape);
        c.Fill(clip, Rgba.White, opacity);
    }
}
