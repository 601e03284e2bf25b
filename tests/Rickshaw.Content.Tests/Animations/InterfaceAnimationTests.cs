/*
 * Plays the interface's animation graphs on a headless host and checks the scale and alpha they
 * write to their objects. Each test gives an object an AnimationController that runs on real time,
 * steps the host frame by frame and keeps the extreme values, because the exact frame of a peak is
 * not fixed.
 */
using System.Numerics;
using Rickshaw.Content.Animations;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Tests.Animations;

public class InterfaceAnimationTests
{
    [Fact]
    public void A_one_frame_enlargeText_pulse_swells_the_counter_once_and_it_comes_back()
    {
        var host = new HeadlessHost();
        var counter = host.World.Create("kmCounter");
        var animator = counter.Add<AnimationController>();
        animator.graph = InterfaceAnimations.DistancePulse;
        animator.useRealTime = true;
        host.Frames(5);
        Assert.Equal(Vector3.One, counter.LocalScale);

        // The flag is up for a single frame, so the pulse must play to its end after its trigger
        // has gone, and must not start again.
        animator.SetBool(InterfaceAnimations.EnlargeText, true);
        host.Frame();
        animator.SetBool(InterfaceAnimations.EnlargeText, false);
        var largest = 1f;
        for (var i = 0; i < 40; i++)
        {
            host.Frame();
            largest = MathF.Max(largest, counter.LocalScale.X);
        }

        Assert.InRange(largest, 1.25f, 1.36f);
        Assert.Equal(1f, counter.LocalScale.X, 3);
        Assert.Equal("rest", animator.CurrentStateName);
    }

    [Fact]
    public void The_fuel_warning_blinks_on_a_frozen_game()
    {
        var host = new HeadlessHost();
        var warning = host.World.Create("fuelWarning");
        var image = warning.Add<UiImage>();
        var animator = warning.Add<AnimationController>();
        animator.graph = InterfaceAnimations.FuelWarning;
        animator.useRealTime = true;
        // A time scale of zero stops game time. Only an animator on real time still moves, and
        // otherwise the alphas below would all be equal.
        host.World.Time.TimeScale = 0f;
        var alphas = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            host.Frame();
            alphas.Add(image.color.A);
        }

        Assert.True(alphas.Min() < 0.45f && alphas.Max() > 0.95f);
        Assert.True(warning.LocalScale.X >= 1f);
    }
}
