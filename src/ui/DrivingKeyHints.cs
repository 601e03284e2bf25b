using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Ui;

/// <summary>
/// The driving hints' two lines of keys, in the keys the player has bound (their main keys). They are
/// written again whenever a binding changes, so that a key rebound from the pause menu shows at once in
/// the level being played, not only from the next one.
/// </summary>
public sealed class DrivingKeyHints : Component
{
    public UiText? keyHints;
    public UiText? moreKeyHints;

    private KeyBindings? bindings;
    private Platform.VehicleKit.KitControlHints? showing;

    // While the hints are hidden (the story, a pause with the controls put away) no change is missed:
    // showing them again writes both lines afresh.
    protected override void OnEnabled()
    {
        showing = Owner.Get<Platform.VehicleKit.KitControlHints>();
        bindings = KeyBindings.Of(World);
        bindings.Changed += ShowKeys;
        ShowKeys();
    }

    protected override void OnDisabled()
    {
        if (bindings != null)
        {
            bindings.Changed -= ShowKeys;
            bindings = null;
        }
    }

    // The level's mission and the story's call sit where the hints are: the hints wait for them to close,
    // so that they neither overlap them nor fade away unread behind them.
    protected override void OnFrame()
    {
        if (showing != null)
        {
            showing.waiting = UIGamePlay.instance is { } ui && (ui.mission is { ActiveInTree: true } || ui.storyMission is { ActiveInTree: true });
        }
    }

    /// <summary>Writes both lines from the bindings in force.</summary>
    public void ShowKeys()
    {
        if (bindings == null)
        {
            return;
        }

        var (keys, more) = Lines(bindings);
        if (keyHints != null)
        {
            keyHints.Text = keys;
        }

        if (moreKeyHints != null)
        {
            moreKeyHints.Text = more;
        }
    }

    /// <summary>The two lines for a set of bindings.</summary>
    public static (string Keys, string More) Lines(KeyBindings b)
    {
        string K(DriveAction a) => DesktopSettings.KeyName(b.Get(a, 0));
        return ($"{K(DriveAction.Throttle)}/{K(DriveAction.Brake)}: gas, brake and reverse   {K(DriveAction.SteerLeft)}/{K(DriveAction.SteerRight)}: steer",
            $"{K(DriveAction.Handbrake)}: hand brake   {K(DriveAction.Boost)}: boost   {K(DriveAction.Horn)}: horn   F1: these hints");
    }
}
