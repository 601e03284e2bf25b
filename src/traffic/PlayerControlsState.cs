using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Traffic;

/// <summary>
/// Whether the player's controls are active, as the level's gameplay manager says (it takes them away
/// while passengers board and gives them back after). Traffic asks it; a level without a gameplay
/// manager counts as controls active, said once.
/// </summary>
public static class PlayerControlsState
{
    private static bool warned;

    /// <summary>Set by the gameplay manager of the running level; null when there is none.</summary>
    public static Func<bool>? Source { get; set; }

    public static bool AreActive(Component asker)
    {
        if (Source is { } source)
        {
            return source();
        }

        if (!warned)
        {
            warned = true;
            Log.Warning($"{asker}: no gameplay manager says whether the player's controls are active; traffic counts them as active.");
        }

        return true;
    }

    /// <summary>Back to the program-start state (tests).</summary>
    public static void Reset()
    {
        Source = null;
        warned = false;
    }
}
