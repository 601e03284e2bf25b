using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.UI;

/// <summary>
/// Marks a panel whose buttons the keyboard and the gamepad can reach (see <see cref="UiFocus"/>). The
/// open panel that lies on top (the last one laid out, on the highest canvas) owns the focus. A modal
/// panel (a popup or a dialog) offers only its own buttons; a screen that is not modal also offers the
/// buttons of its canvas that belong to no panel at all (the bars around every screen). With no panel
/// open nothing has focus, so driving keys never press a button.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The button focused when the panel opens; its first button in layout order when null.</summary>
    public Button? defaultFocus;

    /// <summary>False for a screen that shares its canvas's unowned buttons; true for popups.</summary>
    public bool modal = true;

    /// <summary>Esc, Backspace or gamepad B: back, close or "no" (nothing when empty).</summary>
    public CallbackList onCancel = new();

    /// <summary>Gamepad left shoulder or Page Up: the previous page or item of the panel.</summary>
    public CallbackList onPrevious = new();

    /// <summary>Gamepad right shoulder or Page Down: the next page or item of the panel.</summary>
    public CallbackList onNext = new();

    /// <summary>The button that had focus when another panel covered this one; focused again when it comes back.</summary>
    internal Button? LastFocused { get; set; }

    protected internal override void OnDisabled() => LastFocused = null;
}
