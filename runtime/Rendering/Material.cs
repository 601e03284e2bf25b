using System.Numerics;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.Rendering;

/// <summary>How a material is drawn.</summary>
public enum ShadingModel
{
    /// <summary>Lit by the sun, ambient light, point lights and fog.</summary>
    Lit,

    /// <summary>Colour and texture only (sky domes, glowing lamps, effects).</summary>
    Unlit,

    /// <summary>Unlit and blended by alpha (glass, smoke, blob shadows).</summary>
    Transparent,

    /// <summary>Added to what is behind (flames, sparks).</summary>
    Additive,
}

/// <summary>
/// How a surface looks: a colour, a main texture with its tiling scale and offset, and a shading model.
/// An asset: renderers share a material, so changing it changes every object that uses it (a renderer
/// can make an instance of its own instead).
/// </summary>
public sealed class Material
{
    public Material(string name = "Material")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public Texture? MainTexture { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; } = Vector2.Zero;

    public ShadingModel Shading { get; set; } = ShadingModel.Lit;

    /// <summary>Light given off whatever the lighting (lamps, screens), added to the lit colour.</summary>
    public Rgba Emission { get; set; } = Rgba.Black;

    /// <summary>Draw both faces (leaves, flags, thin sheets).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Bumped by every change so that the window can refresh what it caches.</summary>
    public int Version { get; private set; }

    /// <summary>Marks a change made through a property that does not bump the version itself.</summary>
    public void MarkChanged() => Version++;

    /// <summary>A copy with the same settings (a renderer's own instance).</summary>
    public Material Clone(string? name = null) => new(name ?? Name + " (instance)")
    {
        Color = Color,
        MainTexture = MainTexture,
        TextureScale = TextureScale,
        TextureOffset = TextureOffset,
        Shading = Shading,
        Emission = Emission,
        DoubleSided = DoubleSided,
    };
}
