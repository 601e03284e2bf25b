using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Content.Audio;

/// <summary>What a catalogue sound is: an effect, a piece of music or a spoken line.</summary>
public enum SoundKind
{
    Effect,
    Music,
    Voice,
}

/// <summary>
/// One sound of the catalogue with the settings a scene should give its channel: whether it loops and
/// its volume (0..1). Music is meant to ignore the global output volume (the music switch handles it).
/// </summary>
public sealed record SoundEntry(string Name, SoundKind Kind, bool Loop, float Volume);

/// <summary>
/// Every sound of the game by its name: the generated effects and music, and the recorded voice lines
/// (Ogg Vorbis files in the voice folder next to the program). Scene builders fill their audio
/// manager's sound list from it. Each clip is made once per process, on first use, and then shared
/// (clips are immutable); <see cref="WarmUp"/> makes them all ahead of time on worker threads, so that a
/// level does not wait for its music. Safe to use from several threads.
/// </summary>
public sealed class GameSounds
{
    public const string FuelLowBeep = "FuelLowBeep";
    public const string PhoneRinging = "PhoneRinging";
    public const string BirdsSoundLoopShort = "BirdsSoundLoopShort";
    public const string CowMoo = "CowMoo";
    public const string HorseSound = "HorseSound";
    public const string SheepSound = "SheepSound";
    public const string CatMeow = "CatMeow";
    public const string FireCrackers = "fire_crackers";

    /// <summary>The engine loop meant to follow the revs through its pitch (see <see cref="Vehicles.EnginePitch"/>).</summary>
    public const string EngineLoop = "EngineLoop";
    public const string EngineIdle = "EngineIdle";
    public const string EngineHigh = "EngineHigh";
    public const string Horn = "Horn";
    public const string TyreSqueal = "TyreSqueal";
    public const string Crash = "Crash";
    public const string Coin = "Coin";
    public const string ButtonClick = "ButtonClick";

    /// <summary>The typewriter's key clicks, a loop that plays while a text is being typed.</summary>
    public const string Typing = "Typing";

    public const string HomeMusic = "HomeMusic";
    public const string GameplayMusic = "GameplayMusic";
    public const string LevelCompleteMusic = "LevelCompleteMusic";
    public const string LevelFailedMusic = "LevelFailedMusic";

    public const string HelloMikey = "HelloMikey";
    public const string LittleBreak = "LittleBreak";
    public const string GetReady = "GetReady";
    public const string OkComing = "OkComing";
    public const string OKIWill = "OKIWill";

    /// <summary>The number of mission voice lines: one per passenger level, then the challenge mode's.</summary>
    public const int MissionCount = 16;

    private static readonly Lazy<GameSounds> SharedCatalogue = new(() => new GameSounds(DefaultVoiceFolder));

    private readonly Dictionary<string, (SoundEntry Entry, Lazy<AudioClip?> Clip)> sounds = new(StringComparer.Ordinal);
    private readonly List<SoundEntry> entries = [];

    /// <summary>A catalogue whose voice lines are read from <paramref name="voiceFolder"/>.</summary>
    public GameSounds(string voiceFolder)
    {
        ArgumentNullException.ThrowIfNull(voiceFolder);
        VoiceFolder = voiceFolder;

        Effect(FuelLowBeep, false, 0.8f, Interface.FuelLowBeep);
        Effect(PhoneRinging, false, 0.9f, Interface.PhoneRinging);
        Effect(BirdsSoundLoopShort, true, 0.6f, Ambience.BirdsSoundLoopShort);
        Effect(CowMoo, false, 0.8f, AnimalSounds.CowMoo);
        Effect(HorseSound, false, 0.8f, AnimalSounds.HorseSound);
        Effect(SheepSound, false, 0.8f, AnimalSounds.SheepSound);
        Effect(CatMeow, false, 0.8f, AnimalSounds.CatMeow);
        Effect(FireCrackers, false, 0.9f, Ambience.FireCrackers);
        Effect(EngineLoop, true, 0.6f, Vehicles.EngineLoop);
        Effect(EngineIdle, true, 0.6f, Vehicles.EngineIdle);
        Effect(EngineHigh, true, 0.6f, Vehicles.EngineHigh);
        Effect(Horn, false, 0.9f, Vehicles.Horn);
        Effect(TyreSqueal, true, 0.5f, Vehicles.TyreSqueal);
        Effect(Crash, false, 1.0f, Vehicles.Crash);
        Effect(Coin, false, 0.8f, Interface.Coin);
        Effect(ButtonClick, false, 0.7f, Interface.ButtonClick);
        Effect(Typing, true, 0.5f, Interface.Typing);

        Music(HomeMusic, true, MusicTracks.Home);
        Music(GameplayMusic, true, MusicTracks.Gameplay);
        Music(LevelCompleteMusic, false, MusicTracks.LevelComplete);
        Music(LevelFailedMusic, false, MusicTracks.LevelFailed);

        foreach (var name in new[] { HelloMikey, LittleBreak, GetReady, OkComing, OKIWill }.Concat(MissionNames))
        {
            Voice(name);
        }
    }

