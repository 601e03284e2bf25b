using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.Rendering;

public enum LightKind
{
    /// <summary>Parallel light along the object's forward axis, everywhere at once (the sun).</summary>
    Directional,

    /// <summary>Light from the object's position, fading to nothing at <see cref="Light.Range"/> (headlights, lamps).</summary>
    Point,
}

/// <summary>
/// A light. It shines while the component is enabled on an active object (then it is listed in
/// <see cref="RenderWorld.Lights"/>). The backend reads <see cref="Kind"/>, <see cref="Position"/>,
/// <see cref="Direction"/> and <see cref="Radiance"/>; a point light's contribution at distance d is
/// <see cref="Falloff"/>(d) times its radiance, so the shader and headless code agree.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Point;

    public Rgba Color = Rgba.White;

    /// <summary>Multiplies the colour; 0 switches the light off without disabling it.</summary>
    public float Intensity = 1f;

    /// <summary>Reach of a point light in metres.</summary>
    public float Range = 10f;

    private RenderWorld? registry;

    public Vector3 Position => Owner.WorldPosition;

    /// <summary>The direction the light travels (the object's forward axis).</summary>
    public Vector3 Direction => Owner.Forward;

    /// <summary>Colour times intensity, alpha kept at 1.</summary>
    public Rgba Radiance => new(Color.R * Intensity, Color.G * Intensity, Color.B * Intensity, 1f);

    /// <summary>1 at the light, 0 at and beyond <see cref="Range"/>, smooth in between; 1 everywhere for
    /// a directional light.</summary>
    public float Falloff(float distance)
    {
        if (Kind == LightKind.Directional)
        {
            return 1f;
        }

        if (Range <= 0f || distance >= Range)
        {
            return 0f;
        }

        var x = distance / Range;
        var k = 1f - (x * x);
        return k * k;
    }

    protected internal override void OnEnabled()
    {
        registry = RenderWorld.Of(World);
        registry.Add(this);
    }

    protected internal override void OnDisabled() => registry?.Remove(this);
}
