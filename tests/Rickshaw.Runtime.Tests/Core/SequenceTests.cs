/*
 * Drives sequences and scheduled calls on a headless host and checks when they advance. A test
 * gets a host and a probe from Make, starts an enumerator of Wait values or a named call on the
 * probe, moves time on with Frame, Frames or Seconds, and then reads the ticks and journal the
 * probe recorded. Starting a sequence runs it at once up to its first yield, so ticks and journal
 * lines can exist before a frame has passed. After that it resumes once the Wait it yielded is
 * met.
 */
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Runtime.Tests.Core;

public class SequenceTests
{
    private sealed class Probe : Component
    {
        public int ticks;
        public List<string> journal = [];

        public void Tick() => ticks++;

        /// <summary>
        /// The wait factory is a parameter so that one body serves game time and real time alike; a
        /// missing "end" line means the wait is still pending.
        /// </summary>
        public IEnumerator<Wait> Waits(Func<float, Wait> wait, float seconds, string tag)
        {
            journal.Add(tag + " begin");
            yield return wait(seconds);
            journal.Add(tag + " end");
        }

        public IEnumerator<Wait> Forever()
        {
            while (true)
            {
                ticks++;
                // A default Wait lasts until the next frame, so ticks grows by one at the start
                // and by one per frame.
                yield return default;
            }
        }

        public IEnumerator<Wait> Outer()
        {
            journal.Add("outer begin");
            yield return Wait.For(Inner());
            journal.Add("outer end");
        }

        private IEnumerator<Wait> Inner()
        {
            journal.Add("inner begin");
            yield return Wait.PhysicsSteps(2);
            journal.Add("inner end");
        }
    }

    // Counts a tick every half second, three times, then ends.
    private sealed class Ticker(Probe probe) : ReusableRoutine
    {
        private int left;

        public override bool MoveNext()
        {
            // The count is 0 before Restart has run and again after three steps, and both end the
            // routine. A kept object therefore needs Restart at each start, or it would finish
            // without a tick.
            if (left == 0)
            {
                return false;
            }

            left--;
            probe.ticks++;
            Current = Wait.Seconds(0.5f);
            return true;
        }

        protected override void Restart() => left = 3;
    }

    private static (HeadlessHost, Probe) Make()
    {
        var host = new HeadlessHost();
        var probe = host.World.Create("probe").Add<Probe>();
        host.Frame();
        return (host, probe);
    }

    [Fact]
    public void Game_waits_stand_still_at_time_scale_zero_while_real_waits_run()
    {
        var (host, probe) = Make();
        probe.StartSequence(probe.Waits(Wait.Seconds, 0.5f, "game"));
        probe.StartSequence(probe.Waits(Wait.RealSeconds, 0.5f, "real"));
        // Both sequences have already written their "begin" lines, so the zero scale affects only
        // the waits. One second of frames covers the real wait of 0.5 s but adds nothing to the
        // game wait.
        host.World.Time.TimeScale = 0f;
        host.Seconds(1f);
        Assert.Equal(["game begin", "real begin", "real end"], probe.journal);

        host.World.Time.TimeScale = 1f;
        host.Seconds(0.6f);
        Assert.Equal("game end", probe.journal[^1]);
    }

    [Fact]
    public void Sequences_stop_by_name_by_handle_and_when_their_object_goes_inactive()
    {
        var (host, probe) = Make();
        probe.StartSequence(probe.Forever(), "spin");
        host.Frames(3);
        // One step at the start plus three frames makes 4.
        Assert.Equal(4, probe.ticks);
        probe.StopSequence("spin");
        host.Frames(3);
        Assert.Equal(4, probe.ticks);

        var handle = probe.StartSequence(probe.Forever());
        probe.StopSequence(handle);
        Assert.False(handle.IsRunning);

        var third = probe.StartSequence(probe.Forever());
        probe.Owner.SetActive(false);
        Assert.False(third.IsRunning);
        probe.Owner.SetActive(true);
        host.Frames(2);
        // The two later starts took one step each at once, 4 + 2 = 6. The frames after
        // reactivation add nothing, because going inactive ends a sequence rather than pausing it.
        Assert.Equal(6, probe.ticks);
        Assert.Equal(0, host.World.SequenceCount);
    }

