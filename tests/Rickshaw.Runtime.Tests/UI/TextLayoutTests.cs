/*
 * Checks text layout with headless metrics, so expected breaks follow from character counts. One
 * test calls the line breaker directly; the other lays out a UiText twice and reads back its size
 * and lines.
 */
using Rickshaw.Runtime.UI;

namespace Rickshaw.Runtime.Tests.UI;

public class TextLayoutTests
{
    // Headless metrics: each character is 0.5 x size wide, so at size 20 a character is 10 px.
    [Theory]
    [InlineData("Hello world", 1000f, true, new[] { "Hello world" })]
    [InlineData("Hello world", 60f, true, new[] { "Hello", "world" })]
    [InlineData("Hello world", 60f, false, new[] { "Hello world" })]
    [InlineData("one two three", 90f, true, new[] { "one two", "three" })]
    [InlineData("a\nb\r\nc", 1000f, true, new[] { "a", "b", "c" })]
    [InlineData("top\n\nbottom", 1000f, false, new[] { "top", "", "bottom" })]
    [InlineData("Unbreakable", 40f, true, new[] { "Unbr", "eaka", "ble" })]
    [InlineData("go   far away", 50f, true, new[] { "go", "far", "away" })]
    public void Wrapping_and_line_breaks(string text, float width, bool wrap, string[] expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Layout(text, 20f, width, wrap, HeadlessFontMetrics.Shared, lines);
        // Lines are ranges into the source text, so this also proves that newlines and the spaces
        // at a wrap belong to no line.
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        // Unwrapped lines may overflow, and a single character cannot be split further.
        Assert.All(lines, l => Assert.True(!wrap || l.Length <= 1 || l.Width <= width, $"line {l} wider than {width}"));
    }

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits()
    {
        var text = new UiText { text = "A rather long mission text", fontSize = 40f, bestFit = true, minFontSize = 10f, wrap = true };
        // At size 40 a character is 20 px, so 200 px holds ten and the text needs four lines.
        text.Layout(200f, 60f, 1f, HeadlessFontMetrics.Shared);
        Assert.True(text.LaidPixelSize < 40f);
        Assert.True(text.LaidPixelSize >= 10f);
        // The extra 0.01 absorbs float rounding.
        Assert.True(text.Lines.Count * text.LaidLineHeight <= 60.01f);

        text.bestFit = false;
        // Reusing the element shows that the shrunken size does not carry over.
        text.Layout(200f, 60f, 1f, HeadlessFontMetrics.Shared);
        Assert.Equal(40f, text.LaidPixelSize);
    }
}
