using System.Numerics;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Content.Models;

/// <summary>
/// The clips and state graphs of people, the driver, animals and birds. Parameter and event names
/// are the ones the passenger, animal and story behaviours bind to, letter for letter. Graphs and
/// clips are assets: made once and shared by every controller.
/// </summary>
public static class Clips
{
    private const string Hips = "Hips";
    private const string Spine = "Hips/Spine";
    private const string Head = "Hips/Spine/Neck/Head";

    private static readonly Lazy<AnimationGraph> person = new(MakePerson);
    private static readonly Lazy<AnimationGraph> storyDriver = new(MakeStoryDriver);
    private static readonly Lazy<AnimationGraph> drivingDriver = new(MakeDrivingDriver);
    private static readonly Lazy<AnimationGraph> animal = new(MakeAnimal);
    private static readonly Lazy<AnimationGraph> bird = new(MakeBird);

    /// <summary>How far the exit clip carries a person back out of the door, and up from the seat to the road (metres).</summary>
    public const float PersonStepOut = 1.3f;
    public const float PersonStepDown = 0.16f;

    /// <summary>Passengers: idle, wave, walk, sit down, sit idle, get out.</summary>
    public static AnimationGraph Person => person.Value;

    /// <summary>The driver in the story: waiting, walk, pick call, talk, end call, sit.</summary>
    public static AnimationGraph StoryDriver => storyDriver.Value;

    /// <summary>The driver at the handlebar: leaning into left and right turns.</summary>
    public static AnimationGraph DrivingDriver => drivingDriver.Value;

    /// <summary>Animals: idle and walk.</summary>
    public static AnimationGraph Animal => animal.Value;

    /// <summary>Birds: flap and glide in turn.</summary>
    public static AnimationGraph Bird => bird.Value;

    /// <summary>Puts an animation controller playing <paramref name="graph"/> on an object.</summary>
    public static AnimationController Animate(SceneObject obj, AnimationGraph graph)
    {
        var controller = obj.Add<AnimationController>();
        controller.graph = graph;
        return controller;
    }

    private static string Arm(string side, bool lower = false) => lower ? $"{Spine}/UpperArm {side}/LowerArm {side}" : $"{Spine}/UpperArm {side}";

    private static string Leg(string side, bool lower = false) => lower ? $"{Hips}/UpperLeg {side}/LowerLeg {side}" : $"{Hips}/UpperLeg {side}";

    /// <summary>Keys a pose (joint → local Euler degrees) at a time.</summary>
    private static void Pose(AnimationClip clip, float time, params (string Path, Vector3 Euler)[] joints)
    {
        foreach (var (path, euler) in joints)
        {
            clip.AddRotationKey(path, time, euler, Interpolation.Smooth);
        }
    }

    private static (string, Vector3)[] Standing() =>
    [
        (Leg("L"), Vector3.Zero), (Leg("R"), Vector3.Zero), (Leg("L", true), Vector3.Zero), (Leg("R", true), Vector3.Zero),
        (Arm("L"), new(0, 0, -6)), (Arm("R"), new(0, 0, 6)), (Arm("L", true), new(-8, 0, 0)), (Arm("R", true), new(-8, 0, 0)),
        (Spine, Vector3.Zero), (Head, Vector3.Zero),
    ];

    private static (string, Vector3)[] Seated() =>
    [
        (Leg("L"), new(-90, 0, 0)), (Leg("R"), new(-90, 0, 0)), (Leg("L", true), new(90, 0, 0)), (Leg("R", true), new(90, 0, 0)),
        (Arm("L"), new(-35, 0, 0)), (Arm("R"), new(-35, 0, 0)), (Arm("L", true), new(-40, 0, 0)), (Arm("R", true), new(-40, 0, 0)),
        (Spine, new(-5, 0, 0)), (Head, Vector3.Zero),
    ];

    private static AnimationClip Idle(string name, float length = 2f)
    {
        var clip = new AnimationClip(name, length, looping: true);
        Pose(clip, 0f, Standing());
        Pose(clip, length * 0.5f, (Spine, new(2, 0, 0)), (Head, new(0, 12, 0)));
        Pose(clip, length, Standing());
        return clip;
    }

