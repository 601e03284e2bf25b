using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Util;

/// <summary>At start, moves its object onto the target and makes it the target's child, so it follows from then on.</summary>
public sealed class MyIKScript : Component
{
    /// <summary>The object to stick to.</summary>
    public SceneObject? targetToFollow;

    protected override void OnStarted()
    {
        if (!Alive.Is(targetToFollow))
        {
            Log.Warning($"MyIKScript on {Owner.Path} has no target to follow.");
            return;
        }

        if (targetToFollow == Owner || targetToFollow!.IsDescendantOf(Owner))
        {
            Log.Warning($"MyIKScript on {Owner.Path} cannot follow itself or one of its own children.");
            return;
        }

        Owner.WorldPosition = targetToFollow.WorldPosition;
        Owner.SetParent(targetToFollow, keepWorldPose: true);
    }
}
