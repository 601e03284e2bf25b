using System.Numerics;
using Rickshaw.Runtime.Animation;

namespace Rickshaw.Content.Models;

public static partial class Clips
{
    /// <summary>How far the shepherd's hand is pitched forward while he holds his staff: the staff is tilted back as much in his hand, so it stands upright.</summary>
    public const float StaffGripTilt = 70f;

    /// <summary>Local Euler angles (degrees) of the four arm joints in one pose.</summary>
    private readonly record struct ArmPose(Vector3 UpperL, Vector3 LowerL, Vector3 UpperR, Vector3 LowerR)
    {
        public (string, Vector3)[] Keys() => [(Arm("L"), UpperL), (Arm("L", true), LowerL), (Arm("R"), UpperR), (Arm("R", true), LowerR)];
    }

    /// <summary>
    /// How the arms rest in each stance. The upper arm pitches forward with negative X and swings out
    /// with Z (negative on the left); a forearm's Z turns it in across the body once its X has lifted it.
    /// </summary>
    private static ArmPose ArmsFor(Stance stance) => stance switch
    {
        Stance.HandsBehind => new(new(20, 0, -8), new(40, 0, 62), new(20, 0, 8), new(40, 0, -62)),
        Stance.HandsClasped => new(new(-10, 0, -4), new(-50, 0, 52), new(-10, 0, 4), new(-50, 0, -52)),
        Stance.StrapsHeld => new(new(4, 0, -10), new(-141, 0, 26), new(4, 0, 10), new(-141, 0, -26)),
        Stance.HandOnHip => new(new(3, 0, -8), new(-14, 0, 0), new(8, 0, 40), new(12, 0, -74)),
        Stance.ArmsFolded => new(new(-22, 0, -10), new(-92, 0, 72), new(-22, 0, 10), new(-98, 0, -70)),
        Stance.StaffHeld => new(new(3, 0, -8), new(-14, 0, 0), new(-15, 0, 10), new(-StaffGripTilt + 15, 0, 0)),
        _ => new(new(3, 0, -8), new(-14, 0, 0), new(3, 0, 8), new(-14, 0, 0)),
    };

    /// <summary>Stances whose hands are busy keep their arms while walking; the others swing them.</summary>
    private static bool KeepsArmsWalking(Stance stance) => stance is not (Stance.Relaxed or Stance.HandOnHip);

    private static (string, Vector3)[] Standing(Stance stance = Stance.Relaxed) =>
    [
        (Leg("L"), Vector3.Zero), (Leg("R"), Vector3.Zero), (Leg("L", true), Vector3.Zero), (Leg("R", true), Vector3.Zero),
        .. ArmsFor(stance).Keys(),
        (Hips, Vector3.Zero), (Spine, Vector3.Zero), (Head, Vector3.Zero),
    ];

    private static (string, Vector3)[] Seated() =>
    [
        (Leg("L"), new(-90, 0, 0)), (Leg("R"), new(-90, 0, 0)), (Leg("L", true), new(90, 0, 0)), (Leg("R", true), new(90, 0, 0)),
        (Arm("L"), new(-30, 0, -4)), (Arm("R"), new(-30, 0, 4)), (Arm("L", true), new(-45, 0, 0)), (Arm("R", true), new(-45, 0, 0)),
        (Hips, Vector3.Zero), (Spine, new(-5, 0, 0)), (Head, Vector3.Zero),
    ];

    /// <summary>Standing and waiting: the weight shifts from foot to foot and the head looks about.</summary>
    private static AnimationClip Idle(string name, float length = 2f, Stance stance = Stance.Relaxed)
    {
        var clip = new AnimationClip(name, length, looping: true);
        Pose(clip, 0f, Standing(stance));
        Pose(clip, length * 0.5f, (Hips, new(0, 0, 2)), (Spine, new(2, 0, -2.5f)), (Head, new(0, 14, 0)), (Leg("L"), new(0, 0, -2)), (Leg("R"), new(0, 0, -2)));
        Pose(clip, length, Standing(stance));
        return clip;
    }

