namespace Rickshaw.Content.Audio;

/// <summary>Accompaniment figures written out from a chord chart: bass lines, arpeggios, held chords, strums.</summary>
public static class Accompaniment
{
    /// <summary>A walking folk bass: root, root, fifth, root an octave up, in the octave from C2.</summary>
    public static List<Note> Bass(List<Chord> chords, float velocity = 0.8f)
    {
        ArgumentNullException.ThrowIfNull(chords);
        var notes = new List<Note>();
        foreach (var chord in chords)
        {
            var root = chord.Root - 12;
            var fifth = root + 7;
            if (chord.Beats >= 4)
            {
                notes.Add(new Note(chord.Beat, 1.5, root, velocity));
                notes.Add(new Note(chord.Beat + 1.5, 0.5, root, velocity * 0.7f));
                notes.Add(new Note(chord.Beat + 2, 1, fifth, velocity * 0.85f));
                notes.Add(new Note(chord.Beat + 3, 1, root + 12, velocity * 0.75f));
            }
            else
            {
                notes.Add(new Note(chord.Beat, chord.Beats * 0.75, root, velocity));
                notes.Add(new Note(chord.Beat + chord.Beats * 0.75, chord.Beats * 0.25, fifth, velocity * 0.7f));
            }
        }

        return notes;
    }

    /// <summary>Broken chords in even steps of <paramref name="stepBeats"/>, an octave above the chart.</summary>
    public static List<Note> Arpeggio(List<Chord> chords, double stepBeats = 0.5, float velocity = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(chords);
        int[] order = [0, 1, 2, 1, 3, 2, 1, 2];
        var notes = new List<Note>();
        foreach (var chord in chords)
        {
            var tones = new[] { chord.Notes[0], chord.Notes[1], chord.Notes[2], chord.Notes[0] + 12 };
            var steps = (int)Math.Round(chord.Beats / stepBeats);
            for (var i = 0; i < steps; i++)
            {
                var accent = i % 4 == 0 ? 1.0f : 0.8f;
                notes.Add(new Note(chord.Beat + i * stepBeats, stepBeats, tones[order[i % order.Length]] + 12, velocity * accent));
            }
        }

        return notes;
    }

    /// <summary>Each chord held for its whole length, voiced close around middle C.</summary>
    public static List<Note> Held(List<Chord> chords, float velocity = 0.4f)
    {
        ArgumentNullException.ThrowIfNull(chords);
        var notes = new List<Note>();
        foreach (var chord in chords)
        {
            foreach (var tone in chord.Notes.Take(3))
            {
                var voiced = tone < 55 ? tone + 12 : tone;
                notes.Add(new Note(chord.Beat, chord.Beats, voiced, velocity));
            }
        }

        return notes;
    }

    /// <summary>Short strummed chords on the off-beats (the "chop" of a folk band), strings a little apart in time.</summary>
    public static List<Note> OffBeatStrum(List<Chord> chords, float velocity = 0.45f)
    {
        ArgumentNullException.ThrowIfNull(chords);
        var notes = new List<Note>();
        foreach (var chord in chords)
        {
            for (var beat = 0.5; beat < chord.Beats; beat += 1.0)
            {
                for (var s = 0; s < 3; s++)
                {
                    notes.Add(new Note(chord.Beat + beat + s * 0.02, 0.4, chord.Notes[s] + 12, velocity * (1f - 0.1f * s)));
                }
            }
        }

        return notes;
    }
}
