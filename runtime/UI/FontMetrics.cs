namespace Rickshaw.Runtime.UI;

/// <summary>
/// Measures text for layout. The window supplies the metrics of the font it draws with; headless runs
/// use <see cref="HeadlessFontMetrics"/>, so layout never needs a window.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Width in pixels of a run of characters (no line breaks) at a pixel size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float pixelSize);

    /// <summary>Distance in pixels from one line's top to the next line's top at a pixel size.</summary>
    float LineHeight(float pixelSize);
}

/// <summary>Fixed metrics: every character advances <see cref="Advance"/> × size, lines are <see cref="Line"/> × size.</summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public const float Advance = 0.5f;
    public const float Line = 1.2f;

    public static readonly HeadlessFontMetrics Shared = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float pixelSize) => text.Length * Advance * pixelSize;

    public float LineHeight(float pixelSize) => Line * pixelSize;
}
