using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.UI;

/// <summary>
/// A pressable element. In one touch: <see cref="onPressed"/> when it goes down on the button,
/// <see cref="onReleased"/> when it comes up, then <see cref="onClick"/> if it came up over the same
/// button. Nothing fires while the button is not interactable (or a group above makes it so), and a
/// button covered by another element never sees the touch. Its graphic is tinted by state.
/// </summary>
public sealed class Button : Component, IPointerDown, IPointerUp, IPointerClick
{
    public bool interactable = true;

    /// <summary>The graphic tinted by state; the graphic on the button's own object when null.</summary>
    public UiGraphic? targetGraphic;

    public Rgba normalColor = Rgba.White;
    public Rgba highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Rgba pressedColor = new(0.78f, 0.78f, 0.78f);
    public Rgba disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scene-bound calls on a click.</summary>
    public CallbackList onClick = new();

    /// <summary>Scene-bound calls when a touch goes down on the button.</summary>
    public CallbackList onPressed = new();

    /// <summary>Scene-bound calls when that touch comes up.</summary>
    public CallbackList onReleased = new();

    /// <summary>Whether a touch that went down on this button is still held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Whether the pointer is over the button (and the button is the topmost element there).</summary>
    public bool IsHighlighted { get; internal set; }

    /// <summary>Interactable and not made inert by a group above it.</summary>
    public bool IsInteractable => interactable && UiSystem.GroupsAllowInteraction(Owner);

    public event Action? Clicked;

    public event Action? Pressed;

    public event Action? Released;

    /// <summary>The tint its graphic shows now.</summary>
    public Rgba CurrentTint => !IsInteractable ? disabledColor : IsPressed ? pressedColor : IsHighlighted ? highlightedColor : normalColor;

    /// <summary>The graphic to tint.</summary>
    public UiGraphic? Graphic => targetGraphic ?? Owner?.Get<UiGraphic>();

    void IPointerDown.OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable)
        {
            return;
        }

        IsPressed = true;
        onPressed.Invoke();
        Pressed?.Invoke();
    }

    void IPointerUp.OnPointerUp(PointerEvent e)
    {
        if (!IsPressed)
        {
            return;
        }

        IsPressed = false;
        onReleased.Invoke();
        Released?.Invoke();
    }

    void IPointerClick.OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable)
        {
            return;
        }

        onClick.Invoke();
        Clicked?.Invoke();
        UiSystem.Find(World)?.RaiseButtonClicked(this);
    }

    /// <summary>Clicks the button from code, as a touch would (nothing happens when not interactable).</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractable)
        {
            onClick.Invoke();
            Clicked?.Invoke();
            UiSystem.Find(World)?.RaiseButtonClicked(this);
        }
    }

    protected internal override void OnDisabled()
    {
        IsPressed = false;
        IsHighlighted = false;
    }
}
