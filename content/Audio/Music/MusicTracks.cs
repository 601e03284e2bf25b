/*
 * Composes the game's music from text scores and renders it to sample buffers. The methods parse
 * chord charts and melodies with Score, let Accompaniment derive backing notes from the chords,
 * add drum lines, and stack the layers on a Song that Render turns into sound. They share no
 * state, and their scores and seeds are constants. GameSounds calls them when a clip is first
 * needed and sets its own loop flag, so a change to Loop here needs a matching one there. Bar
 * counts, charts and melodies are separate literals that must be kept the same length by hand.
 */
namespace Rickshaw.Content.Audio;

/// <summary>
/// The game's four pieces of music, written out in <see cref="Score"/> notation: a lilting home tune on
/// bamboo flute and mandolin over a reed organ and hand drums, a brisker ride tune for play, and two
/// short jingles for a level won and a level lost.
/// </summary>
public static class MusicTracks
{
    /// <summary>The home screen's tune: 16 bars at 96 beats a minute, 40 s, loopable, G major.</summary>
    public static SoundBuffer Home()
    {
        // One chord a bar, 16 in all to match Bars. At four beats each, a chord gives eight
        // arpeggio steps and takes the four-note branch of Accompaniment.Bass.
        const string chart = "G C D G Em C D G | C G D Em C G D G";
        // Each bar's lengths add up to 4 beats, rests included, so the tune fills 64 beats: 64 *
        // 60 / 96 = 40 s.
        const string tune =
            "D5:1 B4:.5 D5:.5 E5:1 D5:1 | E5:1.5 G5:.5 E5:1 D5:1 | B4:1 A4:.5 B4:.5 D5:1 A4:1 | G4:3 r:1 |" +
            "B4:1 D5:.5 E5:.5 G5:1 E5:1 | G5:1.5 A5:.5 G5:1 E5:1 | D5:1 E5:.5 D5:.5 B4:1 A4:1 | G4:2 r:1 D5:1 |" +
            "E5:1 E5:.5 G5:.5 A5:1 G5:1 | D5:1.5 E5:.5 D5:1 B4:1 | A4:1 B4:.5 D5:.5 E5:1 D5:1 | B4:2 r:1 B4:1 |" +
            "C5:1 E5:.5 G5:.5 A5:1.5 G5:.5 | G5:1 E5:1 D5:1 B4:1 | A4:1 B4:.5 D5:.5 A4:1 F#4:1 | G4:3 r:1";
        var chords = Score.Chords(chart);
        return new Song { Bpm = 96, Bars = 16, Loop = true, RoomSize = 0.6, RoomWet = 0.22f, Seed = 1000 }
            .Part(new Flute(), Score.Melody(tune, velocity: 0.75f), 0.5f, 0.1f)
            .Part(new PluckedString(1.0, 0.45), Accompaniment.Arpeggio(chords, 0.5, 0.5f), 0.3f, -0.4f)
            .Part(new ReedOrgan(), Accompaniment.Held(chords, 0.35f), 0.13f, 0.25f)
            .Part(new Bass(), Accompaniment.Bass(chords, 0.75f), 0.4f)
            .Drum(Score.DrumLine("d.....d.d.......", 16), 0.35f, -0.1f)
            .Drum(Score.DrumLine("....t.......t..t", 16), 0.2f, 0.2f)
            .Drum(Score.DrumLine("h.h.H.h.h.h.H.h.", 16), 0.12f, 0.35f)
            .Render();
    }

