using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Platform.VehicleKit;

/// <summary>One wheel of a kit vehicle: its collider, the mesh that shows it, and what it does.</summary>
[Serializable]
public sealed class KitWheel
{
    public WheelCollider? collider;

    /// <summary>The wheel's picture; it follows the collider's suspension, steering and spin.</summary>
    public SceneObject? mesh;

    /// <summary>The wheel's own steering factor: 1 for a steered wheel, 0 for a fixed one.</summary>
    public float steerFactor;

    /// <summary>The engine drives this wheel.</summary>
    public bool driven;

    /// <summary>The hand brake holds this wheel.</summary>
    public bool handbrake;
}
