using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Runtime.Physics;

/// <summary>
/// A collision shape on an object. It joins the nearest enabled <see cref="RigidBody"/> on its object or
/// above it; without one it is static. A trigger reports overlaps (<see cref="ITriggerListener"/>) and
/// neither pushes nor adds mass; a solid collider collides and reports contacts
/// (<see cref="IContactListener"/>). It carries its object's layer and tag. Sizes are in the object's
/// local units and follow its scale as it was when the collider was switched on (call
/// <see cref="Refresh"/> after rescaling, or after moving a child collider relative to its body).
/// </summary>
public abstract class Collider : Component
{
    [Configured]
    private bool isTrigger;

    [Configured]
    private Vector3 center;

    /// <summary>True for a trigger: overlaps are reported, nothing collides with it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                Refresh();
            }
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Refresh();
        }
    }

    /// <summary>The rigid body this collider belongs to while it is on; null when it is static or off.</summary>
    public RigidBody? Body { get; internal set; }

    /// <summary>The object's layer (0..31).</summary>
    public int Layer => Owner.Layer;

    /// <summary>The object's tag.</summary>
    public string Tag => Owner.Tag;

    internal PhysicsWorld? Physics { get; set; }

    /// <summary>Stable number for pair bookkeeping; -1 while not registered.</summary>
    internal int Id { get; set; } = -1;

    /// <summary>The engine body the shapes are on (a rigid body's, or the collider's own static one).</summary>
    internal Jitter2.Dynamics.RigidBody? EngineBody { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>A trigger's shapes as the trigger tree holds them (a trigger's shapes are not in the engine).</summary>
    internal List<TriggerProxy> TriggerProxies { get; } = [];

    /// <summary>A solid's shapes (or a mesh's pieces) as the trigger pass's tree of solids holds them.</summary>
    internal List<IDynamicTreeProxy> SolidProxies { get; } = [];

    /// <summary>The step in which the collider was last added, moved or rebuilt (its pairs are tested afresh).</summary>
    internal long MovedStep { get; set; } = long.MaxValue;

    /// <summary>For a static collider: its object's pose version when its engine body was placed.</summary>
    internal int SeenPoseVersion { get; set; }

    /// <summary>
    /// Off with its object but kept: its shapes stay on their engine body (a parked rigid body's, or its own
    /// static one) and its trigger-pass proxies are kept out of the trees, for when it comes back.
    /// </summary>
    internal bool Parked { get; set; }

    /// <summary>The physics world that keeps a parked static collider's engine body.</summary>
    internal PhysicsWorld? ParkedIn { get; set; }

    /// <summary>Settings changed while off: kept shapes must be built anew.</summary>
    internal bool ChangedWhileOff { get; set; }

    /// <summary>Whether <see cref="TriggerProxies"/> and <see cref="SolidProxies"/> are in the trigger pass's trees.</summary>
    internal bool ProxiesInTrees { get; set; }

    /// <summary>The scale and the pose relative to its body's object (or the world) its shapes were built with.</summary>
    internal Vector3 BuiltScale { get; set; }

    internal Vector3 BuiltPosition { get; set; }

    internal Quaternion BuiltRotation { get; set; } = Quaternion.Identity;

    /// <summary>True when the collider is registered with a physics world and takes part in the step.</summary>
    internal bool IsRegistered => Id >= 0;

    /// <summary>World-space bounds of the collider's shapes (empty bounds at its position when off).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (TriggerProxies.Count > 0)
            {
                var trigger = TriggerProxies[0].WorldBoundingBox;
                for (var i = 1; i < TriggerProxies.Count; i++)
                {
                    Jitter2.LinearMath.JBoundingBox.CreateMerged(trigger, TriggerProxies[i].WorldBoundingBox, out trigger);
                }

                return new Bounds(trigger.Min.ToV(), trigger.Max.ToV());
            }

            if (Shapes.Count == 0)
            {
                return new Bounds(Owner.WorldPosition, Owner.WorldPosition);
            }

            var box = Shapes[0].WorldBoundingBox;
            for (var i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                Jitter2.LinearMath.JBoundingBox.CreateMerged(box, b, out box);
            }

            return new Bounds(box.Min.ToV(), box.Max.ToV());
        }
    }

    /// <summary>Rebuilds the shapes from the current settings, scale and placement under the body.</summary>
    public void Refresh()
    {
        if (Physics != null)
        {
            Physics.OnColliderChanged(this, rebuild: true);
        }
        else
        {
            ChangedWhileOff = true;
        }
    }

    /// <summary>
    /// Makes the engine shape centred at the collider's origin in its own unrotated frame, sized by
    /// <paramref name="scale"/>, and says where it sits in the object's local frame.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Vector3 localOffset, out Quaternion localRotation);

    /// <summary>A short description of the shape for debug overlays.</summary>
    internal abstract ColliderShapeKind Kind { get; }

    protected internal override void OnEnabled()
    {
        // The first physics component of a world brings the physics with it.
        Physics = PhysicsWorld.Install(World);
        Physics.AddCollider(this);
    }

    protected internal override void OnDisabled()
    {
        Physics?.RemoveCollider(this);
        Physics = null;
    }

    protected internal override void OnDestroyed()
    {
        if (Parked)
        {
            (Body?.ParkedIn ?? ParkedIn)?.DiscardParked(this);
        }
    }

    internal static float Positive(float value, float fallback, string what, Component owner)
    {
        if (float.IsFinite(value) && value > 0f)
        {
            return value;
        }

        Log.Warning($"{owner}: {what} {value} is not a positive number; {fallback} is used.");
        return fallback;
    }
}

