using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Scenes;

/// <summary>
/// The registry of scenes by name and build index, and scene switching. A switch requested during a
/// frame takes effect at the start of the next frame, so statics written later in the same frame are seen
/// by the new scene. Everything of the old scene is destroyed except the objects kept across switches.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<SceneDefinition> definitions = [];
    private PendingSwitch? pending;

    internal SceneManager(World world)
    {
        this.world = world;
        KeepScene = new Scene("(kept across scenes)", -1);
    }

    /// <summary>The scene that new objects join.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>The scene of objects kept alive across switches.</summary>
    public Scene KeepScene { get; }

    public int Count => definitions.Count;

    /// <summary>True between a switch request and the frame that performs it.</summary>
    public bool IsSwitchPending => pending != null;

    /// <summary>Runs every prepare step on the main thread at the next frame (deterministic headless runs).</summary>
    public bool PrepareOnMainThread { get; set; }

    /// <summary>Raised after a scene was built and its objects created and enabled.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised before the objects of the old scene are destroyed.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Adds a scene; its build index is its position in the registry.</summary>
    public int Register(SceneDefinition definition)
    {
        if (definitions.Any(d => d.Name == definition.Name))
        {
            throw new ArgumentException("A scene named '" + definition.Name + "' is registered already.");
        }

        definitions.Add(definition);
        return definitions.Count - 1;
    }

    public SceneDefinition? GetDefinition(int buildIndex) =>
        buildIndex >= 0 && buildIndex < definitions.Count ? definitions[buildIndex] : null;

    public int IndexOf(string name) => definitions.FindIndex(d => d.Name == name);

    public string? NameOf(int buildIndex) => GetDefinition(buildIndex)?.Name;

    /// <summary>Switches to the scene at the start of the next frame.</summary>
    public void Load(string name) => Load(IndexOfOrLog(name));

    /// <summary>Switches to the scene at the start of the next frame.</summary>
    public void Load(int buildIndex)
    {
        var def = GetDefinition(buildIndex);
        if (def == null)
        {
            Logging.Log.Error($"No scene with build index {buildIndex}; the switch is ignored.");
            return;
        }

        pending = new PendingSwitch(buildIndex, null);
    }

    /// <summary>
    /// Loads a scene asynchronously: its data is prepared off the main thread while the progress rises to
    /// 0.9; the switch happens at the start of a frame, and then progress reaches 1.
    /// </summary>
    public SceneLoadOperation LoadAsync(int buildIndex)
    {
        var def = GetDefinition(buildIndex);
        var op = new SceneLoadOperation(buildIndex);
        if (def == null)
        {
            Logging.Log.Error($"No scene with build index {buildIndex}; the load is ignored.");
            op.Fail();
            return op;
        }

        pending = new PendingSwitch(buildIndex, op);
        if (!PrepareOnMainThread)
        {
            op.StartPreparing(def);
        }

        return op;
    }

    public SceneLoadOperation LoadAsync(string name) => LoadAsync(IndexOfOrLog(name));

    private int IndexOfOrLog(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            Logging.Log.Error($"No scene named '{name}'.");
        }

        return index;
    }

    /// <summary>Called by the world at the start of a frame: performs a due switch.</summary>
    internal void ApplyPendingSwitch()
    {
        if (pending is not { } p)
        {
            return;
        }

        var def = definitions[p.BuildIndex];
        object? prepared = null;
        if (p.Operation != null)
        {
            if (PrepareOnMainThread && !p.Operation.HasStarted)
            {
                p.Operation.PrepareNow(def);
                return;
            }

            if (!p.Operation.IsPrepared || !p.Operation.AllowSceneActivation)
            {
                return;
            }

            prepared = p.Operation.Prepared;
        }

        pending = null;
        SwitchSafely(p.BuildIndex, def, prepared);
        p.Operation?.Complete();
    }

    /// <summary>
    /// The message of a failure the game cannot go on from (the home scene itself failed to build after
    /// another scene failed); the world has been asked to quit, and the host reports it. Null while all is well.
    /// </summary>
    public string? FatalError { get; private set; }

    /// <summary>
    /// A switch during play: a scene that throws while it is built must not take the game down. Its half-built
    /// objects are destroyed, the error is logged with its name, and the home scene (build index 0) loads
    /// instead. When home itself cannot be built there is nothing to fall back to: the game quits, saying so.
    /// </summary>
    private void SwitchSafely(int buildIndex, SceneDefinition def, object? prepared)
    {
        if (TrySwitch(buildIndex, def, prepared, out var error))
        {
            return;
        }

        Logging.Log.Error($"Scene '{def.Name}' failed while it was built; loading the home scene instead. {error}");
        var home = GetDefinition(0);
        if (buildIndex != 0 && home != null)
        {
            object? homePrepared = null;
            try
            {
                homePrepared = home.Prepare(new Progress<float>());
            }
            catch (Exception e)
            {
                Logging.Log.Error($"Preparing scene {home.Name} failed: {e}");
            }

            if (TrySwitch(0, home, homePrepared, out error))
            {
                return;
            }
        }

        var name = home?.Name ?? def.Name;
        FatalError = $"The home scene '{name}' cannot be built, so the game cannot go on: {error}";
        Logging.Log.Error(FatalError);
        world.RequestQuit();
    }

    private bool TrySwitch(int buildIndex, SceneDefinition def, object? prepared, out string? error)
    {
        try
        {
            SwitchTo(buildIndex, def, prepared);
            error = null;
            return true;
        }
        catch (Exception e)
        {
            error = e is SceneBuildException ? e.Message : e.ToString();
            return false;
        }
    }

    /// <summary>Builds the scene now (the first scene of a host, and tests); throws on bad scene data.</summary>
    public Scene LoadNow(int buildIndex)
    {
        var def = GetDefinition(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex));
        pending = null;
        return SwitchTo(buildIndex, def, def.Prepare(new Progress<float>()));
    }

    /// <summary>Builds the scene now with data its definition prepared beforehand (off the main thread, say).</summary>
    public Scene LoadNow(int buildIndex, object? prepared)
    {
        var def = GetDefinition(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex));
        pending = null;
        return SwitchTo(buildIndex, def, prepared);
    }

    public Scene LoadNow(string name) => LoadNow(IndexOf(name));

    private Scene SwitchTo(int buildIndex, SceneDefinition def, object? prepared)
    {
        if (ActiveScene != null)
        {
            ActiveScene.IsUnloading = true;
            SceneUnloading?.Invoke(ActiveScene);
            world.DestroySceneObjects(ActiveScene);
            ActiveScene.IsLoaded = false;
            ActiveScene.IsUnloading = false;
        }

        var scene = new Scene(def.Name, buildIndex);
        ActiveScene = scene;
        try
        {
            world.BuildScene(scene, def, prepared);
        }
        catch
        {
            // Nothing of a half-built scene may linger: its objects never ran a step, and none will.
            scene.IsUnloading = true;
            world.DestroySceneObjects(scene);
            scene.IsLoaded = false;
            scene.IsUnloading = false;
            ActiveScene = null;
            throw;
        }

        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>All loaded scenes: the active one and the scene of kept objects.</summary>
    public IEnumerable<Scene> Loaded
    {
        get
        {
            if (ActiveScene != null)
            {
                yield return ActiveScene;
            }

            yield return KeepScene;
        }
    }

    private readonly record struct PendingSwitch(int BuildIndex, SceneLoadOperation? Operation);
}

