using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using EngineBody = Jitter2.Dynamics.RigidBody;

namespace Rickshaw.Runtime.Physics;

/// <summary>
/// The physics of one world: a system that steps the rigid bodies once per physics step and a service
/// for queries (<see cref="CastRay"/>, <see cref="CastRayAll"/>, <see cref="SphereOverlap"/>), the layer
/// collision matrix and render poses. Hosts and tests install it with <see cref="Install"/>; the first
/// physics component switched on in a world installs it too.
/// <para>Each physics step, after the components' own physics steps: objects that were moved are
/// synced into their bodies (a teleport), kinematic moves are turned into velocities, wheels cast their
/// rays and apply their forces, the engine steps once (single-threaded, fixed step), body poses are
/// written back to their objects, trigger overlaps and solid contacts are compared with the last step,
/// and the resulting events are delivered on the main thread.</para>
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem, IDisposable
{
    /// <summary>Speeds above this (metres per second) are cut back: nothing in the game goes near it.</summary>
    public const float MaxLinearSpeed = 250f;

    private readonly World world;
    private readonly Jitter2.World engine;
    private readonly List<RigidBody> bodies = [];
    private readonly List<Collider> statics = [];
    private readonly List<Collider> triggers = [];
    private readonly List<Collider?> colliderById = [];
    private readonly Stack<int> freeIds = new();
    private readonly List<WheelCollider> looseWheels = [];
    private readonly List<RigidBody> movedBodiesScratch = [];
    private readonly List<Collider> movedCollidersScratch = [];
    private readonly List<WheelCollider> movedWheelsScratch = [];
    private readonly int[] layerCollisionMasks = new int[32];
    private long stepIndex;
    private bool stepping;
    private bool closed;

    private PhysicsWorld(World world)
    {
        this.world = world;
        engine = new Jitter2.World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = new BroadFilter(this),
        };
        edgeFilter = new Jitter2.Collision.TriangleEdgeCollisionFilter();
        engine.NarrowPhaseFilter = new NarrowFilter(this);
        treeFilter = TreeFilter;
        engine.DynamicTree.Filter = treeFilter;
        Array.Fill(layerCollisionMasks, PhysicsLayers.AllLayers);
        rayPre = RayPre;
        rayPostAll = RayPostAll;
        world.ParentChanged += OnParentChanged;
        world.LayerChanged += OnLayerChanged;
    }

    int IWorldSystem.Order => -100;

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => engine.Gravity.ToV();
        set => engine.Gravity = value.ToJ();
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount => stepIndex;

    /// <summary>
    /// The step that sees a change made now: this one while stepping, else the next. A collider changed
    /// between steps must count as moved in the next step, or two new static colliders never meet.
    /// </summary>
    private long ComingStep => stepping ? stepIndex : stepIndex + 1;

    /// <summary>Colliders switched on in the world.</summary>
    public int ColliderCount => colliderById.Count - freeIds.Count;

    /// <summary>Rigid bodies in the world (for diagnostics and state hashes).</summary>
    public IReadOnlyList<RigidBody> Bodies => bodies;

    internal Jitter2.World Engine => engine;

    /// <summary>Adds the physics system and service to a world, with its debug overlay (once; a second call returns the first).</summary>
    public static PhysicsWorld Install(World world)
    {
        // RigidBody calls Install each time it is switched on, so a repeated call must hand back
        // the first instance and not add a second system.
        var existing = world.FindService<PhysicsWorld>();
        if (existing != null)
        {
            return existing;
        }

        var physics = new PhysicsWorld(world);
        world.AddSystem(physics);
        // This registration is what the FindService call above finds the next time.
        world.SetService(physics);
        world.AddSystem(new PhysicsDebugOverlay(world, physics));
        return physics;
    }

    // ---------------------------------------------------------------- layers

    /// <summary>Whether colliders on the two layers collide (and see each other in triggers and wheel rays).</summary>
    public bool LayersCollide(int a, int b) => (layerCollisionMasks[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>Sets one cell of the collision matrix (both ways).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
        {
            Log.Warning($"Layer pair ({a}, {b}) is out of range; the collision matrix is unchanged.");
            return;
        }

        if (collide)
        {
            layerCollisionMasks[a] |= 1 << b;
            layerCollisionMasks[b] |= 1 << a;
        }
        else
        {
            layerCollisionMasks[a] &= ~(1 << b);
            layerCollisionMasks[b] &= ~(1 << a);
        }

        foreach (var rb in bodies)
        {
            rb.Engine?.ClearContactCache();
        }

        // The tree keeps only the pairs its filter let through: a pair switched on must be looked for again.
        if (collide)
        {
            engine.DynamicTree.Filter = treeFilter;
        }
    }

    /// <summary>The mask of layers that the layer collides with.</summary>
    public int CollisionMaskOf(int layer) => layerCollisionMasks[layer & 31];

    // ---------------------------------------------------------------- registration

    internal void AddCollider(Collider c)
    {
        if (closed)
        {
            return;
        }

        if (c.IsRegistered)
        {
            return;
        }

        c.Id = freeIds.Count > 0 ? freeIds.Pop() : colliderById.Count;
        if (c.Id == colliderById.Count)
        {
            colliderById.Add(c);
        }
        else
        {
            colliderById[c.Id] = c;
        }

        if (c.IsTrigger)
        {
            triggers.Add(c);
        }

        if (c.Parked && TryUnparkCollider(c))
        {
            c.ChangedWhileOff = false;
            c.MovedStep = ComingStep;
            return;
        }

        c.ChangedWhileOff = false;
        var body = c is MeshCollider ? null : FindBodyFor(c.Owner, null);
        if (c is MeshCollider && c.Owner.FindInParents<RigidBody>() is { IsKinematic: false })
        {
            Log.Warning($"{c}: a mesh collider is always static; it does not move with the rigid body above it.");
        }

        Attach(c, body);
        c.MovedStep = ComingStep;
    }

    internal void RemoveCollider(Collider c)
    {
        if (closed)
        {
            return;
        }

        if (!c.IsRegistered || c.Physics != this)
        {
            return;
        }

        // Off with its object, a pooled thing's collider keeps its shapes for when it comes back.
        if (c is not MeshCollider && (c.Body is { } body ? body.ParkedEngine != null || WantsParking(body) : c.EngineBody != null && WantsParking(c)))
        {
            ParkCollider(c);
            return;
        }

        EndPairsOf(c);
        Detach(c);
        triggers.Remove(c);
        colliderById[c.Id] = null;
        freeIds.Push(c.Id);
        c.Id = -1;
    }

    internal void AddBody(RigidBody rb)
    {
        if (closed)
        {
            return;
        }

        if (rb.Engine != null)
        {
            return;
        }

        if (rb.ParkedEngine != null)
        {
            var changed = rb.ChangedWhileOff;
            rb.ChangedWhileOff = false;
            if (!changed && TryUnparkBody(rb))
            {
                return;
            }

            DiscardParked(rb);
        }

        rb.ChangedWhileOff = false;
        var jb = engine.CreateRigidBody();
        jb.Tag = rb;
        rb.Engine = jb;
        InsertByDepth(rb);
        ApplyBodySettings(rb);

        // Colliders and wheels already on below this object now belong to this body when it is their nearest.
        foreach (var c in rb.Owner.FindAllInChildren<Collider>())
        {
            if (c.IsRegistered && c.Physics == this && c is not MeshCollider && FindBodyFor(c.Owner, null) == rb && c.Body != rb)
            {
                Detach(c);
                rb.ColliderList.Add(c);
                c.Body = rb;
                c.MovedStep = ComingStep;
            }
        }

        foreach (var w in rb.Owner.FindAllInChildren<WheelCollider>())
        {
            if (w.Physics == this && FindBodyFor(w.Owner, null) == rb && w.Body != rb)
            {
                DetachWheel(w);
                AttachWheel(w, rb);
            }
        }

        RebuildBody(rb);
        jb.Velocity = rb.FreezeLinear(rb.StoredVelocity).ToJ();
        jb.AngularVelocity = rb.FreezeAngular(rb.StoredAngularVelocity).ToJ();
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (closed)
        {
            return;
        }

        var jb = rb.Engine;
        if (jb == null)
        {
            return;
        }

        // Off with its object (a pooled car put away): the engine body is kept for when it comes back.
        if (WantsParking(rb))
        {
            ParkBody(rb);
            return;
        }

        bodies.Remove(rb);
        rb.Engine = null;
        var colliders = rb.ColliderList.ToArray();
        rb.ColliderList.Clear();
        foreach (var c in colliders)
        {
            // The collider stays on: it joins the next body up, or becomes static. Its pairs carry on.
            c.Body = null;
            RemoveOverlapProxies(c);
            c.Shapes.Clear();
            c.EngineBody = null;
            Attach(c, FindBodyFor(c.Owner, rb));
        }

        foreach (var w in rb.WheelList.ToArray())
        {
            DetachWheel(w);
            var other = FindBodyFor(w.Owner, rb);
            if (other != null)
            {
                AttachWheel(w, other);
            }
            else
            {
                looseWheels.Add(w);
            }
        }

        engine.Remove(jb);
    }

    internal void AddWheel(WheelCollider w)
    {
        if (closed)
        {
            return;
        }

        var rb = FindBodyFor(w.Owner, null);
        if (rb == null)
        {
            looseWheels.Add(w);
            return;
        }

        AttachWheel(w, rb);
    }

    internal void RemoveWheel(WheelCollider w)
    {
        if (closed)
        {
            return;
        }

        // The wheel is either loose or on a body. Both calls do nothing when it is not there, so
        // there is no need to ask which.
        looseWheels.Remove(w);
        DetachWheel(w);
    }

    private void AttachWheel(WheelCollider w, RigidBody rb)
    {
        looseWheels.Remove(w);
        rb.WheelList.Add(w);
        w.Body = rb;
    }

    /// <summary>
    /// Clears IsGrounded as well, so that a wheel without a body does not go on reporting its last
    /// ground contact.
    /// </summary>
    private static void DetachWheel(WheelCollider w)
    {
        w.Body?.WheelList.Remove(w);
        w.Body = null;
        w.IsGrounded = false;
    }

    internal void OnColliderChanged(Collider c, bool rebuild)
    {
        if (closed)
        {
            return;
        }

        if (!c.IsRegistered)
        {
            return;
        }

        var isListed = triggers.Contains(c);
        if (c.IsTrigger && !isListed)
        {
            triggers.Add(c);
        }
        else if (!c.IsTrigger && isListed)
        {
            triggers.Remove(c);
        }

        if (rebuild)
        {
            if (c.Body is { } rb)
            {
                RebuildBody(rb);
            }
            else
            {
                var body = c.Physics == this ? c.Body : null;
                Detach(c);
                Attach(c, body);
            }
        }

        c.EngineBody?.ClearContactCache();
        c.MovedStep = ComingStep;
    }

    internal void OnBodyChanged(RigidBody rb, bool rebuild)
    {
        if (closed)
        {
            return;
        }

        if (rb.Engine == null)
        {
            return;
        }

        ApplyBodySettings(rb);
        if (rebuild)
        {
            RebuildBody(rb);
        }
    }

    private void OnParentChanged(SceneObject obj)
    {
        if (obj.World != world)
        {
            return;
        }

        // Scratch lists, as a passenger boarding is parented to the rickshaw during play.
        var moved = movedBodiesScratch;
        moved.Clear();
        obj.FindAllInChildren(moved, includeInactive: true);
        var anyInPlay = false;
        foreach (var rb in moved)
        {
            anyInPlay |= rb.Engine != null && rb.Physics == this;
        }

        if (anyInPlay)
        {
            foreach (var rb in moved)
            {
                rb.Depth = DepthOf(rb.Owner);
            }

            SortByDepth(bodies);
        }

        moved.Clear();
        var colliders = movedCollidersScratch;
        colliders.Clear();
        obj.FindAllInChildren(colliders, includeInactive: true);
        foreach (var c in colliders)
        {
            if (!c.IsRegistered || c.Physics != this || c is MeshCollider)
            {
                continue;
            }

            var body = FindBodyFor(c.Owner, null);
            if (body != c.Body)
            {
                Detach(c);
                Attach(c, body);
                c.MovedStep = ComingStep;
            }
            else if (body != null)
            {
                RebuildBody(body);
            }
        }

        colliders.Clear();
        var wheels = movedWheelsScratch;
        wheels.Clear();
        obj.FindAllInChildren(wheels, includeInactive: true);
        foreach (var w in wheels)
        {
            if (w.Physics != this)
            {
                continue;
            }

            var body = FindBodyFor(w.Owner, null);
            if (body != w.Body)
            {
                RemoveWheel(w);
                AddWheel(w);
            }
        }

        wheels.Clear();
    }

    /// <summary>A stable insertion sort by depth (parents before children), in place.</summary>
    private static void SortByDepth(List<RigidBody> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var k = i - 1;
            while (k >= 0 && list[k].Depth > item.Depth)
            {
                list[k + 1] = list[k];
                k--;
            }

            list[k + 1] = item;
        }
    }

    private void OnLayerChanged(SceneObject obj)
    {
        foreach (var component in obj.Components)
        {
            if (component is Collider { IsRegistered: true } c && c.Physics == this)
            {
                c.EngineBody?.ClearContactCache();
                c.MovedStep = ComingStep;

                // The engine's tree looks for the pairs the new layer allows (it keeps only those its filter let
                // through). A trigger's shapes are not in it: the trigger pass reads layers as it goes.
                if (!c.IsTrigger)
                {
                    foreach (var shape in c.Shapes)
                    {
                        engine.DynamicTree.Update(shape);
                    }
                }
            }
        }
    }

    internal Vector3 AutomaticCenterOfMass(RigidBody rb) => rb.Engine == null ? Vector3.Zero : rb.ComOffset;

    /// <summary>
    /// With a body, RebuildBody creates the collider's shape and sets its EngineBody, so the
    /// collider must be in ColliderList before that call. Each call costs a full rebuild of the
    /// body.
    /// </summary>
    private void Attach(Collider c, RigidBody? body)
    {
        if (body != null)
        {
            body.ColliderList.Add(c);
            c.Body = body;
            RebuildBody(body);
        }
        else
        {
            BuildStatic(c);
        }
    }

    private void Detach(Collider c)
    {
        if (c.Body is { } rb)
        {
            rb.ColliderList.Remove(c);
            c.Body = null;
            if (rb.Engine != null)
            {
                RebuildBody(rb);
            }
        }
        else if (c.EngineBody != null)
        {
            statics.Remove(c);
            engine.Remove(c.EngineBody);
        }

        RemoveOverlapProxies(c);
        c.Shapes.Clear();
        c.EngineBody = null;
    }

    /// <summary>The nearest registered rigid body on the object or above it, skipping one being removed.</summary>
    private RigidBody? FindBodyFor(SceneObject obj, RigidBody? skip)
    {
        // Starts at the object itself, so a body on the same object wins over one on a parent.
        // Bodies that are switched off have no Engine and are passed over.
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody rb && rb != skip && rb.Engine != null && rb.Physics == this)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Counts the parents: a root object has depth 0, its child 1.
    /// </summary>
    private static int DepthOf(SceneObject obj)
    {
        var depth = 0;
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>The body list stays in order of depth in the tree, shallower first: a body joins it after every body no deeper than itself.</summary>
    private void InsertByDepth(RigidBody rb)
    {
        rb.Depth = DepthOf(rb.Owner);
        var index = bodies.Count;
        while (index > 0 && bodies[index - 1].Depth > rb.Depth)
        {
            index--;
        }

        bodies.Insert(index, rb);
    }

    private void ApplyBodySettings(RigidBody rb)
    {
        var jb = rb.Engine!;
        var wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Acts only on a real change. This method also runs when drag or friction is set, and
        // clearing the velocity then would stop a moving body.
        if (jb.MotionType != wanted)
        {
            // Either way the body starts from rest: a body made kinematic stops where it is.
            jb.MotionType = wanted;
            jb.Velocity = default;
            jb.AngularVelocity = default;
        }

        jb.AffectedByGravity = rb.AffectedByGravity;
        var dt = Core.Time.FixedStep;
        // Drag is a share per second and the engine wants a share per step. With a step of 0.02 s,
        // a drag of 2 gives 0.04; a drag of 60 would give 1.2 and is cut to 1, a full stop.
        jb.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
        // Starts with all axes free and takes away the frozen ones, so clearing a freeze flag
        // frees its axis again. PositionY with RotationX leaves everything but LinearY and
        // AngularX.
        var allowed = MotionAxes.All;
        var f = rb.Freeze;
        if ((f & FreezeAxes.PositionX) != 0)
        {
            allowed &= ~MotionAxes.LinearX;
        }

        if ((f & FreezeAxes.PositionY) != 0)
        {
            allowed &= ~MotionAxes.LinearY;
        }

        if ((f & FreezeAxes.PositionZ) != 0)
        {
            allowed &= ~MotionAxes.LinearZ;
        }

        if ((f & FreezeAxes.RotationX) != 0)
        {
            allowed &= ~MotionAxes.AngularX;
        }

        if ((f & FreezeAxes.RotationY) != 0)
        {
            allowed &= ~MotionAxes.AngularY;
        }

        if ((f & FreezeAxes.RotationZ) != 0)
        {
            allowed &= ~MotionAxes.AngularZ;
        }

        if (jb.AllowedMotion != allowed)
        {
            jb.AllowedMotion = allowed;
        }

        jb.EnableCcd = rb.ContinuousCollision;
        jb.Friction = rb.Friction;
    }

    /// <summary>Places the body at its object and rebuilds its shapes, centre of mass and inertia.</summary>
    private void RebuildBody(RigidBody rb)
    {
        var jb = rb.Engine!;
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        var bodyObj = rb.Owner;
        var rotation = bodyObj.WorldRotation;
        var inverse = Quaternion.Inverse(rotation);
        var origin = bodyObj.WorldPosition;

        // First the shapes relative to the object's origin, to find the automatic centre of mass.
        var comSum = Vector3.Zero;
        var massSum = 0f;
        foreach (var c in rb.ColliderList)
        {
            RemoveOverlapProxies(c);
            c.Shapes.Clear();
            var relPos = Vector3.Transform(c.Owner.WorldPosition - origin, inverse);
            var relRot = Quaternion.Normalize(inverse * c.Owner.WorldRotation);
            c.BuiltScale = c.Owner.LossyScale;
            c.BuiltPosition = relPos;
            c.BuiltRotation = relRot;
            var baseShape = c.CreateShape(c.BuiltScale, out var offset, out var localRot);
            var translation = relPos + Vector3.Transform(offset, relRot);
            var shape = new ColliderShape(baseShape, translation.ToJ(), (relRot * localRot).ToJMatrix(), c);
            c.Shapes.Add(shape);
            c.EngineBody = jb;
            if (!c.IsTrigger)
            {
                baseShape.CalculateMassInertia(out _, out _, out var unitMass);
                comSum += translation * unitMass;
                massSum += unitMass;
            }
        }

        Vector3 com;
        if (rb.HasExplicitCenterOfMass)
        {
            com = Vector3.Transform(bodyObj.TransformPoint(rb.ExplicitCenterOfMass) - origin, inverse);
        }
        else
        {
            com = massSum > 1e-9f ? comSum / massSum : Vector3.Zero;
        }

        rb.ComOffset = com;
        jb.Position = (origin + Vector3.Transform(com, rotation)).ToJ();
        jb.Orientation = rotation.ToJ();
        var inertia = JSymmetricMatrix.Zero;
        var solidMass = 0f;
        foreach (var c in rb.ColliderList)
        {
            var shape = (ColliderShape)c.Shapes[0];
            shape.Translation -= com.ToJ();
            if (c.IsTrigger)
            {
                continue;
            }

            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shape.CalculateMassInertia(out var shapeInertia, out _, out var unitMass);
            inertia += shapeInertia;
            solidMass += unitMass;
        }

        SetMass(rb, jb, inertia, solidMass);
        foreach (var c in rb.ColliderList)
        {
            // A parked collider (its object not back on yet) gets its proxies when it comes back.
            if (c.IsRegistered)
            {
                AddOverlapProxies(c);
            }
        }

        var pose = (bodyObj.WorldPosition, bodyObj.WorldRotation);
        rb.PreviousPosition = rb.CurrentPosition = rb.GoodPosition = pose.WorldPosition;
        rb.PreviousRotation = rb.CurrentRotation = rb.GoodRotation = pose.WorldRotation;
        rb.WrittenPoseVersion = bodyObj.PoseVersion;
        foreach (var c in rb.ColliderList)
        {
            c.MovedStep = ComingStep;
        }
    }

    private static void SetMass(RigidBody rb, EngineBody jb, JSymmetricMatrix inertia, float unitMass)
    {
        var mass = rb.Mass;
        try
        {
            if (unitMass > 1e-9f)
            {
                // Scales the unit-density inertia to the wanted mass: with a mass of 1200 and a
                // unit mass of 4, the factor is 300. The false says that these are plain values,
                // not inverses.
                jb.SetMassInertia(inertia * (mass / unitMass), mass, false);
                return;
            }
        }
        catch (ArgumentException)
        {
            // A flat or degenerate shape set: fall back to a small sphere's inertia below.
        }

        // A solid sphere has 2/5 · m · r², which is 0.1 · m at a radius of 0.5 m. Bodies with only
        // triggers or no colliders also end up here.
        var i = 0.1f * mass;
        jb.SetMassInertia(new JSymmetricMatrix(i, 0f, 0f, i, 0f, i), mass, false);
    }

    private void BuildStatic(Collider c)
    {
        var jb = engine.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        jb.Tag = c;
        var obj = c.Owner;
        jb.Position = obj.WorldPosition.ToJ();
        jb.Orientation = obj.WorldRotation.ToJ();
        c.Shapes.Clear();
        c.BuiltScale = obj.LossyScale;
        if (c is MeshCollider mesh)
        {
            mesh.CreateTriangles(obj.LossyScale, c.Shapes);
        }
        else
        {
            var baseShape = c.CreateShape(obj.LossyScale, out var offset, out var localRot);
            c.Shapes.Add(new ColliderShape(baseShape, offset.ToJ(), localRot.ToJMatrix(), c));
        }

        c.EngineBody = jb;
        if (!c.IsTrigger && c.Shapes.Count > 0)
        {
            jb.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }

        AddOverlapProxies(c);

        c.SeenPoseVersion = obj.PoseVersion;
        statics.Add(c);
    }

    /// <summary>Frees the engine's memory; the physics world does nothing afterwards.</summary>
    public void Dispose()
    {
        // Quitting also ends here, so a later Dispose must not free the engine twice.
        if (!closed)
        {
            closed = true;
            engine.Dispose();
        }
    }

    // The objects are torn down after the systems quit: from here on registration changes are ignored.
    void IWorldSystem.Quitting() => Dispose();
}
