using System.Numerics;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Physics;

/// <summary>Axes a rigid body may not move along or turn about, in world space.</summary>
[Flags]
public enum FreezeAxes
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    RotationX = 8,
    RotationY = 16,
    RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}

/// <summary>
/// Makes its object a simulated body. The colliders on the object and below it (down to the next rigid
/// body) give it its shape; triggers add no mass. A dynamic body is moved by gravity, forces and
/// contacts and moves its object after every physics step; a kinematic body moves only as it is told
/// (<see cref="Velocity"/>, <see cref="MoveTo(Vector3, Quaternion)"/>) and pushes dynamic bodies. Setting the object's
/// pose teleports the body (no sweep from the old place, interpolation restarts). Values set before the
/// body is in a physics world are kept and applied when it joins; a body switched off and on again
/// starts at rest.
/// </summary>
public sealed class RigidBody : Component
{
    [Configured]
    private float mass = 1f;

    [Configured]
    private bool useGravity = true;

    [Configured]
    private bool isKinematic;

    [Configured]
    private float drag;

    [Configured]
    private float angularDrag = 0.05f;

    [Configured]
    private FreezeAxes freeze;

    [Configured]
    private bool continuousCollision;

    [Configured]
    private float friction = 0.2f;

    [Configured]
    private bool hasExplicitCenterOfMass;

    [Configured]
    private Vector3 centerOfMass;

