using System.Numerics;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Animations;

/// <summary>
/// The interface's own animations: the distance counter's pulse (bool "enlargeText") and the low-fuel
/// warning's blink. Both run in real time, so they also play on a frozen game. Graphs are shared assets.
/// </summary>
public static class InterfaceAnimations
{
    public const string EnlargeText = "enlargeText";

    private static readonly Lazy<AnimationGraph> enlarge = new(MakeEnlarge);
    private static readonly Lazy<AnimationGraph> fuelWarning = new(MakeFuelWarning);

    /// <summary>
    /// The distance counter: at rest until "enlargeText" is set, then one quick swell of the text (to 1.35
    /// times its size and back in 0.35 s); a pulse set for a single frame plays once.
    /// </summary>
    public static AnimationGraph DistancePulse => enlarge.Value;

    /// <summary>The low-fuel warning: a looping blink that swells the picture and fades it in and out.</summary>
    public static AnimationGraph FuelWarning => fuelWarning.Value;

    private static AnimationGraph MakeEnlarge()
    {
        var rest = new AnimationClip("counter rest", 0.1f, looping: true);
        rest.AddScaleKey("", 0f, Vector3.One);
        var swell = new AnimationClip("counter swell", 0.35f);
        swell.AddScaleKey("", 0f, Vector3.One, Interpolation.Smooth);
        swell.AddScaleKey("", 0.12f, new Vector3(1.35f), Interpolation.Smooth);
        swell.AddScaleKey("", 0.35f, Vector3.One, Interpolation.Smooth);

        var graph = new AnimationGraph();
        graph.AddBool(EnlargeText);
        var idle = graph.AddState("rest", rest);
        var pulse = graph.AddState("swell", swell);
        idle.AddTransition(pulse).When(EnlargeText);
        pulse.AddTransition(idle).AfterExitTime(1f);
        return graph;
    }

    private static AnimationGraph MakeFuelWarning()
    {
        var blink = new AnimationClip("fuel warning", 0.8f, looping: true);
        blink.AddScaleKey("", 0f, Vector3.One, Interpolation.Smooth);
        blink.AddScaleKey("", 0.4f, new Vector3(1.15f), Interpolation.Smooth);
        blink.AddScaleKey("", 0.8f, Vector3.One, Interpolation.Smooth);
        var alpha = blink.AddProperty<UiGraphic>("", static (g, a) => g.color = g.color.WithAlpha(a));
        alpha.AddKey(0f, 1f, Interpolation.Smooth);
        alpha.AddKey(0.4f, 0.35f, Interpolation.Smooth);
        alpha.AddKey(0.8f, 1f, Interpolation.Smooth);

        var graph = new AnimationGraph();
        graph.AddState("blink", blink);
        return graph;
    }
}
