using Raylib_cs;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Backend.Window;

/// <summary>
/// The look of the frames the window draws before the first scene is ready: the game's title on its
/// backdrop colour, with a thin bar of the preparation's progress. The title's size is in units of a
/// 1920 × 1080 screen.
/// </summary>
public sealed record StartupScreen(string Title, float TitleSize, Rgba Background, Rgba Foreground, Rgba BarTrack)
{
    internal Color BackgroundColor => ToColor(Background);

    internal Color ForegroundColor => ToColor(Foreground);

    internal Color BarTrackColor => ToColor(BarTrack);

    private static Color ToColor(Rgba c)
    {
        var b = c.ToRgba32();
        return new Color(b.R, b.G, b.B, b.A);
    }
}
