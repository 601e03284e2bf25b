using System.Numerics;
using Jitter2.Dynamics;

namespace Rickshaw.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    // Below this ground speed slips are measured against it instead, so that slip stays finite at rest.
    private const float SlipSpeedFloor = 0.5f;

    // How far the second ray is moved when the first one slipped through a shared triangle edge.
    private const float EdgeRetryOffset = 0.003f;

    // The last contact is kept for a step only if the wheel moved less than this (not after a teleport).
    private const float KeptContactReach = 0.5f;

    // Below these speeds a tyre sticks: it holds a point on the ground with a stiff, damped spring, so
    // that a car parked on a slope or on a slight tilt does not creep.
    private const float StickSpeed = 0.4f;
    private const float StickStiffness = 100f;

    private void SimulateWheels(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.WheelList.Count == 0)
            {
                continue;
            }

            var grounded = 0;
            var wheels = rb.WheelList;
            for (var w = 0; w < wheels.Count; w++)
            {
                if (CastWheel(wheels[w], rb))
                {
                    grounded++;
                }
            }

            var jb = rb.Engine!;
            var dynamic = jb.MotionType == MotionType.Dynamic;
            if (grounded > 0 && dynamic && !jb.IsActive)
            {
                jb.SetActivationState(true);
            }

            // Every wheel sees the body as it was at the start of the step; the impulses go on afterwards,
            // so that the wheels' order does not make the car pull to one side.
            for (var w = 0; w < wheels.Count; w++)
            {
                DriveWheel(wheels[w], rb, grounded, dt);
            }

            for (var w = 0; w < wheels.Count; w++)
            {
                var wheel = wheels[w];
                if (!dynamic || wheel.PendingImpulse == Vector3.Zero)
                {
                    continue;
                }

                jb.ApplyImpulse(wheel.PendingImpulse.ToJ(), wheel.PendingPoint.ToJ(), true);
                if (wheel.Hit.Collider?.Body is { IsKinematic: false, Engine: { } ground } && ground.MotionType == MotionType.Dynamic)
                {
                    ground.ApplyImpulse((-wheel.PendingImpulse).ToJ(), wheel.Hit.Point.ToJ(), true);
                }
            }
        }
    }

    /// <summary>Finds the ground under a wheel; fills its hit point, normal and collider.</summary>
    private bool CastWheel(WheelCollider w, RigidBody rb)
    {
        var obj = w.Owner;
        // One world matrix read gives the wheel's place and axes (normalised: the object may be scaled).
        var m = obj.WorldMatrix;
        var origin = new Vector3(m.M41, m.M42, m.M43);
        var up = Vector3.Normalize(new Vector3(m.M21, m.M22, m.M23));
        var forwardAxis = Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
        var rightAxis = Vector3.Normalize(new Vector3(m.M11, m.M12, m.M13));
        w.FrameUp = up;
        w.FrameForward = forwardAxis;
        var down = -up;
        var radius = Math.Max(0.01f, w.Radius);
        var travel = Math.Max(0f, w.SuspensionDistance);
        var length = travel + radius;
        w.LastRayDirection = down;
        w.LastRayLength = length;
        var mask = CollisionMaskOf(obj.Layer);
        var lastOrigin = w.LastRayOrigin;
        w.LastRayOrigin = origin;

        // A ray that lands exactly on an edge shared by two triangles can miss both: try twice more,
        // moved a few millimetres in two different directions.
        var side = rightAxis * EdgeRetryOffset;
        var ahead = forwardAxis * EdgeRetryOffset;
        if (CastRayExcluding(origin, down, length, out var hit, mask, TriggerQuery.Skip, rb.Engine)
            || CastRayExcluding(origin + side + ahead, down, length, out hit, mask, TriggerQuery.Skip, rb.Engine)
            || CastRayExcluding(origin - side + (0.5f * ahead), down, length, out hit, mask, TriggerQuery.Skip, rb.Engine))
        {
            if (w.Hit.Collider != hit.Collider)
            {
                w.HasAnchor = false;
            }

            w.UsedKeptContact = false;
            w.LastHitDistance = hit.Distance;
            w.Hit = new GroundHit(hit.Collider, hit.Point, hit.Normal, Vector3.Zero, Vector3.Zero, 0f, 0f, 0f);
            w.IsGrounded = true;
            return true;
        }

        if (w.IsGrounded && !w.UsedKeptContact && w.Hit.Collider is { IsRegistered: true }
            && Vector3.DistanceSquared(origin, lastOrigin) < KeptContactReach * KeptContactReach)
        {
            // Every ray slipped through: keep the last contact for this one step.
            w.UsedKeptContact = true;
            w.Hit = w.Hit with { Point = origin + (down * w.LastHitDistance) };
            return true;
        }

        w.IsGrounded = false;
        w.UsedKeptContact = false;
        w.HasAnchor = false;
        w.Hit = default;
        return false;
    }

    private static void DriveWheel(WheelCollider w, RigidBody rb, int grounded, float dt)
    {
        w.PendingImpulse = Vector3.Zero;
        var radius = Math.Max(0.01f, w.Radius);
        var inertia = Math.Max(1e-3f, 0.5f * Math.Max(0.01f, w.Mass) * radius * radius);
        var travel = Math.Max(0f, w.SuspensionDistance);
        var omega = w.AngularSpeed;

        // Motor and axle damping act on the spin whether or not the wheel touches anything.
        omega += w.MotorTorque * dt / inertia;
        omega -= omega * Math.Min(1f, w.DampingRate * dt / inertia);
        var brakeImpulse = (double)w.BrakeTorque * dt;

        if (!w.IsGrounded)
        {
            omega = ApplyBrake(omega, brakeImpulse, inertia);
            w.Compression = 0f;
            Finish(w, omega, dt);
            return;
        }

        var hit = w.Hit;
        var up = w.FrameUp;
        var normal = hit.Normal;
        var extension = hit.Distance(w.LastRayOrigin, -up) - radius;
        var compression = travel - Math.Min(extension, travel);
        w.Compression = compression;

        var steer = Quaternion.CreateFromAxisAngle(up, w.SteerAngle * (MathF.PI / 180f));
        var heading = Vector3.Transform(w.FrameForward, steer);
        var forward = Maths.MathX.SafeNormalize(heading - (normal * Vector3.Dot(heading, normal)));
        if (forward == Vector3.Zero)
        {
            forward = w.FrameForward;
        }

        var sideways = Maths.MathX.SafeNormalize(Vector3.Cross(normal, forward));
        var point = hit.Point;
        var velocity = rb.VelocityAt(point) - GroundVelocity(hit.Collider, point);
        var vf = Vector3.Dot(velocity, forward);
        var vs = Vector3.Dot(velocity, sideways);
        var closing = -Vector3.Dot(velocity, up);

        var spring = w.SuspensionSpring;
        var rest = Math.Clamp(spring.TargetPosition, 0f, 1f) * travel;
        var load = (spring.Spring * (compression - rest)) + (spring.Damper * closing);
        if (!float.IsFinite(load) || load < 0f)
        {
            load = 0f;
        }

        var slipBase = Math.Max(MathF.Abs(vf), SlipSpeedFloor);
        var slipVelocity = (omega * radius) - vf;
        var forwardSlip = slipVelocity / slipBase;
        var sidewaysSlip = vs / slipBase;
        var share = Math.Max(1e-3f, rb.Mass / Math.Max(1, grounded));

        // Longitudinal force. A brake strong enough to hold the wheel against the tyre's full grip locks
        // it, and the ground then only sees the vehicle's mass; otherwise the brake slows the spin and the
        // tyre shares the slip between the wheel's inertia and the vehicle's mass. Neither may overshoot
        // the slip in one step, which keeps the stiff tyre stable at a 50 Hz step.
        var maxForward = w.ForwardFriction.Evaluate(forwardSlip) * load;
        float fx;
        var locked = brakeImpulse >= Math.Abs(inertia * omega) + (maxForward * radius * dt);
        if (locked)
        {
            omega = 0f;
            slipVelocity = -vf;
            fx = MathF.Sign(slipVelocity) * Math.Min(maxForward, share * MathF.Abs(slipVelocity) / dt);
        }
        else
        {
            omega = ApplyBrake(omega, brakeImpulse, inertia);
            slipVelocity = (omega * radius) - vf;
            var combined = 1f / ((1f / share) + (radius * radius / inertia));
            fx = MathF.Sign(slipVelocity) * Math.Min(maxForward, combined * MathF.Abs(slipVelocity) / dt);
            omega -= fx * radius * dt / inertia;
        }

        forwardSlip = slipVelocity / slipBase;
        var maxSideways = w.SidewaysFriction.Evaluate(sidewaysSlip) * load;
        var fy = -MathF.Sign(vs) * Math.Min(maxSideways, 0.5f * share * MathF.Abs(vs) / dt);

        var slow = MathF.Abs(vs) < StickSpeed && MathF.Abs(vf) < (locked ? StickSpeed : 2f * StickSpeed);
        if (slow && hit.Collider?.Body == null)
        {
            if (!w.HasAnchor)
            {
                w.HasAnchor = true;
                w.Anchor = point;
            }

            var drift = point - w.Anchor;
            var holdSideways = w.SidewaysFriction.Stiffness * w.SidewaysFriction.ExtremumValue * load;
            var wantSideways = -(share * StickStiffness * Vector3.Dot(drift, sideways)) - (0.5f * share * vs / dt);
            var slipping = MathF.Abs(wantSideways) > holdSideways;
            fy = Math.Clamp(wantSideways, -holdSideways, holdSideways);
            if (locked)
            {
                var holdForward = w.ForwardFriction.Stiffness * w.ForwardFriction.ExtremumValue * load;
                var wantForward = -(share * StickStiffness * Vector3.Dot(drift, forward)) - (0.5f * share * vf / dt);
                slipping |= MathF.Abs(wantForward) > holdForward;
                fx = Math.Clamp(wantForward, -holdForward, holdForward);
            }
            else
            {
                // A rolling wheel holds only sideways: forget how far it rolled.
                w.Anchor += forward * Vector3.Dot(drift, forward);
            }

            if (slipping)
            {
                w.HasAnchor = false;
            }
        }
        else
        {
            w.HasAnchor = false;
        }

        w.Hit = hit with
        {
            ForwardDir = forward,
            SidewaysDir = sideways,
            Force = load,
            ForwardSlip = forwardSlip,
            SidewaysSlip = sidewaysSlip,
        };

        var force = (up * load) + (forward * fx) + (sideways * fy);
        var impulse = force * dt;
        if (Convert.IsFinite(impulse))
        {
            w.PendingImpulse = impulse;
            w.PendingPoint = point + (up * w.ForcePointHeight);
        }

        Finish(w, omega, dt);
    }

    private static float ApplyBrake(float omega, double brakeImpulse, float inertia)
    {
        var reduction = brakeImpulse / inertia;
        return reduction >= Math.Abs(omega) ? 0f : omega - (MathF.Sign(omega) * (float)reduction);
    }

    private static void Finish(WheelCollider w, float omega, float dt)
    {
        w.AngularSpeed = float.IsFinite(omega) ? omega : 0f;
        var angle = w.SpinAngle + (w.AngularSpeed * dt);
        w.SpinAngle = float.IsFinite(angle) ? angle % (2f * MathF.PI) : 0f;
    }

    private static Vector3 GroundVelocity(Collider? ground, Vector3 point) =>
        ground?.Body is { } body ? body.VelocityAt(point) : Vector3.Zero;
}

internal static class GroundHitExtensions
{
    /// <summary>Distance from a ray origin to the hit point along the ray.</summary>
    public static float Distance(this GroundHit hit, Vector3 origin, Vector3 direction) => Vector3.Dot(hit.Point - origin, direction);
}
