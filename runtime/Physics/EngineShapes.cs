using Jitter2.Collision;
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

/// <summary>
/// A trigger's shape as the physics world's own trigger tree holds it. Triggers stay out of the engine's
/// tree: moving one there re-examines every leaf its box covers, and the traffic's pooling sphere covers
/// thousands of ground triangles. The shape sits in the collider's engine body's frame, as a solid's would.
/// </summary>
internal sealed class TriggerProxy(RigidBodyShape shape, Collider collider) : IDynamicTreeProxy, IUpdatableBoundingBox, IRayCastable, IColliderShape
{
    private JBoundingBox box;

    public Collider Collider { get; } = collider;

    public RigidBodyShape Shape { get; } = shape;

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => Collider.EngineBody is { } body ? body.Velocity : JVector.Zero;

    public JBoundingBox WorldBoundingBox => box;

    public void UpdateWorldBoundingBox(float dt = 0f)
    {
        if (Collider.EngineBody is { } body)
        {
            Shape.CalculateBoundingBox(body.Orientation, body.Position, out box);
        }
    }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        if (Collider.EngineBody is not { } body)
        {
            return false;
        }

        var orientation = body.Orientation;
        var localOrigin = JVector.ConjugatedTransform(origin - body.Position, orientation);
        var localDirection = JVector.ConjugatedTransform(direction, orientation);
        if (!Shape.LocalRayCast(localOrigin, localDirection, out var localNormal, out lambda))
        {
            return false;
        }

        normal = JVector.Transform(localNormal, orientation);
        return true;
    }
}

/// <summary>
/// A solid convex shape as the trigger pass's tree of solids holds it: the engine's own shape, whose box
/// the engine keeps up to date, seen through a second tree that holds no triangles.
/// </summary>
internal sealed class SolidProxy(RigidBodyShape shape, Collider collider) : IDynamicTreeProxy, IColliderShape
{
    public Collider Collider { get; } = collider;

    public RigidBodyShape Shape { get; } = shape;

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => Shape.Velocity;

    public JBoundingBox WorldBoundingBox => Shape.WorldBoundingBox;
}

/// <summary>
/// One piece of a mesh collider (neighbouring triangles) as the tree of solids holds it: a trigger looks
/// at a piece's triangles only when it overlaps the piece's box, and stops at the first that touches it.
/// </summary>
internal sealed class MeshPieceProxy(MeshCollider collider, int start, int count) : IDynamicTreeProxy, IUpdatableBoundingBox, IColliderShape
{
    private JBoundingBox box;

    public Collider Collider => Mesh;

    public MeshCollider Mesh { get; } = collider;

    /// <summary>The piece's first triangle among the collider's shapes.</summary>
    public int Start { get; } = start;

    public int Count { get; } = count;

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox => box;

    public void UpdateWorldBoundingBox(float dt = 0f)
    {
        var shapes = Mesh.Shapes;
        box = shapes[Start].WorldBoundingBox;
        for (var i = Start + 1; i < Start + Count; i++)
        {
            JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox, out box);
        }
    }
}
