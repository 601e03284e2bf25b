using System.Numerics;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.Runtime.Core;

/// <summary>
/// An object of a scene: a node of the object tree with a local pose, a name, a tag, a layer, an
/// activation switch and its components. An object made with <c>new</c> belongs to no world: it is a
/// template, kept outside any scene, whose components get no lifecycle steps until it is copied into a
/// world with <see cref="World.Spawn(SceneObject, Vector3, Quaternion, SceneObject?)"/>.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private SceneObject? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool activeSelf = true;
    private int layer;

    // World pose cache, invalidated down the tree whenever a local pose or a parent changes.
    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;

    /// <summary>Creates a template object that belongs to no world.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer index in [0, 32).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value >= 32)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Layers are numbered 0 to 31.");
            }

            if (layer != value)
            {
                layer = value;
                World?.NotifyLayerChanged(this);
            }
        }
    }

    /// <summary>The world the object lives in; null for a template.</summary>
    public World? World { get; internal set; }

    /// <summary>The scene the object belongs to; null for a template. Survivors belong to the world's keep scene.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True between a destroy request and the end of the frame.</summary>
    public bool IsDestroyQueued { get; internal set; }

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    public int ChildCount => children.Count;

    public SceneObject GetChild(int index) => children[index];

    public IReadOnlyList<Component> Components => components;

    /// <summary>Bumped on every change to this object's world pose (own or inherited); physics watches it.</summary>
    public int PoseVersion { get; private set; }

    // ---------------------------------------------------------------- activation

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active; for a template, as if it were in a world.</summary>
    public bool ActiveInTree { get; private set; } = true;

    /// <summary>
    /// Switches the object on or off. Components of objects that become active in the tree get their
    /// creation step (once) and their enable step, in tree pre-order; those that become inactive get their
    /// disable step, also in pre-order, and their timed sequences end.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || !IsAlive)
        {
            return;
        }

        activeSelf = value;
        RefreshActiveInTree();
    }

    internal void RefreshActiveInTree()
    {
        var shouldBe = activeSelf && (parent == null || parent.ActiveInTree);
        if (shouldBe == ActiveInTree)
        {
            return;
        }

        if (World == null)
        {
            SetActiveInTreeQuietly(shouldBe);
            return;
        }

        World.ChangeActivation(this, shouldBe);
    }

    internal void SetActiveInTreeFlag(bool value) => ActiveInTree = value;

    private void SetActiveInTreeQuietly(bool value)
    {
        ActiveInTree = value;
        foreach (var child in children)
        {
            child.SetActiveInTreeQuietly(value && child.activeSelf);
        }
    }

    // ---------------------------------------------------------------- components

    /// <summary>Adds a component. In a world, an active object runs its creation and enable steps at once
    /// (deferred to the end of the build while a scene is being built).</summary>
    public T Add<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component instance made by the caller.</summary>
    public Component Add(Component component)
    {
        Attach(component);
        return component;
    }

    /// <summary>Adds a component of a type known only at run time.</summary>
    public Component Add(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException("Cannot create " + type));
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (c.Owner != null)
        {
            throw new InvalidOperationException("A component belongs to one object.");
        }

        if (!IsAlive)
        {
            throw new InvalidOperationException("Cannot add a component to a destroyed object: " + Path);
        }

        c.Owner = this;
        components.Add(c);
        World?.OnComponentAdded(c);
    }

    internal void DetachComponent(Component c) => components.Remove(c);

    /// <summary>The first live component of type T on this object, or null.</summary>
    public T? Get<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGet<T>(out T component)
        where T : class
    {
        component = Get<T>()!;
        return component != null;
    }

    public Component? Get(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Every live component of type T on this object, appended to results.</summary>
    public void GetAll<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetAll<T>()
        where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list;
    }

    /// <summary>The first component of type T on this object or its descendants (pre-order).</summary>
    public T? FindInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInTree)
        {
            return null;
        }

        var own = Get<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.FindInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, in pre-order.</summary>
    public List<T> FindAllInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        FindAllInChildren(list, includeInactive);
        return list;
    }

    public void FindAllInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInTree)
        {
            return;
        }

        GetAll(results);
        foreach (var child in children)
        {
            child.FindAllInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of type T on this object or its ancestors, nearest first.</summary>
    public T? FindInParents<T>(bool includeInactive = true)
        where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            if (!includeInactive && !o.ActiveInTree)
            {
                continue;
            }

            var c = o.Get<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public List<T> FindAllInParents<T>()
        where T : class
    {
        var list = new List<T>();
        for (var o = this; o != null; o = o.parent)
        {
            o.GetAll(list);
        }

        return list;
    }

    // ---------------------------------------------------------------- tree lookups

    /// <summary>The first direct child with the name, inactive ones included; or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name && child.IsAlive)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>A descendant by a slash-separated path of names ("Body/Wheels/FrontLeft").</summary>
    public SceneObject? FindByPath(string path)
    {
        // Walked name by name without splitting: animation bindings look their parts up each time a pooled
        // creature comes back.
        var current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.Length == 0)
            {
                continue;
            }

            current = current.FindChild(part);
            if (current == null)
            {
                return null;
            }
        }

        return current;
    }

    private SceneObject? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in children)
        {
            if (child.IsAlive && name.SequenceEqual(child.Name))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>The first descendant (pre-order, inactive included) with the name, or null.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var child in children)
        {
            if (!child.IsAlive)
            {
                continue;
            }

            if (child.Name == name)
            {
                return child;
            }

            var found = child.FindDescendant(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every descendant (pre-order, inactive included) with the tag.</summary>
    public List<SceneObject> FindDescendantsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        CollectWithTag(tag, list);
        return list;
    }

    private void CollectWithTag(string tag, List<SceneObject> list)
    {
        foreach (var child in children)
        {
            if (!child.IsAlive)
            {
                continue;
            }

            if (child.Tag == tag)
            {
                list.Add(child);
            }

            child.CollectWithTag(tag, list);
        }
    }

    /// <summary>Direct children with the tag, inactive included.</summary>
    public List<SceneObject> FindChildrenWithTag(string tag) => [.. children.Where(c => c.IsAlive && c.Tag == tag)];

    /// <summary>The nearest ancestor (not this object) with the tag, or null.</summary>
    public SceneObject? FindAncestorWithTag(string tag)
    {
        for (var o = parent; o != null; o = o.parent)
        {
            if (o.Tag == tag)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Visits this object and every descendant in pre-order.</summary>
    public void Walk(Action<SceneObject> visit)
    {
        visit(this);
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Walk(visit);
        }
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var o = parent; o != null; o = o.parent)
        {
            if (o == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The object's path of names from its root, for log lines ("Level/Road/Pickup 1").</summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.parent != null)
            {
                o = o.parent;
            }

            return o;
        }
    }

    // ---------------------------------------------------------------- parenting and sibling order

    /// <summary>
    /// Moves the object under a new parent (null: a root of its scene). With keepWorldPose the world
    /// position, rotation and (as far as it can) scale stay; otherwise the local pose stays.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent)
        {
            return;
        }

        if (newParent == this || (newParent != null && newParent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException("An object cannot become its own ancestor: " + Path);
        }

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorldPose)
        {
            pos = WorldPosition;
            rot = WorldRotation;
            scale = LossyScale;
        }

        var oldRoots = parent == null ? Scene?.RootList : null;
        if (parent != null)
        {
            parent.children.Remove(this);
        }
        else
        {
            oldRoots?.Remove(this);
        }

        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (newParent.Scene != Scene && World != null)
            {
                MoveToScene(newParent.Scene);
            }
        }
        else
        {
            Scene?.RootList.Add(this);
        }

        if (keepWorldPose)
        {
            var parentRot = newParent?.WorldRotation ?? Quaternion.Identity;
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRot) * rot);
            localPosition = newParent == null ? pos : newParent.InverseTransformPoint(pos);
            localScale = new Vector3(
                SafeDivide(scale.X, parentScale.X),
                SafeDivide(scale.Y, parentScale.Y),
                SafeDivide(scale.Z, parentScale.Z));
        }

        InvalidateWorld();
        World?.NotifyParentChanged(this);
        RefreshActiveInTree();
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in children)
        {
            child.MoveToScene(scene);
        }
    }

    /// <summary>Index among the siblings (the roots of the scene for a root object).</summary>
    public int SiblingIndex
    {
        get => Siblings?.IndexOf(this) ?? 0;
        set
        {
            var list = Siblings;
            if (list == null)
            {
                return;
            }

            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    /// <summary>Places this object right after a sibling in the sibling order.</summary>
    public void InsertAfter(SceneObject sibling)
    {
        if (sibling.parent != parent)
        {
            throw new InvalidOperationException("InsertAfter needs a sibling: " + sibling.Path);
        }

        var list = Siblings;
        if (list == null || sibling == this)
        {
            return;
        }

        list.Remove(this);
        list.Insert(list.IndexOf(sibling) + 1, this);
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    private List<SceneObject>? Siblings => parent?.children ?? Scene?.RootList;

    internal void AddChildForCopy(SceneObject child)
    {
        child.parent = this;
        children.Add(child);
    }

    internal void RemoveFromTreeOnDestroy()
    {
        if (parent != null)
        {
            parent.children.Remove(this);
            parent = null;
        }
        else
        {
            Scene?.RootList.Remove(this);
        }
    }

    internal void MarkDestroyed() => IsAlive = false;

    // ---------------------------------------------------------------- pose

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            InvalidateWorld();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            InvalidateWorld();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            InvalidateWorld();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (see <see cref="MathX"/> for the order).</summary>
    public Vector3 LocalEuler
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 WorldPosition
    {
        get
        {
            UpdateWorld();
            return worldPosition;
        }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion WorldRotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.WorldRotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 WorldEuler
    {
        get => MathX.ToEuler(WorldRotation);
        set => WorldRotation = MathX.Euler(value);
    }

    /// <summary>The product of the scales down the tree (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return worldScale;
        }
    }

    /// <summary>Local-to-world matrix (System.Numerics row-vector convention: v * M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            UpdateWorld();
            return worldMatrix;
        }
    }

    public void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        WorldRotation = rotation;
        WorldPosition = position;
    }

    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        InvalidateWorld();
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, WorldRotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, WorldRotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, WorldRotation);

    /// <summary>A point from local space to world space (scale, rotation, position, up the tree).</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return Matrix4x4.Invert(WorldMatrix, out var inverse)
            ? Vector3.Transform(world, inverse)
            : Vector3.Transform(world - WorldPosition, Quaternion.Inverse(WorldRotation));
    }

    /// <summary>A direction from local to world space: rotation only.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, WorldRotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(WorldRotation));

    /// <summary>A vector from local to world space: scale and rotation, no position.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, WorldMatrix);

    public void Translate(Vector3 worldDelta) => WorldPosition += worldDelta;

    public void TranslateLocal(Vector3 localDelta) => LocalPosition += Vector3.Transform(localDelta, localRotation);

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void RotateLocal(Vector3 eulerDegrees) => LocalRotation = localRotation * MathX.Euler(eulerDegrees);

    /// <summary>Rotates about a world axis through a world point.</summary>
    public void RotateAround(Vector3 pivot, Vector3 axis, float degrees)
    {
        var q = MathX.AxisAngle(axis, degrees);
        var position = MathX.RotateAround(WorldPosition, pivot, q);
        WorldRotation = q * WorldRotation;
        WorldPosition = position;
    }

    /// <summary>Turns the object so that its forward axis points at a world point.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var direction = target - WorldPosition;
        if (direction.LengthSquared() > 1e-12f)
        {
            WorldRotation = MathX.LookRotation(direction, up ?? Vector3.UnitY);
        }
    }

    private void InvalidateWorld()
    {
        PoseVersion++;
        if (worldDirty)
        {
            // Children may still hold clean caches if they were read since; walk anyway.
            foreach (var child in children)
            {
                child.InvalidateWorld();
            }

            return;
        }

        worldDirty = true;
        foreach (var child in children)
        {
            child.InvalidateWorld();
        }
    }

    private void UpdateWorld()
    {
        if (!worldDirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
            * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            worldMatrix = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            worldMatrix = local * parent.WorldMatrix;
            worldPosition = new Vector3(worldMatrix.M41, worldMatrix.M42, worldMatrix.M43);
            worldRotation = Quaternion.Normalize(parent.WorldRotation * localRotation);
            worldScale = parent.LossyScale * localScale;
        }

        worldDirty = false;
    }

    public override string ToString() => Path;
}
