using Rickshaw.Content.Audio;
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
    /// Every sound of the game's catalogue, in its order (effects, music, voices), each made on first
    /// play and played as a scene would play it (looping or not, at its volume).
    /// </summary>
    public static IReadOnlyList<ViewerSound> Game() => From(GameSounds.Shared);

    /// <summary>The sounds of a catalogue.</summary>
    public static IReadOnlyList<ViewerSound> From(GameSounds catalogue) =>
        [.. catalogue.Entries.Select(e => new ViewerSound(e.Name, e.Loop, e.Volume, () => catalogue.Get(e.Name)))];
}
