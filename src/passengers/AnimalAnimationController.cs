using Rickshaw.Game.Util;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Passengers;

/// <summary>What others read of an animal: its animation controller, whether a camera sees it, and whether it was run over.</summary>
public sealed class AnimalAnimationController : Component
{
    public AnimationController? myAnimator;
    public MeshVisibilityChecker? meshVisibilityChecker;
    public bool dead;
}
