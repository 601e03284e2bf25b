/*
 * Covers the AnimationController at run time: transitions and their conditions, cross-fades,
 * parameters, inactivity, clocks, property curves and copies made from a template. Tests usually
 * take the Passenger graph, add the transitions they need, hand it to Rig and then alternate
 * parameter changes with frames. A parameter change takes effect on the state only when a frame
 * runs, so the order of those calls is part of each test. Poses are read from object transforms,
 * states from CurrentStateName.
 */
using System.Numerics;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Maths;
using static Rickshaw.Runtime.Tests.Animation.AnimationFixture;

namespace Rickshaw.Runtime.Tests.Animation;

public class ControllerTests
{
    /// <summary>
    /// Each state's clip holds the root at its own x (Idle 0, Walk 1, Sit 2), so the position alone
    /// tells which state posed it. Idle is added first and is the state a controller starts in. No
    /// transitions exist yet; tests add them through the out parameters.
    /// </summary>
    private static AnimationGraph Passenger(out AnimationState idle, out AnimationState walk, out AnimationState sit)
    {
        var g = new AnimationGraph()
            .AddBool("startWalk")
            .AddBool("start walk")
            .AddBool("start sitting")
            .AddTrigger("wave")
            .AddFloat("speed")
            .AddInt("mood");
        idle = g.AddState("Idle", Hold("idle", "", 0f, 1f));
        walk = g.AddState("Walk", Hold("walk", "", 1f, 1f));
        sit = g.AddState("Sit", Hold("sit", "", 2f, 1f, looping: false));
        return g;
    }

    [Fact]
    public void Bool_conditions_switch_at_once_and_exit_times_wait_for_the_clip_end()
    {
        var g = Passenger(out var idle, out var walk, out var sit);
        idle.AddTransition(walk).When("startWalk");
        // An exit time is a fraction of the clip: 1 is its end, here one second after Walk began.
        walk.AddTransition(sit).When("start sitting").AfterExitTime(1f);
        sit.AddTransition(idle).WhenNot("start sitting");
        var (host, controller, _) = Rig(g);

        host.Frames(3);
        Assert.Equal("Idle", controller.CurrentStateName);

        controller.SetBool("startWalk", true);
        host.Frame();
        Assert.Equal("Walk", controller.CurrentStateName);
        // The pose is already Walk's full value in the frame of the switch, so this transition
        // does not blend.
        Assert.Equal(1f, controller.Owner.LocalPosition.X);

        host.Seconds(0.2f);
        controller.SetBool("start sitting", true);
        host.Seconds(0.5f);
        // Walk has played about 0.7 s and its condition holds, but the exit time is not reached.
        // The next 0.4 s carry it past 1 s.
        Assert.Equal("Walk", controller.CurrentStateName);
        host.Seconds(0.4f);
        Assert.Equal("Sit", controller.CurrentStateName);

        controller.SetBool("start sitting", false);
        host.Frame();
        Assert.Equal("Idle", controller.CurrentStateName);
    }

