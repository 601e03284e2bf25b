/*
 * Checks the sound catalogue: the generated sounds, the recorded voice lines and the lookups by
 * name. The two theories over Generated measure rendered clips with SoundMeasures, first for
 * length and level and then for clean ends or loop seams. The voice tests need the recorded files
 * on disk, and the last test also reads the recording list from the repository. Most tests use
 * GameSounds.Shared, while those about missing files and repeatable rendering build catalogues of
 * their own.
 */
using Rickshaw.Content.Audio;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Content.Tests.Audio;

public class GameSoundsTests
{
    // Every generated sound with the length it is made to have (seconds).
    public static TheoryData<string, double> Generated => new()
    {
        { "FuelLowBeep", 0.75 },
        { "PhoneRinging", 1.9 },
        { "BirdsSoundLoopShort", 8.0 },
        { "CowMoo", 2.3 },
        { "HorseSound", 2.4 },
        { "SheepSound", 1.6 },
        { "CatMeow", 1.2 },
        { "fire_crackers", 5.0 },
        { "EngineLoop", 1.0 },
        { "EngineIdle", 1.0 },
        { "EngineHigh", 1.0 },
        { "Horn", 0.8 },
        { "TyreSqueal", 1.2 },
        { "Crash", 1.8 },
        { "Coin", 0.7 },
        { "ButtonClick", 0.08 },
        { "Typing", 3.0 },
        { "HomeMusic", 40.0 },
        { "GameplayMusic", 45.0 },
        { "LevelCompleteMusic", 4.2 },
        { "LevelFailedMusic", 5.29 },
    };

    /// <summary>
    /// The names come from the catalogue itself, so a new voice entry is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Voices => new(GameSounds.Shared.Entries.Where(e => e.Kind == SoundKind.Voice).Select(e => e.Name));

    [Theory]
    [MemberData(nameof(Generated))]
    public void Generated_sound_has_its_length_is_audible_and_never_clips(string name, double seconds)
    {
        var clip = GameSounds.Shared.Get(name);

        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        // The tolerance is 20 ms either way, so ButtonClick at 0.08 may last from 0.06 to 0.10
        // seconds.
        Assert.InRange(clip.Length, seconds - 0.02, seconds + 0.02);
        Assert.InRange(SoundMeasures.Peak(clip), 0.3f, 1f);
        // The peak alone would pass a clip with one spike in silence; the RMS asks for some level
        // over the whole length.
        Assert.True(SoundMeasures.Rms(clip) > 0.01, $"{name} is nearly silent (RMS {SoundMeasures.Rms(clip):0.0000}).");
    }

