using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// One waypoint of the ring round the vehicle. A walking person who reaches it is sent on round the ring
/// the short way to its door (next or previous waypoint), or, at its own door, starts boarding.
/// </summary>
public sealed class PassangerMoveNextController : Component, ITriggerListener
{
    /// <summary>This waypoint's ring number (1 or more).</summary>
    public int currentColliderNumber;

    public int rightDoorColliderNumber;
    public int leftDoorColliderNumber;

    public SceneObject? nextCollider;
    public SceneObject? previousCollider;

    public int nextColliderNumber;
    public int previousColliderNumber;

    protected override void OnStarted()
    {
        if (nextCollider?.Get<PassangerMoveNextController>() is { } next)
        {
            nextColliderNumber = next.currentColliderNumber;
        }

        if (previousCollider?.Get<PassangerMoveNextController>() is { } previous)
        {
            previousColliderNumber = previous.currentColliderNumber;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other == null || other.Owner.Tag != GameTags.HumanPassengers)
        {
            return;
        }

        var person = other.Owner.Get<PassangerAnimController>() ?? other.Body?.Owner.Get<PassangerAnimController>();
        // A person still waiting by the road is not routed when the passing vehicle's ring brushes it.
        if (person == null || !person.WalkStarted)
        {
            return;
        }

        Route(person);
    }

    public void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Where the person goes from here: on to a neighbour, or in by this door.</summary>
    internal void Route(PassangerAnimController person)
    {
        var c = currentColliderNumber;
        var l = leftDoorColliderNumber;
        var r = rightDoorColliderNumber;
        var t = person.lookAtTargetNumber;
        if (person.targetDoorToEnter == TargetDoorToEnter.Right)
        {
            if (c == r)
            {
                person.StartEnteringAt(c);
            }
            else if (person.EnteringStarted)
            {
                return;
            }
            else if (c > l)
            {
                if (c >= t || t == 0)
                {
                    GoNext(person);
                }
            }
            else if (c <= t || t == 0)
            {
                GoPrevious(person);
            }

            return;
        }

        if (c == l)
        {
            person.StartEnteringAt(c);
        }
        else if (person.EnteringStarted)
        {
            return;
        }
        else if (c > l)
        {
            if (c <= t || t == 0)
            {
                GoPrevious(person);
            }
        }
        else if (c >= t || t == 0)
        {
            GoNext(person);
        }
    }

    private void GoNext(PassangerAnimController person)
    {
        if (nextCollider != null)
        {
            person.SetLookAtTarget(nextCollider, nextColliderNumber);
        }
    }

    private void GoPrevious(PassangerAnimController person)
    {
        if (previousCollider != null)
        {
            person.SetLookAtTarget(previousCollider, previousColliderNumber);
        }
    }
}