    /// <summary>The ride's tune: 24 bars at 128 beats a minute, 45 s, loopable, D major.</summary>
    public static SoundBuffer Gameplay()
    {
        // "G,A" shares one bar, two beats each, which keeps the section at eight bars. Chords that
        // short get the two-note bass: the root for 1.5 beats, then the fifth for 0.5.
        const string chartA = "D D G A D Bm G,A D";
        const string chartB = "G D A D G D Em A";
        const string tuneA =
            "F#5:.5 A5:.5 F#5:.5 E5:.5 D5:1 A4:1 | B4:.5 D5:.5 E5:.5 F#5:.5 E5:2 | G5:.5 F#5:.5 E5:.5 D5:.5 B4:1 D5:1 | E5:1.5 F#5:.5 E5:1 A4:1 |" +
            "F#5:.5 A5:.5 B5:.5 A5:.5 F#5:1 D5:1 | B4:.5 D5:.5 F#5:.5 E5:.5 D5:1 B4:1 | D5:.5 E5:.5 D5:.5 B4:.5 A4:1 E5:1 | D5:2 r:1 A4:1";
        const string tuneB =
            "B4:1 D5:1 G5:1.5 F#5:.5 | F#5:1 E5:.5 D5:.5 A4:2 | A4:.5 B4:.5 D5:.5 E5:.5 F#5:1 E5:1 | D5:3 r:1 |" +
            "G5:1 F#5:.5 E5:.5 D5:1 B4:1 | A4:1 D5:.5 E5:.5 F#5:2 | E5:1 G5:.5 F#5:.5 E5:1 D5:1 | E5:2 A5:1 r:1";
        // The form is A B A, 8 + 8 + 8 = 24 bars, and the melody offsets below follow it.
        var chords = Score.Chords(chartA + " " + chartB + " " + chartA);
        var lead = Score.Melody(tuneA, 0, 0.8f);
        // Sections last 32 beats, so B enters at 32 and A returns at 64, slightly louder.
        lead.AddRange(Score.Melody(tuneA, 64, 0.85f));
        var answer = Score.Melody(tuneB, 32, 0.75f);
        const string groove = "D.....d.D.....d.";
        const string fill = "D.t.t.d.tTtTtTTT";
        // Seven groove bars and a fill make an eight-bar phrase, so over 24 bars the fill closes
        // each section.
        var deep = string.Concat(Enumerable.Repeat(groove, 7)) + fill;
        // The first flute doubles the lead from copied notes at 0.35 of their velocity, leaving
        // the mandolin's list unchanged. The strum's 0.35 s ring keeps its chords short.
        return new Song { Bpm = 128, Bars = 24, Loop = true, RoomSize = 0.45, RoomWet = 0.16f, Seed = 2000 }
            .Part(new PluckedString(0.9, 0.55), lead, 0.6f, -0.15f)
            .Part(new Flute(), lead.Select(n => n with { Velocity = n.Velocity * 0.35f }).ToList(), 0.3f, 0.2f)
            .Part(new Flute(), answer, 0.5f, 0.15f)
            .Part(new PluckedString(0.35, 0.5), Accompaniment.OffBeatStrum(chords, 0.45f), 0.25f, 0.4f)
            .Part(new ReedOrgan(), Accompaniment.Held(chords, 0.3f), 0.08f, -0.3f)
            .Part(new Bass(), Accompaniment.Bass(chords, 0.8f), 0.42f)
            .Drum(Score.DrumLine(deep, 24), 0.42f)
            .Drum(Score.DrumLine("..t.T..t..t.T..t", 24), 0.2f, 0.25f)
            .Drum(Score.DrumLine("....s.......s...", 24), 0.16f, -0.2f)
            .Drum(Score.DrumLine("hhHhhhHhhhHhhhHh", 24), 0.09f, 0.4f)
            .Render();
    }

    /// <summary>The level-complete jingle: a rising flourish into a bright held chord, about 4.2 s.</summary>
    public static SoundBuffer LevelComplete()
    {
        // The run takes 3 beats, so the long D6 lands on beat 3 together with the bass's low D2.
        const string flourish = "A4:.25 D5:.25 F#5:.25 A5:.25 B5:.5 A5:.5 F#5:.5 A5:.5 D6:2!";
        var chords = Score.Chords("D", 6);
        // One six-beat bar at 120 lasts 3 s, and the tail adds 1.2 s for the ringing notes. Drum
        // letters are quarter beats: the cymbal at index 16 falls on beat 4, where the mallets
        // enter.
        return new Song { Bpm = 120, BeatsPerBar = 6, Bars = 1, Tail = 1.2, RoomSize = 0.55, RoomWet = 0.22f, Seed = 3000 }
            .Part(new PluckedString(1.4, 0.8), Score.Melody(flourish, 0, 0.85f), 0.55f, -0.2f)
            .Part(new Flute(), Score.Melody(flourish, 0, 0.6f), 0.35f, 0.2f)
            .Part(new MalletBars(), Score.Melody("D6:.25 F#6:.25 A6:.25 D7:1", 4, 0.6f), 0.35f, 0.4f)
            .Part(new ReedOrgan(), Accompaniment.Held(Score.Chords("D", 3, 3), 0.4f), 0.15f)
            .Part(new Bass(), Score.Melody("D3:1 A2:1 F#2:.5 A2:.5 D2:3", 0, 0.8f), 0.5f)
            .Drum(Score.DrumLine("tttTtTtT.........t.t.t..", 1, 6), 0.22f, 0.2f)
            .Drum(Score.DrumLine("........D.......D.......", 1, 6), 0.4f)
            .Drum(Score.DrumLine("................c.......", 1, 6), 0.15f, 0.3f)
            .Render();
    }

    /// <summary>The level-failed jingle: a gentle falling phrase that settles in D minor, about 5 s.</summary>
    public static SoundBuffer LevelFailed()
    {
        // Three chords share the six beats, two each. The bass roots and the drum strokes at
        // indexes 0, 8 and 16 mark the same changes, so they must move together.
        var chords = Score.Chords("Gm,A7,Dm", 6);
        return new Song { Bpm = 84, BeatsPerBar = 6, Bars = 1, Tail = 1.0, RoomSize = 0.6, RoomWet = 0.25f, Seed = 4000 }
            .Part(new Flute(), Score.Melody("Bb4:.5 A4:.5 G4:.5 F4:.5 E4:1 r:.5 C#4:.5 D4:2", 0, 0.75f), 0.55f, 0.1f)
            .Part(new PluckedString(1.2, 0.35), Accompaniment.Arpeggio(chords, 0.5, 0.4f), 0.25f, -0.35f)
            .Part(new ReedOrgan(), Accompaniment.Held(chords, 0.35f), 0.14f, 0.25f)
            .Part(new Bass(), Score.Melody("G2:2 A2:2 D2:2", 0, 0.75f), 0.5f)
            .Drum(Score.DrumLine("d.......t.......D.......", 1, 6), 0.35f)
            .Render();
    }
}
