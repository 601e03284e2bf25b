using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Platform.VehicleKit;

/// <summary>
/// One on-screen driving control (gas, brake, hand brake, left, right, boost). A touch on it holds
/// <see cref="isPressed"/> until the touch ends; game code may also set the flag directly (to hold the
/// hand brake while it stops the vehicle, or to let go of everything before an ad).
/// <para>The component's own switch is the control's enable switch: while it is off the vehicle gets
/// nothing for this role from any device, and switching it off lets go of a press, so that no pedal
/// stays held down by a touch that ended while it was off. Hiding the control (its canvas goes off)
/// lets go of a touch's press only: what game code holds (the hand brake while it stops the vehicle
/// for a cut-scene or the finish) stays held.</para>
/// </summary>
public sealed class KitButton : Component, IPointerDown, IPointerUp
{
    /// <summary>Held down: by a touch on the widget or by game code.</summary>
    public bool isPressed;

    /// <summary>Tint of the picture while held.</summary>
    public Rgba pressedColor = new(0.72f, 0.72f, 0.72f);

    /// <summary>Tint of the picture while the control is switched off.</summary>
    public Rgba disabledColor = new(0.6f, 0.6f, 0.6f, 0.45f);

    private Rgba normalColor = Rgba.White;
    private UiGraphic? graphic;
    private bool wasPressed;

    // The press came from a touch on the widget (not from game code).
    private bool touched;

    /// <summary>Fires when the control goes down or up (from a touch or from game code), checked once a frame.</summary>
    public event Action<KitButton, bool>? PressChanged;

    protected override void OnCreated()
    {
        graphic = Owner.Get<UiGraphic>();
        if (graphic != null)
        {
            normalColor = graphic.color;
        }
    }

    protected override void OnEnabled() => Tint();

    protected override void OnDisabled()
    {
        // Switched off: nothing stays held. Only hidden: a touch cannot end on a hidden widget, so its
        // press goes; a press that game code set is kept.
        if (!Enabled || touched)
        {
            isPressed = false;
        }

        touched = false;
        Tint();
        Notify();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (Enabled)
        {
            isPressed = true;
            touched = true;
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
        isPressed = false;
        touched = false;
    }

    protected override void OnFrame()
    {
        Tint();
        Notify();
    }

    private void Notify()
    {
        if (wasPressed != isPressed)
        {
            wasPressed = isPressed;
            PressChanged?.Invoke(this, isPressed);
        }
    }

    private void Tint()
    {
        if (graphic != null)
        {
            graphic.color = !Enabled ? disabledColor : isPressed ? normalColor * pressedColor : normalColor;
        }
    }
}