    [Fact]
    public void A_looping_state_leaves_by_exit_time_only_when_a_pass_reaches_it()
    {
        var g = Passenger(out var idle, out var walk, out _);
        idle.AddTransition(walk).When("startWalk").AfterExitTime(0.5f);
        var (host, controller, _) = Rig(g);

        host.Seconds(0.7f);
        controller.SetBool("startWalk", true);
        host.Seconds(0.7f);
        // The condition became true at 0.7 s, after the first pass had gone by the 0.5 mark. At
        // 1.4 s the second pass has not reached it, and at 1.6 s it has crossed 1.5.
        Assert.Equal("Idle", controller.CurrentStateName);
        host.Seconds(0.2f);
        Assert.Equal("Walk", controller.CurrentStateName);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_consumed()
    {
        var g = Passenger(out var idle, out var walk, out _);
        g.AddAnyStateTransition(walk).When("wave");
        walk.AddTransition(idle).AfterExitTime(1f);
        var (host, controller, _) = Rig(g);

        controller.SetTrigger("wave");
        // A trigger stays raised until a transition uses it, which needs a frame.
        Assert.True(controller.GetTrigger("wave"));
        host.Frame();
        Assert.Equal("Walk", controller.CurrentStateName);
        Assert.False(controller.GetTrigger("wave"));

        // 1.1 s lets the 1 s walk clip reach its end. If the trigger were still raised, the
        // any-state transition would send Idle straight back to Walk, and the check half a second
        // later would fail.
        host.Seconds(1.1f);
        Assert.Equal("Idle", controller.CurrentStateName);
        host.Seconds(0.5f);
        Assert.Equal("Idle", controller.CurrentStateName);

        controller.SetTrigger("wave");
        // Resetting before any frame runs withdraws the trigger, so no transition sees it.
        controller.ResetTrigger("wave");
        host.Frame();
        Assert.Equal("Idle", controller.CurrentStateName);
    }

    /// <summary>
    /// Thresholds are fixed in the test: 0.5 for speed and 3 for mood. The row with speed exactly
    /// 0.5 shows that the greater-than comparison is strict.
    /// </summary>
    public static TheoryData<string, float, string, bool> Comparisons => new()
    {
        { "speed", 0.6f, ">", true },
        { "speed", 0.5f, ">", false },
        { "speed", 0.4f, "<", true },
        { "mood", 3f, "==", true },
        { "mood", 2f, "==", false },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Number_conditions_compare_with_their_threshold(string parameter, float value, string op, bool walks)
    {
        var g = Passenger(out var idle, out var walk, out _);
        var t = idle.AddTransition(walk);
        // The switch is an expression, so its result must go somewhere; the discard keeps just the
        // effect of adding the condition.
        _ = op switch
        {
            ">" => t.WhenGreater(parameter, 0.5f),
            "<" => t.WhenLess(parameter, 0.5f),
            _ => t.WhenEquals(parameter, 3f),
        };
        var (host, controller, _) = Rig(g);

        // The data rows carry floats for both kinds of parameter, while mood was declared as an
        // integer and needs the matching setter.
        if (parameter == "mood")
        {
            controller.SetInteger(parameter, (int)value);
        }
        else
        {
            controller.SetFloat(parameter, value);
        }

        host.Frames(2);
        Assert.Equal(walks ? "Walk" : "Idle", controller.CurrentStateName);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_midway()
    {
        // With a single key per track both poses are constant, so anything between them comes from
        // the fade and not from clip time.
        var a = new AnimationClip("a", 1f, true)
            .AddPositionKey("Arm", 0f, Vector3.Zero)
            .AddRotationKey("Arm", 0f, Quaternion.Identity);
        var b = new AnimationClip("b", 1f, true)
            .AddPositionKey("Arm", 0f, new Vector3(2f, 0f, 0f))
            .AddRotationKey("Arm", 0f, new Vector3(0f, 90f, 0f));
        var g = new AnimationGraph();
        g.AddState("A", a);
        g.AddState("B", b);
        var (host, controller, _) = Rig(g, o => Child(o, "Arm"));
        var arm = controller.Owner.FindChild("Arm")!;

        host.Frames(2, 0.05f);
        controller.CrossFade("B", 0.5f);
        host.Frames(5, 0.05f);

        // Five frames of 0.05 s are half of the 0.5 s fade: x is midway between 0 and 2, the angle
        // midway between 0 and 90 degrees.
        Assert.True(controller.IsInTransition);
        Assert.Equal(1f, arm.LocalPosition.X, 3);
        Assert.Equal(45f, arm.LocalEuler.Y, 1);

        // Six more frames bring the total to 0.55 s, one frame beyond the fade's length, which
        // leaves room for rounding.
        host.Frames(6, 0.05f);
        Assert.False(controller.IsInTransition);
        Assert.Equal("B", controller.CurrentStateName);
        Assert.Equal(2f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void Parameter_names_are_kept_verbatim_and_unknown_ones_warn_once()
    {
        Log.ConsoleEnabled = false;
        using var log = new LogCapture();
        var (_, controller, _) = Rig(Passenger(out _, out _, out _));

        controller.SetBool("start walk", true);
        Assert.True(controller.GetBool("start walk"));
        Assert.False(controller.GetBool("startWalk"));
        Assert.False(controller.GetBool("start sitting"));

        controller.SetBool("Start Walk", true);
        controller.SetBool("Start Walk", false);
        // The name exists but with another type. That gives its own warning, and the last
        // assertion shows that the stored bool is left as it was.
        controller.SetFloat("start walk", 1f);
        Assert.Equal(1, log.Count(LogLevel.Warning, "no parameter 'Start Walk'"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "'start walk' is a Bool"));
        Assert.True(controller.GetBool("start walk"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keep_state_while_inactive_resumes_or_resets(bool keep)
    {
        var g = Passenger(out var idle, out var walk, out _);
        idle.AddTransition(walk).When("startWalk");
        var (host, controller, _) = Rig(g);
        controller.keepStateWhileInactive = keep;
        controller.SetBool("startWalk", true);
        host.Seconds(0.5f);
        var time = controller.NormalizedTime;

        controller.Owner.SetActive(false);
        host.Seconds(1f);
        controller.Owner.SetActive(true);

        // No frame runs between reactivation and these checks, so the state is already restored or
        // reset when SetActive returns. With keep on, the time also equals the value from before,
        // so the inactive second was not counted.
        Assert.Equal(keep ? "Walk" : "Idle", controller.CurrentStateName);
        Assert.Equal(keep, controller.GetBool("startWalk"));
        Assert.Equal(keep ? time : 0f, controller.NormalizedTime, 4);
    }

    [Fact]
    public void A_disabled_controller_leaves_the_pose_and_stops_the_clock()
    {
        // The empty path addresses the controller's own object, which therefore slides one unit
        // per second.
        var clip = new AnimationClip("slide", 1f).AddPositionKey("", 0f, Vector3.Zero).AddPositionKey("", 1f, Vector3.UnitX);
        var (host, controller, _) = Rig(Single(clip));
        controller.keepStateWhileInactive = true;
        host.Seconds(0.5f);
        var x = controller.Owner.LocalPosition.X;

        controller.Enabled = false;
        host.Seconds(0.3f);
        Assert.Equal(x, controller.Owner.LocalPosition.X);

        controller.Enabled = true;
        host.Frame();
        // One frame moves the slide by about 0.017, within the 0.02 allowed. Had the clock gone on
        // while disabled, x would have jumped by a further 0.3.
        Assert.InRange(controller.Owner.LocalPosition.X, x, x + 0.02f);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void Time_scale_zero_freezes_game_time_controllers_but_not_real_time_ones(bool realTime, float expected)
    {
        var clip = new AnimationClip("pulse", 1f, looping: true);
        var (host, controller, _) = Rig(Single(clip));
        controller.useRealTime = realTime;
        host.World.Time.TimeScale = 0f;

        host.Frames(30);

        // Thirty default frames of 1/60 s are half of the 1 s clip in real time, and nothing in
        // game time at scale zero.
        Assert.Equal(expected, controller.NormalizedTime, 3);
    }

    [Fact]
    public void Property_curves_drive_a_component_through_its_setter()
    {
        var clip = new AnimationClip("fill", 1f);
        clip.AddProperty<Gauge>("Bar", (gauge, v) => gauge.fill = v).AddKey(0f, 0f).AddKey(1f, 1f);
        clip.AddColorProperty<Gauge>("Bar", (gauge, c) => gauge.tint = c).AddKey(0f, Rgba.White).AddKey(1f, Rgba.White.WithAlpha(0f));
        clip.AddActiveKey("Bar", 0f, true).AddActiveKey("Bar", 0.8f, false);
        // Rig creates the object itself, so the gauge is picked up in the build callback, which
        // runs before the controller is added.
        Gauge? gauge = null;
        var (host, _, _) = Rig(Single(clip), o =>
        {
            gauge = Child(o, "Bar").Add<Gauge>();
        });

        host.Frames(25, 0.02f);
        // 25 frames of 0.02 s reach 0.5 s, halfway along both curves. Twenty more reach 0.9 s,
        // beyond the key at 0.8 that switches Bar off.
        Assert.Equal(0.5f, gauge!.fill, 3);
        Assert.Equal(0.5f, gauge.tint.A, 3);
        Assert.True(gauge.Owner.ActiveSelf);

        host.Frames(20, 0.02f);
        Assert.False(gauge.Owner.ActiveSelf);
    }

    [Fact]
    public void Copies_of_a_template_share_the_clips_and_animate_their_own_parts()
    {
        var g = Passenger(out var idle, out var walk, out _);
        idle.AddTransition(walk).When("startWalk");
        // The template is made with the constructor and stays outside the world; only its spawned
        // copies are animated.
        var template = new SceneObject("Person");
        new SceneObject("Leg").SetParent(template, false);
        template.Add<AnimationController>().graph = g;
        Logging.Log.ConsoleEnabled = false;
        var host = new Hosting.HeadlessHost();
        var a = host.World.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var b = host.World.Spawn(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);

        a.Get<AnimationController>()!.SetBool("startWalk", true);
        host.Frames(2);

        // The graph is shared by reference, while parameters and current state belong to each
        // controller, so setting startWalk on one copy leaves the other in Idle.
        Assert.Same(g, b.Get<AnimationController>()!.graph);
        Assert.Equal("Walk", a.Get<AnimationController>()!.CurrentStateName);
        Assert.Equal("Idle", b.Get<AnimationController>()!.CurrentStateName);
        Assert.Equal(1f, a.LocalPosition.X);
        Assert.Equal(0f, b.LocalPosition.X); // its idle clip poses the root, moving it from where it was placed
        Assert.Equal(0f, template.LocalPosition.X);
    }

    [Fact]
    public void A_controller_bound_while_its_object_is_off_starts_on_that_binding_and_makes_nothing()
    {
        var g = Single(Hold("flap", "Wing", 1f));
        var template = new SceneObject("Bird");
        new SceneObject("Wing").SetParent(template, false);
        template.Add<AnimationController>().graph = g;
        // Copies take over the inactive state, so their controllers stay idle until
        // SetActive(true).
        template.SetActive(false);
        Logging.Log.ConsoleEnabled = false;
        var host = new Hosting.HeadlessHost();

        // The first copy goes out unbound, the way every copy did; the second is bound while it is off.
        var first = host.World.Spawn(template, Vector3.Zero, Quaternion.Identity);
        first.SetActive(true);
        // These frames also get first-time work in the frame path done before anything is
        // measured.
        host.Frames(2);
        var second = host.World.Spawn(template, Vector3.Zero, Quaternion.Identity);
        second.SetActive(true);
        second.SetActive(false);
        // Switching on and off again first, then binding while inactive, puts the binding work
        // ahead of the measured frame.
        second.Get<AnimationController>()!.Rebind();
        host.Frames(2);

        second.SetActive(true);
        // The reading is taken after activation, so only the frame itself is measured. The counter
        // covers this thread alone, and the frame also includes the first copy, which is still
        // animating.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frame();
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        // The wing has moved in that single frame, so the zero below is not the result of a
        // controller that did nothing.
        Assert.Equal(1f, second.FindChild("Wing")!.LocalPosition.X);
        Assert.Equal(1f, first.FindChild("Wing")!.LocalPosition.X);
        Assert.Equal(0, made);
    }
}