    private static AnimationClip Walk(string name, float speed)
    {
        var clip = new AnimationClip(name, 1f, looping: true);
        for (var i = 0; i <= 4; i++)
        {
            var t = i * 0.25f;
            var swing = MathF.Sin(i * MathF.PI * 0.5f) * 28f;
            Pose(
                clip,
                t,
                (Leg("L"), new(-swing, 0, 0)),
                (Leg("R"), new(swing, 0, 0)),
                (Leg("L", true), new(MathF.Max(0f, swing) * 1.2f, 0, 0)),
                (Leg("R", true), new(MathF.Max(0f, -swing) * 1.2f, 0, 0)),
                (Arm("L"), new(swing * 0.7f, 0, -6)),
                (Arm("R"), new(-swing * 0.7f, 0, 6)),
                (Arm("L", true), new(-15, 0, 0)),
                (Arm("R", true), new(-15, 0, 0)));
        }

        // The walk carries its own motion forward; the behaviours only steer by facing.
        clip.SetConstantMotion(new Vector3(0, 0, speed));
        return clip;
    }

    private static AnimationClip SitDown(string name, float length)
    {
        var clip = new AnimationClip(name, length);
        Pose(clip, 0f, Standing());
        Pose(clip, length * 0.5f, (Spine, new(-20, 0, 0)), (Leg("L"), new(-50, 0, 0)), (Leg("R"), new(-50, 0, 0)), (Leg("L", true), new(60, 0, 0)), (Leg("R", true), new(60, 0, 0)));
        Pose(clip, length, Seated());
        return clip;
    }

    private static AnimationClip GetUp(string name, float length)
    {
        var clip = new AnimationClip(name, length);
        Pose(clip, 0f, Seated());
        Pose(clip, length * 0.45f, (Spine, new(-25, 0, 0)), (Leg("L"), new(-45, 0, 0)), (Leg("R"), new(-45, 0, 0)), (Leg("L", true), new(50, 0, 0)), (Leg("R", true), new(50, 0, 0)));
        Pose(clip, length, Standing());
        return clip;
    }

    private static AnimationGraph MakePerson()
    {
        var g = new AnimationGraph().AddBool("waiving").AddBool("startWalk").AddBool("start sitting").AddBool("start exiting");
        var idle = g.AddState("Idle", Idle("idle"));
        var waveClip = new AnimationClip("wave", 1f, looping: true);
        Pose(waveClip, 0f, (Arm("R"), new(0, 0, 150)), (Arm("R", true), new(0, 0, 25)));
        Pose(waveClip, 0.5f, (Arm("R"), new(0, 0, 160)), (Arm("R", true), new(0, 0, -25)));
        Pose(waveClip, 1f, (Arm("R"), new(0, 0, 150)), (Arm("R", true), new(0, 0, 25)));
        var wave = g.AddState("Wave", waveClip);
        var walk = g.AddState("Walk", Walk("walk", 1.3f));

        // Sitting: the easing onto the seat starts early, the turn a little later, and the second
        // seat target is taken once the body is low enough to slide in.
        var sitClip = SitDown("sit down", 1.6f)
            .AddEvent(0.1f, "StartApplyingPositionCorrectionEntering")
            .AddEvent(0.25f, "StartApplyingRotationCorrectionEntering")
            .AddEvent(0.9f, "ChangeFinalSittingPositionTargetEntering");
        var sit = g.AddState("Sit down", sitClip);
        var sitIdleClip = new AnimationClip("sit idle", 2f, looping: true);
        Pose(sitIdleClip, 0f, Seated());
        Pose(sitIdleClip, 1f, (Head, new(0, 15, 0)));
        Pose(sitIdleClip, 2f, Seated());
        var seated = g.AddState("Sit idle", sitIdleClip);
        var outClip = GetUp("get out", 1.4f)
            .AddEvent(0.3f, "StartApplyingRotationCorrectionExiting")
            .AddEvent(1.35f, "ExitingAnimationCompleted");
        // Once turned to face the vehicle the person steps back out of the door and down to the road.
        var outRoot = outClip.Track("");
        outRoot.Position.AddKey(0f, Vector3.Zero);
        outRoot.Position.AddKey(0.55f, new Vector3(0, 0.03f, 0));
        outRoot.Position.AddKey(1.35f, new Vector3(0, PersonStepDown, -PersonStepOut));
        outRoot.Position.AddKey(1.4f, new Vector3(0, PersonStepDown, -PersonStepOut));
        outClip.RootMotion = true;
        var getOut = g.AddState("Get out", outClip);
        var standing = g.AddState("Standing", Idle("after ride"));
        g.DefaultState = idle;

        idle.AddTransition(wave, 0.25f).When("waiving");
        idle.AddTransition(walk, 0.25f).When("startWalk");
        wave.AddTransition(walk, 0.25f).When("startWalk");
        walk.AddTransition(sit, 0.2f).When("start sitting");
        sit.AddTransition(seated, 0.1f).AfterExitTime();
        seated.AddTransition(getOut, 0.15f).When("start exiting");
        getOut.AddTransition(standing, 0.2f).AfterExitTime();
        return g;
    }

