namespace Rickshaw.Content.Audio;

/// <summary>
/// Shared constants and small conversions of the sound generator. Everything renders at
/// <see cref="SampleRate"/>, the mixer's own output rate, so clips play without resampling.
/// </summary>
public static class Synth
{
    /// <summary>Sample frames per second of every generated sound.</summary>
    public const int SampleRate = 48_000;

    /// <summary>Seconds of one sample frame.</summary>
    public const double Dt = 1.0 / SampleRate;

    /// <summary>Whole sample frames in <paramref name="seconds"/> (rounded to the nearest frame, never negative).</summary>
    public static int Frames(double seconds) => Math.Max(0, (int)Math.Round(seconds * SampleRate));

    /// <summary>Frequency in Hz of a MIDI note number (69 = A4 = 440 Hz), fractional numbers allowed.</summary>
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>Linear gain of a level in decibels.</summary>
    public static float DbToGain(double db) => (float)Math.Pow(10.0, db / 20.0);

    /// <summary>
    /// MIDI note number of a note name such as "C4", "F#3" or "Bb5" (octave 4 holds middle C). Throws
    /// <see cref="FormatException"/> for anything else, so a mistyped score fails when it is built.
    /// </summary>
    public static int NoteNumber(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length < 2)
        {
            throw new FormatException($"'{name}' is not a note name.");
        }

        var semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note name."),
        };
        var i = 1;
        while (i < name.Length && name[i] is '#' or 'b')
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }

        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var octave))
        {
            throw new FormatException($"'{name}' has no octave.");
        }

        return (octave + 1) * 12 + semitone;
    }
}
