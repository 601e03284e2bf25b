using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Ui;

/// <summary>
/// Sits on the picture of a fade overlay; the overlay's fade animation calls <see cref="DisableCameraFade"/>
/// at its end to remove the whole overlay.
/// </summary>
public sealed class CameraFade : Component
{
    /// <summary>Destroys the overlay: the parent of this object, or this object when it has no parent.</summary>
    public void DisableCameraFade()
    {
        // An overlay placed at the root has no parent to destroy; removing its own object still ends the fade.
        World.Destroy(Owner.Parent ?? Owner);
    }
}
