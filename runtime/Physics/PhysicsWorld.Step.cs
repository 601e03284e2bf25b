/*
 * Advances the simulation by one step and carries poses both ways between scene objects and engine
 * bodies. Step first pushes in poses that objects changed and turns pending moves into velocities,
 * then runs the engine, writes the results back to the objects, updates contacts and triggers, and
 * delivers events last. Pose versions tie the two directions together: a version that differs from
 * the remembered one means something other than the write-back moved the object. Between steps,
 * TryGetRenderPose blends the previous and current poses that the step left behind.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    void Core.IWorldSystem.PhysicsStep(float dt) => Step(dt);

    void Core.IWorldSystem.FrameEnd()
    {
        // Pairs ended by switching things off outside a step (frame updates, destruction) report here.
        if (!stepping)
        {
            DeliverEvents();
        }
    }

    /// <summary>One physics step (the world calls this; tests and benchmarks may call it directly).</summary>
    internal void Step(float dt)
    {
        if (closed)
        {
            return;
        }

        // Raised before any other work, so the MovedStep stamps made while syncing and writing
        // back both carry this step's number.
        stepIndex++;
        stepping = true;
        try
        {
            // Must precede the engine step, so that a collider that stayed off has left its body
            // before anything is simulated.
            CheckUnparkedBodies();
            SyncFromObjects(dt);
            SimulateWheels(dt);
            contactPoints.Clear();
            engine.Step(dt, false);
            WriteBack();
            UpdateContacts();
            UpdateTriggers(dt);
        }
        finally
        {
            // Reset even when the step throws, because FrameEnd delivers events only while this is
            // false.
            stepping = false;
        }

        DeliverEvents();
    }

    private void SyncFromObjects(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.Engine!;
            var obj = rb.Owner;
            if (obj.PoseVersion != rb.WrittenPoseVersion)
            {
                // Moved by game code: a teleport. No sweep from the old place; interpolation restarts.
                var position = obj.WorldPosition;
                var rotation = obj.WorldRotation;
                // The engine body sits at the centre of mass, not at the object's origin. With an
                // offset of (0, -0.5, 0), an unrotated object at height 2 puts it at 1.5.
                jb.Position = (position + Vector3.Transform(rb.ComOffset, rotation)).ToJ();
                jb.Orientation = rotation.ToJ();
                rb.PreviousPosition = rb.CurrentPosition = position;
                rb.PreviousRotation = rb.CurrentRotation = rotation;
                rb.WrittenPoseVersion = obj.PoseVersion;
                MarkMoved(rb);
            }

            if (rb.HasPendingMove)
            {
                rb.HasPendingMove = false;
                // Handled after the teleport above, so the distance is measured from the body's
                // new place. The move becomes the velocity that covers it in one step: 0.1 units
                // with dt 0.02 gives 5 per second.
                var target = rb.PendingMovePosition + Vector3.Transform(rb.ComOffset, rb.PendingMoveRotation);
                jb.Velocity = ((target - jb.Position.ToV()) / dt).ToJ();
                var delta = Quaternion.Normalize(rb.PendingMoveRotation * Quaternion.Inverse(jb.Orientation.ToQ()));
                // A quaternion and its negative are the same rotation. Flipping takes the short
                // way round: W of -0.5 would mean 240 degrees, while 0.5 means 120 the other way.
                if (delta.W < 0f)
                {
                    delta = -delta;
                }

                var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axisLength = MathF.Sqrt(1f - (delta.W * delta.W));
                // The vector part is sin(angle / 2) long, so dividing by that length gives a unit
                // axis. A tiny turn has no dependable axis and gets no spin; if rounding leaves W
                // above 1, the root is NaN, the comparison fails and the spin is zero too.
                var omega = axisLength > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / axisLength * (angle / dt) : Vector3.Zero;
                jb.AngularVelocity = omega.ToJ();
                // The velocity is meant for this step only; without the clearing in WriteBack the
                // body would carry on past its target.
                rb.ClearVelocityAfterStep = true;
            }
        }

        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var obj = c.Owner;
            if (obj.PoseVersion != c.SeenPoseVersion)
            {
                c.SeenPoseVersion = obj.PoseVersion;
                var jb = c.EngineBody!;
                jb.Position = obj.WorldPosition.ToJ();
                jb.Orientation = obj.WorldRotation.ToJ();
                c.MovedStep = stepIndex;
                if (c is MeshCollider)
                {
                    MoveMeshPieces(c);
                }
            }
        }
    }

    private void MarkMoved(RigidBody rb)
    {
        var list = rb.ColliderList;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].MovedStep = stepIndex;
        }
    }

    private void WriteBack()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.Engine!;
            if (jb.MotionType == MotionType.Static)
            {
                continue;
            }

            var position = jb.Position.ToV();
            var rotation = jb.Orientation.ToQ();
            var velocity = jb.Velocity.ToV();
            var angular = jb.AngularVelocity.ToV();
            if (!Convert.IsFinite(position) || !Convert.IsFinite(rotation) || !Convert.IsFinite(velocity) || !Convert.IsFinite(angular)
                || rotation.LengthSquared() < 1e-6f)
            {
                Log.Warning($"{rb}: the solver produced a non-finite state; the body is put back to its last good pose.");
                // The rotation is restored first because the centre-of-mass offset is turned by
                // it.
                rotation = rb.GoodRotation;
                position = rb.GoodPosition + Vector3.Transform(rb.ComOffset, rotation);
                jb.Position = position.ToJ();
                jb.Orientation = rotation.ToJ();
                jb.Velocity = default;
                jb.AngularVelocity = default;
                velocity = Vector3.Zero;
            }

            var speed = velocity.Length();
            if (speed > MaxLinearSpeed)
            {
                // Keeps the direction and shortens the length: at twice the limit, the velocity is
                // halved. The pose already reached in this step is left alone.
                jb.Velocity = (velocity * (MaxLinearSpeed / speed)).ToJ();
            }

            var kinematic = jb.MotionType == MotionType.Kinematic;
            // Tested before the resting and sleeping cases, which skip the rest of the loop, so a
            // body with a pending move still has its pose written out.
            if (rb.ClearVelocityAfterStep)
            {
                rb.ClearVelocityAfterStep = false;
                jb.Velocity = default;
                jb.AngularVelocity = default;
            }
            else if (kinematic && velocity == Vector3.Zero && angular == Vector3.Zero)
            {
                // A resting kinematic body follows its object (it may ride on a moving parent).
                continue;
            }
            else if (!kinematic && !jb.IsActive)
            {
                // Asleep: nothing moved, and drawing holds still.
                rb.PreviousPosition = rb.CurrentPosition;
                rb.PreviousRotation = rb.CurrentRotation;
                continue;
            }

            if (kinematic || jb.IsActive)
            {
                MarkMoved(rb);
            }

            // Undoes the offset added in SyncFromObjects, going from the centre of mass back to
            // the object's origin.
            var objectPosition = position - Vector3.Transform(rb.ComOffset, rotation);
            var obj = rb.Owner;
            if (obj.Parent == null)
            {
                obj.SetLocalPose(objectPosition, rotation);
            }
            else
            {
                obj.SetWorldPose(objectPosition, rotation);
            }
            rb.PreviousPosition = rb.CurrentPosition;
            rb.PreviousRotation = rb.CurrentRotation;
            rb.CurrentPosition = objectPosition;
            rb.CurrentRotation = rotation;
            rb.GoodPosition = objectPosition;
            rb.GoodRotation = rotation;
            // Read after the pose is set; otherwise the next sync could take this write for a
            // teleport and restart interpolation.
            rb.WrittenPoseVersion = obj.PoseVersion;
        }
    }

    // ---------------------------------------------------------------- render poses

    /// <summary>
    /// The pose to draw an object with: for an object on or below a moving rigid body, its world matrix
    /// with the body's pose interpolated between the last two physics steps by
    /// <see cref="Core.Time.PhysicsInterpolation"/>, so that motion looks smooth at any frame rate.
    /// False (and the plain world matrix) for anything else, or when game code moved the body since the
    /// last step.
    /// </summary>
    public bool TryGetRenderPose(Core.SceneObject obj, out Matrix4x4 worldMatrix)
    {
        // Set before any test, so each false return still hands back the plain matrix.
        worldMatrix = obj.WorldMatrix;
        var rb = FindBodyFor(obj, null);
        if (rb == null || rb.Owner.PoseVersion != rb.WrittenPoseVersion || rb.Engine!.MotionType == MotionType.Static)
        {
            return false;
        }

        var t = world.Time.PhysicsInterpolation;
        var position = Vector3.Lerp(rb.PreviousPosition, rb.CurrentPosition, t);
        var rotation = Quaternion.Slerp(rb.PreviousRotation, rb.CurrentRotation, t);
        var current = Matrix4x4.CreateFromQuaternion(rb.CurrentRotation) * Matrix4x4.CreateTranslation(rb.CurrentPosition);
        if (!Matrix4x4.Invert(current, out var inverse))
        {
            return false;
        }

        var interpolated = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        // Takes the object's place relative to the body's current pose and reapplies it to the
        // blended one, which keeps scale and child offsets. If the body went from x = 0 to 1 and t
        // is 0.25, a child at x = 3 is drawn at 2.25.
        worldMatrix = obj.WorldMatrix * inverse * interpolated;
        return true;
    }
}
