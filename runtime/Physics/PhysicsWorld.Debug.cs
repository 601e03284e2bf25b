using System.Numerics;

namespace Rickshaw.Runtime.Physics;

/// <summary>One collider shape for a debug overlay.</summary>
/// <param name="Collider">The collider.</param>
/// <param name="Kind">Its shape.</param>
/// <param name="Pose">World pose of the shape's centre (rotation and translation, no scale).</param>
/// <param name="Size">Box: full extents; sphere: (radius, radius, radius); capsule: (radius, full height, radius) along the pose's Y; mesh: the object's scale.</param>
public readonly record struct ColliderDebugShape(Collider Collider, ColliderShapeKind Kind, Matrix4x4 Pose, Vector3 Size);

/// <summary>A wheel's ground ray of the last step, for a debug overlay.</summary>
public readonly record struct WheelDebugRay(WheelCollider Wheel, Vector3 Origin, Vector3 Direction, float Length, bool Grounded, Vector3 HitPoint);

public sealed partial class PhysicsWorld
{
    /// <summary>The touching contact points found in the last step (at most 4096).</summary>
    public IReadOnlyList<ContactPoint> LastContacts => contactPoints;

    /// <summary>Fills <paramref name="into"/> (cleared first) with every registered collider's shape and pose.</summary>
    public void CollectColliderShapes(List<ColliderDebugShape> into)
    {
        into.Clear();
        foreach (var c in colliderById)
        {
            if (c == null || c.EngineBody == null)
            {
                continue;
            }

            var body = c.EngineBody;
            var bodyPose = Matrix4x4.CreateFromQuaternion(body.Orientation.ToQ()) * Matrix4x4.CreateTranslation(body.Position.ToV());
            if (c is MeshCollider)
            {
                into.Add(new ColliderDebugShape(c, ColliderShapeKind.Mesh, bodyPose, c.Owner.LossyScale));
                continue;
            }

            foreach (var s in c.Shapes)
            {
                if (s is not ColliderShape shape)
                {
                    continue;
                }

                var t = shape.Transformation;
                var local = new Matrix4x4(t.M11, t.M21, t.M31, 0f, t.M12, t.M22, t.M32, 0f, t.M13, t.M23, t.M33, 0f, shape.Translation.X, shape.Translation.Y, shape.Translation.Z, 1f);
                var size = shape.OriginalShape switch
                {
                    Jitter2.Collision.Shapes.BoxShape box => box.Size.ToV(),
                    Jitter2.Collision.Shapes.SphereShape sphere => new Vector3(sphere.Radius),
                    Jitter2.Collision.Shapes.CapsuleShape capsule => new Vector3(capsule.Radius, capsule.Length + (2f * capsule.Radius), capsule.Radius),
                    _ => Vector3.One,
                };
                into.Add(new ColliderDebugShape(c, c.Kind, local * bodyPose, size));
            }
        }
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every wheel's ground ray of the last step.</summary>
    public void CollectWheelRays(List<WheelDebugRay> into)
    {
        into.Clear();
        foreach (var rb in bodies)
        {
            foreach (var w in rb.WheelList)
            {
                into.Add(new WheelDebugRay(w, w.LastRayOrigin, w.LastRayDirection, w.LastRayLength, w.IsGrounded, w.Hit.Point));
            }
        }
    }
}
