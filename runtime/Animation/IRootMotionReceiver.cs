using System.Numerics;

namespace Rickshaw.Runtime.Animation;

/// <summary>
/// Implemented by a component that moves its object itself (a dynamic rigid body): an animation
/// controller on the same object hands it the clip's motion instead of moving the object's pose, so
/// that the motion goes through the simulation and gravity and contacts still act (a body would
/// typically turn the displacement into a horizontal velocity over dt and keep its own vertical one).
/// </summary>
public interface IRootMotionReceiver
{
    /// <summary>
    /// Takes one frame's motion: <paramref name="worldDelta"/> is the displacement in world space and
    /// <paramref name="deltaRotation"/> the turn in world space (new rotation = deltaRotation × old
    /// rotation), both over <paramref name="dt"/> seconds of the controller's time.
    /// </summary>
    void ApplyRootMotion(Vector3 worldDelta, Quaternion deltaRotation, float dt);
}
