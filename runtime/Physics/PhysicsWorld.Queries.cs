using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rickshaw.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPostAll;
    private readonly List<RayHit> allHits = [];
    private int queryMask;
    private bool queryTriggers;
    private Jitter2.Dynamics.RigidBody? queryExclude;
    private Vector3 queryOrigin;
    private Vector3 queryDirection;
    private float queryMaxDistance;

    // Mesh triangles are tested here rather than by the engine: the engine's triangle test leaves out the
    // edges, so a ray through the edge two triangles share (the centre line of a road, a grid line of
    // terrain) would miss both. Ours counts points on an edge, so one of the two always takes the ray.
    private bool queryCollectAll;
    private bool triangleHit;
    private RayHit nearestTriangle;

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>: only colliders on layers
    /// in <paramref name="layerMask"/>, triggers only with <see cref="TriggerQuery.Include"/>. Mesh
    /// triangles are hit from their front side only.
    /// </summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = PhysicsLayers.AllLayers, TriggerQuery triggers = TriggerQuery.Skip) =>
        CastRayExcluding(origin, direction, maxDistance, out hit, layerMask, triggers, null);

    /// <summary>Every collider along a ray, nearest first, added to <paramref name="results"/> (cleared first).</summary>
    public int CastRayAll(Vector3 origin, Vector3 direction, float maxDistance, List<RayHit> results, int layerMask = PhysicsLayers.AllLayers, TriggerQuery triggers = TriggerQuery.Skip)
    {
        results.Clear();
        if (!BeginQuery(origin, direction, maxDistance, layerMask, triggers, null, out var dir))
        {
            return 0;
        }

        allHits.Clear();
        queryCollectAll = true;
        engine.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, rayPostAll, out _, out _, out _);
        if (queryTriggers)
        {
            triggerTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, rayPostAll, out _, out _, out _);
        }

        queryCollectAll = false;
        allHits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        results.AddRange(allHits);
        allHits.Clear();
        return results.Count;
    }

    /// <summary>
    /// Colliders that overlap a sphere, added to <paramref name="results"/> (cleared first), each once.
    /// </summary>
    public int SphereOverlap(Vector3 center, float radius, List<Collider> results, int layerMask = PhysicsLayers.AllLayers, TriggerQuery triggers = TriggerQuery.Skip)
    {
        results.Clear();
        if (!Convert.IsFinite(center) || !float.IsFinite(radius) || radius <= 0f)
        {
            return 0;
        }

        var c = center.ToJ();
        var extent = new JVector(radius);
        var box = new JBoundingBox(c - extent, c + extent);
        candidates.Clear();
        engine.DynamicTree.Query(candidates, box);
        if (triggers == TriggerQuery.Include)
        {
            triggerTree.Query(candidates, box);
        }

        var sphere = new SupportPrimitives.Sphere(radius);
        var identity = JQuaternion.Identity;
        for (var i = 0; i < candidates.Count; i++)
        {
            RigidBodyShape shape;
            Collider collider;
            if (candidates[i] is TriggerProxy proxy)
            {
                shape = proxy.Shape;
                collider = proxy.Collider;
            }
            else if (candidates[i] is RigidBodyShape engineShape and IColliderShape cs)
            {
                shape = engineShape;
                collider = cs.Collider;
            }
            else
            {
                continue;
            }

            var body = collider.EngineBody;
            if (body == null || !Accepts(collider, layerMask, triggers == TriggerQuery.Include) || results.Contains(collider))
            {
                continue;
            }

            if (NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c, body.Position))
            {
                results.Add(collider);
            }
        }

        return results.Count;
    }

    internal bool CastRayExcluding(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask, TriggerQuery triggers, Jitter2.Dynamics.RigidBody? exclude)
    {
        hit = default;
        if (!BeginQuery(origin, direction, maxDistance, layerMask, triggers, exclude, out var dir))
        {
            return false;
        }

        triangleHit = false;
        var engineHit = engine.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, null, out var proxy, out var normal, out var lambda)
            && proxy is IColliderShape;
        if (queryTriggers
            && triggerTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, null, out var triggerProxy, out var triggerNormal, out var triggerLambda)
            && (!engineHit || triggerLambda < lambda))
        {
            engineHit = true;
            proxy = triggerProxy;
            normal = triggerNormal;
            lambda = triggerLambda;
        }
        if (triangleHit && (!engineHit || nearestTriangle.Distance <= lambda))
        {
            hit = nearestTriangle;
            return true;
        }

        if (!engineHit)
        {
            return false;
        }

        hit = new RayHit(((IColliderShape)proxy!).Collider, origin + (dir * lambda), normal.ToV(), lambda);
        return true;
    }

    private bool BeginQuery(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerQuery triggers, Jitter2.Dynamics.RigidBody? exclude, out Vector3 dir)
    {
        dir = Vector3.Zero;
        var length = direction.Length();
        if (!Convert.IsFinite(origin) || !float.IsFinite(length) || length < 1e-9f || !(maxDistance > 0f))
        {
            return false;
        }

        dir = direction / length;
        queryMask = layerMask;
        queryTriggers = triggers == TriggerQuery.Include;
        queryExclude = exclude;
        queryOrigin = origin;
        queryDirection = dir;
        queryMaxDistance = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        return true;
    }

    private static bool Accepts(Collider c, int mask, bool triggersCount) =>
        c.IsRegistered && (!c.IsTrigger || triggersCount) && (mask & (1 << c.Layer)) != 0;

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs || !Accepts(cs.Collider, queryMask, queryTriggers)
            || (queryExclude != null && cs.Collider.EngineBody == queryExclude))
        {
            return false;
        }

        if (proxy is MeshTriangleShape triangle)
        {
            TestTriangle(triangle, cs.Collider);
            return false;
        }

        return true;
    }

    /// <summary>
    /// A one-sided ray test against a mesh triangle that includes its edges and corners. The front side
    /// is the one the engine's own test hits (the side its normal points to).
    /// </summary>
    private void TestTriangle(MeshTriangleShape triangle, Collider collider)
    {
        triangle.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja.ToV(), b = jb.ToV(), c = jc.ToV();
        var e1 = b - a;
        var e2 = c - a;
        var n = Vector3.Cross(e1, e2);
        var facing = Vector3.Dot(queryDirection, n);
        if (facing >= -1e-12f)
        {
            return;
        }

        // Möller-Trumbore with a small tolerance around the edges.
        var p = Vector3.Cross(queryDirection, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
        {
            return;
        }

        var inv = 1f / det;
        var s = queryOrigin - a;
        var u = Vector3.Dot(s, p) * inv;
        const float Tolerance = 1e-5f;
        if (u < -Tolerance || u > 1f + Tolerance)
        {
            return;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(queryDirection, q) * inv;
        if (v < -Tolerance || u + v > 1f + Tolerance)
        {
            return;
        }

        var t = Vector3.Dot(e2, q) * inv;
        if (t < 0f || t > queryMaxDistance)
        {
            return;
        }

        var result = new RayHit(collider, queryOrigin + (queryDirection * t), Vector3.Normalize(n), t);
        if (queryCollectAll)
        {
            allHits.Add(result);
        }
        else if (!triangleHit || t < nearestTriangle.Distance)
        {
            nearestTriangle = result;
            triangleHit = true;
        }
    }

    private bool RayPostAll(DynamicTree.RayCastResult result)
    {
        if (result.Entity is IColliderShape cs && result.Lambda < queryMaxDistance)
        {
            allHits.Add(new RayHit(cs.Collider, queryOrigin + (queryDirection * result.Lambda), result.Normal.ToV(), result.Lambda));
        }

        // Refuse every hit so that the search goes on through all of them.
        return false;
    }
}
