using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Util;

/// <summary>
/// A one-shot trigger zone: when a collider whose object carries <see cref="tagToDetect"/> enters,
/// it activates <see cref="nextWayPoint"/> (the next zone of a chain), runs <see cref="eventsToTrigger"/>
/// and removes its own object, so that a chain of zones fires once each, in order.
/// </summary>
public sealed class Invoker : Component, ITriggerListener
{
    /// <summary>The tag of the objects that set the zone off.</summary>
    public string tagToDetect = "";

    /// <summary>Run once, when the zone goes off.</summary>
    public CallbackList eventsToTrigger = new();

    /// <summary>Activated when the zone goes off, before the events run (optional).</summary>
    public SceneObject? nextWayPoint;

    private bool fired;

    public void OnTriggerEnter(Collider other)
    {
        // A vehicle has several colliders: they may all enter in the same step, before the object is gone.
        if (fired || other == null || other.Owner.Tag != tagToDetect)
        {
            return;
        }

        fired = true;
        if (Alive.Is(nextWayPoint))
        {
            nextWayPoint!.SetActive(true);
        }

        eventsToTrigger.Invoke();
        World.Destroy(Owner);
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
