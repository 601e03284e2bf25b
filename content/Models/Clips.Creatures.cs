using System.Numerics;
using Rickshaw.Runtime.Animation;

namespace Rickshaw.Content.Models;

public static partial class Clips
{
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
