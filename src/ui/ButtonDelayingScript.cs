using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Ui;

/// <summary>
/// Shows a panel's buttons a while after the panel opens, in real time so that it also works on a frozen
/// game, and hides them again when the panel closes, ready for the next opening.
/// </summary>
public sealed class ButtonDelayingScript : Component
{
    /// <summary>The parent of the panel's buttons.</summary>
    public SceneObject? buttonsParent;

    /// <summary>Real seconds before the buttons show.</summary>
    public float delayTime;

    protected override void OnEnabled() => StartSequence(ShowButtons(), nameof(ShowButtons));

    protected override void OnDisabled() => buttonsParent?.SetActive(false);

    private IEnumerator<Wait> ShowButtons()
    {
        yield return Wait.RealSeconds(delayTime);
        buttonsParent?.SetActive(true);
    }
}
