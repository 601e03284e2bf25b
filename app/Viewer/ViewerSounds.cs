using Rickshaw.Runtime.Audio;

namespace Rickshaw.App.Viewer;

/// <summary>
/// One sound the viewer lists and plays: its name, how it plays (looping, volume) and how to get its
/// clip. <paramref name="Load"/> may return null (a missing voice file, say); the viewer then says so.
/// </summary>
public sealed record ViewerSound(string Name, bool Loop, float Volume, Func<AudioClip?> Load);

/// <summary>
/// Where the viewer's sounds come from. The viewer scene takes a plain list, so a test or another tool
/// can hand it any sounds; <see cref="Game"/> is the list the program's own viewer shows.
/// </summary>
public static class ViewerSounds
{
    /// <summary>
    /// The game's sounds. None yet: the sound catalogue is not part of this build.
    /// TODO: list the content's sound catalogue here (one entry per catalogue sound, loading its clip
    /// through the catalogue) once content has one.
    /// </summary>
    public static IReadOnlyList<ViewerSound> Game() => [];

    /// <summary>Sounds from names and a loader (a catalogue's lookup by name), one-shot at full volume.</summary>
    public static IReadOnlyList<ViewerSound> From(IEnumerable<string> names, Func<string, AudioClip?> load) =>
        [.. names.Select(n => new ViewerSound(n, false, 1f, () => load(n)))];
}
