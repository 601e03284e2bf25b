using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Ui;

/// <summary>
/// Starts its object's animation a while after the object is shown, in game time: on a frozen game the
/// animation waits for play to go on.
/// </summary>
public sealed class UIAnimatorEnabler : Component
{
    private AnimationController? animatorToEnable;

    /// <summary>Game seconds before the animation starts.</summary>
    public float waitBeforeEnabling;

    /// <summary>False: the animation keeps its place while the object is hidden, so showing the object
    /// again does not restart it.</summary>
    public bool multipleRunningAllowed;

    protected override void OnCreated()
    {
        animatorToEnable = Owner.Get<AnimationController>();
        if (animatorToEnable == null)
        {
            Runtime.Logging.Log.Warning($"UIAnimatorEnabler on {Owner.Path} has no animation controller on its object.");
            return;
        }

        animatorToEnable.Enabled = false;
    }

    protected override void OnEnabled() => StartSequence(EnableAnimator(), nameof(EnableAnimator));

    private IEnumerator<Wait> EnableAnimator()
    {
        yield return Wait.Seconds(waitBeforeEnabling);
        if (animatorToEnable == null)
        {
            yield break;
        }

        animatorToEnable.Enabled = true;
        if (!multipleRunningAllowed)
        {
            animatorToEnable.keepStateWhileInactive = true;
        }
    }
}
