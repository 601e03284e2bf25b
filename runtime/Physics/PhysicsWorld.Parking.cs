using System.Numerics;
using Jitter2.Dynamics;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Physics;

/// <summary>
/// Parking: a rigid body or a static collider whose object is switched off keeps its engine body and
/// shapes, still and out of every query and pair, so that switching the object on again (a pooled car
/// or bird coming back) only puts it back in place instead of building bodies, shapes and proxies anew.
/// Anything changed while it was off (a setting, the scale, a child's place, a collider that does not
/// come back) makes it build afresh as before.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Bodies put back in place since the last step: the step after checks that all their colliders came back.
    private readonly List<RigidBody> unparked = new(16);

    /// <summary>A component being switched off only because its object goes off, in a world that carries on.</summary>
    private bool WantsParking(Component component) =>
        !closed && component.IsAlive && component.Enabled && component.Owner is { ActiveInTree: false } && !component.IsSceneEnding;

    private void ParkBody(RigidBody rb)
    {
        var jb = rb.Engine!;
        bodies.Remove(rb);
        rb.Engine = null;
        rb.ParkedEngine = jb;
        rb.ParkedIn = this;
        unparked.Remove(rb);
        if (jb.MotionType != MotionType.Static)
        {
            jb.Velocity = default;
            jb.AngularVelocity = default;
            jb.MotionType = MotionType.Static;
        }
    }

    /// <summary>Takes a collider out of play but keeps its shapes and proxies (see <see cref="Collider.Parked"/>).</summary>
    private void ParkCollider(Collider c)
    {
        EndPairsOf(c);
        ParkOverlapProxies(c);
        triggers.Remove(c);
        if (c.Body == null)
        {
            statics.Remove(c);
            c.ParkedIn = this;
        }

        colliderById[c.Id] = null;
        freeIds.Push(c.Id);
        c.Id = -1;
        c.Parked = true;
    }

    /// <summary>Puts a parked body back at its object, moving as its settings say. False when it must be built afresh.</summary>
    private bool TryUnparkBody(RigidBody rb)
    {
        if (rb.ParkedIn != this || rb.ChangedWhileOff || !rb.IsAlive || !rb.Enabled || !rb.Owner.ActiveInTree)
        {
            DiscardParked(rb);
            return false;
        }

        var jb = rb.ParkedEngine!;
        rb.ParkedEngine = null;
        rb.ParkedIn = null;
        rb.Engine = jb;
        rb.Physics = this;
        InsertByDepth(rb);
        ApplyBodySettings(rb);
        var obj = rb.Owner;
        var position = obj.WorldPosition;
        var rotation = obj.WorldRotation;
        jb.Position = (position + Vector3.Transform(rb.ComOffset, rotation)).ToJ();
        jb.Orientation = rotation.ToJ();
        rb.PreviousPosition = rb.CurrentPosition = rb.GoodPosition = position;
        rb.PreviousRotation = rb.CurrentRotation = rb.GoodRotation = rotation;
        rb.WrittenPoseVersion = obj.PoseVersion;
        if (jb.MotionType != MotionType.Static)
        {
            jb.Velocity = rb.FreezeLinear(rb.StoredVelocity).ToJ();
            jb.AngularVelocity = rb.FreezeAngular(rb.StoredAngularVelocity).ToJ();
        }

        unparked.Add(rb);
        return true;
    }

    /// <summary>
    /// A parked collider coming back: true when it is in play again with its kept shapes; false when what
    /// was kept no longer fits, and it is then unparked bare for the ordinary registration.
    /// </summary>
    private bool TryUnparkCollider(Collider c)
    {
        c.Parked = false;
        var owner = c.Owner;
        if (c.Body is { } rb)
        {
            if (rb.ParkedEngine != null && !TryUnparkBody(rb))
            {
                return false;
            }

            if (rb.Engine != null && rb.Physics == this && !c.ChangedWhileOff && FindBodyFor(owner, null) == rb
                && SamePlacement(c, Vector3.Transform(owner.WorldPosition - rb.Owner.WorldPosition, Quaternion.Inverse(rb.Owner.WorldRotation)), Quaternion.Inverse(rb.Owner.WorldRotation) * owner.WorldRotation))
            {
                RestoreOverlapProxies(c);
                return true;
            }

            // Its shapes no longer fit the body: off it, and the body is built without them.
            rb.ColliderList.Remove(c);
            ForgetShapes(c);
            if (rb.Engine != null)
            {
                RebuildBody(rb);
            }

            return false;
        }

        if (c.EngineBody is { } jb)
        {
            if (c.ParkedIn == this && !c.ChangedWhileOff && FindBodyFor(owner, null) == null && SamePlacement(c, Vector3.Zero, Quaternion.Identity))
            {
                c.ParkedIn = null;
                jb.Position = owner.WorldPosition.ToJ();
                jb.Orientation = owner.WorldRotation.ToJ();
                c.SeenPoseVersion = owner.PoseVersion;
                statics.Add(c);
                RestoreOverlapProxies(c);
                return true;
            }

            DiscardParked(c);
        }

        return false;
    }

    /// <summary>Same scale and, for a body's collider, the same place under the body as when its shapes were built.</summary>
    private static bool SamePlacement(Collider c, Vector3 relativePosition, Quaternion relativeRotation)
    {
        const float Tolerance = 1e-4f;
        return Vector3.DistanceSquared(c.Owner.LossyScale, c.BuiltScale) < Tolerance * Tolerance
            && (c.Body == null || (Vector3.DistanceSquared(relativePosition, c.BuiltPosition) < Tolerance * Tolerance
                && MathF.Abs(Quaternion.Dot(Quaternion.Normalize(relativeRotation), c.BuiltRotation)) > 1f - Tolerance));
    }

    /// <summary>The step after bodies came back: a collider of theirs that stayed off leaves the body.</summary>
    private void CheckUnparkedBodies()
    {
        for (var i = 0; i < unparked.Count; i++)
        {
            var rb = unparked[i];
            if (rb.Engine == null || rb.Physics != this)
            {
                continue;
            }

            var stale = false;
            for (var k = rb.ColliderList.Count - 1; k >= 0; k--)
            {
                var c = rb.ColliderList[k];
                if (!c.IsRegistered)
                {
                    rb.ColliderList.RemoveAt(k);
                    c.Parked = false;
                    ForgetShapes(c);
                    stale = true;
                }
            }

            if (stale)
            {
                RebuildBody(rb);
            }
        }

        unparked.Clear();
    }

    /// <summary>Gives up a parked body: its engine body goes, and its colliders keep nothing.</summary>
    internal void DiscardParked(RigidBody rb)
    {
        if (rb.ParkedEngine is not { } jb || rb.ParkedIn != this)
        {
            return;
        }

        rb.ParkedEngine = null;
        rb.ParkedIn = null;
        for (var i = 0; i < rb.ColliderList.Count; i++)
        {
            var c = rb.ColliderList[i];
            c.Parked = false;
            ForgetShapes(c);
        }

        rb.ColliderList.Clear();
        if (!closed)
        {
            engine.Remove(jb);
        }
    }

    /// <summary>Gives up a parked collider: its static engine body goes, or its body is given up with it.</summary>
    internal void DiscardParked(Collider c)
    {
        if (c.Body is { ParkedEngine: not null } rb)
        {
            DiscardParked(rb);
            return;
        }

        c.Parked = false;
        if (c.Body == null && c.EngineBody is { } jb && c.ParkedIn == this && !closed)
        {
            engine.Remove(jb);
        }

        c.ParkedIn = null;
        ForgetShapes(c);
    }

    /// <summary>Drops the collider's shapes and proxies without touching the trees (they are out of them).</summary>
    private static void ForgetShapes(Collider c)
    {
        c.Body = null;
        c.Shapes.Clear();
        c.EngineBody = null;
        c.TriggerProxies.Clear();
        c.SolidProxies.Clear();
        c.ProxiesInTrees = false;
    }

    /// <summary>Takes the collider's proxies out of the trigger pass's trees and keeps them.</summary>
    private void ParkOverlapProxies(Collider c)
    {
        if (!c.ProxiesInTrees)
        {
            return;
        }

        for (var i = 0; i < c.TriggerProxies.Count; i++)
        {
            triggerTree.RemoveProxy(c.TriggerProxies[i]);
        }

        for (var i = 0; i < c.SolidProxies.Count; i++)
        {
            solidTree.RemoveProxy(c.SolidProxies[i]);
        }

        c.ProxiesInTrees = false;
    }

    /// <summary>Puts kept proxies back in the trees where the shapes now are (or makes them when none were kept).</summary>
    private void RestoreOverlapProxies(Collider c)
    {
        if (c.ProxiesInTrees)
        {
            return;
        }

        if (c.TriggerProxies.Count == 0 && c.SolidProxies.Count == 0)
        {
            AddOverlapProxies(c);
            return;
        }

        for (var i = 0; i < c.TriggerProxies.Count; i++)
        {
            var proxy = c.TriggerProxies[i];
            proxy.UpdateWorldBoundingBox();
            triggerTree.AddProxy(proxy);
        }

        for (var i = 0; i < c.SolidProxies.Count; i++)
        {
            // A solid's proxy reads its engine shape's box, which the engine moved with its body.
            solidTree.AddProxy(c.SolidProxies[i]);
        }

        c.ProxiesInTrees = true;
    }
}
