namespace Rickshaw.Runtime.UI;

/// <summary>One laid-out line: a range of the source text and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks a text into lines: at every line break ("\n", "\r\n" or "\r"), and with wrapping on at the
/// last space that keeps a line within the width; a word wider than the width alone is broken between
/// letters. Spaces at a wrapped line's end are dropped.
/// </summary>
public static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/> (cleared first) and returns the widest line's width.</summary>
    public static float Layout(string text, float pixelSize, float maxWidth, bool wrap, IFontMetrics metrics, List<TextLine> lines)
    {
        lines.Clear();
        var widest = 0f;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n' && text[i] != '\r')
            {
                continue;
            }

            widest = MathF.Max(widest, LayoutParagraph(text, start, i - start, pixelSize, maxWidth, wrap, metrics, lines));
            if (i < text.Length - 1 && text[i] == '\r' && text[i + 1] == '\n')
            {
                i++;
            }

            start = i + 1;
        }

        return widest;
    }

    /// <summary>Height in pixels of a number of lines.</summary>
    public static float Height(int lineCount, float pixelSize, IFontMetrics metrics) => lineCount * metrics.LineHeight(pixelSize);

    private static float LayoutParagraph(string text, int start, int length, float size, float maxWidth, bool wrap, IFontMetrics metrics, List<TextLine> lines)
    {
        var span = text.AsSpan(start, length);
        if (!wrap || maxWidth <= 0f || metrics.MeasureWidth(span, size) <= maxWidth)
        {
            var w = metrics.MeasureWidth(span, size);
            lines.Add(new TextLine(start, length, w));
            return w;
        }

        var widest = 0f;
        var lineStart = 0;
        while (lineStart < length)
        {
            // Grow the line word by word while it fits.
            var end = lineStart;
            var lastFit = -1;
            while (end < length)
            {
                var wordEnd = end;
                while (wordEnd < length && span[wordEnd] == ' ')
                {
                    wordEnd++;
                }

                while (wordEnd < length && span[wordEnd] != ' ')
                {
                    wordEnd++;
                }

                if (metrics.MeasureWidth(TrimEnd(span[lineStart..wordEnd]), size) > maxWidth)
                {
                    break;
                }

                lastFit = wordEnd;
                end = wordEnd;
            }

            if (lastFit < 0)
            {
                // Not even the first word fits: take as many letters as fit, at least one.
                var n = 1;
                while (lineStart + n < length && metrics.MeasureWidth(span.Slice(lineStart, n + 1), size) <= maxWidth)
                {
                    n++;
                }

                lastFit = lineStart + n;
            }

            var line = TrimEnd(span[lineStart..lastFit]);
            var width = metrics.MeasureWidth(line, size);
            lines.Add(new TextLine(start + lineStart, line.Length, width));
            widest = MathF.Max(widest, width);
            lineStart = lastFit;
            while (lineStart < length && span[lineStart] == ' ')
            {
                lineStart++;
            }
        }

        return widest;
    }

    private static ReadOnlySpan<char> TrimEnd(ReadOnlySpan<char> s) => s.TrimEnd(' ');
}
