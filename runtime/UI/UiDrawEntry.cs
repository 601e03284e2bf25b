namespace Rickshaw.Runtime.UI;

/// <summary>One graphic to draw, with where and how, in drawing order (see <see cref="UiSystem.DrawList"/>).</summary>
public readonly record struct UiDrawEntry(
    UiGraphic Graphic,
    UiRect? Layout,
    PixelRect Rect,
    float PixelScale,
    PixelRect Clip,
    bool Clipped,
    float Alpha,
    bool BlocksPointer,
    Canvas Canvas);