/// <summary>The progress of an asynchronous scene load, polled once per frame.</summary>
public sealed class SceneLoadOperation
{
    private volatile float progress;
    private volatile bool prepared;
    private Task? task;

    internal SceneLoadOperation(int buildIndex)
    {
        BuildIndex = buildIndex;
    }

    public int BuildIndex { get; }

    /// <summary>0 to 0.9 while the data is prepared; 1 once the switch happened.</summary>
    public float Progress => progress;

    /// <summary>True once the new scene is running.</summary>
    public bool IsDone { get; private set; }

    /// <summary>When false, the load stops at 0.9 until it is set.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal bool HasStarted => task != null || prepared;

    internal bool IsPrepared => prepared;

    internal object? Prepared { get; private set; }

    internal void StartPreparing(SceneDefinition def)
    {
        task = Task.Run(() => PrepareNow(def));
    }

    internal void PrepareNow(SceneDefinition def)
    {
        try
        {
            Prepared = def.Prepare(new Reporter(this));
        }
        catch (Exception e)
        {
            Logging.Log.Error($"Preparing scene {def.Name} failed: {e}");
            Prepared = null;
        }

        progress = 0.9f;
        prepared = true;
    }

    internal void Complete()
    {
        progress = 1f;
        IsDone = true;
    }

    internal void Fail()
    {
        prepared = true;
        IsDone = true;
    }

    private sealed class Reporter(SceneLoadOperation op) : IProgress<float>
    {
        public void Report(float value) => op.progress = 0.9f * Math.Clamp(value, 0f, 1f);
    }
}
