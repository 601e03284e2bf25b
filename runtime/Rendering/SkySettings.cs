using System.Numerics;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.Rendering;

/// <summary>
/// The sky behind everything, for cameras that clear to the sky. With a <see cref="Material"/> the
/// backend draws a sky dome with that material (its colour and main texture, unlit, texture u around
/// the horizon and v from the top to the bottom of the dome); without one it draws the three-colour
/// gradient that <see cref="ColorAt"/> gives, which headless code can sample too.
/// </summary>
public sealed class SkySettings
{
    public static readonly Rgba DefaultTop = new(0.30f, 0.52f, 0.86f);
    public static readonly Rgba DefaultHorizon = new(0.78f, 0.86f, 0.94f);
    public static readonly Rgba DefaultBottom = new(0.45f, 0.47f, 0.45f);

    public Rgba Top { get; set; } = DefaultTop;

    public Rgba Horizon { get; set; } = DefaultHorizon;

    public Rgba Bottom { get; set; } = DefaultBottom;

    /// <summary>Above 1 squeezes the horizon colour into a narrower band.</summary>
    public float HorizonSharpness { get; set; } = 1f;

    /// <summary>A sky material set per level; null draws the gradient.</summary>
    public Material? Material { get; set; }

    public bool UsesMaterial => Material != null;

    /// <summary>The gradient's colour seen along a direction (any length; zero gives the horizon).</summary>
    public Rgba ColorAt(Vector3 direction)
    {
        var d = MathX.SafeNormalize(direction);
        var y = Math.Clamp(d.Y, -1f, 1f);
        var k = MathF.Pow(MathF.Abs(y), 1f / Math.Max(0.01f, HorizonSharpness));
        return y >= 0f ? Rgba.Lerp(Horizon, Top, k) : Rgba.Lerp(Horizon, Bottom, k);
    }

    /// <summary>Back to the default gradient, without a material.</summary>
    public void Reset()
    {
        Top = DefaultTop;
        Horizon = DefaultHorizon;
        Bottom = DefaultBottom;
        HorizonSharpness = 1f;
        Material = null;
    }
}
