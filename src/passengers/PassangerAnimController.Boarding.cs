using System.Numerics;
using Rickshaw.Game.Gameplay;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Passengers;

// The boarding's two sequences, as routines each person keeps: compiler-made ones (and their waits'
// conditions) would be new objects at every pick-up.
public sealed partial class PassangerAnimController
{
    private EnteringRoutine? entering;
    private SeatingRoutine? seating;

    /// <summary>The entering sequence: turns to the seat, stops being pushed, switches its collider off and sits down.</summary>
    private IEnumerator<Wait> Entering() => entering ??= new EnteringRoutine(this);

    /// <summary>The seating sequence: once the sitting clip is over, rides as a child of the seat and is counted.</summary>
    private IEnumerator<Wait> Seating() => seating ??= new SeatingRoutine(this);

    /// <summary>A frame apart each: face the seat, go kinematic, collider off, then the sitting clip and the seating wait.</summary>
    private sealed class EnteringRoutine(PassangerAnimController person) : ReusableRoutine
    {
        private int step;

        public override bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = Wait.EndOfFrame;
                    return true;
                case 1:
                    if (person.SeatAnchor() is not { } seat)
                    {
                        return false;
                    }

                    person.lookAtTarget = seat;
                    Current = Wait.EndOfFrame;
                    return true;
                case 2:
                    if (Alive.Is(person.rb))
                    {
                        person.rb!.IsKinematic = true;
                        person.rb.Velocity = Vector3.Zero;
                    }

                    Current = Wait.EndOfFrame;
                    return true;
                case 3:
                    if (person.myCollider != null)
                    {
                        person.myCollider.Enabled = false;
                    }

                    Current = Wait.EndOfFrame;
                    return true;
                default:
                    person.SitDown();
                    return false;
            }
        }

        protected override void Restart() => step = 0;
    }

    private sealed class SeatingRoutine : ReusableRoutine
    {
        private readonly PassangerAnimController person;
        private readonly Func<bool> sittingDone;
        private bool waited;

        public SeatingRoutine(PassangerAnimController person)
        {
            this.person = person;
            sittingDone = () => person.sittingAnimationCompleted;
        }

        public override bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = Wait.Until(sittingDone);
                return true;
            }

            person.Seated();
            return false;
        }

        protected override void Restart() => waited = false;
    }

    private void SitDown()
    {
        animator?.SetBool(StartSitting, true);
        animator?.SetBool(StartWalkParameter, false);
        StartSequence(Seating(), nameof(Seating));
        if (GameManagerGamePlay.instance is { } manager)
        {
            manager.StartControlEnablingCorotuine();
        }
        else
        {
            Log.Warning($"{Owner.Path} sits down but the scene has no gameplay manager; nobody hands the controls back.");
        }
    }

    private void Seated()
    {
        if (lookAtTarget != null)
        {
            Owner.SetParent(lookAtTarget, keepWorldPose: true);
        }

        if (Alive.Is(rb))
        {
            World.Destroy(rb!);
        }

        rb = null;
        seated = true;
        if (GameManagerGamePlay.instance is { } manager)
        {
            manager.animationsCompletedEntering++;
            manager.passangersConstollerScripts.Add(this);
        }
    }
}
