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

    public Rgba Color { get; set => Set(ref field, value); } = Rgba.White;

    public Texture? MainTexture { get; set => Set(ref field, value); }

    public Vector2 TextureScale { get; set => Set(ref field, value); } = Vector2.One;

    public Vector2 TextureOffset { get; set => Set(ref field, value); } = Vector2.Zero;

    public ShadingModel Shading { get; set => Set(ref field, value); } = ShadingModel.Lit;

    /// <summary>Light given off whatever the lighting (lamps, screens), added to the lit colour.</summary>
    public Rgba Emission { get; set => Set(ref field, value); } = Rgba.Black;

    /// <summary>Draw both faces (leaves, flags, thin sheets).</summary>
    public bool DoubleSided { get; set => Set(ref field, value); }

    /// <summary>Bumped by every change of a drawing property so that the window can refresh what it caches.</summary>
    public int Version { get; private set; }

    /// <summary>Marks a change the material cannot see (pixels edited in its texture, say).</summary>
    public void MarkChanged() => Version++;

    private void Set<T>(ref T slot, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(slot, value))
        {
            slot = value;
            Version++;
        }
    }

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
