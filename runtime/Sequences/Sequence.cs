using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Sequences;

/// <summary>A running timed sequence; the handle by which it can be stopped.</summary>
public sealed class Sequence
{
    // The stack of routines: the bottom one was started, the others run nested inside it.
    private readonly Stack<IEnumerator<Wait>> routines = new(2);

    internal Sequence(Component owner, IEnumerator<Wait> routine, string? name)
    {
        Owner = owner;
        Name = name;
        routines.Push(routine);
    }

    /// <summary>A record that has not run yet, for a <see cref="ReusableRoutine"/> to start with.</summary>
    internal Sequence()
    {
        Owner = null!;
        IsRunning = false;
    }

    public Component Owner { get; private set; }

    public string? Name { get; private set; }

    /// <summary>In the runner's list of sequences (from its start until the pass after it ended).</summary>
    internal bool Listed { get; set; }

    /// <summary>Starts this record again for a new run (see <see cref="ReusableRoutine"/>).</summary>
    internal void Reuse(Component owner, IEnumerator<Wait> routine, string? name)
    {
        Owner = owner;
        Name = name;
        routines.Clear();
        routines.Push(routine);
        IsRunning = true;
        Current = default;
        Deadline = 0;
    }

    /// <summary>True until the sequence finishes or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal Wait Current { get; private set; }

    /// <summary>Game or real time at which a seconds wait ends; steps left of a physics wait.</summary>
    internal double Deadline { get; set; }

    public void Stop() => IsRunning = false;

    /// <summary>Runs the routine to its next wait; nested routines start and finish within the call.</summary>
    internal void Step(Time time)
    {
        while (IsRunning)
        {
            var top = routines.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Logging.Log.Error($"Timed sequence {Name ?? "(unnamed)"} of {Owner} failed: {e}");
                IsRunning = false;
                return;
            }

            if (!IsRunning)
            {
                return;
            }

            if (!more)
            {
                routines.Pop();
                if (routines.Count == 0)
                {
                    IsRunning = false;
                    return;
                }

                continue;
            }

            var wait = top.Current;
            if (wait.Kind == WaitKind.Nested && wait.NestedRoutine != null)
            {
                routines.Push(wait.NestedRoutine);
                continue;
            }

            Begin(wait, time);
            return;
        }
    }

    private void Begin(Wait wait, Time time)
    {
        Current = wait;
        Deadline = wait.Kind switch
        {
            WaitKind.GameSeconds => time.GameTime + wait.Amount,
            WaitKind.RealSeconds => time.RealTime + wait.Amount,
            WaitKind.PhysicsSteps => wait.Amount,
            _ => 0,
        };
    }

    /// <summary>Whether a frame-phase wait is over (called once per frame after the frame updates).</summary>
    internal bool IsFrameWaitOver(Time time)
    {
        var wait = Current;
        switch (wait.Kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.GameSeconds:
                return time.GameTime >= Deadline;
            case WaitKind.RealSeconds:
                return time.RealTime >= Deadline;
            case WaitKind.Until:
                return wait.Condition == null || wait.Condition();
            case WaitKind.While:
                return wait.Condition == null || !wait.Condition();
            case WaitKind.Sequence:
                return wait.Other == null || !wait.Other.IsRunning;
            default:
                return false;
        }
    }
}
