using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.UI;

/// <summary>
/// Something an interface draws on its object's rectangle (an image, a raw picture, a text). Only
/// graphics are found by the ray caster, and only those with <see cref="raycastTarget"/> set.
/// </summary>
public abstract class UiGraphic : Component
{
    public Rgba color = Rgba.White;

    /// <summary>Whether pointer input can land on this graphic (and so be blocked by it).</summary>
    public bool raycastTarget = true;

    /// <summary>The tint a button gives its graphic (white when none), multiplied into the colour when drawn.</summary>
    public Rgba Tint { get; internal set; } = Rgba.White;

    /// <summary>The colour to draw with: colour, button tint and the alpha of the groups above.</summary>
    public Rgba DrawColor(float groupAlpha)
    {
        var c = color * Tint;
        return c with { A = c.A * groupAlpha };
    }
}
