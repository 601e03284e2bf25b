using System.Numerics;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.UI;

/// <summary>
/// One pointer's event, handed to the handlers of <see cref="IPointerDown"/> and its siblings. The
/// interface system reuses one instance per touch: read it during the call, do not keep it.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>The touch (0 is the mouse or the first finger).</summary>
    public int TouchId { get; internal set; }

    /// <summary>Where the pointer is now, in window pixels from the top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event of this touch, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the touch began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost element under the pointer when the touch began (null when none).</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The topmost element under the pointer now (null when none).</summary>
    public SceneObject? CurrentObject { get; internal set; }

    /// <summary>Real seconds since the last event of this touch.</summary>
    public float DeltaTime { get; internal set; }
}

/// <summary>A touch began on the element or on an element below it in the tree with no handler of its own.</summary>
public interface IPointerDown
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>The touch that went down on this handler ended (wherever the pointer is then).</summary>
public interface IPointerUp
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>
/// The touch moved while this handler was the nearest drag handler above the element it went down on.
/// When that element has a down handler of its own (a button in a scrolling list), dragging starts only
/// once the touch has moved <see cref="UiSystem.DragThreshold"/> pixels, and it then cancels the
/// button's click; otherwise every movement is a drag at once (a steering wheel, a pedal).
/// </summary>
public interface IPointerDrag
{
    void OnPointerDrag(PointerEvent e);
}

/// <summary>A touch that dragged this handler ended.</summary>
public interface IPointerDragEnd
{
    void OnPointerDragEnd(PointerEvent e);
}

/// <summary>A touch went down and came up on this same handler.</summary>
public interface IPointerClick
{
    void OnPointerClick(PointerEvent e);
}
