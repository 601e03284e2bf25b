using System.Collections.Concurrent;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Scenes;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Runtime.Core;

/// <summary>
/// One running game: its scenes and objects, the clock, input, systems and the frame loop. Everything
/// runs on the thread that calls <see cref="Frame"/>; other threads hand work over with <see cref="Post"/>.
/// This file holds its state, systems and services, threads and quitting; World.Lifecycle, World.SceneBuilding,
/// World.Lookups and World.Frame hold the rest.
/// </summary>
public sealed partial class World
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
}
