namespace Rickshaw.Runtime.Sequences;

/// <summary>
/// A timed sequence's routine written by hand, which its component keeps and starts again and again (a
/// spawner's request, a car's ray pass). A compiler-made routine is a new object at each start, and so
/// is the record of its running; this one is restarted from its first step, and the runner keeps the
/// record of its last run with it and uses it again once that run is over. So a sequence started from
/// one of these is not a handle to hold on to: stop it by name.
/// </summary>
public abstract class ReusableRoutine : IEnumerator<Wait>
{
    /// <summary>The record of the last run (the runner's); made with the routine, so that its first start makes nothing either.</summary>
    internal Sequence? Record { get; set; } = new();

    public Wait Current { get; protected set; }

    object System.Collections.IEnumerator.Current => Current;

    /// <summary>Runs to the next wait (set <see cref="Current"/>); false when the routine is done.</summary>
    public abstract bool MoveNext();

    /// <summary>Back to the first step; called at every start.</summary>
    protected abstract void Restart();

    public void Reset() => Restart();

    public void Dispose()
    {
    }
}
