/*
 * Runs animated objects frame by frame in a headless host and checks two things: where a clip's
 * root motion takes them, and in which order the parts of a frame run. The motion tests compare
 * the final position and heading with closed-form values. The order test has a component, a
 * sequence and an animation event write to one shared journal, then compares a single frame's
 * entries.
 */
using System.Numerics;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using static Rickshaw.Runtime.Tests.Animation.AnimationFixture;

namespace Rickshaw.Runtime.Tests.Animation;

public class MotionAndOrderTests
{
    /// <summary>
    /// The leg's last key equals its first, so the pose is continuous where the one-second loop
    /// wraps.
    /// </summary>
    private static AnimationClip Walk() => new AnimationClip("walk", 1f, looping: true)
        .SetConstantMotion(new Vector3(0f, 0f, 1.5f))
        .AddRotationKey("Leg", 0f, new Vector3(20f, 0f, 0f))
        .AddRotationKey("Leg", 0.5f, new Vector3(-20f, 0f, 0f))
        .AddRotationKey("Leg", 1f, new Vector3(20f, 0f, 0f));

    [Fact]
    public void A_walk_clip_walks_its_object_forward_across_loops()
    {
        var (host, controller, _) = Rig(Single(Walk()), o => Child(o, "Leg"));
        var person = controller.Owner;
        person.WorldEuler = new Vector3(0f, 90f, 0f);
        person.WorldPosition = new Vector3(0f, 0f, 5f);

        // 150 frames are 2.5 seconds, so the clip wraps twice and stops inside its third pass. The
        // yaw of 90 degrees turns local +Z into world +X: 2.5 * 1.5 = 3.75 on X, while Z keeps its
        // starting 5.
        host.Frames(150, 1f / 60f);

        Assert.True(MathX.Approximately(new Vector3(3.75f, 0f, 5f), person.WorldPosition, 1e-3f), person.WorldPosition.ToString());
        Assert.Equal(90f, person.WorldEuler.Y, 2);
    }

    [Fact]
    public void A_turning_walk_turns_its_object_and_bends_its_path()
    {
        var clip = new AnimationClip("arc", 1f, looping: true).SetConstantMotion(new Vector3(0f, 0f, 1f), 90f);
        var (host, controller, _) = Rig(Single(clip));

        host.Frames(120, 1f / 60f);

        // A quarter turn a second on a 1 m/s walk: after two seconds, half a circle of radius 2/pi.
        var p = controller.Owner.WorldPosition;
        Assert.Equal(180f, controller.Owner.WorldEuler.Y, 1);
        // Half a circle leaves the object one diameter away, 4/pi or about 1.27, sideways from its
        // start and level with it on Z.
        Assert.Equal(4f / MathF.PI, p.X, 2);
        Assert.Equal(0f, p.Z, 2);
    }

    [Fact]
    public void Root_motion_goes_to_a_receiver_instead_of_the_pose()
    {
        var (host, controller, _) = Rig(Single(Walk()), o =>
        {
            Child(o, "Leg");
            o.Add<MotionSink>();
        });
        var sink = controller.Owner.Get<MotionSink>()!;

        // One second at 1.5 m/s reaches the sink in 60 calls, one a frame, while the object stays
        // at the origin. The leg is still posed, and at the loop point it is back at 20 degrees.
        host.Frames(60, 1f / 60f);

        Assert.Equal(Vector3.Zero, controller.Owner.WorldPosition);
        Assert.Equal(60, sink.calls);
        Assert.True(MathX.Approximately(new Vector3(0f, 0f, 1.5f), sink.travelled, 1e-3f), sink.travelled.ToString());
        Assert.Equal(20f, controller.Owner.FindChild("Leg")!.LocalEuler.X, 1);
    }

    [Fact]
    public void Evaluation_and_events_fall_after_frame_updates_and_sequences_and_before_late_updates()
    {
        var journal = new List<string>();
        var g = new AnimationGraph().AddBool("go");
        var idle = g.AddState("Idle", new AnimationClip("idle", 1f, true));
        var run = g.AddState("Run", new AnimationClip("run", 1f, true).AddEvent(0f, nameof(EventListener.Start)));
        idle.AddTransition(run).When("go");
        var (host, controller, listener) = Rig(g, o =>
        {
            var step = o.Add<Step>();
            step.journal = journal;
        });
        listener.onEvent = l => journal.Add($"event {l.Frame}");
        var stepper = controller.Owner.Get<Step>()!;
        stepper.StartSequence(Loop(journal, controller.Owner));
        // A first frame gets start-up and the Idle state out of the way; its entries are cleared
        // so that the journal holds just the frame under test.
        host.Frame();
        journal.Clear();

        // The flag is set inside the frame update, so the transition, Run's event at time 0 and
        // the state name seen by the late update must all follow within that same frame.
        stepper.onFrame = () => controller.SetBool("go", true);
        host.Frame();

        var f = host.World.Time.FrameCount;
        Assert.Equal([$"frame {f}", $"sequence {f}", $"event {f}", $"late {f} Run"], journal);

        static IEnumerator<Sequences.Wait> Loop(List<string> journal, SceneObject obj)
        {
            while (true)
            {
                // Yielding a default wait resumes the sequence on the next frame, which gives one
                // entry per frame.
                journal.Add($"sequence {obj.World!.Time.FrameCount}");
                yield return default;
            }
        }
    }

    private sealed class Step : Component
    {
        public List<string> journal = [];
        public Action? onFrame;

        protected internal override void OnFrame()
        {
            journal.Add($"frame {Time.FrameCount}");
            onFrame?.Invoke();
        }

        /// <summary>
        /// Logging the state name here proves that the controller was evaluated before late
        /// updates.
        /// </summary>
        protected internal override void OnLateFrame() =>
            journal.Add($"late {Time.FrameCount} {Owner.Get<AnimationController>()!.CurrentStateName}");
    }
}