    /// <summary>The catalogue every scene shares, with the voice folder beside the program.</summary>
    public static GameSounds Shared => SharedCatalogue.Value;

    /// <summary>The folder the program's voice files are copied to.</summary>
    public static string DefaultVoiceFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Voices");

    /// <summary>The mission voice names in level order, "Mission1" to "Mission16" (the last is the challenge mode's).</summary>
    public static IReadOnlyList<string> MissionNames { get; } = Enumerable.Range(1, MissionCount).Select(i => "Mission" + i).ToArray();

    /// <summary>Where the voice files are read from (one "name.ogg" each).</summary>
    public string VoiceFolder { get; }

    /// <summary>Every sound of the catalogue, effects first, then music, then voices.</summary>
    public IReadOnlyList<SoundEntry> Entries => entries;

    /// <summary>True when <paramref name="name"/> is in the catalogue (exact, case-sensitive).</summary>
    public bool Contains(string name) => name is not null && sounds.ContainsKey(name);

    /// <summary>True once the clip named <paramref name="name"/> has been made (or failed to be).</summary>
    public bool IsMade(string name) => name is not null && sounds.TryGetValue(name, out var s) && s.Clip.IsValueCreated;

    /// <summary>The entry named <paramref name="name"/>, or null when there is none.</summary>
    public SoundEntry? Find(string name) => name is not null && sounds.TryGetValue(name, out var s) ? s.Entry : null;

    /// <summary>
    /// The clip named <paramref name="name"/>, made on first use. Gives null, with a warning in the log,
    /// for a name that is not in the catalogue or a voice file that is missing or broken.
    /// </summary>
    public AudioClip? Get(string name)
    {
        if (name is null || !sounds.TryGetValue(name, out var sound))
        {
            Log.Warning($"Sound '{name}' is not in the game's sound catalogue.");
            return null;
        }

        return sound.Clip.Value;
    }

    /// <summary>
    /// Makes every clip not made yet, on worker threads; the task completes when all are ready. Clips
    /// asked for meanwhile are handed out as soon as they are made.
    /// </summary>
    public Task WarmUp() => Task.Run(() => Parallel.ForEach(entries, entry => _ = sounds[entry.Name].Clip.Value));

    private void Effect(string name, bool loop, float volume, Func<SoundBuffer> make) =>
        Add(new SoundEntry(name, SoundKind.Effect, loop, volume), () => make().ToClip(name));

    private void Music(string name, bool loop, Func<SoundBuffer> make) =>
        Add(new SoundEntry(name, SoundKind.Music, loop, 0.7f), () => make().ToClip(name));

    private void Voice(string name) =>
        Add(new SoundEntry(name, SoundKind.Voice, false, 1.0f), () => AudioClip.Load(Path.Combine(VoiceFolder, name + ".ogg")));

    private void Add(SoundEntry entry, Func<AudioClip?> make)
    {
        sounds.Add(entry.Name, (entry, new Lazy<AudioClip?>(() => Make(entry.Name, make), LazyThreadSafetyMode.ExecutionAndPublication)));
        entries.Add(entry);
    }

    // A sound that cannot be made is logged once and stays silent; the game plays on without it.
    private static AudioClip? Make(string name, Func<AudioClip?> make)
    {
        try
        {
            return make();
        }
        catch (Exception e)
        {
            Log.Error($"Sound '{name}' could not be made: {e.Message}");
            return null;
        }
    }
}
