using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Runtime.UI;

/// <summary>How much of an image is shown.</summary>
public enum FillMethod
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>A band from one side, <see cref="UiImage.FillAmount"/> of the width.</summary>
    Horizontal,

    /// <summary>A sweep about the centre, <see cref="UiImage.FillAmount"/> of a full turn (loading circles).</summary>
    Radial,
}

/// <summary>Where a fill starts: a side for horizontal fills, a point of the rim for radial ones.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// A coloured rectangle, or a picture tinted by the colour, with optional partial fill. The fill amount
/// is kept in [0, 1] whatever it is set to (a value that is not a number counts as 0).
/// </summary>
public sealed class UiImage : UiGraphic
{
    public Texture? texture;

    /// <summary>Fits the picture inside the rectangle keeping its proportions, centred.</summary>
    public bool preserveAspect;

    /// <summary>
    /// Covers the whole rectangle keeping the picture's proportions, centred, cutting off what overflows
    /// (full-window backdrops: a wide window loses some sky and road, never the sun's roundness).
    /// </summary>
    public bool cropToCover;

    public FillMethod fillMethod = FillMethod.None;

    /// <summary>Horizontal fills start at Left or Right; radial fills at Top, Right, Bottom or Left.</summary>
    public FillOrigin fillOrigin = FillOrigin.Left;

    /// <summary>Radial fills sweep clockwise on screen when set.</summary>
    public bool fillClockwise = true;

    /// <summary>Radius of rounded corners in reference units (0 = square); drawn for plain colours.</summary>
    public float cornerRadius;

    [Configured]
    private float fillAmount = 1f;

    /// <summary>The shown part, in [0, 1].</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The part of a picture of aspect <paramref name="pictureAspect"/> (width over height) that covers a
    /// rectangle of aspect <paramref name="rectAspect"/>, centred: texture coordinates (x, y, width,
    /// height) in [0, 1]. The whole picture when either aspect is not a positive number.
    /// </summary>
    public static System.Numerics.Vector4 CoverUv(float rectAspect, float pictureAspect)
    {
        if (!(rectAspect > 0f) || !(pictureAspect > 0f) || float.IsInfinity(rectAspect) || float.IsInfinity(pictureAspect))
        {
            return new System.Numerics.Vector4(0f, 0f, 1f, 1f);
        }

        if (rectAspect > pictureAspect)
        {
            // Wider than the picture: its full width, a band of its height.
            var h = pictureAspect / rectAspect;
            return new System.Numerics.Vector4(0f, (1f - h) * 0.5f, 1f, h);
        }

        var w = rectAspect / pictureAspect;
        return new System.Numerics.Vector4((1f - w) * 0.5f, 0f, w, 1f);
    }

    /// <summary>The hue change to apply when drawing, from an enabled <see cref="HueShift"/> on the object.</summary>
    public float HueOffset => Owner?.Get<HueShift>() is { Enabled: true } shift ? shift.hueOffset : 0f;
}
