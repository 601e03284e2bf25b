namespace Rickshaw.Runtime.UI;

public enum TextAlignX
{
    Left,
    Center,
    Right,
}

public enum TextAlignY
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// A text drawn in its object's rectangle: sizes in reference units, aligned on both axes, wrapped at
/// the rectangle's width when <see cref="wrap"/> is on and broken at every line break. With
/// <see cref="bestFit"/> the largest size from <see cref="minFontSize"/> up to <see cref="fontSize"/>
/// that fits the rectangle is used. Text that does not fit overflows (it is not cut off).
/// </summary>
public sealed class UiText : UiGraphic
{
    public string text = "";

    /// <summary>Size in reference units (the height of a line before line spacing).</summary>
    public float fontSize = 32f;

    public TextAlignX alignX = TextAlignX.Left;

    public TextAlignY alignY = TextAlignY.Top;

    public bool wrap = true;

    public bool bestFit;

    public float minFontSize = 10f;

    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing = 1f;

    private readonly List<TextLine> lines = [];
    private string? laidText;
    private float laidSize = -1f;
    private float laidWidth = -1f;
    private float laidHeight = -1f;
    private bool laidWrap;
    private bool laidBestFit;
    private float laidSpacing;
    private IFontMetrics? laidMetrics;

    /// <summary>The text's own field, kept for code that reads it like a property.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The lines of the last layout.</summary>
    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>The pixel size the last layout used (best fit may make it smaller than the set size).</summary>
    public float LaidPixelSize { get; private set; }

    /// <summary>Height in pixels of one line at the laid size.</summary>
    public float LaidLineHeight { get; private set; }

    /// <summary>
    /// Lays the text out for a rectangle of the given pixel size at a pixel scale, unless nothing that
    /// matters changed since the last call (then the cached lines stand).
    /// </summary>
    public void Layout(float width, float height, float pixelScale, IFontMetrics metrics)
    {
        var size = MathF.Max(0f, fontSize) * pixelScale;
        var t = text ?? "";
        if (ReferenceEquals(t, laidText) && size == laidSize && width == laidWidth && height == laidHeight
            && wrap == laidWrap && bestFit == laidBestFit && lineSpacing == laidSpacing && ReferenceEquals(metrics, laidMetrics))
        {
            return;
        }

        laidText = t;
        laidSize = size;
        laidWidth = width;
        laidHeight = height;
        laidWrap = wrap;
        laidBestFit = bestFit;
        laidSpacing = lineSpacing;
        laidMetrics = metrics;

        var chosen = size;
        TextLayout.Layout(t, chosen, width, wrap, metrics, lines);
        if (bestFit)
        {
            var min = MathF.Min(size, MathF.Max(1f, minFontSize * pixelScale));
            while (chosen > min && !Fits(chosen, width, height, metrics))
            {
                chosen = MathF.Max(min, chosen - MathF.Max(1f, chosen * 0.05f));
                TextLayout.Layout(t, chosen, width, wrap, metrics, lines);
            }
        }

        LaidPixelSize = chosen;
        LaidLineHeight = metrics.LineHeight(chosen) * lineSpacing;
    }

    private bool Fits(float size, float width, float height, IFontMetrics metrics)
    {
        if (lines.Count * metrics.LineHeight(size) * lineSpacing > height + 0.01f)
        {
            return false;
        }

        foreach (var line in lines)
        {
            if (line.Width > width + 0.01f)
            {
                return false;
            }
        }

        return true;
    }
}