    [Theory]
    [MemberData(nameof(Generated))]
    public void Loops_join_smoothly_and_one_shots_start_and_end_in_silence(string name, double seconds)
    {
        // Both theories share the Generated rows, so this one has to accept the length although it
        // does not need it.
        _ = seconds;
        var entry = GameSounds.Shared.Find(name)!;
        var clip = GameSounds.Shared.Get(name)!;
        for (var channel = 0; channel < clip.Channels; channel++)
        {
            if (entry.Loop)
            {
                // The jump from the end back to the start is no bigger than the sound's ordinary steps.
                var seam = SoundMeasures.SeamStep(clip, channel);
                // The limit scales with the sound's own movement: a typical step of 0.01 allows a
                // seam of 0.045. The constant keeps very smooth loops from failing over a tiny
                // difference.
                var typical = SoundMeasures.StepRms(clip, channel);
                Assert.True(seam <= 4 * typical + 0.005, $"{name} jumps by {seam:0.0000} at its seam (typical step {typical:0.0000}).");
            }
            else
            {
                Assert.True(Math.Abs(clip.Samples[channel]) < 0.02, $"{name} starts with a click.");
                // Samples are interleaved, so in a stereo clip channel 0 ends at the second sample
                // from the end and channel 1 at the last.
                Assert.True(Math.Abs(clip.Samples[^(clip.Channels - channel)]) < 0.01, $"{name} ends with a click.");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Voices))]
    public void Voice_line_file_loads_and_lasts_half_a_second_to_six(string name)
    {
        var path = Path.Combine(GameSounds.DefaultVoiceFolder, name + ".ogg");
        // Checking the file first makes a missing recording fail with its path and not just with a
        // null clip.
        Assert.True(File.Exists(path), $"{path} is missing.");

        var clip = GameSounds.Shared.Get(name);

        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 0.5f, 6f);
        Assert.InRange(SoundMeasures.Peak(clip), 0.2f, 1f);
    }

    [Fact]
    public void Catalogue_holds_every_name_the_game_plays_and_sixteen_missions()
    {
        string[] names =
        [
            "FuelLowBeep", "PhoneRinging", "BirdsSoundLoopShort", "CowMoo", "HorseSound", "SheepSound", "CatMeow", "fire_crackers",
            "HelloMikey", "LittleBreak", "GetReady", "OkComing", "OKIWill",
        ];

        Assert.All(names, name => Assert.True(GameSounds.Shared.Contains(name), name));
        Assert.Equal(Enumerable.Range(1, 16).Select(i => "Mission" + i), GameSounds.MissionNames);
        Assert.All(GameSounds.MissionNames, name => Assert.True(GameSounds.Shared.Contains(name), name));
        // Sounds are looked up by name, so two entries may not share one.
        Assert.Equal(GameSounds.Shared.Entries.Count, GameSounds.Shared.Entries.Select(e => e.Name).Distinct().Count());
        // Only these two pieces of music may loop; any other music entry must play once.
        Assert.All(GameSounds.Shared.Entries.Where(e => e.Kind == SoundKind.Music), e => Assert.Equal(e.Name is "HomeMusic" or "GameplayMusic", e.Loop));
    }

    [Fact]
    public void Unknown_names_and_missing_voice_files_give_null_and_a_warning()
    {
        using var log = new LogCapture();
        // Two different failures are covered. Cowmoo differs from CowMoo only in case, so it shows
        // that names are case-sensitive; HelloMikey is a known name whose file cannot be found in
        // this folder.
        var catalogue = new GameSounds(Path.Combine(Path.GetTempPath(), "no-such-voice-folder"));

        Assert.Null(catalogue.Get("Cowmoo"));
        Assert.Null(catalogue.Get("HelloMikey"));
        Assert.True(log.Contains(LogLevel.Warning, "Cowmoo"));
        Assert.True(log.Contains(LogLevel.Warning, "HelloMikey.ogg"));
        Assert.False(catalogue.Contains("Cowmoo"));
        Assert.Null(catalogue.Find("Cowmoo"));
    }

    [Fact]
    public async Task Same_sounds_render_to_the_same_samples_in_a_fresh_catalogue_and_after_a_parallel_warm_up()
    {
        var fresh = new GameSounds(GameSounds.DefaultVoiceFolder);
        await fresh.WarmUp();

        foreach (var name in new[] { "CowMoo", "EngineLoop", "BirdsSoundLoopShort", "fire_crackers", "LevelCompleteMusic", "HomeMusic" })
        {
            var a = GameSounds.Shared.Get(name)!;
            var b = fresh.Get(name)!;
            // The samples must match exactly, so noise that depended on the order of rendering, or
            // on state shared between threads, would show up here.
            Assert.True(a.Samples.SequenceEqual(b.Samples), $"{name} rendered differently.");
        }

        // A second Get returns the same clip object, so a sound is not rendered again for each
        // request.
        Assert.Same(fresh.Get("Coin"), fresh.Get("Coin"));
    }

    [Fact]
    public void Voice_texts_match_the_recording_list_and_the_catalogue()
    {
        var root = AppContext.BaseDirectory;
        // Climbs from the test's output directory until the solution file is found.
        // GetDirectoryName gives null above the root, which ends the search with an exception and
        // not an endless loop.
        while (!File.Exists(Path.Combine(root, "RickshawHills.slnx")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("The repository root was not found.");
        }

        // Each line that is neither empty nor a # comment needs three cells separated by tabs; a
        // shorter one fails with an index error. The comparison below is in order, so the file and
        // VoiceLines.All must list the lines in the same sequence.
        var recorded = File.ReadAllLines(Path.Combine(root, "tools", "voices", "lines.tsv"))
            .Where(line => line.Length > 0 && !line.StartsWith('#'))
            .Select(line => line.Split('\t'))
            .Select(cells => new VoiceLine(cells[0], cells[1], cells[2]));

        Assert.Equal(recorded, VoiceLines.All);
        Assert.Equal(
            GameSounds.Shared.Entries.Where(e => e.Kind == SoundKind.Voice).Select(e => e.Name),
            VoiceLines.All.Select(line => line.Name));
        Assert.Equal("Hello Mikey, New Ride!", VoiceLines.Text("HelloMikey"));
        Assert.Contains("fuel", VoiceLines.Mission(16));
        // There are sixteen missions, and a number past the last gives null and does not throw.
        Assert.Null(VoiceLines.Mission(17));
    }
}
