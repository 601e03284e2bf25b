using Rickshaw.Game.Core;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// A zone beside the road: when the player's vehicle drives in, the person of <see cref="waivingAnimator"/>
/// waves. The vehicle's several colliders count as one entry.
/// </summary>
public sealed class animationTriggers : Component, ITriggerListener
{
    private static readonly InstanceSlot<animationTriggers> slot = new();

    public AnimationController? waivingAnimator;

    private readonly HashSet<Collider> inside = [];

    public static animationTriggers? instance => slot.Value;

    protected override void OnCreated() => slot.Claim(this);

    public void OnTriggerEnter(Collider other)
    {
        if (other == null || other.Owner.Tag != GameTags.Player)
        {
            return;
        }

        var first = inside.Count == 0;
        inside.Add(other);
        if (first && waivingAnimator != null && PassangerAnimController.instance is { } person)
        {
            person.Waive(waivingAnimator);
        }
    }

    public void OnTriggerExit(Collider other) => inside.Remove(other);

    internal static void ResetStatics() => slot.Set(null);
}
