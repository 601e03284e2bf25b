namespace Rickshaw.Content.Audio;

/// <summary>
/// A piece of music: instrument parts and drum lines on a beat grid, rendered to a stereo
/// <see cref="SoundBuffer"/> with a shared room. A looping song renders exactly
/// <see cref="Bars"/> bars and lets every tail ring on into the start, so it repeats without a seam;
/// a jingle renders its bars plus <see cref="Tail"/> seconds of ring-out.
/// </summary>
public sealed class Song
{
    private readonly List<(IInstrument Instrument, List<Note> Notes, float Gain, float Pan, double Legato)> parts = [];
    private readonly List<(List<(double Beat, char Letter, bool Accent)> Hits, float Gain, float Pan)> drums = [];

    public required double Bpm { get; init; }

    public int BeatsPerBar { get; init; } = 4;

    public required int Bars { get; init; }

    public bool Loop { get; init; }

    /// <summary>Seconds of ring-out after the last bar of a jingle (ignored for loops).</summary>
    public double Tail { get; init; } = 1.0;

    /// <summary>Room size and share of the shared reverb.</summary>
    public double RoomSize { get; init; } = 0.5;

    public float RoomWet { get; init; } = 0.2f;

    public ulong Seed { get; init; } = 1;

    public double SecondsPerBeat => 60.0 / Bpm;

    /// <summary>Length of the bars in seconds (a loop's whole length).</summary>
    public double BarsSeconds => Bars * BeatsPerBar * SecondsPerBeat;

    /// <summary>Adds a part; <paramref name="legato"/> scales how long each note is held (below 1 detaches notes).</summary>
    public Song Part(IInstrument instrument, List<Note> notes, float gain, float pan = 0f, double legato = 0.95)
    {
        parts.Add((instrument, notes, gain, pan, legato));
        return this;
    }

    /// <summary>Adds a drum line (from <see cref="Score.DrumLine"/>).</summary>
    public Song Drum(List<(double Beat, char Letter, bool Accent)> hits, float gain, float pan = 0f)
    {
        drums.Add((hits, gain, pan));
        return this;
    }

    /// <summary>Renders every part, the room, and a final level with headroom.</summary>
    public SoundBuffer Render()
    {
        var buffer = Loop
            ? new SoundBuffer(Synth.Frames(BarsSeconds), 2, loop: true)
            : SoundBuffer.OfSeconds(BarsSeconds + Tail, 2);
        var seed = Seed;
        var strokes = new Dictionary<(char, ulong), float[]>();

        // Notes are independent of each other, so they all render side by side; mixing them stays in
        // score order, which keeps the result identical on every run.
        var jobs = new List<(int Part, Note Note, ulong Seed)>();
        for (var p = 0; p < parts.Count; p++)
        {
            foreach (var note in parts[p].Notes)
            {
                jobs.Add((p, note, ++seed));
            }
        }

        var rendered = new float[jobs.Count][];
        Parallel.For(0, jobs.Count, i =>
        {
            var (p, note, noteSeed) = jobs[i];
            rendered[i] = parts[p].Instrument.Render(Synth.MidiToHz(note.Midi), note.Beats * SecondsPerBeat * parts[p].Legato, note.Velocity, noteSeed);
        });
        for (var i = 0; i < jobs.Count; i++)
        {
            var (p, note, _) = jobs[i];
            buffer.Mix(rendered[i], Synth.Frames(note.Beat * SecondsPerBeat), parts[p].Gain, parts[p].Pan);
        }

        foreach (var (hits, gain, pan) in drums)
        {
            var humanise = new SynthRandom(seed++);
            foreach (var (beat, letter, accent) in hits)
            {
                // A few prepared variations of each stroke keep the drums from sounding like a machine.
                var variant = (ulong)humanise.Below(4);
                if (!strokes.TryGetValue((letter, variant), out var stroke))
                {
                    stroke = Drums.Stroke(letter, 1000 + variant * 17 + letter)!;
                    strokes[(letter, variant)] = stroke;
                }

                var level = gain * (accent ? 1.0f : 0.7f) * (float)humanise.Range(0.85, 1.05);
                buffer.Mix(stroke, Synth.Frames(beat * SecondsPerBeat), level, pan);
            }
        }

        buffer.Filter(new Biquad(FilterKind.HighPass, 30, 0.7));
        Reverb.Room(buffer, RoomSize, 0.5, RoomWet);
        // The loudest attacks are held 4 dB down, which lets the body of the music sit that much louder.
        buffer.RemoveOffset().Normalise(1f).Limit(0.63f);
        if (!Loop)
        {
            buffer.Fade(0.002, Math.Min(Tail, 0.5));
        }

        return buffer.Normalise(0.85f);
    }
}
