using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Ui;

/// <summary>
/// Takes pointer-down and pointer-up on its object and does nothing with them: an object carrying it
/// catches the touch, so that what lies below does not receive it.
/// </summary>
public sealed class ButtonPressListener : Component, IPointerDown, IPointerUp
{
    public void OnPointerDown(PointerEvent e)
    {
    }

    public void OnPointerUp(PointerEvent e)
    {
    }
}
