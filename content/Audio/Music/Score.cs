using System.Globalization;

namespace Rickshaw.Content.Audio;

/// <summary>One note of a score: start and length in beats, pitch as a MIDI number, loudness 0..1.</summary>
public readonly record struct Note(double Beat, double Beats, int Midi, float Velocity);

/// <summary>A chord held from a beat for some beats: its notes as MIDI numbers, root first.</summary>
public readonly record struct Chord(double Beat, double Beats, int[] Notes)
{
    public int Root => Notes[0];
}

/// <summary>
/// The little score language the music is written in. Melodies are tokens "pitch:beats" separated by
/// spaces ("D5:1 B4:.5 r:1", "r" is a rest, "G4+B4+D4:2" a chord, a missing length repeats the last one,
/// "|" marks bars for the reader, an accent "!" after the length plays louder). Chord charts are chord
/// names a bar each ("G C D7 Em", "G,D" splits a bar in two). Drum lines are one character a sixteenth
/// ("d..t..d.t..." using the letters of <see cref="Drums.Stroke"/>; upper case is accented).
/// Mistakes throw <see cref="FormatException"/>, so a wrong score fails as soon as it is built.
/// </summary>
public static class Score
{
    private static readonly char[] Separators = [' ', '\t', '\r', '\n', '|'];

    /// <summary>The notes of a melody line starting at <paramref name="startBeat"/>.</summary>
    public static List<Note> Melody(string text, double startBeat = 0.0, float velocity = 0.8f)
    {
        ArgumentNullException.ThrowIfNull(text);
        var notes = new List<Note>();
        var beat = startBeat;
        var length = 1.0;
        foreach (var token in text.Split(Separators, StringSplitOptions.RemoveEmptyEntries))
        {
            var accent = token.EndsWith('!');
            var body = accent ? token[..^1] : token;
            var colon = body.IndexOf(':', StringComparison.Ordinal);
            var pitch = colon < 0 ? body : body[..colon];
            if (colon >= 0)
            {
                var digits = body[(colon + 1)..];
                if (!double.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out length) || length <= 0)
                {
                    throw new FormatException($"'{token}' has no valid length.");
                }
            }

            if (pitch != "r")
            {
                foreach (var name in pitch.Split('+'))
                {
                    notes.Add(new Note(beat, length, Synth.NoteNumber(name), accent ? Math.Min(1f, velocity * 1.25f) : velocity));
                }
            }

            beat += length;
        }

        return notes;
    }

    /// <summary>The chords of a chart, one bar of <paramref name="beatsPerBar"/> beats each (split bars share it).</summary>
    public static List<Chord> Chords(string chart, int beatsPerBar = 4, double startBeat = 0.0)
    {
        ArgumentNullException.ThrowIfNull(chart);
        var chords = new List<Chord>();
        var beat = startBeat;
        foreach (var bar in chart.Split(Separators, StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = bar.Split(',');
            var each = (double)beatsPerBar / parts.Length;
            foreach (var name in parts)
            {
                chords.Add(new Chord(beat, each, ChordNotes(name)));
                beat += each;
            }
        }

        return chords;
    }

    /// <summary>
    /// The strokes of a drum line repeated for <paramref name="bars"/> bars of four sixteenths a beat;
    /// each stroke gives its beat, its letter and whether it is accented.
    /// </summary>
    public static List<(double Beat, char Letter, bool Accent)> DrumLine(string pattern, int bars, int beatsPerBar = 4, double startBeat = 0.0)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var steps = pattern.Replace(" ", string.Empty, StringComparison.Ordinal).Replace("|", string.Empty, StringComparison.Ordinal);
        if (steps.Length == 0)
        {
            throw new FormatException("An empty drum line.");
        }

        var hits = new List<(double, char, bool)>();
        var total = bars * beatsPerBar * 4;
        for (var i = 0; i < total; i++)
        {
            var c = steps[i % steps.Length];
            if (c == '.')
            {
                continue;
            }

            if (!Drums.IsStroke(c))
            {
                throw new FormatException($"'{c}' is not a drum stroke.");
            }

            hits.Add((startBeat + i * 0.25, char.ToLowerInvariant(c), char.IsUpper(c)));
        }

        return hits;
    }

    /// <summary>MIDI notes of a chord name ("G", "Em", "D7", "F#m", "Bb") in the octave from C3, root first.</summary>
    public static int[] ChordNotes(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = 1;
        while (i < name.Length && name[i] is '#' or 'b')
        {
            i++;
        }

        var root = Synth.NoteNumber(name[..i] + "3");
        var quality = name[i..];
        int[] intervals = quality switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "sus4" => [0, 5, 7],
            _ => throw new FormatException($"'{name}' is not a chord this score knows."),
        };
        return intervals.Select(x => root + x).ToArray();
    }
}
