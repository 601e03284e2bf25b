using System.Globalization;

namespace Rickshaw.Game.Level;

/// <summary>
/// The clock's "mm:ss" texts, made once for every second and kept: the clock changes its text every
/// second, and a fresh string each time would be the only garbage a level makes while it is played.
/// The table grows by doubling when a time beyond it is asked for (a count-up, or seconds given back).
/// </summary>
internal static class ClockTexts
{
    private static string[] texts = [];

    /// <summary>The text of a time in whole seconds (a negative time is written as it is, without the table).</summary>
    public static string For(int totalSeconds)
    {
        if (totalSeconds < 0)
        {
            return Format(totalSeconds / 60, totalSeconds % 60);
        }

        Prepare(totalSeconds);
        return texts[totalSeconds];
    }

    /// <summary>Makes the texts up to <paramref name="totalSeconds"/> now, so that the ticks after it make none.</summary>
    public static void Prepare(int totalSeconds)
    {
        if (totalSeconds < texts.Length)
        {
            return;
        }

        var grown = new string[Math.Max(totalSeconds + 1, Math.Max(600, texts.Length * 2))];
        Array.Copy(texts, grown, texts.Length);
        for (var t = texts.Length; t < grown.Length; t++)
        {
            grown[t] = Format(t / 60, t % 60);
        }

        texts = grown;
    }

    /// <summary>Minutes with a leading 0 below 10, a colon, seconds with a leading 0 below 10: 05:07, 12:30, 125:00.</summary>
    public static string Format(int minutes, int seconds) =>
        (minutes < 10 ? "0" : string.Empty) + minutes.ToString(CultureInfo.InvariantCulture)
        + (seconds < 10 ? ":0" : ":") + seconds.ToString(CultureInfo.InvariantCulture);
}
