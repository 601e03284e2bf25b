/*
 * Checks scene switching, callback binding and object lookup through a headless host's world. The
 * tests register scenes built from small delegates, and scene indices follow the order of
 * registration. LoadNow switches before it returns and passes a build failure to its caller, while
 * Load and LoadAsync take effect when the host is stepped. The small components record what they
 * observe in public fields, which the tests read after the switch or the invoked callback.
 */
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.Runtime.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Stands for data handed to the next scene through a static: a test writes it and Reader picks
    /// it up while the new scene is built.
    /// </summary>
    private static int levelToLoad;

    private sealed class EndWatcher : Component
    {
        public List<bool> endingWhenDisabled = [];

        /// <summary>
        /// Takes one entry per disable, so the list gives both the number of disables and the
        /// reason for each.
        /// </summary>
        protected internal override void OnDisabled() => endingWhenDisabled.Add(IsSceneEnding);
    }

    [Fact]
    public void Disable_steps_know_when_their_scene_is_ending_and_when_they_are_only_switched_off()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register(new DelegateScene("Level", w => w.Create("spawner").Add<EndWatcher>()));
        host.World.Scenes.Register(new DelegateScene("Home", _ => { }));
        host.World.Scenes.LoadNow("Level");
        var watcher = host.World.FindFirst<EndWatcher>()!;
        // Holds on to the list itself, because the switch below destroys the component that owns
        // it.
        var seen = watcher.endingWhenDisabled;

        watcher.Owner.SetActive(false);
        watcher.Owner.SetActive(true);
        host.World.Scenes.LoadNow("Home");

        // Switching the object off records false, switching it on records nothing, and leaving the
        // scene records true.
        Assert.Equal([false, true], seen);
        Assert.False(host.World.Scenes.ActiveScene!.IsUnloading);
    }

    private sealed class Reader : Component
    {
        /// <summary>
        /// Starts at -1 so that a hook that did not run differs from one that ran too early and
        /// read the static's initial 0.
        /// </summary>
        public int seen = -1;

        protected internal override void OnCreated() => seen = levelToLoad;
    }

    private sealed class Clicker : Component
    {
        public CallbackList onClick = new();
        public int hits;

        public void Hit() => hits++;

        public void HitWith(int amount) => hits += amount;

        public SceneObject? aimedAt;

        public void Aim(SceneObject target, int number)
        {
            aimedAt = target;
            hits += number;
        }
    }

    private sealed class SlowScene(string name) : SceneDefinition
    {
        public override string Name => name;

        /// <summary>
        /// Holds Prepare at its halfway point until the test opens it, which makes the intermediate
        /// progress observable.
        /// </summary>
        public ManualResetEventSlim Gate { get; } = new(false);

        public override object? Prepare(IProgress<float> progress)
        {
            progress.Report(0.5f);
            // The wait is bounded, so a test that fails before opening the gate does not leave the
            // preparing thread blocked for good.
            Gate.Wait(TimeSpan.FromSeconds(10));
            return "prepared";
        }

        /// <summary>
        /// The prepared value ends up in the object's name, which lets a test confirm that what
        /// Prepare returned reached Build.
        /// </summary>
        public override void Build(World world, object? prepared) => world.Create("built:" + prepared);
    }

    [Fact]
    public void Switch_takes_effect_next_frame_and_sees_statics_written_later_in_the_frame()
    {
        var host = new HeadlessHost();
        var scenes = host.World.Scenes;
        scenes.Register(new DelegateScene("Home", w => w.Create("home")));
        scenes.Register(new DelegateScene("Level", w => w.Create("reader").Add<Reader>()));
        scenes.LoadNow("Home");
        var home = host.World.FindByName("home")!;
        var kept = host.World.Create("kept");
        host.World.KeepAcrossScenes(kept);

        scenes.Load("Level");
        // Written after Load but before the next frame. Had Load built the scene at once, Reader
        // would have missed the 7.
        levelToLoad = 7;
        Assert.True(home.IsAlive);
        host.Frame();
        Assert.False(home.IsAlive);
        Assert.Equal("Level", scenes.ActiveScene!.Name);
        Assert.Equal(7, host.World.FindFirst<Reader>()!.seen);
        Assert.Same(kept, host.World.FindByName("kept"));
    }

    [Fact]
    public void Asynchronous_progress_rises_to_point_nine_and_reaches_one_with_the_switch()
    {
        var host = new HeadlessHost();
        var slow = new SlowScene("Slow");
        host.World.Scenes.Register(new DelegateScene("Home", w => w.Create("home")));
        host.World.Scenes.Register(slow);
        host.World.Scenes.LoadNow(0);

        var op = host.World.Scenes.LoadAsync(1);
        // No frame is stepped while this waits, so the progress has to come from another thread.
        Assert.True(SpinUntil(() => op.Progress >= 0.45f));
        host.Frames(3);
        // Preparation fills the first nine tenths of the bar: the reported 0.5 shows as 0.5 × 0.9
        // = 0.45. More frames do not move it while the gate is shut.
        Assert.Equal(0.45f, op.Progress, 3);
        Assert.False(op.IsDone);

        slow.Gate.Set();
        Assert.True(SpinUntil(() => op.Progress >= 0.9f));
        // Preparation is complete, but the switch needs a frame, so the operation stays at 0.9 and
        // unfinished until the host steps.
        Assert.False(op.IsDone);
        host.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(host.World.FindByName("built:prepared"));
    }

    /// <summary>
    /// Gives up after ten seconds and returns false, so a stuck load fails an assertion instead of
    /// hanging the run.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10));

    [Fact]
    public void Callbacks_resolve_by_name_and_a_missing_operation_fails_the_build_naming_scene_object_and_operation()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register(new DelegateScene("Good", w =>
        {
            var c = w.Create("button").Add<Clicker>();
            // Operations are found by name at run time, so nameof keeps these strings right if a
            // method is renamed. The 10 is stored with the second call and passed on Invoke.
            c.onClick.Add(c, nameof(Clicker.Hit)).Add(c, nameof(Clicker.HitWith), 10);
        }));
        host.World.Scenes.Register(new DelegateScene("Bad", w =>
        {
            var c = w.Create("menu").Add<Clicker>();
            c.onClick.Add(c, "NoSuchHandler");
        }));

        host.World.Scenes.LoadNow("Good");
        var clicker = host.World.FindFirst<Clicker>()!;
        clicker.onClick.Invoke();
        // Both calls ran once: 1 from Hit and 10 from HitWith.
        Assert.Equal(11, clicker.hits);

        var e = Assert.Throws<SceneBuildException>(() => host.World.Scenes.LoadNow("Bad"));
        Assert.Contains("Bad", e.Message);
        Assert.Contains("menu", e.Message);
        Assert.Contains("NoSuchHandler", e.Message);
    }

    [Fact]
    public void A_call_with_two_arguments_binds_them_in_order_survives_a_template_copy_and_a_wrong_pair_fails_the_build()
    {
        var host = new HeadlessHost();
        var template = new SceneObject("person");
        var mark = new SceneObject("waypoint 3");
        // Puts the waypoint inside the template, so a copy of the template brings its own waypoint
        // along.
        mark.SetParent(template, keepWorldPose: false);
        var aimer = template.Add<Clicker>();
        aimer.onClick.Add(aimer, nameof(Clicker.Aim), new Arguments(mark, 3));
        host.World.Scenes.Register(new DelegateScene("Good", w => w.Spawn(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)));
        host.World.Scenes.Register(new DelegateScene("Bad", w =>
        {
            var c = w.Create("menu").Add<Clicker>();
            // The same kinds of argument in the wrong order: a number where Aim takes an object.
            // This has to surface when the scene is loaded, not at the first click.
            c.onClick.Add(c, nameof(Clicker.Aim), new Arguments(3, c.Owner));
        }));

        host.World.Scenes.LoadNow("Good");
        var copy = host.World.FindFirst<Clicker>()!;
        copy.onClick.Invoke();
        Assert.Equal(3, copy.hits);
        // The stored argument named the template's waypoint. Copying must redirect it to the
        // matching child of the copy, or every spawned person would aim at the template.
        Assert.Same(copy.Owner.FindChild("waypoint 3"), copy.aimedAt);

        var e = Assert.Throws<SceneBuildException>(() => host.World.Scenes.LoadNow("Bad"));
        Assert.Contains("Aim", e.Message);
    }

    [Fact]
    public void Global_lookups_cover_the_scene_and_kept_objects_and_tree_lookups_include_inactive_children()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register(new DelegateScene("S", w =>
        {
            var root = w.Create("Root");
            root.Tag = "Level";
            var hidden = w.Create("Hidden", root);
            hidden.Tag = "Pickup";
            // Only Hidden is switched off, but Seat beneath it becomes inactive too, which is why
            // the Reader lookups below need includeInactive.
            hidden.SetActive(false);
            w.Create("Seat", hidden).Add<Reader>();
        }));
        host.World.Scenes.LoadNow(0);
        var kept = host.World.Create("Manager");
        host.World.KeepAcrossScenes(kept);
        kept.Add<Clicker>();

        var root = host.World.FindByName("Root")!;
        // World lookups by name skip inactive objects unless asked, whereas FindChild and
        // FindChildrenWithTag on an object find them without a flag. FindInChildren, which looks
        // for components, does need it.
        Assert.Null(host.World.FindByName("Hidden"));
        Assert.NotNull(host.World.FindByName("Hidden", includeInactive: true));
        Assert.NotNull(root.FindChild("Hidden"));
        Assert.Single(root.FindChildrenWithTag("Pickup"));
        Assert.Null(root.FindInChildren<Reader>());
        Assert.NotNull(root.FindInChildren<Reader>(includeInactive: true));
        // Goes down by path through the inactive Hidden, then climbs from Seat past Hidden, whose
        // tag is Pickup, to the root tagged Level.
        Assert.Same(root, root.FindByPath("Hidden/Seat")!.FindAncestorWithTag("Level"));
        // The only Clicker sits on the kept Manager, so this shows that world lookups reach beyond
        // the active scene's own objects.
        Assert.NotNull(host.World.FindFirst<Clicker>());
        Assert.Single(host.World.FindAll<Reader>(includeInactive: true));
    }
}
