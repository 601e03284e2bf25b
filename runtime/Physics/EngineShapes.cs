using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rickshaw.Runtime.Physics;

/// <summary>An engine shape that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A convex collider's shape, placed in its engine body's frame (centre of mass at the origin).</summary>
internal sealed class ColliderShape(RigidBodyShape shape, JVector translation, JMatrix transform, Collider collider)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>One triangle of a mesh collider's piece.</summary>
internal sealed class MeshTriangleShape(TriangleMesh mesh, int index, Collider collider) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}
