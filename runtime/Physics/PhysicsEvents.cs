using System.Numerics;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Physics;

/// <summary>
/// Implemented by a component that wants to hear when a trigger overlap begins or ends. A collider's
/// events go to every listener on the collider's own object and on the object of the rigid body it
/// belongs to (once, when those are the same object). Events are queued during the physics step and
/// delivered on the main thread right after it, in a stable order.
/// <para>A pair enters once and exits once. Deactivating or destroying an object, or disabling a
/// collider, ends its pairs: the other party gets <see cref="OnTriggerExit"/>, the switched-off one gets
/// nothing; switching it back on gives fresh enters.</para>
/// </summary>
public interface ITriggerListener
{
    /// <summary>This object's collider began to overlap <paramref name="other"/> (one of the two is a trigger).</summary>
    void OnTriggerEnter(Collider other);

    /// <summary>
    /// The overlap with <paramref name="other"/> ended (it moved out, or was switched off; in the second
    /// case it no longer belongs to a rigid body, so look at its object and tag).
    /// </summary>
    void OnTriggerExit(Collider other);
}

/// <summary>
/// Implemented by a component that wants to hear when a solid contact of its object begins or ends.
/// Same delivery rules as <see cref="ITriggerListener"/>. Only touching contacts count: a contact the
/// solver merely predicted (the shapes came close but never touched) raises nothing.
/// </summary>
public interface IContactListener
{
    /// <summary>A solid contact with another collider began.</summary>
    void OnContactBegin(ContactInfo contact);

    /// <summary>The contact ended (the shapes parted, or the other was switched off).</summary>
    void OnContactEnd(ContactInfo contact);
}

/// <summary>What a contact event says about the other party.</summary>
/// <param name="Other">The other collider.</param>
/// <param name="OtherBody">
/// The rigid body the other collider belonged to when the event arose (null for a static collider);
/// kept here because a collider that was switched off no longer belongs to any body.
/// </param>
/// <param name="RelativeVelocity">
/// The receiver's velocity minus the other's at the contact point, in metres per second, measured as the
/// contact began (before the solver stopped them); zero in end events.
/// </param>
public readonly record struct ContactInfo(Collider Other, RigidBody? OtherBody, Vector3 RelativeVelocity)
{
    /// <summary>The other collider's object.</summary>
    public SceneObject OtherObject => Other.Owner;

    /// <summary>The object that stands for the other party: its rigid body's object, else its collider's.</summary>
    public SceneObject OtherRoot => OtherBody?.Owner ?? Other.Owner;
}

/// <summary>Whether a query counts trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>Triggers are skipped.</summary>
    Skip = 0,

    /// <summary>Triggers count like solid colliders.</summary>
    Include = 1,
}

/// <summary>One ray hit.</summary>
/// <param name="Collider">The collider hit.</param>
/// <param name="Point">The hit point in world space.</param>
/// <param name="Normal">The surface normal at the hit, in world space.</param>
/// <param name="Distance">Distance from the ray's origin along its (normalised) direction.</param>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The rigid body of the collider hit; null for a static collider.</summary>
    public RigidBody? Body => Collider.Body;

    public SceneObject Object => Collider.Owner;
}
