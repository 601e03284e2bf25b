using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.UI;

/// <summary>
/// Turns the hues of the image on its object when it is drawn, by <see cref="hueOffset"/> of a full
/// turn (−0.2 shifts every hue a fifth of the colour circle back). Switching the component off shows
/// the image as it is.
/// </summary>
public sealed class HueShift : Component
{
    public float hueOffset;

    /// <summary>A colour with its hue turned by the offset (saturation, value and alpha kept).</summary>
    public static Rgba Apply(Rgba colour, float offset)
    {
        if (offset == 0f)
        {
            return colour;
        }

        Rgba.ToHsv(colour, out var h, out var s, out var v);
        return Rgba.FromHsv(h + offset, s, v) with { A = colour.A };
    }
}