    private static AnimationClip Walk(string name, float speed, Stance stance = Stance.Relaxed)
    {
        var clip = new AnimationClip(name, 1f, looping: true);
        var arms = ArmsFor(stance);
        var keepArms = KeepsArmsWalking(stance);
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
                (Hips, new(0, swing * 0.15f, 0)),
                (Spine, new(3, -swing * 0.25f, 0)));
            if (keepArms)
            {
                Pose(clip, t, arms.Keys());
            }
            else
            {
                Pose(
                    clip,
                    t,
                    (Arm("L"), new(swing * 0.7f, 0, -7)),
                    (Arm("R"), new(-swing * 0.7f, 0, 7)),
                    (Arm("L", true), new(-18 - MathF.Max(0f, -swing) * 0.6f, 0, 0)),
                    (Arm("R", true), new(-18 - MathF.Max(0f, swing) * 0.6f, 0, 0)));
            }
        }

        // The walk carries its own motion forward; the behaviours only steer by facing.
        clip.SetConstantMotion(new Vector3(0, 0, speed));
        return clip;
    }

    /// <summary>A wave with the right hand held high, the forearm swinging; the left arm stays as the stance holds it.</summary>
    private static AnimationClip Wave(Stance stance)
    {
        var clip = new AnimationClip("wave", 1f, looping: true);
        var left = ArmsFor(stance);
        foreach (var (t, swing) in new[] { (0f, 22f), (0.25f, -28f), (0.5f, 22f), (0.75f, -28f), (1f, 22f) })
        {
            Pose(clip, t, (Arm("R"), new(-12, 0, 142)), (Arm("R", true), new(0, 0, swing)), (Arm("L"), left.UpperL), (Arm("L", true), left.LowerL), (Head, new(-4, -6, 4)));
        }

        return clip;
    }

    private static AnimationClip SitDown(string name, float length, Stance stance = Stance.Relaxed)
    {
        var clip = new AnimationClip(name, length);
        Pose(clip, 0f, Standing(stance));
        Pose(clip, length * 0.5f, (Spine, new(-20, 0, 0)), (Leg("L"), new(-50, 0, 0)), (Leg("R"), new(-50, 0, 0)), (Leg("L", true), new(60, 0, 0)), (Leg("R", true), new(60, 0, 0)));
        Pose(clip, length, Seated());
        return clip;
    }

    private static AnimationClip GetUp(string name, float length, Stance stance = Stance.Relaxed)
    {
        var clip = new AnimationClip(name, length);
        Pose(clip, 0f, Seated());
        Pose(clip, length * 0.45f, (Spine, new(-25, 0, 0)), (Leg("L"), new(-45, 0, 0)), (Leg("R"), new(-45, 0, 0)), (Leg("L", true), new(50, 0, 0)), (Leg("R", true), new(50, 0, 0)));
        Pose(clip, length, Standing(stance));
        return clip;
    }

    /// <summary>
    /// Sitting: the easing onto the seat starts early, the turn a little later, and the second seat
    /// target is taken once the body is low enough to slide in.
    /// </summary>
    private static AnimationClip SitDownWithSeatEvents(Stance stance) =>
        SitDown("sit down", 1.6f, stance)
            .AddEvent(0.1f, "StartApplyingPositionCorrectionEntering")
            .AddEvent(0.25f, "StartApplyingRotationCorrectionEntering")
            .AddEvent(0.9f, "ChangeFinalSittingPositionTargetEntering");

    private static AnimationClip SitIdle()
    {
        var clip = new AnimationClip("sit idle", 2f, looping: true);
        Pose(clip, 0f, Seated());
        Pose(clip, 1f, (Head, new(0, 15, 0)));
        Pose(clip, 2f, Seated());
        return clip;
    }

    /// <summary>Getting out: once turned to face the vehicle the person steps back out of the door and down to the road.</summary>
    private static AnimationClip GetOutWithDoorEvents(Stance stance)
    {
        var clip = GetUp("get out", 1.4f, stance)
            .AddEvent(0.3f, "StartApplyingRotationCorrectionExiting")
            .AddEvent(1.35f, "ExitingAnimationCompleted");
        var root = clip.Track("");
        root.Position.AddKey(0f, Vector3.Zero);
        root.Position.AddKey(0.55f, new Vector3(0, 0.03f, 0));
        root.Position.AddKey(1.35f, new Vector3(0, PersonStepDown, -PersonStepOut));
        root.Position.AddKey(1.4f, new Vector3(0, PersonStepDown, -PersonStepOut));
        clip.RootMotion = true;
        return clip;
    }

    private static AnimationGraph MakePerson(Stance stance)
    {
        var g = new AnimationGraph().AddBool("waiving").AddBool("startWalk").AddBool("start sitting").AddBool("start exiting");
        var idle = g.AddState("Idle", Idle("idle", 2f, stance));
        var wave = g.AddState("Wave", Wave(stance));
        var walk = g.AddState("Walk", Walk("walk", 1.3f, stance));
        var sit = g.AddState("Sit down", SitDownWithSeatEvents(stance));
        var seated = g.AddState("Sit idle", SitIdle());
        var getOut = g.AddState("Get out", GetOutWithDoorEvents(stance));
        var standing = g.AddState("Standing", Idle("after ride", 2f, stance));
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
}
