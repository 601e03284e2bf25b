using System.Numerics;
using Rickshaw.Game.Traffic;
using Rickshaw.Runtime.Animation;

namespace Rickshaw.Content.Models;

public static partial class Clips
{
    /// <summary>The bird's vertical speed (metres per second, up positive), which its flight sets every frame.</summary>
    public const string BirdClimb = PathFollower.ClimbParameter;

    private const string WingL = "Renderer/Wing L";
    private const string WingR = "Renderer/Wing R";
    private const string TipL = "Renderer/Wing L/Tip L";
    private const string TipR = "Renderer/Wing R/Tip R";

    /// <summary>Standing about: the head dips to the grass and comes up, the tail swishes.</summary>
    private static AnimationClip AnimalIdle()
    {
        var clip = new AnimationClip("animal idle", 3f, looping: true);
        clip.AddRotationKey("smrObject/Head", 0f, Vector3.Zero, Interpolation.Smooth);
        clip.AddRotationKey("smrObject/Head", 1.5f, new Vector3(18, 10, 0), Interpolation.Smooth);
        clip.AddRotationKey("smrObject/Head", 3f, Vector3.Zero, Interpolation.Smooth);
        clip.AddRotationKey("smrObject/Tail", 0f, new Vector3(-25, 0, 0), Interpolation.Smooth);
        clip.AddRotationKey("smrObject/Tail", 1f, new Vector3(-25, 0, 20), Interpolation.Smooth);
        clip.AddRotationKey("smrObject/Tail", 2f, new Vector3(-25, 0, -20), Interpolation.Smooth);
        clip.AddRotationKey("smrObject/Tail", 3f, new Vector3(-25, 0, 0), Interpolation.Smooth);
        return clip;
    }

    /// <summary>A walk: diagonal pairs of legs move together, as a walking four-legged animal's do, and the head nods with the stride.</summary>
    private static AnimationClip AnimalWalk()
    {
        var clip = new AnimationClip("animal walk", 1.2f, looping: true);
        for (var i = 0; i <= 4; i++)
        {
            var t = i * 0.3f;
            var swing = MathF.Sin(i * MathF.PI * 0.5f) * 22f;
            clip.AddRotationKey("smrObject/Leg FL", t, new Vector3(swing, 0, 0), Interpolation.Smooth);
            clip.AddRotationKey("smrObject/Leg BR", t, new Vector3(swing, 0, 0), Interpolation.Smooth);
            clip.AddRotationKey("smrObject/Leg FR", t, new Vector3(-swing, 0, 0), Interpolation.Smooth);
            clip.AddRotationKey("smrObject/Leg BL", t, new Vector3(-swing, 0, 0), Interpolation.Smooth);
            clip.AddRotationKey("smrObject/Head", t, new Vector3(swing * 0.2f, 0, 0), Interpolation.Smooth);
            clip.AddRotationKey("smrObject/Tail", t, new Vector3(-25, 0, swing * 0.5f), Interpolation.Smooth);
        }

        clip.SetConstantMotion(new Vector3(0, 0, 1.0f));
        return clip;
    }

    private static AnimationGraph MakeAnimal()
    {
        var g = new AnimationGraph().AddBool("startWalk").AddBool("keepIdle");
        var idle = g.AddState("Idle", AnimalIdle());
        var walk = g.AddState("Walk", AnimalWalk());
        g.DefaultState = idle;
        idle.AddTransition(walk, 0.25f).When("startWalk").WhenNot("keepIdle");
        walk.AddTransition(idle, 0.25f).When("keepIdle");
        return g;
    }

    /// <summary>Keys both wings symmetrically: the inner wing's lift at the shoulder and the hand's at the wrist (degrees, up positive).</summary>
    private static void Wings(AnimationClip clip, float t, float shoulder, float wrist, float sweep = 0f)
    {
        clip.AddRotationKey(WingL, t, new Vector3(0, -sweep, -shoulder), Interpolation.Smooth);
        clip.AddRotationKey(WingR, t, new Vector3(0, sweep, shoulder), Interpolation.Smooth);
        clip.AddRotationKey(TipL, t, new Vector3(0, -sweep * 0.5f, -wrist), Interpolation.Smooth);
        clip.AddRotationKey(TipR, t, new Vector3(0, sweep * 0.5f, wrist), Interpolation.Smooth);
    }

    /// <summary>
    /// One wing beat: a long stroke down with the hands flung out, then a quicker stroke up with the
    /// hands folded back and trailing, so the wings read as wings and not as paddles.
    /// </summary>
    private static AnimationClip Flap()
    {
        var clip = new AnimationClip("flap", 0.42f, looping: true);
        Wings(clip, 0f, 42f, 18f, 4f);
        Wings(clip, 0.12f, 8f, 4f);
        Wings(clip, 0.24f, -30f, -12f, -2f);
        Wings(clip, 0.32f, -6f, -34f, 10f);
        Wings(clip, 0.42f, 42f, 18f, 4f);
        // The body bobs against the beat.
        clip.AddRotationKey("Renderer", 0f, new Vector3(-3, 0, 0), Interpolation.Smooth);
        clip.AddRotationKey("Renderer", 0.24f, new Vector3(3, 0, 0), Interpolation.Smooth);
        clip.AddRotationKey("Renderer", 0.42f, new Vector3(-3, 0, 0), Interpolation.Smooth);
        return clip;
    }

    /// <summary>A glide: the wings held out in a shallow V, hands a little back, rocking slowly on the air.</summary>
    private static AnimationClip Glide()
    {
        var clip = new AnimationClip("glide", 2f, looping: true);
        foreach (var (t, roll) in new[] { (0f, 3f), (1f, -3f), (2f, 3f) })
        {
            Wings(clip, t, 9f + (roll * 0.5f), -3f, 6f);
            clip.AddRotationKey("Renderer", t, new Vector3(0, 0, roll), Interpolation.Smooth);
        }

        return clip;
    }

    /// <summary>
    /// Birds beat their wings while they climb and glide while they come down; on the level they beat
    /// a few times and glide a while in turn.
    /// </summary>
    private static AnimationGraph MakeBird()
    {
        var g = new AnimationGraph().AddFloat(BirdClimb);
        var flap = g.AddState("Flap", Flap());
        var glide = g.AddState("Glide", Glide());
        g.DefaultState = flap;
        flap.AddTransition(glide, 0.25f).WhenLess(BirdClimb, -0.5f);
        flap.AddTransition(glide, 0.3f).AfterExitTime(6f).WhenLess(BirdClimb, 0.4f);
        glide.AddTransition(flap, 0.2f).WhenGreater(BirdClimb, 0.4f);
        glide.AddTransition(flap, 0.25f).AfterExitTime(1.2f).WhenGreater(BirdClimb, -0.5f);
        return g;
    }
}