/// <summary>The kind of a collider's shape, for debug drawing.</summary>
public enum ColliderShapeKind
{
    Box,
    Sphere,
    Capsule,
    Mesh,
}

/// <summary>A box collider: <see cref="Size"/> is its full extent on each local axis.</summary>
public sealed class BoxCollider : Collider
{
    [Configured]
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Refresh();
        }
    }

    internal override ColliderShapeKind Kind => ColliderShapeKind.Box;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 localOffset, out Quaternion localRotation)
    {
        localOffset = Center * scale;
        localRotation = Quaternion.Identity;
        var s = Vector3.Abs(size * scale);
        return new BoxShape(Positive(s.X, 0.01f, "box size x", this), Positive(s.Y, 0.01f, "box size y", this), Positive(s.Z, 0.01f, "box size z", this));
    }
}

/// <summary>A sphere collider; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Configured]
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Refresh();
        }
    }

    internal override ColliderShapeKind Kind => ColliderShapeKind.Sphere;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 localOffset, out Quaternion localRotation)
    {
        localOffset = Center * scale;
        localRotation = Quaternion.Identity;
        var s = Vector3.Abs(scale);
        return new SphereShape(Positive(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 0.01f, "sphere radius", this));
    }
}

/// <summary>
/// A capsule collider: <see cref="Height"/> is its full length tip to tip (at least twice the radius)
/// along the local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Configured]
    private float radius = 0.5f;

    [Configured]
    private float height = 2f;

    [Configured]
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Refresh();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            Refresh();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            direction = Math.Clamp(value, 0, 2);
            Refresh();
        }
    }

    internal override ColliderShapeKind Kind => ColliderShapeKind.Capsule;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 localOffset, out Quaternion localRotation)
    {
        localOffset = Center * scale;
        var s = Vector3.Abs(scale);
        float along, across;
        switch (direction)
        {
            case 0:
                along = s.X;
                across = MathF.Max(s.Y, s.Z);
                localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case 2:
                along = s.Z;
                across = MathF.Max(s.X, s.Y);
                localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = s.Y;
                across = MathF.Max(s.X, s.Z);
                localRotation = Quaternion.Identity;
                break;
        }

        var r = Positive(radius * across, 0.01f, "capsule radius", this);
        var straight = MathF.Max(0f, (height * along) - (2f * r));
        return new CapsuleShape(r, MathF.Max(straight, 1e-4f));
    }
}
