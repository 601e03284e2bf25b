using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Core;

/// <summary>The home scene's first-run gold: a new player starts with <see cref="playerGold"/>.</summary>
public sealed class GameManager : Component
{
    private static readonly InstanceSlot<GameManager> slot = new();

    /// <summary>The gold a new player starts with.</summary>
    public int playerGold = 1000;

    public static GameManager? instance => slot.Value;

    /// <summary>No instance, as at program start (see <see cref="Core.GameStatics"/>).</summary>
    internal static void ResetStatics() => slot.Set(null);

    protected override void OnCreated()
    {
        slot.Claim(this);
        var prefs = GameServices.Prefs;
        if (!prefs.GetString(PreferenceKeys.RunnedAlready, "NotRunnedBefore").Contains("RunnedAlready", StringComparison.Ordinal))
        {
            prefs.SetInt(PreferenceKeys.PlayerGold, playerGold);
        }

        // The home menu is created before this object; guard anyway so a scene laid out the other way
        // round only loses the counter, not the gold.
        if (UIManager.instance?.goldCounterText is { } counter)
        {
            counter.Text = Platform.Tweening.Tween.Format(prefs.GetInt(PreferenceKeys.PlayerGold));
        }
    }
}
