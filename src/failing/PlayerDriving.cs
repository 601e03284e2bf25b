using Rickshaw.Game.Gameplay;
using Rickshaw.Game.Traffic;

namespace Rickshaw.Game.Failing;

/// <summary>Whether the player has the controls now (not while passengers board or get out).</summary>
internal static class PlayerDriving
{
    /// <summary>The gameplay manager says so; a level without one asks the traffic's source, and else counts them as the player's.</summary>
    public static bool HasControls() =>
        GameManagerGamePlay.instance is { } manager ? manager.controllsActive : PlayerControlsState.Source?.Invoke() ?? true;
}