    [Fact]
    public void Nested_routines_and_physics_step_waits_resume_in_order()
    {
        var (host, probe) = Make();
        var seq = probe.StartSequence(probe.Outer());
        Assert.Equal(["outer begin", "inner begin"], probe.journal);
        host.Frame(0.02f);
        Assert.True(seq.IsRunning);
        // The first 0.02 s frame leaves the two-step wait unfinished; the second completes it, and
        // the inner and outer routines both end within that frame.
        host.Frame(0.02f);
        Assert.Equal(["outer begin", "inner begin", "inner end", "outer end"], probe.journal);
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void Until_waits_test_their_condition_every_frame()
    {
        var (host, probe) = Make();
        // The lambda captures the variable itself, so setting it later is seen at the next test of
        // the condition.
        var open = false;
        IEnumerator<Wait> Gate()
        {
            yield return Wait.Until(() => open);
            probe.journal.Add("through");
        }

        probe.StartSequence(Gate());
        host.Frames(5);
        Assert.Empty(probe.journal);
        open = true;
        host.Frame();
        Assert.Equal(["through"], probe.journal);
    }

    [Fact]
    public void Repeating_operation_ticks_at_once_then_every_period_and_cancels_by_name()
    {
        var (host, probe) = Make();
        probe.ScheduleRepeating(nameof(Probe.Tick), 0f, 0.5f);
        Assert.True(probe.IsScheduled(nameof(Probe.Tick)));
        host.Frame(0.01f);
        Assert.Equal(1, probe.ticks);
        // Time now runs from 0.01 s to about 1.02 s, which passes the repeats at 0.5 and 1.0: 1 +
        // 2 = 3.
        host.Seconds(1.01f, 0.01f);
        Assert.Equal(3, probe.ticks);

        probe.CancelScheduled(nameof(Probe.Tick));
        Assert.False(probe.IsScheduled(nameof(Probe.Tick)));
        host.Seconds(1f);
        Assert.Equal(3, probe.ticks);

        probe.Schedule(nameof(Probe.Tick), 0.3f);
        host.Seconds(0.25f, 0.01f);
        Assert.Equal(3, probe.ticks);
        host.Seconds(0.1f, 0.01f);
        Assert.Equal(4, probe.ticks);
        Assert.False(probe.IsScheduled(nameof(Probe.Tick)));
    }

    [Fact]
    public void A_kept_routine_runs_from_its_first_step_at_every_start_and_its_restarts_allocate_nothing()
    {
        var (host, probe) = Make();
        var ticker = new Ticker(probe);
        probe.StartSequence(ticker, "tick");
        host.Seconds(3f);
        Assert.Equal(3, probe.ticks);
        Assert.False(probe.IsSequenceRunning("tick"));

        // Stopped half-way and started again in the same frame: a fresh run, and the stopped one stays stopped.
        probe.StartSequence(ticker, "tick");
        // The stopped run ticks at its start and at 0.5 s, which gives the 2 in the sum below.
        host.Seconds(0.6f);
        probe.StopSequence("tick");
        probe.StartSequence(ticker, "tick");
        host.Seconds(3f);
        Assert.Equal(3 + 2 + 3, probe.ticks);

        // The earlier runs have already paid for first-use allocations, so only restarts and
        // frames are measured. A run lasts 1.5 s, so 2 s lets it finish before the next start, and
        // five runs add 15 ticks.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            probe.StartSequence(ticker, "tick");
            host.Seconds(2f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(8 + 15, probe.ticks);
    }
}
