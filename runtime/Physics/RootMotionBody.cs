using System.Numerics;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Physics;

/// <summary>
/// Lets a walking clip move its object through the simulation instead of past it: put it beside an
/// animation controller and a rigid body (rotation frozen). A dynamic body turns each frame's horizontal
/// displacement into a horizontal velocity and keeps its own vertical one, so gravity holds it to the
/// ground, a slope lifts it and a wall stops it; a kinematic body is moved there (it pushes, it is not
/// pushed); with no body, or the body switched off, the object itself moves. Once a frame brings no motion
/// (the clip stopped walking, the game is paused) the dynamic body's horizontal speed goes back to zero,
/// so that nobody slides on after the walk.
/// </summary>
public sealed class RootMotionBody : Component, IRootMotionReceiver
{
    private RigidBody? body;
    private long motionFrame = -1;
    private bool moving;

    protected internal override void OnCreated() => body = Owner.Get<RigidBody>();

    public void ApplyRootMotion(Vector3 worldDelta, Quaternion deltaRotation, float dt)
    {
        if (!Alive.Is(body))
        {
            body = Owner.Get<RigidBody>();
        }

        var turned = Quaternion.Normalize(deltaRotation * Owner.WorldRotation);
        if (body is not { IsActiveAndEnabled: true } b)
        {
            Owner.WorldPosition += worldDelta;
            Owner.WorldRotation = turned;
            return;
        }

        if (b.IsKinematic)
        {
            b.MoveTo(Owner.WorldPosition + worldDelta, turned);
            return;
        }

        if (dt <= 0f)
        {
            return;
        }

        if (!deltaRotation.IsIdentity)
        {
            Owner.WorldRotation = turned;
        }

        b.Wake();
        var v = b.Velocity;
        b.Velocity = new Vector3(worldDelta.X / dt, v.Y, worldDelta.Z / dt);
        motionFrame = Time.FrameCount;
        moving = true;
    }

    protected internal override void OnPhysicsStep()
    {
        // The steps of a frame follow the previous frame's animation: no motion then means stand still.
        if (!moving || motionFrame >= Time.FrameCount - 1)
        {
            return;
        }

        moving = false;
        if (body is { IsActiveAndEnabled: true, IsKinematic: false } b)
        {
            b.Velocity = new Vector3(0f, b.Velocity.Y, 0f);
        }
    }
}
