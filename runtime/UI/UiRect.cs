using System.Numerics;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.UI;

/// <summary>
/// Where an interface element sits inside its parent's rectangle. All coordinates run from the top left:
/// an anchor of (0, 0) is the parent's top-left corner, (1, 1) its bottom-right corner, and a positive
/// y in <see cref="anchoredPosition"/> moves the element down. Offsets and sizes are in reference units
/// of the canvas (see <see cref="Canvas"/>); the computed rectangle is in window pixels.
/// <para>When both anchors of an axis are equal the element has the fixed size of
/// <see cref="sizeDelta"/> on that axis; when they differ it stretches between them and
/// <see cref="sizeDelta"/> is added to the stretched size. The object's local scale (x, y) scales the
/// element and its children about the pivot; <see cref="rotation"/> turns the element's own picture
/// and hit area about its pivot (not its children's).</para>
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Lower anchor, as a fraction of the parent's size from its top-left corner.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper anchor, as a fraction of the parent's size from its top-left corner.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the element that sits at the anchored position, as a fraction of its size.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in reference units.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size (fixed anchors) or size added to the stretched size (separate anchors), in reference units.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Turn of the element's own picture and hit area about its pivot, degrees clockwise on screen
    /// (an on-screen steering wheel turns this way).</summary>
    public float rotation;

    /// <summary>The rectangle in window pixels from the last layout pass.</summary>
    public PixelRect ScreenRect { get; internal set; }

    /// <summary>Window pixels per reference unit for this element (canvas scale times the local scales).</summary>
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>The pivot in window pixels from the last layout pass.</summary>
    public Vector2 ScreenPivot => new(ScreenRect.X + (ScreenRect.Width * pivot.X), ScreenRect.Y + (ScreenRect.Height * pivot.Y));

    /// <summary>Makes the element fill its parent (both anchors at the corners, no offsets).</summary>
    public UiRect Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (for example (0, 1) = bottom left), with a size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>
    /// Lays this element out inside a parent rectangle given in window pixels, with the parent's pixels
    /// per reference unit; returns the element's rectangle and its own pixels per reference unit.
    /// </summary>
    public PixelRect Compute(PixelRect parent, float parentScale, out float scale)
    {
        var localScale = Owner != null ? new Vector2(Owner.LocalScale.X, Owner.LocalScale.Y) : Vector2.One;
        var a0 = new Vector2(parent.X + (parent.Width * anchorMin.X), parent.Y + (parent.Height * anchorMin.Y));
        var a1 = new Vector2(parent.X + (parent.Width * anchorMax.X), parent.Y + (parent.Height * anchorMax.Y));
        var size = a1 - a0 + (sizeDelta * parentScale);
        var pivotPoint = Vector2.Lerp(a0, a1, pivot) + (anchoredPosition * parentScale);
        size *= localScale;
        var min = pivotPoint - (size * pivot);
        scale = parentScale * MathF.Abs(localScale.X);

        // A negative size (for example a stretched element wider than its parent's margins allow) is
        // kept as an empty rectangle at its pivot rather than an inverted one.
        return new PixelRect(
            size.X >= 0f ? min.X : pivotPoint.X,
            size.Y >= 0f ? min.Y : pivotPoint.Y,
            MathF.Max(0f, size.X),
            MathF.Max(0f, size.Y));
    }

    /// <summary>True when the screen point falls on this element, its rotation included.</summary>
    public bool HitTest(Vector2 point)
    {
        var turn = rotation;
        if (turn != 0f)
        {
            var pivotPoint = ScreenPivot;
            var radians = -turn * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(radians);
            var d = point - pivotPoint;
            point = pivotPoint + new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
        }

        return ScreenRect.Contains(point);
    }
}
