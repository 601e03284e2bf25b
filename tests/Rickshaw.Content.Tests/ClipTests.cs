/*
 * Checks the animation graphs of people, drivers and animals against the parameter names and event
 * operations they are bound to by string. The first two tests inspect the graphs as data, and the
 * second also matches track paths with the joints of each built figure. The last spawns a
 * passenger in a headless world, sets its parameters in order and follows the states, the movement
 * and the events. EventRecorder takes those events in, so their order can be compared.
 */
using System.Numerics;
using Rickshaw.Content.Models;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;

namespace Rickshaw.Content.Tests;

/// <summary>Records the operations clip events call on the object that plays them.</summary>
public sealed class EventRecorder : Component
{
    public List<string> calls = [];

    /// <summary>
    /// Clip events find their target by operation name, so these method names have to match the
    /// strings in the clips; renaming one breaks the binding.
    /// </summary>
    public void StartApplyingPositionCorrectionEntering() => calls.Add(nameof(StartApplyingPositionCorrectionEntering));

    public void StartApplyingRotationCorrectionEntering() => calls.Add(nameof(StartApplyingRotationCorrectionEntering));

    public void ChangeFinalSittingPositionTargetEntering() => calls.Add(nameof(ChangeFinalSittingPositionTargetEntering));

    public void StartApplyingRotationCorrectionExiting() => calls.Add(nameof(StartApplyingRotationCorrectionExiting));

    public void ExitingAnimationCompleted() => calls.Add(nameof(ExitingAnimationCompleted));
}

public class ClipTests
{
    /// <summary>
    /// Each row holds a graph's name, its full set of parameters and the operations its clips call.
    /// The names are matched exactly, including spelling and case.
    /// </summary>
    public static TheoryData<string, string[], string[]> Bindings() => new()
    {
        { "person", ["waiving", "startWalk", "start sitting", "start exiting"], ["StartApplyingPositionCorrectionEntering", "StartApplyingRotationCorrectionEntering", "ChangeFinalSittingPositionTargetEntering", "StartApplyingRotationCorrectionExiting", "ExitingAnimationCompleted"] },
        { "story driver", ["start walk", "pick call", "end call", "start sitting"], ["StartWalk1", "PlayPickCallSounds", "TurnOnMobile", "ShowStoryMisison", "StartWalk2", "EndStory"] },
        { "driving driver", ["turnLeft", "turnRight"], [] },
        { "animal", ["startWalk", "keepIdle"], [] },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void Graphs_have_the_bound_parameters_and_events_inside_their_clips(string name, string[] parameters, string[] events)
    {
        // A name without an arm of its own falls through to the animal graph, so a new row also
        // needs an arm here.
        var graph = name switch
        {
            "person" => Clips.Person,
            "story driver" => Clips.StoryDriver,
            "driving driver" => Clips.DrivingDriver,
            _ => Clips.Animal,
        };
        Assert.Equal(parameters.Order(), graph.Parameters.Select(p => p.Name).Order());
        Assert.All(graph.Parameters, p => Assert.Equal(ParameterKind.Bool, p.Kind));
        // Each event is paired with its clip so that its time can be held against that clip's
        // length. States without a clip are passed over.
        var placed = graph.States.Where(s => s.Clip != null).SelectMany(s => s.Clip!.Events.Select(e => (e, s.Clip!))).ToList();
        // Both sides are sorted but not made distinct, so a missing, extra or repeated event
        // fails.
        Assert.Equal(events.Order(), placed.Select(p => p.e.Operation).Order());
        Assert.All(placed, p => Assert.InRange(p.e.Time, 0f, p.Item2.Length));
        Assert.NotNull(graph.DefaultState);
    }

    [Fact]
    public void Every_stance_plays_the_passenger_states_with_the_same_parameters_and_events()
    {
        // State, operation and time go into one string, so an event moved to another state or
        // another moment shows up as a difference.
        static string[] Events(AnimationGraph g) => [.. g.States.Where(s => s.Clip != null).SelectMany(s => s.Clip!.Events.Select(e => $"{s.Name}:{e.Operation}@{e.Time}"))];
        var reference = Clips.Person;
        foreach (var stance in Enum.GetValues<Stance>())
        {
            var graph = Clips.PersonFor(stance);
            Assert.Equal(reference.States.Select(s => s.Name), graph.States.Select(s => s.Name));
            Assert.Equal(reference.Parameters.Select(p => p.Name), graph.Parameters.Select(p => p.Name));
            Assert.Equal(Events(reference), Events(graph));
        }

        // Every rider a level carries waits in its own stance's graph, and that graph's tracks find its joints.
        foreach (var look in Humanoid.Looks.Concat(Humanoid.LevelLooks))
        {
            var person = Humanoid.Build(look);
            var graph = person.Get<AnimationController>()!.graph!;
            Assert.Same(Clips.PersonFor(look.Stance), graph);
            // Tracks with an empty path name no joint to look up and are dropped. Every state of
            // these graphs needs a clip, as a null one would throw here.
            var paths = graph.States.SelectMany(s => s.Clip!.Tracks).Select(t => t.Path).Where(p => p.Length > 0).Distinct();
            Assert.All(paths, p => Assert.True(person.FindByPath(p) != null, $"{look.Name} has no {p}"));
        }
    }

    [Fact]
    public void A_passenger_walks_by_its_clip_sits_with_the_entering_events_and_gets_out()
    {
        Runtime.Logging.Log.ConsoleEnabled = false;
        var host = new HeadlessHost();
        AnimationSystem.Register(host.World);
        var template = Humanoid.Build(Humanoid.Looks[1]);
        // The recorder goes on the template before spawning, so that the spawned person carries
        // one; it is fetched from that person below, not from the template.
        template.Add<EventRecorder>();
        var person = host.World.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var animator = person.Get<AnimationController>()!;
        var recorder = person.Get<EventRecorder>()!;
        host.Frames(5);

        animator.SetBool("startWalk", true);
        host.Seconds(2f);
        Assert.Equal("Walk", animator.CurrentStateName);
        // Nothing else in the test moves the person, so the distance along Z comes from the walk
        // clip itself.
        Assert.True(person.WorldPosition.Z > 1.5f, $"walked to {person.WorldPosition}");
        var upper = person.FindDescendant("UpperLeg L")!;

        animator.SetBool("start sitting", true);
        host.Seconds(2.5f);
        Assert.Equal("Sit idle", animator.CurrentStateName);
        // The angle reads as 0 to 360 degrees here, so a thigh raised by about 90 degrees shows as
        // roughly 270.
        Assert.True(upper.LocalEuler.X is > 200f and < 300f, $"thigh at {upper.LocalEuler}");
        Assert.Equal(["StartApplyingPositionCorrectionEntering", "StartApplyingRotationCorrectionEntering", "ChangeFinalSittingPositionTargetEntering"], recorder.calls);

        // Cleared so that the last comparison sees only the events of getting out.
        recorder.calls.Clear();
        animator.SetBool("start exiting", true);
        host.Seconds(2f);
        Assert.Equal(["StartApplyingRotationCorrectionExiting", "ExitingAnimationCompleted"], recorder.calls);
    }
}
