using System.Numerics;
using Raylib_cs;
using Rickshaw.Backend.Ui;

namespace Rickshaw.Backend.Window;

/// <summary>
/// Draws the world's current player notice (see <see cref="Runtime.Services.PlayerNotices"/>) as a dark
/// strip across the top of the window, over the interface, in the interface's font.
/// </summary>
internal static class NoticeBar
{
    public static void Draw(string text, int width, int height, UiFont? font)
    {
        var size = Math.Clamp(height / 32f, 14f, 28f);
        var pad = size * 0.6f;
        var face = font?.Font ?? Raylib.GetFontDefault();
        var spacing = font?.Spacing(size) ?? size / 10f;
        var measured = Raylib.MeasureTextEx(face, text, size, spacing);
        var barHeight = measured.Y + 2 * pad;
        Raylib.DrawRectangle(0, 0, width, (int)barHeight, new Color(20, 20, 24, 235));
        Raylib.DrawRectangle(0, (int)barHeight, width, 2, new Color(240, 180, 60, 255));
        var x = Math.Max(pad, (width - measured.X) / 2f);
        Raylib.DrawTextEx(face, text, new Vector2(x, pad), size, spacing, new Color(255, 244, 220, 255));
    }
}
