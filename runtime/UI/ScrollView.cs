using System.Numerics;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.UI;

/// <summary>
/// A horizontally scrolling view: its <see cref="content"/> is wider than the view's own rectangle (the
/// viewport) and slides sideways. <see cref="HorizontalPosition"/> is 0 with the content's left edge at
/// the viewport's left edge and 1 with the right edges together; it stays in [0, 1]. Dragging anywhere
/// in the view moves the content with the pointer; with <see cref="inertia"/> it glides on after the
/// release, slowing by <see cref="decelerationRate"/> per second. Scrolling runs in real time, so it
/// also works while the game is frozen. Put a <see cref="Mask"/> on the view to clip the content.
/// </summary>
public sealed class ScrollView : Component, IPointerDown, IPointerDrag, IPointerDragEnd
{
    /// <summary>The sliding content; a child (or deeper) of the view.</summary>
    public UiRect? content;

    public bool inertia = true;

    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;

    [Configured]
    private float horizontalPosition;

    private float velocity;
    private bool dragging;

    /// <summary>The scroll position in [0, 1]; setting it moves the content at once.</summary>
    public float HorizontalPosition
    {
        get => horizontalPosition;
        set
        {
            horizontalPosition = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            velocity = 0f;
            ApplyPosition();
        }
    }

    /// <summary>Glide speed in positions per second (0 when at rest).</summary>
    public float Velocity => velocity;

    /// <summary>Content width minus viewport width in pixels (0 when the content fits).</summary>
    public float ScrollablePixels()
    {
        var ui = UiSystem.Find(Owner.World);
        if (content == null || ui == null || !ui.TryGetScreenRect(Owner, out var view) || !ui.TryGetScreenRect(content.Owner, out var inner))
        {
            return 0f;
        }

        return MathF.Max(0f, inner.Width - view.Width);
    }

    // A touch on the view itself stops a glide.
    void IPointerDown.OnPointerDown(PointerEvent e) => velocity = 0f;

    void IPointerDrag.OnPointerDrag(PointerEvent e)
    {
        if (!dragging)
        {
            dragging = true;
            velocity = 0f;
        }

        var span = ScrollablePixels();
        if (span <= 0f)
        {
            return;
        }

        // The content follows the finger: moving right shows what lies to the left.
        var change = -e.Delta.X / span;
        horizontalPosition = Math.Clamp(horizontalPosition + change, 0f, 1f);
        if (e.DeltaTime > 0f)
        {
            velocity = float.Lerp(velocity, change / e.DeltaTime, 0.5f);
        }

        ApplyPosition();
    }

    void IPointerDragEnd.OnPointerDragEnd(PointerEvent e)
    {
        dragging = false;
        if (!inertia)
        {
            velocity = 0f;
        }
    }

    protected internal override void OnStarted() => ApplyPosition();

    protected internal override void OnFrame()
    {
        if (dragging || velocity == 0f)
        {
            return;
        }

        var dt = Time.RealFrameTime;
        horizontalPosition += velocity * dt;
        if (horizontalPosition is <= 0f or >= 1f)
        {
            horizontalPosition = Math.Clamp(horizontalPosition, 0f, 1f);
            velocity = 0f;
        }

        velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
        if (MathF.Abs(velocity) < 0.001f)
        {
            velocity = 0f;
        }

        ApplyPosition();
    }

    protected internal override void OnDisabled()
    {
        dragging = false;
        velocity = 0f;
    }

    /// <summary>Moves the content so that its left edge sits where the position says.</summary>
    private void ApplyPosition()
    {
        var ui = Owner?.World == null ? null : UiSystem.Find(Owner.World);
        if (content == null || ui == null || content.Owner?.Parent == null)
        {
            return;
        }

        if (!ui.TryGetScreenRect(Owner!, out var view) || !ui.TryGetScreenRect(content.Owner, out var inner)
            || !ui.TryGetLayout(content.Owner.Parent, out _, out var parentScale) || parentScale <= 0f)
        {
            return;
        }

        var span = MathF.Max(0f, inner.Width - view.Width);
        var wantedLeft = view.X - (horizontalPosition * span);
        var shift = (wantedLeft - inner.X) / parentScale;
        if (MathF.Abs(shift) > 1e-4f)
        {
            content.anchoredPosition += new Vector2(shift, 0f);
        }
    }
}
