/*
 * Builds the driver's animation clips and the two state graphs that play them: one for the story's
 * phone call, one for steering at the handlebar. The clips are keyed through the Pose, Standing,
 * Seated, Idle, Walk and SitDown helpers shared with the other figures. Control flows both ways in
 * the story: bool parameters move the graph from state to state, while clip events report progress
 * by name. Parameter and event strings must therefore match their users exactly.
 */
using System.Numerics;
using Rickshaw.Runtime.Animation;

namespace Rickshaw.Content.Models;

public static partial class Clips
{
    /// <summary>
    /// Ends the pick-up, starts and ends the talk loop and starts the hang-up, so the arm does not
    /// jump between those clips.
    /// </summary>
    private static readonly (string, Vector3)[] PhoneAtEar = [(Arm("R"), new(-130, 0, 25)), (Arm("R", true), new(-110, 0, 0)), (Head, new(0, 0, -8))];

    /// <summary>Picking up: the hand goes to the pocket, then the phone to the ear; the events ring off, show the phone and pause for the story.</summary>
    private static AnimationClip PickCall()
    {
        var clip = new AnimationClip("pick call", 1.6f);
        Pose(clip, 0f, Standing());
        Pose(clip, 0.5f, (Arm("R"), new(-60, 0, 20)), (Arm("R", true), new(-40, 0, 0)));
        // Keying the same pose at 1.1 and 1.6 holds the phone still while the 1.5 s event fires.
        Pose(clip, 1.1f, PhoneAtEar);
        Pose(clip, 1.6f, PhoneAtEar);
        return clip.AddEvent(0.2f, "PlayPickCallSounds").AddEvent(0.6f, "TurnOnMobile").AddEvent(1.5f, "ShowStoryMisison");
    }

    /// <summary>Talking on the phone, the free hand gesturing.</summary>
    private static AnimationClip Talk()
    {
        var clip = new AnimationClip("talk", 2f, looping: true);
        Pose(clip, 0f, [.. PhoneAtEar, (Arm("L"), new(-20, 0, -10))]);
        // The right arm has no key here: its keys at 0 and 2 are equal, so it stays at the ear.
        Pose(clip, 1f, (Head, new(6, 10, -8)), (Arm("L"), new(-45, 0, -20)));
        Pose(clip, 2f, [.. PhoneAtEar, (Arm("L"), new(-20, 0, -10))]);
        return clip;
    }

    private static AnimationClip EndCall()
    {
        var clip = new AnimationClip("end call", 1.2f);
        Pose(clip, 0f, PhoneAtEar);
        Pose(clip, 1.2f, Standing());
        return clip.AddEvent(1.15f, "StartWalk2");
    }

    private static AnimationGraph MakeStoryDriver()
    {
        // Walk is entered both before and after the call, so "pick call" must be cleared before
        // the second walk, or Walk leads straight back to Pick call.
        var g = new AnimationGraph().AddBool("start walk").AddBool("pick call").AddBool("end call").AddBool("start sitting");
        // Waiting repeats; the end of every repetition reports itself so the story can count them.
        var waiting = g.AddState("Waiting", Idle("waiting", 2.4f).AddEvent(2.35f, "StartWalk1"));
        var walk = g.AddState("Walk", Walk("driver walk", 1.4f));
        var pick = g.AddState("Pick call", PickCall());
        var talk = g.AddState("Talk", Talk());
        var endCall = g.AddState("End call", EndCall());
        var sit = g.AddState("Sit", SitDown("driver sit", 1.5f).AddEvent(1.45f, "EndStory"));
        var seatedClip = new AnimationClip("driver seated", 1f, looping: true);
        Pose(seatedClip, 0f, Seated());
        Pose(seatedClip, 1f, Seated());
        var seated = g.AddState("Seated", seatedClip);
        g.DefaultState = waiting;

        waiting.AddTransition(walk, 0.3f).When("start walk");
        walk.AddTransition(pick, 0.25f).When("pick call");
        pick.AddTransition(talk, 0.1f).AfterExitTime();
        talk.AddTransition(endCall, 0.2f).When("end call");
        pick.AddTransition(endCall, 0.2f).When("end call");
        // A skipped call: straight from the phone to the walk to the vehicle.
        pick.AddTransition(walk, 0.3f).When("start walk").WhenNot("pick call");
        // "start walk" may still be set from the first walk; requiring "pick call" to be clear
        // keeps the call from being cut short.
        talk.AddTransition(walk, 0.3f).When("start walk").WhenNot("pick call");
        endCall.AddTransition(walk, 0.3f).When("start walk");
        walk.AddTransition(sit, 0.25f).When("start sitting");
        sit.AddTransition(seated, 0.1f).AfterExitTime();
        return g;
    }

    /// <summary>At the handlebar, leaning <paramref name="degrees"/> into a turn, the hands following the bar.</summary>
    private static AnimationClip Lean(string name, float degrees)
    {
        var clip = new AnimationClip(name, 0.5f, looping: true);
        var hands = degrees * 0.6f;
        foreach (var t in (ReadOnlySpan<float>)[0f, 0.5f])
        {
            // For a left turn of -12, hands is -7.2: the left arm pitches to -52.8 and the right
            // reaches further forward to -67.2, while the spine rolls +12.
            Pose(clip, t, (Spine, new(-5, degrees * 0.3f, -degrees)), (Head, new(0, degrees, 0)), (Arm("L"), new(-60 - hands, 0, 0)), (Arm("R"), new(-60 + hands, 0, 0)));
        }

        return clip;
    }

    private static AnimationGraph MakeDrivingDriver()
    {
        var g = new AnimationGraph().AddBool("turnLeft").AddBool("turnRight");
        var straight = g.AddState("Driving", Lean("driving", 0f));
        var left = g.AddState("Turn left", Lean("turn left", -12f));
        var right = g.AddState("Turn right", Lean("turn right", 12f));
        g.DefaultState = straight;
        straight.AddTransition(left, 0.2f).When("turnLeft");
        straight.AddTransition(right, 0.2f).When("turnRight");
        // Left and right have no direct link, so swapping sides passes through Driving once the
        // old bool clears.
        left.AddTransition(straight, 0.25f).WhenNot("turnLeft");
        right.AddTransition(straight, 0.25f).WhenNot("turnRight");
        return g;
    }
}
