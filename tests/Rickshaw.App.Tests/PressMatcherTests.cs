using Rickshaw.Backend.Input;

namespace Rickshaw.App.Tests;

public class PressMatcherTests
{
    // Each sample: did the window library show the button rising, and how many presses the server queued.
    [Theory]
    [InlineData("rise+1", 0)] // both at once
    [InlineData("rise, 1", 0)] // the window library first, the server's press a sample later
    [InlineData("1, rise", 0)] // the server's press first
    [InlineData("1, -", 1)] // pressed and released between two polls: only the server saw it
    [InlineData("1, -, -", 1)] // counted once
    [InlineData("2, rise", 1)] // a double click of which the window library saw the second press only
    [InlineData("rise+1, 1, -", 1)] // a slow click, then a quick one
    [InlineData("rise, rise, rise, rise, 1, -", 0)] // rises whose presses went astray swallow at most two...
    [InlineData("rise, rise, rise, 1, 1, 1, -", 1)] // ...and never a later click of its own
    [InlineData("-, -, -", 0)]
    public void A_click_is_counted_once_whichever_report_comes_first(string samples, int lost)
    {
        var matcher = new PressMatcher();
        var count = 0;
        foreach (var s in samples.Split(", "))
        {
            var rose = s.StartsWith("rise", StringComparison.Ordinal);
            var queued = s == "-" || s == "rise" ? 0 : int.Parse(s.Replace("rise+", ""), System.Globalization.CultureInfo.InvariantCulture);
            count += matcher.Sample(rose, queued) ? 1 : 0;
        }

        Assert.Equal(lost, count);
    }
}