    private static AnimationGraph MakeStoryDriver()
    {
        var g = new AnimationGraph().AddBool("start walk").AddBool("pick call").AddBool("end call").AddBool("start sitting");
        // Waiting repeats; the end of every repetition reports itself so the story can count them.
        var waiting = g.AddState("Waiting", Idle("waiting", 2.4f).AddEvent(2.35f, "StartWalk1"));
        var walk = g.AddState("Walk", Walk("driver walk", 1.4f));
        var pickClip = new AnimationClip("pick call", 1.6f);
        Pose(pickClip, 0f, Standing());
        Pose(pickClip, 0.5f, (Arm("R"), new(-60, 0, 20)), (Arm("R", true), new(-40, 0, 0)));
        Pose(pickClip, 1.1f, (Arm("R"), new(-130, 0, 25)), (Arm("R", true), new(-110, 0, 0)), (Head, new(0, 0, -8)));
        Pose(pickClip, 1.6f, (Arm("R"), new(-130, 0, 25)), (Arm("R", true), new(-110, 0, 0)), (Head, new(0, 0, -8)));
        pickClip.AddEvent(0.2f, "PlayPickCallSounds").AddEvent(0.6f, "TurnOnMobile").AddEvent(1.5f, "ShowStoryMisison");
        var pick = g.AddState("Pick call", pickClip);
        var talkClip = new AnimationClip("talk", 2f, looping: true);
        Pose(talkClip, 0f, (Arm("R"), new(-130, 0, 25)), (Arm("R", true), new(-110, 0, 0)), (Head, new(0, 0, -8)), (Arm("L"), new(-20, 0, -10)));
        Pose(talkClip, 1f, (Head, new(6, 10, -8)), (Arm("L"), new(-45, 0, -20)));
        Pose(talkClip, 2f, (Arm("R"), new(-130, 0, 25)), (Arm("R", true), new(-110, 0, 0)), (Head, new(0, 0, -8)), (Arm("L"), new(-20, 0, -10)));
        var talk = g.AddState("Talk", talkClip);
        var endClip = new AnimationClip("end call", 1.2f);
        Pose(endClip, 0f, (Arm("R"), new(-130, 0, 25)), (Arm("R", true), new(-110, 0, 0)), (Head, new(0, 0, -8)));
        Pose(endClip, 1.2f, Standing());
        endClip.AddEvent(1.15f, "StartWalk2");
        var endCall = g.AddState("End call", endClip);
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
        talk.AddTransition(walk, 0.3f).When("start walk").WhenNot("pick call");
        endCall.AddTransition(walk, 0.3f).When("start walk");
        walk.AddTransition(sit, 0.25f).When("start sitting");
        sit.AddTransition(seated, 0.1f).AfterExitTime();
        return g;
    }

    private static AnimationGraph MakeDrivingDriver()
    {
        var g = new AnimationGraph().AddBool("turnLeft").AddBool("turnRight");
        AnimationClip Lean(string name, float degrees)
        {
            var clip = new AnimationClip(name, 0.5f, looping: true);
            var hands = degrees * 0.6f;
            foreach (var t in (ReadOnlySpan<float>)[0f, 0.5f])
            {
                Pose(clip, t, (Spine, new(-5, degrees * 0.3f, -degrees)), (Head, new(0, degrees, 0)), (Arm("L"), new(-60 - hands, 0, 0)), (Arm("R"), new(-60 + hands, 0, 0)));
            }

            return clip;
        }

        var straight = g.AddState("Driving", Lean("driving", 0f));
        var left = g.AddState("Turn left", Lean("turn left", -12f));
        var right = g.AddState("Turn right", Lean("turn right", 12f));
        g.DefaultState = straight;
        straight.AddTransition(left, 0.2f).When("turnLeft");
        straight.AddTransition(right, 0.2f).When("turnRight");
        left.AddTransition(straight, 0.25f).WhenNot("turnLeft");
        right.AddTransition(straight, 0.25f).WhenNot("turnRight");
        return g;
    }

