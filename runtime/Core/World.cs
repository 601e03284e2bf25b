using System.Collections.Concurrent;
using System.Numerics;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Scenes;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Runtime.Core;

/// <summary>
/// One running game: its scenes and objects, the clock, input, systems and the frame loop. Everything
/// runs on the thread that calls <see cref="Frame"/>; other threads hand work over with <see cref="Post"/>.
/// </summary>
public sealed class World
{
    [ThreadStatic]
    private static World? current;

    private readonly List<Component> frameList = [];
    private readonly List<Component> physicsList = [];
    private readonly List<Component> lateList = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<Component> destroyComponentQueue = [];
    private readonly List<IWorldSystem> systems = [];
    private readonly Dictionary<Type, object> services = [];
    private readonly ConcurrentQueue<Action> mainThreadQueue = new();
    private bool framePhaseListsDirty;
    private double physicsAccumulator;
    private bool building;

    // Root objects made while a scene is built, wherever they end up (some move to the keep scene).
    private readonly List<SceneObject> builtRoots = [];

    public World()
    {
        Time = new Time();
        Input = new InputState();
        Sequences = new SequenceRunner(Time);
        Scheduler = new Scheduler(Time);
        Scenes = new SceneManager(this);
        Scenes.SceneUnloading += scene => ForEachSystem("scene unloading", s => s.SceneUnloading(scene));
        Scenes.SceneLoaded += scene => ForEachSystem("scene loaded", s => s.SceneLoaded(scene));
        current = this;
    }

    private void ForEachSystem(string step, Action<IWorldSystem> call)
    {
        foreach (var s in systems.ToArray())
        {
            try
            {
                call(s);
            }
            catch (Exception e)
            {
                Log.Error($"{s.GetType().Name} failed in its {step} step: {e}");
            }
        }
    }

    /// <summary>The world running on this thread (the last one made or stepped here).</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running on this thread.");

    public static World? CurrentOrNull => current;

    public Time Time { get; }

    public InputState Input { get; }

    public SceneManager Scenes { get; }

    internal SequenceRunner Sequences { get; }

    internal Scheduler Scheduler { get; }

    /// <summary>True once <see cref="RequestQuit"/> was called; the host quits at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public bool HasQuit { get; private set; }

    /// <summary>Running timed sequences (for diagnostics and tests).</summary>
    public int SequenceCount => Sequences.Count;

    // ---------------------------------------------------------------- systems and services

    public void AddSystem(IWorldSystem system)
    {
        systems.Add(system);
        var ordered = systems.OrderBy(s => s.Order).ToList();
        systems.Clear();
        systems.AddRange(ordered);
    }

    public void RemoveSystem(IWorldSystem system) => systems.Remove(system);

    /// <summary>Registers a service (a system or any facility) that components find by type.</summary>
    public void SetService<T>(T service)
        where T : class => services[typeof(T)] = service;

