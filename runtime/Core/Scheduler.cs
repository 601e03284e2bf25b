/*
 * Keeps a flat list of delayed and repeating operations and fires the due ones from Run, measured
 * against the GameTime of the clock passed in. Add appends; the cancel methods and Run's main loop
 * only flag entries, and the pass at the end of Run is what removes them. That split lets a
 * running action add or cancel operations without shifting the indexes Run is walking.
 */
namespace Rickshaw.Runtime.Core;

/// <summary>Named operations scheduled on components in game time: once after a delay, or repeating.</summary>
internal sealed class Scheduler
{
    private readonly List<Entry> entries = [];
    private readonly Time time;

    public Scheduler(Time time)
    {
        this.time = time;
    }

    private sealed class Entry
    {
        public required Component Owner { get; init; }

        public required string Name { get; init; }

        public required Action Action { get; init; }

        public double Due { get; set; }

        /// <summary>
        /// Zero or less means the operation runs once.
        /// </summary>
        public float Period { get; init; }

        public bool Cancelled { get; set; }
    }

    public void Add(Component owner, string name, Action action, float delay, float period)
    {
        // A negative delay counts as zero. Existing entries are not checked, so adding the same
        // owner and name twice runs both.
        entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Action = action,
            Due = time.GameTime + Math.Max(0f, delay),
            Period = period,
        });
    }

    public void Cancel(Component owner, string name)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner && e.Name == name)
            {
                e.Cancelled = true;
            }
        }
    }

    public void CancelAll(Component owner)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner)
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsScheduled(Component owner, string name)
    {
        foreach (var e in entries)
        {
            if (!e.Cancelled && e.Owner == owner && e.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    public bool IsAnyScheduled(Component owner)
    {
        foreach (var e in entries)
        {
            if (!e.Cancelled && e.Owner == owner)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs what is due; a repeating operation runs at most once per frame.</summary>
    public void Run()
    {
        // Entries added by an action land beyond this count and wait for the next Run, so an
        // action that reschedules itself with no delay cannot loop here.
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Cancelled)
            {
                continue;
            }

            if (!e.Owner.IsAlive)
            {
                e.Cancelled = true;
                continue;
            }

            if (time.GameTime < e.Due)
            {
                continue;
            }

            if (e.Period > 0f)
            {
                // Stepping from Due, not from now, keeps the rhythm: period 0.5, due 2.0, run at
                // 2.1 gives 2.5. Run at 10.0, that 2.5 lies before 9.5, so Due becomes 10.0 and
                // the backlog is dropped.
                e.Due += e.Period;
                if (e.Due < time.GameTime - e.Period)
                {
                    // Far behind (a long freeze of real time does not apply, but a huge period change might).
                    e.Due = time.GameTime;
                }
            }
            else
            {
                // Flagged before the action runs, so IsScheduled no longer counts it and a
                // one-shot that throws is not retried.
                e.Cancelled = true;
            }

            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                Logging.Log.Error($"Scheduled operation {e.Name} of {e.Owner} failed: {ex}");
            }
        }

        // Moves the survivors down in their order, entries added during the loop included, then
        // cuts the tail once.
        var write = 0;
        for (var read = 0; read < entries.Count; read++)
        {
            if (!entries[read].Cancelled)
            {
                entries[write++] = entries[read];
            }
        }

        if (write < entries.Count)
        {
            entries.RemoveRange(write, entries.Count - write);
        }
    }
}
