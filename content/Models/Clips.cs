using System.Numerics;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Content.Models;

/// <summary>
/// The clips and state graphs of people, the driver, animals and birds. Parameter and event names
/// are the ones the passenger, animal and story behaviours bind to, letter for letter. Graphs and
/// clips are assets: made once and shared by every controller.
/// </summary>
public static partial class Clips
{
    /// <summary>
    /// Joint paths, with parent and child separated by slashes. Each constant spells out its full
    /// path, so renaming a joint high in the chain means editing the constants below it as well;
    /// Arm and Leg follow by themselves.
    /// </summary>
    private const string Hips = "Hips";
    private const string Spine = "Hips/Spine";
    private const string Head = "Hips/Spine/Neck/Head";

    private static readonly Lazy<AnimationGraph>[] persons = [.. Enum.GetValues<Stance>().Select(s => new Lazy<AnimationGraph>(() => MakePerson(s)))];
    private static readonly Lazy<AnimationGraph> storyDriver = new(MakeStoryDriver);
    private static readonly Lazy<AnimationGraph> drivingDriver = new(MakeDrivingDriver);
    private static readonly Lazy<AnimationGraph> animal = new(MakeAnimal);
    private static readonly Lazy<AnimationGraph> bird = new(MakeBird);

    /// <summary>How far the exit clip carries a person back out of the door, and up from the seat to the road (metres).</summary>
    public const float PersonStepOut = 1.3f;
    public const float PersonStepDown = 0.16f;

    /// <summary>Passengers standing at ease: idle, wave, walk, sit down, sit idle, get out.</summary>
    public static AnimationGraph Person => PersonFor(Stance.Relaxed);

    /// <summary>The driver in the story: waiting, walk, pick call, talk, end call, sit.</summary>
    public static AnimationGraph StoryDriver => storyDriver.Value;

    /// <summary>The driver at the handlebar: leaning into left and right turns.</summary>
    public static AnimationGraph DrivingDriver => drivingDriver.Value;

    /// <summary>Animals: idle and walk.</summary>
    public static AnimationGraph Animal => animal.Value;

    /// <summary>Birds: beats of the wings and glides on them held out, chosen by how the bird's flight climbs (<see cref="BirdClimb"/>).</summary>
    public static AnimationGraph Bird => bird.Value;

    /// <summary>The passenger graph for people who wait in <paramref name="stance"/>: the same states, parameters and events, their own arms.</summary>
    public static AnimationGraph PersonFor(Stance stance) => persons[Math.Clamp((int)stance, 0, persons.Length - 1)].Value;

    /// <summary>Puts an animation controller playing <paramref name="graph"/> on an object.</summary>
    public static AnimationController Animate(SceneObject obj, AnimationGraph graph)
    {
        // The controller is returned so that the caller can go on to set the graph's parameters on
        // it.
        var controller = obj.Add<AnimationController>();
        controller.graph = graph;
        return controller;
    }

    /// <summary>
    /// Arm("L", true) gives "Hips/Spine/UpperArm L/LowerArm L". The side is repeated in both joint
    /// names, so it must be spelled as the skeleton has it.
    /// </summary>
    private static string Arm(string side, bool lower = false) => lower ? $"{Spine}/UpperArm {side}/LowerArm {side}" : $"{Spine}/UpperArm {side}";

    private static string Leg(string side, bool lower = false) => lower ? $"{Hips}/UpperLeg {side}/LowerLeg {side}" : $"{Hips}/UpperLeg {side}";

    /// <summary>Keys a pose (joint → local Euler degrees) at a time.</summary>
    private static void Pose(AnimationClip clip, float time, params (string Path, Vector3 Euler)[] joints)
    {
        // Only the listed joints get a key at this time. A joint left out runs on between its
        // neighbouring keys, which is how the halfway poses below can name just the joints that
        // differ.
        foreach (var (path, euler) in joints)
        {
            clip.AddRotationKey(path, time, euler, Interpolation.Smooth);
        }
    }
}
