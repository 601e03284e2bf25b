using System.Numerics;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Physics;

/// <summary>The suspension of a wheel: a spring and a damper around a rest position.</summary>
[Serializable]
public sealed class SuspensionSpring
{
    /// <summary>Spring rate in newtons per metre of compression beyond the rest position.</summary>
    public float Spring = 35000f;

    /// <summary>Damper rate in newtons per metre per second of compression speed.</summary>
    public float Damper = 4500f;

    /// <summary>Rest position as a share of the travel: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition = 0.5f;
}

/// <summary>What a wheel touches.</summary>
/// <param name="Collider">The collider under the wheel.</param>
/// <param name="Point">The contact point in world space.</param>
/// <param name="Normal">The ground normal; zero when the wheel is in the air.</param>
/// <param name="ForwardDir">The wheel's rolling direction along the ground.</param>
/// <param name="SidewaysDir">The wheel's sideways direction along the ground (to its right).</param>
/// <param name="Force">The suspension's load force on the ground, in newtons.</param>
/// <param name="ForwardSlip">
/// Longitudinal slip: (surface speed of the tyre − ground speed along the wheel) / max(|ground speed|,
/// 0.5 m/s). Positive when a driven wheel spins faster than the ground goes by (wheelspin), negative when
/// it turns slower (braking, a locked wheel gives −1 while moving).
/// </param>
/// <param name="SidewaysSlip">Sideways ground speed / max(|ground speed along the wheel|, 0.5 m/s); positive sliding right.</param>
public readonly record struct GroundHit(
    Collider? Collider,
    Vector3 Point,
    Vector3 Normal,
    Vector3 ForwardDir,
    Vector3 SidewaysDir,
    float Force,
    float ForwardSlip,
    float SidewaysSlip);

/// <summary>
/// A ray-cast wheel of the rigid body above it. Each physics step it casts a ray from its object's
/// position along the vehicle's down axis, over the suspension travel plus the radius; where it touches,
/// the spring and damper carry the vehicle and the tyre's friction curves turn slip into driving,
/// braking and cornering forces, applied at <see cref="ForcePointHeight"/> above the wheel's base.
/// The ray skips triggers, the vehicle's own colliders and layers the collision matrix keeps apart from
/// the wheel's layer; a ray lost on a shared triangle edge is retried slightly offset, and the last
/// contact is kept for one step if that misses too.
/// <para>Motor torque drives the axle (its sign gives the direction); brake torque is positive and only
/// ever slows the wheel (a brake torque of <see cref="float.MaxValue"/> locks it).</para>
/// </summary>
public sealed class WheelCollider : Component
{
    /// <summary>Wheel radius in metres.</summary>
    public float Radius = 0.5f;

    /// <summary>Mass of the wheel in kilograms (its spin inertia is that of a disc).</summary>
    public float Mass = 20f;

    /// <summary>Rolling resistance of the axle, in newton metres per radian per second.</summary>
    public float DampingRate = 0.25f;

    /// <summary>Suspension travel in metres.</summary>
    public float SuspensionDistance = 0.3f;

    /// <summary>Height above the wheel's base (the contact point) where its forces act, in metres.</summary>
    public float ForcePointHeight;

    public SuspensionSpring SuspensionSpring = new();

    public FrictionCurve ForwardFriction = new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };

    public FrictionCurve SidewaysFriction = new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    private float motorTorque;
    private float brakeTorque;
    private float steerAngle;

    /// <summary>Axle torque in newton metres; positive drives forward.</summary>
    public float MotorTorque
    {
        get => motorTorque;
        set => motorTorque = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Brake torque in newton metres (never negative).</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set => brakeTorque = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, float.MaxValue);
    }

    /// <summary>Steer angle in degrees about the vehicle's up axis; positive turns right.</summary>
    public float SteerAngle
    {
        get => steerAngle;
        set => steerAngle = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Spin in radians per second; positive rolls forward.</summary>
    public float AngularSpeed { get; internal set; }

    /// <summary>Revolutions per minute of the wheel.</summary>
    public float RevolutionsPerMinute => AngularSpeed * 60f / (2f * MathF.PI);

    /// <summary>True when the wheel touched the ground in the last step.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>The rigid body this wheel belongs to; null while it is off or has none.</summary>
    public RigidBody? Body { get; internal set; }

    internal PhysicsWorld? Physics { get; set; }

    internal GroundHit Hit { get; set; }

    /// <summary>Current compression of the suspension in metres (0 fully extended).</summary>
    public float Compression { get; internal set; }

    internal float SpinAngle { get; set; }

    internal bool UsedKeptContact { get; set; }

    internal bool HasAnchor { get; set; }

    internal Vector3 PendingImpulse { get; set; }

    internal Vector3 FrameUp { get; set; } = Vector3.UnitY;

    internal Vector3 FrameForward { get; set; } = Vector3.UnitZ;

    internal Vector3 PendingPoint { get; set; }

    internal Vector3 Anchor { get; set; }

    internal float LastHitDistance { get; set; }

    internal Vector3 LastRayOrigin { get; set; }

    internal Vector3 LastRayDirection { get; set; }

    internal float LastRayLength { get; set; }

    /// <summary>The ground contact of the last step; false (and a hit with a zero normal) in the air.</summary>
    public bool TryGetGroundHit(out GroundHit hit)
    {
        hit = IsGrounded ? Hit : default;
        return IsGrounded;
    }

    /// <summary>
    /// The wheel's world pose: its centre where the suspension holds it, turned by the steer angle and
    /// rotated by its spin about its axle.
    /// </summary>
    public void GetWheelPose(out Vector3 position, out Quaternion rotation)
    {
        var up = Owner.Up;
        var extension = SuspensionDistance - Math.Clamp(Compression, 0f, Math.Max(0f, SuspensionDistance));
        position = Owner.WorldPosition - (up * extension);
        rotation = Owner.WorldRotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
    }

    protected internal override void OnEnabled()
    {
        // The first physics component of a world brings the physics with it.
        Physics = PhysicsWorld.Install(World);
        Physics.AddWheel(this);
    }

    protected internal override void OnDisabled()
    {
        Physics?.RemoveWheel(this);
        Physics = null;
        IsGrounded = false;
    }
}
