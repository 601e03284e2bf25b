using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Core;

/// <summary>
/// The start screen's cover: at start it switches on the animation on its own object, whose last event
/// calls <see cref="Destroy"/> to remove the cover. When <see cref="uncoveredPanel"/> is showing at the
/// start, the cover goes at once instead.
/// </summary>
public sealed class StartingScreenCoverController : Component
{
    /// <summary>
    /// A panel the player must read before anything else (the consent panel of a first start). The cover
    /// hides the home screen's first frames before the jump to the loading screen; over this panel it would
    /// only hide what the player is asked to agree to, while letting clicks through to it unseen.
    /// </summary>
    public SceneObject? uncoveredPanel;

    protected override void OnStarted()
    {
        if (uncoveredPanel is { ActiveInTree: true })
        {
            Owner.SetActive(false);
            Destroy();
            return;
        }

        if (Owner.Get<AnimationController>() is { } animation)
        {
            animation.Enabled = true;
        }
    }

    /// <summary>Removes the cover's object (called by the cover animation when it ends).</summary>
    public new void Destroy() => World.Destroy(Owner);
}