    public T? FindService<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Service<T>()
        where T : class => FindService<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name + " service in this world.");

    // ---------------------------------------------------------------- objects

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

    /// <summary>Keeps a root object (and its subtree) alive across scene switches.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Root;
        if (root.Scene == Scenes.KeepScene)
        {
            return;
        }

        root.Scene?.RootList.Remove(root);
        root.MoveToScene(Scenes.KeepScene);
        Scenes.KeepScene.RootList.Add(root);
    }

    internal void DestroySceneObjects(Scene scene)
    {
        foreach (var root in scene.RootList.ToArray())
        {
            if (root.IsAlive)
            {
                DestroyNow(root);
            }
        }

        scene.RootList.Clear();
    }

    internal void BuildScene(Scene scene, SceneDefinition def, object? prepared)
    {
        var wasCurrent = current;
        current = this;
        building = true;
        builtRoots.Clear();
        try
        {
            def.Build(this, prepared);
        }
        finally
        {
            building = false;
            current = wasCurrent ?? this;
        }

        var roots = builtRoots.Where(r => r.IsAlive && r.Parent == null).ToArray();
        builtRoots.Clear();
        var problems = new List<string>();
        foreach (var root in roots)
        {
            root.Walk(o =>
            {
                foreach (var c in o.Components)
                {
                    problems.AddRange(ResolveCallbacks(c, scene));
                    if (c is ISceneDataCheck check)
                    {
                        var found = new List<string>();
                        check.CheckSceneData(found);
                        problems.AddRange(found.Select(f => $"scene '{scene.Name}', object {o.Path}, {c.GetType().Name}: {f}"));
                    }
                }
            });
        }

        if (problems.Count > 0)
        {
            throw new SceneBuildException("Scene '" + scene.Name + "' does not build:\n" + string.Join("\n", problems));
        }

        foreach (var root in roots)
        {
            root.Walk(o => o.SetActiveInTreeFlag(o.ActiveSelf && (o.Parent == null || o.Parent.ActiveInTree)));
        }

        // Creation and enable steps for the whole scene, before any start step.
        foreach (var root in roots)
        {
            if (root.ActiveInTree)
            {
                root.SetActiveInTreeFlag(false);
                EnterActive(root);
            }
        }
    }

    private static List<string> ResolveCallbacks(Component c, Scene scene)
    {
        var lists = new List<(string Field, CallbackList List)>();
        TemplateCopier.CollectCallbackLists(c, lists);
        var problems = new List<string>();
        foreach (var (field, list) in lists)
        {
            problems.AddRange(list.Resolve($"scene '{scene.Name}', object {c.Owner.Path}, {c.GetType().Name}.{field}"));
        }

        return problems;
    }

    // ---------------------------------------------------------------- lookups across loaded scenes

    /// <summary>The first active object with the name in any loaded scene (kept objects included).</summary>
    public SceneObject? FindByName(string name, bool includeInactive = false)
    {
        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.RootList)
            {
                var found = FindIn(root, name, includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name, bool includeInactive)
    {
        if (!o.IsAlive || (!includeInactive && !o.ActiveInTree))
        {
            return null;
        }

        if (o.Name == name)
        {
            return o;
        }

        foreach (var child in o.Children)
        {
            var found = FindIn(child, name, includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of type T in any loaded scene.</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.RootList)
            {
                var found = root.FindInChildren<T>(includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of type T in the loaded scenes.</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.RootList)
            {
                root.FindAllInChildren(list, includeInactive);
            }
        }

        return list;
    }

    /// <summary>Every live object in the loaded scenes, in pre-order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var list = new List<SceneObject>();
        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.RootList)
            {
                root.Walk(list.Add);
            }
        }

        return list;
    }

    // ---------------------------------------------------------------- threads and quitting

    /// <summary>Hands work from another thread to the main thread; it runs at the start of the next frame.</summary>
    public void Post(Action action) => mainThreadQueue.Enqueue(action);

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Quits: every live component hears it is quitting, then the systems, then every object (kept ones
    /// included) is disabled and destroyed.
    /// </summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }

        HasQuit = true;
        var all = AllObjects().ToList();
        foreach (var o in all)
        {
            foreach (var c in o.Components)
            {
                if (c.IsAlive && c.IsCreated)
                {
                    Guard(c, "quitting", static x => x.OnQuitting());
                }
            }
        }

        foreach (var s in systems.ToArray())
        {
            try
            {
                s.Quitting();
            }
            catch (Exception e)
            {
                Log.Error($"{s.GetType().Name} failed while quitting: {e}");
            }
        }

        if (Scenes.ActiveScene != null)
        {
            DestroySceneObjects(Scenes.ActiveScene);
        }

        DestroySceneObjects(Scenes.KeepScene);
    }

    internal void NotifyLayerChanged(SceneObject obj) => LayerChanged?.Invoke(obj);

    internal void NotifyParentChanged(SceneObject obj) => ParentChanged?.Invoke(obj);

    /// <summary>Raised when an object's layer changes (physics refreshes its filters).</summary>
    public event Action<SceneObject>? LayerChanged;

    /// <summary>Raised after an object was moved under another parent (colliders rejoin their bodies).</summary>
    public event Action<SceneObject>? ParentChanged;

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> of real time. Order:
    /// 1. work posted from other threads; 2. a pending scene switch; 3. the clock advances (game time by
    /// min(real, <see cref="Time.MaxFrameTime"/>) × time scale); 4. systems' frame begin (input has been
    /// fed by the host before the call); 5. start steps; 6. the physics steps; 7. start steps of
    /// components enabled by physics events; 8. frame updates; 9. scheduled operations, then timed
    /// sequences; 10. systems after the frame update (animation); 11. late updates; 12. systems after the
    /// late updates (visibility, audio); 13. <paramref name="draw"/>; 14. end-of-frame waits;
    /// 15. destruction; 16. systems' frame end.
    /// </summary>
    public void Frame(float realDeltaSeconds, Action? draw = null)
    {
        if (HasQuit)
        {
            return;
        }

        current = this;
        while (mainThreadQueue.TryDequeue(out var posted))
        {
            try
            {
                posted();
            }
            catch (Exception e)
            {
                Log.Error("Posted work failed: " + e);
            }
        }

        Scenes.ApplyPendingSwitch();

        var real = float.IsFinite(realDeltaSeconds) ? Math.Max(0f, realDeltaSeconds) : 0f;
        var frameGame = Math.Min(real, Time.MaxFrameTime) * Time.TimeScale;
        Time.RealFrameTime = real;
        Time.RealTime += real;
        Time.FrameCount++;

        foreach (var s in systems)
        {
            s.FrameBegin();
        }

        RunStarts();

        // Physics policy: game time accumulates and is spent in fixed steps of Time.FixedStep. A frame's
        // game time is capped at Time.MaxFrameTime, so one frame runs at most 17 steps; after a stall
        // the game slows down instead of spiralling into ever longer catch-up frames. While the time
        // scale is 0 no game time accrues and no step runs. Left-over time below one step carries over
        // and sets the interpolation factor for drawing.
        physicsAccumulator += frameGame;
        var frameStart = Time.GameTime;
        while (physicsAccumulator >= Time.FixedStep - 1e-9 && Time.TimeScale > 0f)
        {
            physicsAccumulator -= Time.FixedStep;
            Time.PhysicsTime += Time.FixedStep;
            Time.GameTime = Time.PhysicsTime;
            Time.FrameTime = Time.FixedStep;
            Time.InPhysicsStep = true;
            RunList(physicsList, "physics step", static c => c.OnPhysicsStep());
            foreach (var s in systems)
            {
                s.PhysicsStep(Time.FixedStep);
            }

            Time.InPhysicsStep = false;
            Time.PhysicsStepCount++;
            Sequences.ResumePhysicsPhase();
        }

        if (physicsAccumulator < 0)
        {
            physicsAccumulator = 0;
        }

        Time.GameTime = frameStart + frameGame;
        Time.FrameTime = frameGame;
        Time.PhysicsInterpolation = (float)Math.Clamp(physicsAccumulator / Time.FixedStep, 0, 1);

        RunStarts();
        RunList(frameList, "frame update", static c => c.OnFrame());
        Scheduler.Run();
        Sequences.ResumeFramePhase();
        foreach (var s in systems)
        {
            s.AfterFrameUpdate();
        }

        RunList(lateList, "late update", static c => c.OnLateFrame());
        foreach (var s in systems)
        {
            s.AfterLateFrame();
        }

        if (draw != null)
        {
            try
            {
                draw();
            }
            catch (Exception e)
            {
                Log.Error("Drawing failed: " + e);
            }
        }

        Sequences.ResumeEndOfFrame();
        FlushDestroyed();
        CompactLists();
        foreach (var s in systems)
        {
            s.FrameEnd();
        }
    }

    private void RunStarts()
    {
        // Starts may enable more components; they start in the same pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsStarted || !c.IsRunning || !c.IsAlive)
            {
                continue;
            }

            c.IsStarted = true;
            Guard(c, "start", static x => x.OnStarted());
        }

        pendingStart.Clear();
    }

    private void RunList(List<Component> list, string step, Action<Component> call)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.IsStarted || !c.IsRunning)
            {
                continue;
            }

            try
            {
                call(c);
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on {c.Owner?.Path} failed in its {step}: {e}");
            }
        }
    }

    private void CompactLists()
    {
        if (!framePhaseListsDirty)
        {
            return;
        }

        framePhaseListsDirty = false;
        Compact(frameList);
        Compact(physicsList);
        Compact(lateList);
    }

    private static void Compact(List<Component> list)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            if (list[read] != null)
            {
                list[write++] = list[read];
            }
        }

        if (write < list.Count)
        {
            list.RemoveRange(write, list.Count - write);
        }
    }
}
