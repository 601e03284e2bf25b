using System.Numerics;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.UI;

/// <summary>How a canvas turns reference units into window pixels.</summary>
public enum CanvasScaling
{
    /// <summary>One reference unit is one pixel whatever the window size.</summary>
    ConstantPixels,

    /// <summary>Scales with the window from <see cref="Canvas.referenceResolution"/>, blending width and
    /// height by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    ScaleWithScreen,

    /// <summary>
    /// Scales so that the reference resolution fits inside the window whichever side is the tighter one:
    /// everything placed within the reference area stays whole at any shape of window (4:3, 21:9,
    /// portrait), and the canvas grows past it on the other side, where stretched elements follow
    /// their anchors to the window's edges.
    /// </summary>
    ScaleToFit,
}

/// <summary>
/// The root of an interface: it covers the whole window and its children are laid out in reference
/// units. Overlapping canvases draw in ascending <see cref="sortOrder"/> (ties in the order they were
/// enabled) and take input in the reverse order; canvases with <see cref="drawOnTop"/> come after all
/// others. Switching the component off hides the canvas and stops its input while its object (and
/// everything under it) stays active. A canvas below another canvas is part of that canvas: its own
/// sort order and scaling are ignored, but switching it off still hides its part.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The design size of the interface, in reference units.</summary>
    public Vector2 referenceResolution = new(1920f, 1080f);

    public CanvasScaling scaling = CanvasScaling.ScaleWithScreen;

    /// <summary>0 scales by the width, 1 by the height, values between blend the two (geometrically).</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Draw and input order among root canvases: higher draws later, above, and is hit first.</summary>
    public int sortOrder;

    /// <summary>Draws above every canvas without the flag (full-screen ads, fades).</summary>
    public bool drawOnTop;

    /// <summary>Window pixels per reference unit at the last layout pass.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Order in which canvases were enabled; breaks ties of sort order.</summary>
    internal long EnableSequence { get; set; }

    /// <summary>Window pixels per reference unit for a window of the given size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (scaling == CanvasScaling.ConstantPixels)
        {
            return 1f;
        }

        var rw = MathF.Max(1f, referenceResolution.X);
        var rh = MathF.Max(1f, referenceResolution.Y);
        var w = MathF.Max(1f, screen.X);
        var h = MathF.Max(1f, screen.Y);
        if (scaling == CanvasScaling.ScaleToFit)
        {
            return MathF.Min(w / rw, h / rh);
        }

        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        var logScale = float.Lerp(MathF.Log2(w / rw), MathF.Log2(h / rh), match);
        return MathF.Pow(2f, logScale);
    }

    protected internal override void OnEnabled() => UiSystem.Find(World)?.Register(this);

    protected internal override void OnDisabled() => UiSystem.Find(Owner.World)?.Unregister(this);

    protected internal override void OnDestroyed() => UiSystem.Find(Owner.World)?.Unregister(this);
}
