/*
 * Tests clip events: when they fire, in which order, which method they reach and what happens if
 * no method matches. Most tests build a one-state graph with Single and pass it to Rig, which
 * returns a host, a controller and an EventListener on the same object; running frames moves the
 * clip, and the listener's calls are the evidence. The scene test works without Rig, because there
 * the missing method must be reported while the scene is being built.
 */
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Logging;
using static Rickshaw.Runtime.Tests.Animation.AnimationFixture;

namespace Rickshaw.Runtime.Tests.Animation;

public class ClipEventTests
{
    /// <summary>
    /// The expected count is the number of times the clip clock passes the event. 165 frames of
    /// 1/60 s are 2.75 s, so an event at 0.5 s in a 1 s loop fires at 0.5, 1.5 and 2.5. One 1/3 s
    /// frame over a 0.1 s loop passes 0.05, 0.15 and 0.25. Eight frames of 0.25 s end at 2 s, and
    /// the event at the end of the 0.5 s loop fires four times, not twice per landing.
    /// </summary>
    public static TheoryData<string, float, bool, float, bool, float, int, int> Passes => new()
    {
        // case, clip length, looping, event time, real time, frame length, frames, expected calls
        { "looping, mid-clip, 60 fps for 2.75 s", 1f, true, 0.5f, false, 1f / 60f, 165, 3 },
        { "looping, at 0, first pass included", 1f, true, 0f, false, 1f / 60f, 165, 3 },
        { "looping, one capped frame spans three passes", 0.1f, true, 0.05f, false, 1f / 3f, 1, 3 },
        { "looping, at the end, one real 2.5 s frame", 1f, true, 1f, true, 2.5f, 1, 2 },
        { "looping, at the end, frames that land on it", 0.5f, true, 0.5f, false, 0.25f, 8, 4 },
        { "non-looping end, played long after", 1f, false, 1f, false, 1f / 60f, 180, 1 },
        { "non-looping, long frames", 1f, false, 0.5f, false, 1f / 3f, 10, 1 },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void An_event_fires_once_per_pass_through_its_time(string name, float length, bool looping, float at, bool realTime, float frame, int frames, int expected)
    {
        var clip = new AnimationClip(name, length, looping).AddEvent(at, nameof(EventListener.Tick));
        var (host, controller, listener) = Rig(Single(clip));
        controller.useRealTime = realTime;

        host.Frames(frames, frame);

        Assert.Equal(expected, listener.calls.Count);
    }

    [Fact]
    public void Events_of_one_frame_fire_in_time_order_with_their_arguments()
    {
        // The events are added out of time order, so the expected order can only come from their
        // times.
        var clip = new AnimationClip("Talk", 0.3f, looping: true)
            .AddEvent(0.2f, nameof(EventListener.Count), 2)
            .AddEvent(0.1f, nameof(EventListener.Say), "hello")
            .AddEvent(0f, nameof(EventListener.Start))
            .AddEvent(0.3f, nameof(EventListener.End));
        var (host, _, listener) = Rig(Single(clip));

        host.Frame(1f / 3f);

        // 1/3 s covers the first pass and reaches 0.03 s into the second (whose start shares the end's time).
        Assert.Equal(["Start", "Say hello", "Count 2", "End", "Start"], listener.calls);
    }

    [Fact]
    public void An_event_without_an_operation_is_logged_once_naming_clip_event_and_object()
    {
        Log.ConsoleEnabled = false;
        using var log = new LogCapture();
        var clip = new AnimationClip("Cover", 0.5f, looping: true).AddEvent(0.25f, "NoSuchOperation");
        var (host, _, listener) = Rig(Single(clip));

        host.Frames(120);

        // The clip loops through its event several times in 120 frames, but the warning must not
        // repeat with each pass.
        Assert.Equal(1, log.Count(LogLevel.Warning, "'NoSuchOperation' of clip 'Cover'"));
        Assert.Contains(log.Lines, l => l.Message.Contains("NoSuchOperation") && l.Message.Contains("Person"));
        Assert.Empty(listener.calls);
    }

    [Fact]
    public void An_event_named_like_a_runtime_member_calls_only_the_game_operation()
    {
        // Destroy is also a method that components inherit, so the name alone could lead the event
        // to the runtime's own version.
        var clip = new AnimationClip("Cover", 0.5f).AddEvent(0.5f, "Destroy");
        var (host, controller, _) = Rig(Single(clip), o => o.Add<Cover>());

        host.Seconds(1f);

        // Had the event reached the inherited Destroy on the controller, the controller would no
        // longer be alive.
        Assert.True(controller.IsAlive);
        Assert.Equal(1, controller.Owner.Get<Cover>()!.destroyCalls);
    }

    [Fact]
    public void A_scene_whose_clip_event_calls_nothing_fails_its_build_naming_clip_event_and_object()
    {
        Log.ConsoleEnabled = false;
        var host = new Rickshaw.Runtime.Hosting.HeadlessHost();
        AnimationSystem.Register(host.World);
        var clip = new AnimationClip("Wave", 1f).AddEvent(0.5f, nameof(EventListener.Tick)).AddEvent(0.9f, "NoSuchOperation");
        // Both scenes get the same object and clip and differ only in the listener, so any change
        // in the error comes from its Tick method.
        void Build(Rickshaw.Runtime.Core.World w, bool withListener)
        {
            var obj = w.Create("Greeter");
            if (withListener)
            {
                obj.Add<EventListener>();
            }

            obj.Add<AnimationController>().graph = Single(clip);
        }

        host.World.Scenes.Register(new Rickshaw.Runtime.Scenes.DelegateScene("Bare", w => Build(w, withListener: false)));
        host.World.Scenes.Register(new Rickshaw.Runtime.Scenes.DelegateScene("Wired", w => Build(w, withListener: true)));

        var e = Assert.Throws<Rickshaw.Runtime.Scenes.SceneBuildException>(() => host.World.Scenes.LoadNow("Bare"));
        Assert.Contains("'Tick' of clip 'Wave'", e.Message);
        // Both unmatched events appear in one message, so the check collects all failures before
        // it throws.
        Assert.Contains("'NoSuchOperation' of clip 'Wave'", e.Message);
        Assert.Contains("Greeter", e.Message);

        // With a receiver for one event, only the other one is reported.
        e = Assert.Throws<Rickshaw.Runtime.Scenes.SceneBuildException>(() => host.World.Scenes.LoadNow("Wired"));
        Assert.DoesNotContain("'Tick'", e.Message);
        Assert.Contains("'NoSuchOperation'", e.Message);
    }

    private sealed class Cover : Rickshaw.Runtime.Core.Component
    {
        public int destroyCalls;

        /// <summary>
        /// The new modifier hides the inherited method instead of overriding it, which leaves two
        /// methods called Destroy on this component.
        /// </summary>
        public new void Destroy() => destroyCalls++;
    }
}