    private static AnimationGraph MakeAnimal()
    {
        var g = new AnimationGraph().AddBool("startWalk").AddBool("keepIdle");
        var idleClip = new AnimationClip("animal idle", 3f, looping: true);
        idleClip.AddRotationKey("smrObject/Head", 0f, Vector3.Zero, Interpolation.Smooth);
        idleClip.AddRotationKey("smrObject/Head", 1.5f, new Vector3(18, 10, 0), Interpolation.Smooth);
        idleClip.AddRotationKey("smrObject/Head", 3f, Vector3.Zero, Interpolation.Smooth);
        idleClip.AddRotationKey("smrObject/Tail", 0f, new Vector3(-25, 0, 0), Interpolation.Smooth);
        idleClip.AddRotationKey("smrObject/Tail", 1f, new Vector3(-25, 0, 20), Interpolation.Smooth);
        idleClip.AddRotationKey("smrObject/Tail", 2f, new Vector3(-25, 0, -20), Interpolation.Smooth);
        idleClip.AddRotationKey("smrObject/Tail", 3f, new Vector3(-25, 0, 0), Interpolation.Smooth);
        var walkClip = new AnimationClip("animal walk", 1.2f, looping: true);
        for (var i = 0; i <= 4; i++)
        {
            var t = i * 0.3f;
            var swing = MathF.Sin(i * MathF.PI * 0.5f) * 22f;
            // Diagonal pairs move together, as a walking four-legged animal's do.
            walkClip.AddRotationKey("smrObject/Leg FL", t, new Vector3(swing, 0, 0), Interpolation.Smooth);
            walkClip.AddRotationKey("smrObject/Leg BR", t, new Vector3(swing, 0, 0), Interpolation.Smooth);
            walkClip.AddRotationKey("smrObject/Leg FR", t, new Vector3(-swing, 0, 0), Interpolation.Smooth);
            walkClip.AddRotationKey("smrObject/Leg BL", t, new Vector3(-swing, 0, 0), Interpolation.Smooth);
            walkClip.AddRotationKey("smrObject/Head", t, new Vector3(swing * 0.2f, 0, 0), Interpolation.Smooth);
        }

        walkClip.SetConstantMotion(new Vector3(0, 0, 1.0f));
        var idle = g.AddState("Idle", idleClip);
        var walk = g.AddState("Walk", walkClip);
        g.DefaultState = idle;
        idle.AddTransition(walk, 0.25f).When("startWalk").WhenNot("keepIdle");
        walk.AddTransition(idle, 0.25f).When("keepIdle");
        return g;
    }

    private static AnimationGraph MakeBird()
    {
        var g = new AnimationGraph();
        var flapClip = new AnimationClip("flap", 0.4f, looping: true);
        foreach (var (t, a) in new[] { (0f, 35f), (0.2f, -30f), (0.4f, 35f) })
        {
            flapClip.AddRotationKey("Renderer/Wing L", t, new Vector3(0, 0, -a), Interpolation.Smooth);
            flapClip.AddRotationKey("Renderer/Wing R", t, new Vector3(0, 0, a), Interpolation.Smooth);
        }

        var glideClip = new AnimationClip("glide", 1.6f, looping: true);
        foreach (var (t, a) in new[] { (0f, 4f), (0.8f, -3f), (1.6f, 4f) })
        {
            glideClip.AddRotationKey("Renderer/Wing L", t, new Vector3(0, 0, -a), Interpolation.Smooth);
            glideClip.AddRotationKey("Renderer/Wing R", t, new Vector3(0, 0, a), Interpolation.Smooth);
            glideClip.AddRotationKey("Renderer", t, new Vector3(0, 0, a * 2f), Interpolation.Smooth);
        }

        var flap = g.AddState("Flap", flapClip);
        var glide = g.AddState("Glide", glideClip);
        g.DefaultState = flap;
        // Five beats, then a glide, then beats again.
        flap.AddTransition(glide, 0.2f).AfterExitTime(5f);
        glide.AddTransition(flap, 0.2f).AfterExitTime(1f);
        return g;
    }
}
