/*
 * Checks the order in which a headless world calls its components through creation, activation,
 * frames, physics steps, destruction and quitting. SceneWith registers a scene at index 0 and
 * loads it, and Rec fills that scene with Recorder components that append their label and step to
 * one shared journal. A test then advances the host by frames and compares the journal, clearing
 * it first where only later steps matter. The onFrame hook of Recorder injects an exception or a
 * Destroy call into the middle of a frame.
 */
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.Runtime.Tests.Core;

public class LifecycleTests
{
    private static (HeadlessHost Host, List<string> Journal) SceneWith(Action<World, List<string>> build)
    {
        var journal = new List<string>();
        var host = new HeadlessHost();
        host.World.Scenes.Register(new DelegateScene("Test", w => build(w, journal)));
        host.World.Scenes.LoadNow(0);
        return (host, journal);
    }

    private static Recorder Rec(World w, string name, List<string> journal, SceneObject? parent = null)
    {
        // The journal is attached only after Add returns. Entries such as a.create still appear
        // because creation waits until the scene build is over; where creation runs inside Add,
        // that entry would be lost.
        var r = w.Create(name, parent).Add<Recorder>();
        r.journal = journal;
        r.label = name;
        return r;
    }

    [Fact]
    public void Whole_scene_is_created_before_any_start_and_late_activations_follow_the_same_order()
    {
        SceneObject? later = null;
        var (host, journal) = SceneWith((w, j) =>
        {
            Rec(w, "a", j);
            Rec(w, "b", j);
            later = Rec(w, "later", j).Owner;
            later.SetActive(false);
        });

        host.Frame();
        Assert.Equal(["a.create", "a.enable", "b.create", "b.enable", "a.start", "b.start", "a.frame", "b.frame", "a.late", "b.late"], journal);

        journal.Clear();
        // Switched off during the build, the object has had no create or enable yet. Activation
        // runs both at once, but start waits for the next frame, where it is the first new entry
        // at index 2.
        later!.SetActive(true);
        Assert.Equal(["later.create", "later.enable"], journal);
        host.Frame();
        Assert.Equal("later.start", journal[2]);
        Assert.Contains("later.frame", journal);
    }

    [Fact]
    public void Switching_a_parent_enables_and_disables_its_subtree_in_preorder()
    {
        SceneObject? parent = null;
        var (host, journal) = SceneWith((w, j) =>
        {
            var p = Rec(w, "p", j);
            parent = p.Owner;
            var c = Rec(w, "c", j, parent);
            Rec(w, "g", j, c.Owner);
            var off = Rec(w, "off", j, parent);
            // This child is inactive by its own flag, so switching the parent leaves it silent
            // both ways.
            off.Owner.SetActive(false);
        });
        host.Frame();
        journal.Clear();

        parent!.SetActive(false);
        Assert.Equal(["p.disable", "c.disable", "g.disable"], journal);
        Assert.False(parent.FindChild("c")!.ActiveInTree);
        Assert.True(parent.FindChild("c")!.ActiveSelf);

        journal.Clear();
        parent.SetActive(true);
        Assert.Equal(["p.enable", "c.enable", "g.enable"], journal);

        journal.Clear();
        parent.FindChild("c")!.Get<Recorder>()!.Enabled = false;
        Assert.Equal(["c.disable"], journal);
    }

    [Fact]
    public void Physics_steps_follow_game_time_and_stop_at_time_scale_zero()
    {
        var (host, journal) = SceneWith((w, j) => Rec(w, "a", j));
        host.Frames(50, 0.02f);
        var steps = host.World.Time.PhysicsStepCount;
        // Fifty frames of 0.02 s make one second of game time; the range leaves room for one step
        // not yet due.
        Assert.InRange(steps, 49, 50);

        host.World.Time.TimeScale = 0f;
        host.Frames(10, 0.02f);
        Assert.Equal(steps, host.World.Time.PhysicsStepCount);
        Assert.Equal(0f, host.World.Time.FrameTime);

        // A long stall advances game time by a third of a second at most.
        host.World.Time.TimeScale = 1f;
        var before = host.World.Time.GameTime;
        host.Frame(5f);
        Assert.Equal(Time.MaxFrameTime, host.World.Time.GameTime - before, 4);
        Assert.Equal(5f, host.World.Time.RealFrameTime);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_with_its_path_and_the_frame_goes_on()
    {
        Log.ConsoleEnabled = false;
        using var log = new LogCapture();
        var (host, journal) = SceneWith((w, j) =>
        {
            var root = w.Create("Level");
            var bad = Rec(w, "bad", j, root);
            // Recorder notes its step before calling onFrame, and bad is created before good, so
            // each good.frame entry shows that the loop went on past the throw.
            bad.onFrame = _ => throw new InvalidOperationException("boom");
            Rec(w, "good", j);
        });
        host.Frames(2);
        Assert.Equal(2, journal.Count(x => x == "good.frame"));
        Assert.True(log.Contains(LogLevel.Error, "Level/bad"));
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_quitting_notifies_everyone_first()
    {
        Recorder? victim = null;
        SceneObject? kept = null;
        var (host, journal) = SceneWith((w, j) =>
        {
            victim = Rec(w, "victim", j);
            kept = Rec(w, "kept", j).Owner;
            w.KeepAcrossScenes(kept);
            Rec(w, "other", j);
        });
        host.Frame();
        // Destroy is called from inside the frame step, yet victim still gets its late step before
        // disable and destroy.
        victim!.onFrame = r => r.World.Destroy(r.Owner);
        journal.Clear();
        host.Frame();
        journal.RemoveAll(x => x.EndsWith(".physics", StringComparison.Ordinal));
        Assert.Equal(["victim.frame", "kept.frame", "other.frame", "victim.late", "kept.late", "other.late", "victim.disable", "victim.destroy"], journal);
        Assert.False(victim.IsAlive);
        Assert.False(victim.Owner.IsAlive);

        journal.Clear();
        host.World.Quit();
        // TakeWhile stops at the first entry that is not a quit notice. A count of 2, for kept and
        // other, therefore proves that both were told before either was disabled or destroyed.
        var quitNotices = journal.TakeWhile(x => x.EndsWith(".quit", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, quitNotices.Count);
        Assert.Contains("kept.destroy", journal);
        Assert.Contains("other.destroy", journal);
    }

    [Fact]
    public void Destroyed_instance_counts_as_empty_and_later_duplicates_stay_unregistered()
    {
        var slot = new InstanceSlot<Recorder>();
        var (host, journal) = SceneWith((w, j) => { });
        var first = host.World.Create("first").Add<Recorder>();
        var second = host.World.Create("second").Add<Recorder>();
        Assert.True(slot.Claim(first));
        Assert.False(slot.Claim(second));
        Assert.Same(first, slot.Value);
        Assert.True(second.IsAlive);

        host.World.Destroy(first.Owner);
        // Destruction is deferred, so the slot still yields first until the frame ends; after that
        // it reads as null and second can claim it.
        Assert.Same(first, slot.Value);
        host.Frame();
        Assert.Null(slot.Value);
        Assert.True(slot.Claim(second));
    }
}
