using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Ui;

/// <summary>
/// Sits on the picture of a fade overlay; the overlay's fade animation calls <see cref="DisableCameraFade"/>
/// at its end to put the whole overlay away until the next camera cut shows it again.
/// </summary>
public sealed class CameraFade : Component
{
    /// <summary>Switches the overlay off: the parent of this object, or this object when it has no parent.</summary>
    public void DisableCameraFade()
    {
        // The overlay is kept for the next cut: making a new one at every cut would make garbage at every pick-up.
        // An overlay placed at the root has no parent; switching its own object off still ends the fade.
        (Owner.Parent ?? Owner).SetActive(false);
    }
}
