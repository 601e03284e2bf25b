using System.Numerics;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.Core;

/// <summary>
/// The world's objects from creation to destruction: creating and spawning, adding, enabling and
/// activating components (with their creation and start steps), and destroying.
/// </summary>
public sealed partial class World
{
    /// <summary>Creates an empty object in the active scene (or the scene being built), optionally under a parent.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        Adopt(obj, parent);
        return obj;
    }

    /// <summary>
    /// Copies a template (or a scene object) into the world at a pose. An active copy's creation and
    /// enable steps run inside this call, so the caller can set its fields right afterwards.
    /// </summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = TemplateCopier.Copy(template, out var components);
        copy.Name = template.Name;
        Adopt(copy, parent, position, rotation, components);
        return copy;
    }

    /// <summary>Copies a template keeping its own local pose, under a parent (or at the root).</summary>
    public SceneObject Spawn(SceneObject template, SceneObject? parent = null)
    {
        var copy = TemplateCopier.Copy(template, out var components);
        Adopt(copy, parent, null, null, components);
        return copy;
    }

    private void Adopt(SceneObject obj, SceneObject? parent, Vector3? position = null, Quaternion? rotation = null, List<Component>? components = null)
    {
        var scene = parent?.Scene ?? Scenes.ActiveScene ?? Scenes.KeepScene;
        obj.Walk(o =>
        {
            o.World = this;
            o.Scene = scene;
        });
        if (parent != null)
        {
            if (!parent.IsAlive)
            {
                throw new InvalidOperationException("Cannot create under a destroyed object.");
            }

            parent.AddChildForCopy(obj);
        }
        else
        {
            scene.RootList.Add(obj);
            if (building)
            {
                builtRoots.Add(obj);
            }
        }

        if (position is { } p && rotation is { } r)
        {
            obj.SetWorldPose(p, r);
        }

        if (components != null)
        {
            foreach (var c in components)
            {
                foreach (var problem in ResolveCallbacks(c, scene))
                {
                    Log.Error(problem);
                }
            }
        }

        // Work out active-in-tree for the new subtree, then run creation and enable steps if it is active
        // (while a scene is being built they wait for the end of the build).
        obj.Walk(o => o.SetActiveInTreeFlag(o.ActiveSelf && (o.Parent == null || o.Parent.ActiveInTree)));
        if (obj.ActiveInTree && !building)
        {
            EnterActive(obj);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.Owner.ActiveInTree)
        {
            if (building)
            {
                return;
            }

            Create(c);
            if (c.Enabled)
            {
                Enable(c);
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.IsAlive || !c.Owner.ActiveInTree || building || !c.IsCreated)
        {
            return;
        }

        if (c.Enabled && !c.IsRunning)
        {
            Enable(c);
        }
        else if (!c.Enabled && c.IsRunning)
        {
            Disable(c);
        }
    }

    internal void ChangeActivation(SceneObject obj, bool active)
    {
        if (building)
        {
            obj.Walk(o => o.SetActiveInTreeFlag(o.ActiveSelf && (o.Parent == null || o.Parent.ActiveInTree)));
            return;
        }

        if (active)
        {
            EnterActive(obj);
        }
        else
        {
            LeaveActive(obj);
        }
    }

    // Pre-order: the parent's components are created and enabled before its children's.
    private void EnterActive(SceneObject obj)
    {
        if (!obj.IsAlive || !obj.ActiveSelf || (obj.Parent != null && !obj.Parent.ActiveInTree))
        {
            return;
        }

        obj.SetActiveInTreeFlag(true);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive || !obj.ActiveInTree)
            {
                continue;
            }

            Create(c);
            if (c.Enabled && !c.IsRunning && obj.ActiveInTree)
            {
                Enable(c);
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (obj.ActiveInTree)
            {
                EnterActive(children[i]);
            }
        }
    }

    private void LeaveActive(SceneObject obj)
    {
        if (!obj.ActiveInTree)
        {
            return;
        }

        obj.SetActiveInTreeFlag(false);
        Sequences.StopAllOf(obj);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].IsRunning)
            {
                Disable(components[i]);
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            LeaveActive(children[i]);
        }
    }

    private void Create(Component c)
    {
        if (c.IsCreated)
        {
            return;
        }

        c.IsCreated = true;
        Guard(c, "creation", static x => x.OnCreated());
    }

    private void Enable(Component c)
    {
        if (c.IsRunning || !c.IsAlive)
        {
            return;
        }

        c.IsRunning = true;
        var traits = c.Traits;
        if (traits.HasFrame)
        {
            frameList.Add(c);
        }

        if (traits.HasPhysicsStep)
        {
            physicsList.Add(c);
        }

        if (traits.HasLateFrame)
        {
            lateList.Add(c);
        }

        if (!c.IsStarted)
        {
            pendingStart.Add(c);
        }

        Guard(c, "enable", static x => x.OnEnabled());
    }

    private void Disable(Component c)
    {
        if (!c.IsRunning)
        {
            return;
        }

        c.IsRunning = false;
        RemoveFrom(frameList, c);
        RemoveFrom(physicsList, c);
        RemoveFrom(lateList, c);
        Guard(c, "disable", static x => x.OnDisabled());
    }

    private void RemoveFrom(List<Component> list, Component c)
    {
        var i = list.IndexOf(c);
        if (i >= 0)
        {
            // Null the slot: a list may be being walked right now. Compacted at the end of the pass.
            list[i] = null!;
            framePhaseListsDirty = true;
        }
    }

    private static void Guard(Component c, string step, Action<Component> action)
    {
        try
        {
            action(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on {c.Owner?.Path} failed in its {step} step: {e}");
        }
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive || obj.IsDestroyQueued)
        {
            return;
        }

        obj.IsDestroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || !c.IsAlive || c.IsDestroyQueued)
        {
            return;
        }

        c.IsDestroyQueued = true;
        destroyComponentQueue.Add(c);
    }

    /// <summary>Destroys at once: for authoring actions and teardown, never in play.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj != null && obj.IsAlive)
        {
            DestroyNow(obj);
        }
    }

    public void DestroyImmediate(Component? c)
    {
        if (c != null && c.IsAlive)
        {
            DestroyComponentNow(c);
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        LeaveActive(obj);
        DestroySubtree(obj);
        obj.RemoveFromTreeOnDestroy();
    }

    private void DestroySubtree(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            if (c.IsCreated)
            {
                Guard(c, "destroy", static x => x.OnDestroyed());
            }

            c.IsDestroyed = true;
            Sequences.StopAll(c);
            Scheduler.CancelAll(c);
        }

        foreach (var child in obj.Children.ToArray())
        {
            DestroySubtree(child);
        }

        obj.MarkDestroyed();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsRunning)
        {
            Disable(c);
        }

        if (c.IsCreated)
        {
            Guard(c, "destroy", static x => x.OnDestroyed());
        }

        c.IsDestroyed = true;
        Sequences.StopAll(c);
        Scheduler.CancelAll(c);
        c.Owner.DetachComponent(c);
    }

    private void FlushDestroyed()
    {
        // Destroy steps may queue more destruction; keep going until the queues are empty.
        while (destroyQueue.Count > 0 || destroyComponentQueue.Count > 0)
        {
            if (destroyComponentQueue.Count > 0)
            {
                var components = destroyComponentQueue.ToArray();
                destroyComponentQueue.Clear();
                foreach (var c in components)
                {
                    if (c.IsAlive)
                    {
                        DestroyComponentNow(c);
                    }
                }
            }

            if (destroyQueue.Count > 0)
            {
                var objects = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var o in objects)
                {
                    if (o.IsAlive)
                    {
                        DestroyNow(o);
                    }
                }
            }
        }
    }
}
