using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    // A contact begins only when the shapes really touch; once begun it lasts while the engine still
    // reports the pair within this small gap, so resting contacts do not flicker.
    private const float BeginPenetration = -0.002f;
    private const float KeepPenetration = -0.02f;

    private readonly Jitter2.Collision.TriangleEdgeCollisionFilter edgeFilter;
    // Sized up front so that an ordinary scene never grows them during play.
    private readonly Dictionary<long, Vector3> beginVelocities = new(256);
    private readonly List<IDynamicTreeProxy> candidates = new(256);
    private readonly List<long> keyScratch = new(64);
    private readonly List<long> changedKeys = new(256);
    private readonly List<PhysicsEvent> events = new(256);
    private readonly List<PhysicsEvent> delivering = new(256);
    private readonly List<ContactPoint> contactPoints = new(1024);
    private HashSet<long> triggerPairs = new(256);
    private HashSet<long> triggerScratch = new(256);
    private HashSet<long> contactPairs = new(512);
    private HashSet<long> contactScratch = new(512);

    private enum EventKind
    {
        TriggerEnter,
        TriggerExit,
        ContactBegin,
        ContactEnd,
    }

    /// <summary>
    /// Packs two ids into one order-independent key, the smaller id in the upper half: (7, 3) and
    /// (3, 7) both give 3 &lt;&lt; 32 | 7. The uint cast stops sign extension from spilling into
    /// the upper half.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static int Low(long key) => (int)(key >> 32);

    private static int High(long key) => (int)(uint)key;

    /// <summary>
    /// Two colliders without a body are not the same body, hence the null test.
    /// </summary>
    private static bool SameBody(Collider a, Collider b) => a.Body != null && a.Body == b.Body;

    /// <summary>True when the collider may have changed overlap this step (moved, new, or on an awake body).</summary>
    private bool IsAwake(Collider c)
    {
        if (c.MovedStep >= stepIndex)
        {
            return true;
        }

        var jb = c.Body?.Engine;
        // A kinematic body counts only while it has some velocity; a dynamic one counts whenever
        // the engine keeps it active. A collider with no body is awake only through MovedStep
        // above.
        return jb != null && jb.MotionType != MotionType.Static && jb.IsActive
            && (jb.MotionType == MotionType.Dynamic || jb.Velocity.LengthSquared() > 0f || jb.AngularVelocity.LengthSquared() > 0f);
    }

    // ---------------------------------------------------------------- triggers

    // The trigger pass's own broad-phase trees. The engine's tree holds every ground triangle, and a large
    // trigger's box covers thousands of them; here the triggers have a tree of their own, and the solids
    // one in which a mesh is a handful of pieces. The trees only place things, so they keep no pairs.
    private readonly DynamicTree triggerTree = new(static (_, _) => false);
    private readonly DynamicTree solidTree = new(static (_, _) => false);

    private const int TrianglesPerOverlapPiece = 64;

    /// <summary>Puts the collider's shapes into the trigger pass's trees (once its engine shapes are placed).</summary>
    private void AddOverlapProxies(Collider c)
    {
        RemoveOverlapProxies(c);
        c.ProxiesInTrees = true;
        if (c.IsTrigger)
        {
            for (var i = 0; i < c.Shapes.Count; i++)
            {
                var proxy = new TriggerProxy(c.Shapes[i], c);
                proxy.UpdateWorldBoundingBox();
                triggerTree.AddProxy(proxy);
                c.TriggerProxies.Add(proxy);
            }

            return;
        }

        if (c is MeshCollider mesh)
        {
            var starts = mesh.PieceStarts;
            for (var p = 0; p < starts.Count; p++)
            {
                var end = p + 1 < starts.Count ? starts[p + 1] : c.Shapes.Count;
                if (end <= starts[p])
                {
                    continue;
                }

                // Runs of neighbouring triangles, small enough that a box over a piece's edge meets few of them.
                // A mesh stays put: they are moved by hand when its object is (see MoveMeshPieces).
                for (var first = starts[p]; first < end; first += TrianglesPerOverlapPiece)
                {
                    var piece = new MeshPieceProxy(mesh, first, Math.Min(TrianglesPerOverlapPiece, end - first));
                    piece.UpdateWorldBoundingBox();
                    solidTree.AddProxy(piece, active: false);
                    c.SolidProxies.Add(piece);
                }
            }

            return;
        }

        for (var i = 0; i < c.Shapes.Count; i++)
        {
            var proxy = new SolidProxy(c.Shapes[i], c);
            solidTree.AddProxy(proxy);
            c.SolidProxies.Add(proxy);
        }
    }

    private void RemoveOverlapProxies(Collider c)
    {
        ParkOverlapProxies(c);
        c.TriggerProxies.Clear();
        c.SolidProxies.Clear();
    }

    /// <summary>Follows a moved mesh with its pieces' boxes.</summary>
    private void MoveMeshPieces(Collider c)
    {
        for (var i = 0; i < c.SolidProxies.Count; i++)
        {
            solidTree.Update(c.SolidProxies[i]);
        }
    }

    private void UpdateTriggers(float dt)
    {
        triggerTree.Update(false, dt);
        solidTree.Update(false, dt);
        var now = triggerScratch;
        now.Clear();
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var tAwake = IsAwake(t);
            var tBody = t.EngineBody;
            if (tBody == null)
            {
                continue;
            }

            for (var s = 0; s < t.TriggerProxies.Count; s++)
            {
                var proxy = t.TriggerProxies[s];
                var box = proxy.WorldBoundingBox;
                candidates.Clear();
                solidTree.Query(candidates, box);
                triggerTree.Query(candidates, box);
                for (var k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not IColliderShape cs)
                    {
                        continue;
                    }

                    var o = cs.Collider;
                    if (o == t || !o.IsRegistered || SameBody(t, o) || !LayersCollide(t.Layer, o.Layer))
                    {
                        continue;
                    }

                    var key = PairKey(t.Id, o.Id);
                    if (now.Contains(key))
                    {
                        continue;
                    }

                    if (!tAwake && !IsAwake(o))
                    {
                        // Neither side moved: the pair keeps its state (a sleeping pair raises no false exit).
                        if (triggerPairs.Contains(key))
                        {
                            now.Add(key);
                        }

                        continue;
                    }

                    if (Overlaps(proxy, box, tBody, candidates[k], o))
                    {
                        now.Add(key);
                    }
                }
            }
        }

        QueueChanges(now, triggerPairs, EventKind.TriggerEnter);
        QueueChanges(triggerPairs, now, EventKind.TriggerExit);

        (triggerPairs, triggerScratch) = (now, triggerPairs);
    }

    private static bool Overlaps(TriggerProxy trigger, in JBoundingBox box, Jitter2.Dynamics.RigidBody body, IDynamicTreeProxy candidate, Collider other)
    {
        var ob = other.EngineBody;
        if (ob == null)
        {
            return false;
        }

        switch (candidate)
        {
            case TriggerProxy t:
                return NarrowPhase.Overlap(trigger.Shape, t.Shape, body.Orientation, ob.Orientation, body.Position, ob.Position);
            case SolidProxy s:
                return NarrowPhase.Overlap(trigger.Shape, s.Shape, body.Orientation, ob.Orientation, body.Position, ob.Position);
            case MeshPieceProxy piece:
                var shapes = piece.Mesh.Shapes;
                var placed = trigger.Shape as ColliderShape;
                var isSphere = placed?.OriginalShape is SphereShape;
                var radius = isSphere ? ((SphereShape)placed!.OriginalShape).Radius : 0f;
                var centre = isSphere ? (body.Position + JVector.Transform(placed!.Translation, body.Orientation)).ToV() : Vector3.Zero;
                for (var i = piece.Start; i < piece.Start + piece.Count; i++)
                {
                    var triangle = shapes[i];
                    if (JBoundingBox.Disjoint(box, triangle.WorldBoundingBox))
                    {
                        continue;
                    }

                    // A sphere (the pooling volume's) against a triangle is a closest-point test, many times
                    // cheaper than the general one, and a large sphere meets many triangles.
                    if (isSphere && triangle is MeshTriangleShape t)
                    {
                        t.GetWorldVertices(out var a, out var b, out var c);
                        if (Vector3.DistanceSquared(ClosestPointOnTriangle(centre, a.ToV(), b.ToV(), c.ToV()), centre) <= radius * radius)
                        {
                            return true;
                        }

                        continue;
                    }

                    if (NarrowPhase.Overlap(trigger.Shape, triangle, body.Orientation, ob.Orientation, body.Position, ob.Position))
                    {
                        return true;
                    }
                }

                return false;
            default:
                return false;
        }
    }

    /// <summary>The point of triangle abc nearest to p (by the triangle's regions: corners, edges, face).</summary>
    private static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + (d1 / (d1 - d3) * ab);
        }

        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + (d2 / (d2 - d6) * ac);
        }

        var va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
        {
            return b + ((d4 - d3) / ((d4 - d3) + (d5 - d6)) * (c - b));
        }

        var denominator = 1f / (va + vb + vc);
        return a + (ab * (vb * denominator)) + (ac * (vc * denominator));
    }

    // ---------------------------------------------------------------- solid contacts

    /// <summary>Called by the narrow phase for each pair it keeps: records touching pairs for the events.</summary>
    private void RecordContact(Collider a, Collider b, in JVector pointA, in JVector normal, float penetration)
    {
        var key = PairKey(a.Id, b.Id);
        // contactPairs does not change until UpdateContacts, so every point of a pair in this step
        // is judged by the same threshold.
        var known = contactPairs.Contains(key);
        // Negative penetration is a gap. At -0.01 a new pair is refused, since -0.01 < -0.002,
        // while a known pair is kept, since -0.01 is not below -0.02.
        if (penetration < (known ? KeepPenetration : BeginPenetration))
        {
            return;
        }

        // The cap limits only the list of points for display; the pair itself is still recorded
        // below.
        if (contactPoints.Count < 4096)
        {
            contactPoints.Add(new ContactPoint(pointA.ToV(), normal.ToV(), penetration));
        }

        // A pair can be reported more than once per step. Only the first report of a new pair goes
        // on to measure the velocity, so later points don't overwrite it.
        if (!contactScratch.Add(key) || known)
        {
            return;
        }

        // The velocity with which the two met, before the solver stops them: lower id's minus higher id's.
        var p = pointA.ToV();
        var va = PointVelocity(a, p);
        var vb = PointVelocity(b, p);
        // Must use the same low-minus-high order as PairKey, because QueuePair relies on it to
        // give each side its sign.
        beginVelocities[key] = a.Id < b.Id ? va - vb : vb - va;
    }

    /// <summary>
    /// Velocity of the body's material at a world point: linear velocity plus angular velocity
    /// crossed with the arm from the body's position. A static or missing body gives zero.
    /// </summary>
    private static Vector3 PointVelocity(Collider c, Vector3 point)
    {
        var jb = c.EngineBody;
        if (jb == null || jb.MotionType == MotionType.Static)
        {
            return Vector3.Zero;
        }

        return jb.Velocity.ToV() + Vector3.Cross(jb.AngularVelocity.ToV(), point - jb.Position.ToV());
    }

    private void UpdateContacts()
    {
        var now = contactScratch;
        foreach (var key in contactPairs)
        {
            if (now.Contains(key))
            {
                continue;
            }

            var a = colliderById[Low(key)];
            var b = colliderById[High(key)];
            if (a != null && b != null && !IsAwake(a) && !IsAwake(b))
            {
                // The engine does not look at resting pairs: they keep touching.
                now.Add(key);
            }
        }

        QueueChanges(contactPairs, now, EventKind.ContactEnd);
        QueueChanges(now, contactPairs, EventKind.ContactBegin);

        (contactPairs, contactScratch) = (now, contactPairs);
        contactScratch.Clear();
    }

    /// <summary>
    /// Queues an event for each pair in <paramref name="pairs"/> that <paramref name="others"/> lacks, in
    /// the order of the pairs' keys: a set's order follows the order its pairs were found in, which the
    /// broad-phase trees' layout decides, and two runs of the same game must hear the same events in turn.
    /// </summary>
    private void QueueChanges(HashSet<long> pairs, HashSet<long> others, EventKind kind)
    {
        changedKeys.Clear();
        foreach (var key in pairs)
        {
            if (!others.Contains(key))
            {
                changedKeys.Add(key);
            }
        }

        changedKeys.Sort();
        for (var i = 0; i < changedKeys.Count; i++)
        {
            var key = changedKeys[i];
            var velocity = Vector3.Zero;
            if (kind == EventKind.ContactBegin)
            {
                beginVelocities.Remove(key, out velocity);
            }

            QueuePair(kind, key, velocity);
        }
    }

    // ---------------------------------------------------------------- ending pairs of a collider switched off

    private void EndPairsOf(Collider c)
    {
        // Call this while the collider still has its body: the end events store c.Body, which
        // listeners can't get from the collider afterwards.
        EndPairsIn(triggerPairs, c, EventKind.TriggerExit);
        EndPairsIn(contactPairs, c, EventKind.ContactEnd);
    }

    private void EndPairsIn(HashSet<long> pairs, Collider c, EventKind kind)
    {
        keyScratch.Clear();
        foreach (var key in pairs)
        {
            if (Low(key) == c.Id || High(key) == c.Id)
            {
                keyScratch.Add(key);
            }
        }

        foreach (var key in keyScratch)
        {
            // Removing the key keeps the next update from queuing a second end, and lets a
            // collider that is switched on again begin afresh.
            pairs.Remove(key);
            beginVelocities.Remove(key);
            var otherId = Low(key) == c.Id ? High(key) : Low(key);
            if (colliderById[otherId] is { } other)
            {
                // Only the party that is still on hears about it.
                events.Add(new PhysicsEvent(kind, other, c, c.Body, Vector3.Zero));
            }
        }
    }

    // ---------------------------------------------------------------- events

    private readonly record struct PhysicsEvent(EventKind Kind, Collider Receiver, Collider Other, RigidBody? OtherBody, Vector3 RelativeVelocity);

    /// <summary>
    /// Queues one event for each side. With the low id moving at (3, 0, 0) and the high one at (1,
    /// 0, 0), the low side hears (2, 0, 0) and the high side (-2, 0, 0). If either id no longer has
    /// a collider, neither side hears anything.
    /// </summary>
    private void QueuePair(EventKind kind, long key, Vector3 lowMinusHigh)
    {
        var a = colliderById[Low(key)];
        var b = colliderById[High(key)];
        if (a == null || b == null)
        {
            return;
        }

        events.Add(new PhysicsEvent(kind, a, b, b.Body, lowMinusHigh));
        events.Add(new PhysicsEvent(kind, b, a, a.Body, -lowMinusHigh));
    }

    private void DeliverEvents()
    {
        // Listeners may switch things off, which queues more events: keep going until none are left.
        var rounds = 0;
        // The limit stops listeners that keep triggering each other from hanging the frame; events
        // left after 16 rounds stay queued for the next call.
        while (events.Count > 0 && rounds++ < 16)
        {
            delivering.Clear();
            delivering.AddRange(events);
            events.Clear();
            for (var i = 0; i < delivering.Count; i++)
            {
                var e = delivering[i];
                // Checked at delivery, since an earlier listener in the same batch may have
                // switched the receiver off.
                if (!e.Receiver.IsRegistered || !e.Receiver.IsAlive)
                {
                    continue;
                }

                Dispatch(e, e.Receiver.Owner);
                var bodyObj = e.Receiver.Body?.Owner;
                // A collider on the body's own object would otherwise hear the event twice.
                if (bodyObj != null && bodyObj != e.Receiver.Owner)
                {
                    Dispatch(e, bodyObj);
                }
            }
        }

        // Drops the references to colliders and bodies held by the last batch.
        delivering.Clear();
    }

    /// <summary>
    /// Offers the event to each active component of one object. An exception is logged and the loop
    /// goes on, so one failing listener doesn't silence the rest.
    /// </summary>
    private static void Dispatch(in PhysicsEvent e, Core.SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter when c is ITriggerListener t:
                        t.OnTriggerEnter(e.Other);
                        break;
                    case EventKind.TriggerExit when c is ITriggerListener t:
                        t.OnTriggerExit(e.Other);
                        break;
                    case EventKind.ContactBegin when c is IContactListener l:
                        l.OnContactBegin(new ContactInfo(e.Other, e.OtherBody, e.RelativeVelocity));
                        break;
                    case EventKind.ContactEnd when c is IContactListener l:
                        l.OnContactEnd(new ContactInfo(e.Other, e.OtherBody, Vector3.Zero));
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name} on {obj.Path} failed in its {e.Kind} event: {ex}");
            }
        }
    }

    // ---------------------------------------------------------------- engine filters

    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> treeFilter;

    /// <summary>
    /// The broad-phase tree's own filter, which decides what goes into its list of overlapping pairs:
    /// pairs of layers that do not collide stay out of it, and so do triggers (they live in the trigger
    /// tree; this is for a shape that gets into the engine some other way).
    /// </summary>
    private bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is IColliderShape a && proxyB is IColliderShape b)
        {
            var ca = a.Collider;
            var cb = b.Collider;
            if (ca.IsTrigger || cb.IsTrigger || !LayersCollide(ca.Layer, cb.Layer))
            {
                return false;
            }
        }

        return Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

    private sealed class BroadFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is IColliderShape a && proxyB is IColliderShape b)
            {
                var ca = a.Collider;
                var cb = b.Collider;
                // A parked collider's shapes stay in the engine's tree; it meets nothing.
                return !ca.IsTrigger && !cb.IsTrigger && ca.IsRegistered && cb.IsRegistered && !SameBody(ca, cb) && physics.LayersCollide(ca.Layer, cb.Layer);
            }

            return true;
        }
    }

    private sealed class NarrowFilter(PhysicsWorld physics) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not IColliderShape a || shapeB is not IColliderShape b)
            {
                return physics.edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            }

            var ca = a.Collider;
            var cb = b.Collider;
            if (ca.IsTrigger || cb.IsTrigger || !ca.IsRegistered || !cb.IsRegistered || !physics.LayersCollide(ca.Layer, cb.Layer))
            {
                return false;
            }

            // The edge filter takes point, normal and penetration by reference and can alter them,
            // so the contact is recorded only after it has accepted the pair.
            if (!physics.edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            {
                return false;
            }

            physics.RecordContact(ca, cb, pointA, normal, penetration);
            return true;
        }
    }
}

/// <summary>A touching contact point of the last step (for debug overlays).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Penetration);