    private Vector3 storedVelocity;
    private Vector3 storedAngularVelocity;

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) && value > 0f ? value : mass;
            BodyChanged();
        }
    }

    public bool AffectedByGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Physics?.OnBodyChanged(this, rebuild: false);
        }
    }

    /// <summary>
    /// Kinematic bodies ignore forces and contacts and move only as told. Making a moving body kinematic
    /// stops it where it is; making it dynamic again starts it at rest.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic != value)
            {
                isKinematic = value;
                Physics?.OnBodyChanged(this, rebuild: false);
            }
        }
    }

    /// <summary>Linear drag: the share of velocity lost per second (0 = none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = Math.Max(0f, value);
            Physics?.OnBodyChanged(this, rebuild: false);
        }
    }

    /// <summary>Angular drag: the share of angular velocity lost per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0f, value);
            Physics?.OnBodyChanged(this, rebuild: false);
        }
    }

    /// <summary>Frozen world axes (position and rotation); <see cref="FreezeAxes.All"/> holds it in place.</summary>
    public FreezeAxes Freeze
    {
        get => freeze;
        set
        {
            freeze = value;
            Physics?.OnBodyChanged(this, rebuild: false);
        }
    }

    /// <summary>Sweeps fast motion so that a small fast body does not pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            Physics?.OnBodyChanged(this, rebuild: false);
        }
    }

    /// <summary>Friction coefficient of the body's surfaces (a pair uses the larger of its two).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = Math.Max(0f, value);
            Physics?.OnBodyChanged(this, rebuild: false);
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space. Unless set, it is the volume centre of the solid
    /// colliders (the object's origin when there are none).
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => hasExplicitCenterOfMass || Physics == null ? centerOfMass : Physics.AutomaticCenterOfMass(this);
        set
        {
            centerOfMass = value;
            hasExplicitCenterOfMass = true;
            BodyChanged();
        }
    }

    /// <summary>Returns the centre of mass to the automatic one.</summary>
    public void ResetCenterOfMass()
    {
        hasExplicitCenterOfMass = false;
        BodyChanged();
    }

    internal bool HasExplicitCenterOfMass => hasExplicitCenterOfMass;

    internal Vector3 ExplicitCenterOfMass => centerOfMass;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 CenterOfMassInWorld => Engine != null ? Engine.Position.ToV() : Owner.TransformPoint(centerOfMass);

    /// <summary>Linear velocity in metres per second (world space).</summary>
    public Vector3 Velocity
    {
        get => Engine != null ? Engine.Velocity.ToV() : storedVelocity;
        set
        {
            if (!Convert.IsFinite(value))
            {
                Logging.Log.Warning($"{this}: velocity {value} refused.");
                return;
            }

            storedVelocity = value;
            if (Engine != null)
            {
                Engine.Velocity = FreezeLinear(value).ToJ();
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Engine != null ? Engine.AngularVelocity.ToV() : storedAngularVelocity;
        set
        {
            if (!Convert.IsFinite(value))
            {
                Logging.Log.Warning($"{this}: angular velocity {value} refused.");
                return;
            }

            storedAngularVelocity = value;
            if (Engine != null)
            {
                Engine.AngularVelocity = FreezeAngular(value).ToJ();
            }
        }
    }

    /// <summary>True while the body sleeps (it has come to rest; it wakes when touched or pushed).</summary>
    public bool IsAsleep => Engine != null && !Engine.IsActive && !isKinematic;

    /// <summary>The wheel colliders that belong to this body, in the order they were switched on.</summary>
    public IReadOnlyList<WheelCollider> Wheels => WheelList;

    /// <summary>The colliders that belong to this body.</summary>
    public IReadOnlyList<Collider> Colliders => ColliderList;

    internal PhysicsWorld? Physics { get; set; }

    internal Jitter2.Dynamics.RigidBody? Engine { get; set; }

    /// <summary>While the object is off: its engine body, kept (still, out of every query) for when it comes back.</summary>
    internal Jitter2.Dynamics.RigidBody? ParkedEngine { get; set; }

    /// <summary>The physics world that keeps <see cref="ParkedEngine"/>.</summary>
    internal PhysicsWorld? ParkedIn { get; set; }

    /// <summary>Mass or centre of mass changed while the body was off: a kept engine body must be built anew.</summary>
    internal bool ChangedWhileOff { get; set; }

    internal List<Collider> ColliderList { get; } = [];

    internal List<WheelCollider> WheelList { get; } = [];

    /// <summary>Local centre of mass (in the object's frame, scaled into metres) used by the engine body.</summary>
    internal Vector3 ComOffset { get; set; }

    internal int Depth { get; set; }

    // Render interpolation: the object's world pose after the last two physics steps.
    internal Vector3 PreviousPosition { get; set; }

    internal Quaternion PreviousRotation { get; set; } = Quaternion.Identity;

    internal Vector3 CurrentPosition { get; set; }

    internal Quaternion CurrentRotation { get; set; } = Quaternion.Identity;

    internal int WrittenPoseVersion { get; set; } = -1;

    // The last state known to be finite, restored if the solver ever produces a non-finite one.
    internal Vector3 GoodPosition { get; set; }

    internal Quaternion GoodRotation { get; set; } = Quaternion.Identity;

    internal Vector3 GoodVelocity { get; set; }

    internal Vector3 GoodAngularVelocity { get; set; }

    internal bool HasPendingMove { get; set; }

    internal bool ClearVelocityAfterStep { get; set; }

    internal Vector3 PendingMovePosition { get; set; }

    internal Quaternion PendingMoveRotation { get; set; } = Quaternion.Identity;

    internal Vector3 StoredVelocity => storedVelocity;

    internal Vector3 StoredAngularVelocity => storedAngularVelocity;

    /// <summary>Adds a force (newtons) at the centre of mass for the next physics step.</summary>
    public void AddForce(Vector3 force) => AddImpulse(force * Time.FixedStep);

    /// <summary>Adds a force (newtons) at a world point for the next physics step (it also turns the body).</summary>
    public void AddForceAt(Vector3 force, Vector3 point) => AddImpulseAt(force * Time.FixedStep, point);

    /// <summary>Adds a torque (newton metres, world axes) for the next physics step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (!CanPush(torque) || Engine == null)
        {
            return;
        }

        // Torque over one step as an angular velocity change: Δω = I⁻¹ τ Δt (world inverse inertia).
        ref var data = ref Engine.Data;
        var dw = Jitter2.LinearMath.JVector.Transform((torque * Time.FixedStep).ToJ(), data.InverseInertiaWorld);
        Engine.AngularVelocity += dw;
    }

    /// <summary>Changes the velocity at once by impulse / mass (newton seconds at the centre of mass).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (CanPush(impulse) && Engine != null)
        {
            Engine.ApplyImpulse(impulse.ToJ(), true);
        }
    }

    /// <summary>An impulse at a world point: it changes both the velocity and the angular velocity.</summary>
    public void AddImpulseAt(Vector3 impulse, Vector3 point)
    {
        if (CanPush(impulse) && Convert.IsFinite(point) && Engine != null)
        {
            Engine.ApplyImpulse(impulse.ToJ(), point.ToJ(), true);
        }
    }

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vector3 VelocityAt(Vector3 worldPoint)
    {
        if (Engine == null)
        {
            return storedVelocity;
        }

        var r = worldPoint - Engine.Position.ToV();
        return Engine.Velocity.ToV() + Vector3.Cross(Engine.AngularVelocity.ToV(), r);
    }

    /// <summary>
    /// Moves a kinematic body to a pose during the next physics step, pushing what is in the way (a
    /// dynamic body is simply teleported). The velocity used for the move is cleared after the step.
    /// </summary>
    public void MoveTo(Vector3 position) => MoveTo(position, PendingOrCurrentRotation());

    public void TurnTo(Quaternion rotation) => MoveTo(PendingOrCurrentPosition(), rotation);

    public void MoveTo(Vector3 position, Quaternion rotation)
    {
        if (!Convert.IsFinite(position) || !Convert.IsFinite(rotation))
        {
            return;
        }

        if (!isKinematic || Engine == null)
        {
            Owner.SetWorldPose(position, rotation);
            return;
        }

        HasPendingMove = true;
        PendingMovePosition = position;
        PendingMoveRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void Wake() => Engine?.SetActivationState(true);

    /// <summary>Puts the body to sleep until something touches it.</summary>
    public void PutToSleep() => Engine?.SetActivationState(false);

    protected internal override void OnEnabled()
    {
        // The first physics component of a world brings the physics with it.
        Physics = PhysicsWorld.Install(World);
        Physics.AddBody(this);
    }

    protected internal override void OnDestroyed() => ParkedIn?.DiscardParked(this);

    /// <summary>A setting that changes the shapes' mass or centre: rebuilt now, or noted for when the body comes back.</summary>
    private void BodyChanged()
    {
        if (Physics != null)
        {
            Physics.OnBodyChanged(this, rebuild: true);
        }
        else
        {
            ChangedWhileOff = true;
        }
    }

    protected internal override void OnDisabled()
    {
        // A body switched back on starts at rest (a pooled car must not leave its spawn point with the
        // speed it had when it was put away), unless a velocity is set while it is off.
        storedVelocity = Vector3.Zero;
        storedAngularVelocity = Vector3.Zero;
        Physics?.RemoveBody(this);
        Physics = null;
    }

    internal Vector3 FreezeLinear(Vector3 v) => new(
        (freeze & FreezeAxes.PositionX) != 0 ? 0f : v.X,
        (freeze & FreezeAxes.PositionY) != 0 ? 0f : v.Y,
        (freeze & FreezeAxes.PositionZ) != 0 ? 0f : v.Z);

    internal Vector3 FreezeAngular(Vector3 v) => new(
        (freeze & FreezeAxes.RotationX) != 0 ? 0f : v.X,
        (freeze & FreezeAxes.RotationY) != 0 ? 0f : v.Y,
        (freeze & FreezeAxes.RotationZ) != 0 ? 0f : v.Z);

    private bool CanPush(Vector3 v)
    {
        if (!Convert.IsFinite(v))
        {
            Logging.Log.Warning($"{this}: non-finite force or impulse {v} ignored.");
            return false;
        }

        return !isKinematic;
    }

    private Vector3 PendingOrCurrentPosition() => HasPendingMove ? PendingMovePosition : Owner.WorldPosition;

    private Quaternion PendingOrCurrentRotation() => HasPendingMove ? PendingMoveRotation : Owner.WorldRotation;
}
