/*
 * Keeps a world's timed sequences in one list and moves each on when its wait is over. Start runs
 * a routine at once up to its first wait; after that the three resume methods share one pass,
 * which tests the waits belonging to its phase and steps the sequences that are ready. Stopping
 * only clears a sequence's running flag, and the entry stays listed until the compaction that
 * closes a pass. So the list never shrinks while it is being walked.
 */
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Sequences;

/// <summary>Every running timed sequence of a world, resumed at the frame's fixed points.</summary>
internal sealed class SequenceRunner
{
    private readonly List<Sequence> running = [];
    private readonly Time time;

    public SequenceRunner(Time time)
    {
        this.time = time;
    }

    /// <summary>
    /// Includes sequences that have ended but have not been compacted away yet.
    /// </summary>
    public int Count => running.Count;

    public Sequence Start(Component owner, IEnumerator<Wait> routine, string? name)
    {
        Sequence sequence;
        if (routine is ReusableRoutine reusable)
        {
            // The last run's record once it is out of the list; else a new one (a restart in the same frame).
            if (reusable.Record is { IsRunning: false, Listed: false } record)
            {
                record.Reuse(owner, routine, name);
                sequence = record;
            }
            else
            {
                sequence = new Sequence(owner, routine, name);
                reusable.Record = sequence;
            }

            reusable.Reset();
        }
        else
        {
            sequence = new Sequence(owner, routine, name);
        }

        if (!owner.Owner.ActiveInTree || !owner.IsAlive)
        {
            Logging.Log.Warning($"Timed sequence {name ?? "(unnamed)"} not started: {owner.Owner.Path} is inactive.");
            // The record was never listed, so a reusable routine can take it again at its next
            // start; the caller still gets a handle, already stopped.
            sequence.Stop();
            return sequence;
        }

        // Listed before the first step, so that code run by that step can already find the
        // sequence by owner and name.
        running.Add(sequence);
        sequence.Listed = true;
        sequence.Step(time);
        return sequence;
    }

    /// <summary>Resumes waits of frames, seconds and conditions; runs once per frame after the frame updates.</summary>
    public void ResumeFramePhase() => Resume(Phase.Frame);

    /// <summary>Resumes physics-step waits; runs after each physics step.</summary>
    public void ResumePhysicsPhase() => Resume(Phase.Physics);

    public void ResumeEndOfFrame() => Resume(Phase.EndOfFrame);

    private enum Phase
    {
        Frame,
        Physics,
        EndOfFrame,
    }

    private void Resume(Phase phase)
    {
        // Sequences started during this pass ran their first step already; they wait for the next pass.
        var count = running.Count;
        // Walks by index because a step may start other sequences and append to the list, which
        // would break a foreach.
        for (var i = 0; i < count; i++)
        {
            var s = running[i];
            if (!s.IsRunning)
            {
                continue;
            }

            bool ready;
            switch (phase)
            {
                case Phase.Physics:
                    if (s.Current.Kind != WaitKind.PhysicsSteps)
                    {
                        continue;
                    }

                    // A wait of 2 steps begins with 2 here, drops to 1 in the first physics pass
                    // and to 0 in the second, which resumes it.
                    s.Deadline -= 1;
                    ready = s.Deadline <= 0;
                    break;
                case Phase.EndOfFrame:
                    ready = s.Current.Kind == WaitKind.EndOfFrame;
                    break;
                default:
                    var kind = s.Current.Kind;
                    if (kind is WaitKind.PhysicsSteps or WaitKind.EndOfFrame)
                    {
                        continue;
                    }

                    try
                    {
                        ready = s.IsFrameWaitOver(time);
                    }
                    catch (Exception e)
                    {
                        Logging.Log.Error($"Wait condition of timed sequence {s.Name ?? "(unnamed)"} of {s.Owner} failed: {e}");
                        // A throwing condition ends its own sequence only; the pass goes on with
                        // the rest.
                        s.Stop();
                        continue;
                    }

                    break;
            }

            if (ready)
            {
                s.Step(time);
            }
        }

        Compact();
    }

    /// <summary>
    /// Moves the running entries forward in their order, then cuts the tail: with A, C running and
    /// B ended, C moves to index 1 and one entry is removed. Clearing the listed flag frees a
    /// record for reuse.
    /// </summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < running.Count; read++)
        {
            var s = running[read];
            if (s.IsRunning)
            {
                running[write++] = s;
            }
            else
            {
                s.Listed = false;
            }
        }

        if (write < running.Count)
        {
            running.RemoveRange(write, running.Count - write);
        }
    }

    public void StopByName(Component owner, string name)
    {
        foreach (var s in running)
        {
            if (s.Owner == owner && s.Name == name)
            {
                s.Stop();
            }
        }
    }

    public void StopAll(Component owner)
    {
        foreach (var s in running)
        {
            if (s.Owner == owner)
            {
                s.Stop();
            }
        }
    }

    public void StopAllOf(SceneObject obj)
    {
        foreach (var s in running)
        {
            if (s.Owner.Owner == obj)
            {
                s.Stop();
            }
        }
    }

    public bool IsRunning(Component owner, string name)
    {
        foreach (var s in running)
        {
            // The running flag is tested too, since an ended sequence can still be in the list.
            if (s.IsRunning && s.Owner == owner && s.Name == name)
            {
                return true;
            }
        }

        return false;
    }
}
