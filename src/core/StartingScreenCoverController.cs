using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Core;

/// <summary>
/// The start screen's cover: at start it switches on the animation on its own object, whose last event
/// calls <see cref="Destroy"/> to remove the cover.
/// </summary>
public sealed class StartingScreenCoverController : Component
{
    protected override void OnStarted()
    {
        if (Owner.Get<AnimationController>() is { } animation)
        {
            animation.Enabled = true;
        }
    }

    /// <summary>Removes the cover's object (called by the cover animation when it ends).</summary>
    public new void Destroy() => World.Destroy(Owner);
}
