using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Scenes;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The index in the scene registry; -1 for the scene of objects kept across switches.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>
    /// True from the moment the scene starts to unload (a switch away from it) until its objects are
    /// gone: disable steps that run then are teardown, not play.
    /// </summary>
    public bool IsUnloading { get; internal set; }

    internal List<SceneObject> RootList { get; } = [];

    public IReadOnlyList<SceneObject> Roots => RootList;

    public override string ToString() => Name;
}

/// <summary>
/// Builds one scene, playing the part of a level designer's scene file: it places objects, sets their
/// components' fields and binds callbacks by name.
/// </summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }

    /// <summary>
    /// Work that needs no objects and no GPU (generating mesh data, say), run off the main thread by an
    /// asynchronous load; report progress in [0, 1]. The result is handed to <see cref="Build"/>.
    /// </summary>
    public virtual object? Prepare(IProgress<float> progress) => null;

    /// <summary>Creates the scene's objects on the main thread, with the prepared data (or null).</summary>
    public abstract void Build(World world, object? prepared);
}

/// <summary>A scene definition made from a delegate, handy for tests and small scenes.</summary>
public sealed class DelegateScene(string name, Action<World> build) : SceneDefinition
{
    public override string Name => name;

    public override void Build(World world, object? prepared) => build(world);
}

/// <summary>A scene's data did not hold together (an unresolved callback, a missing entry).</summary>
public sealed class SceneBuildException(string message) : Exception(message);
