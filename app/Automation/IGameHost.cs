using System.Numerics;
using Rickshaw.Runtime.Core;

namespace Rickshaw.App.Automation;

/// <summary>What automation needs of a host: the world, one frame at a time, and screenshots.</summary>
internal interface IGameHost : IDisposable
{
    World World { get; }

    /// <summary>False once the game quit or the window was closed.</summary>
    bool Running { get; }

    /// <summary>The interface layout size in pixels.</summary>
    Vector2 InterfaceSize { get; }

    /// <summary>Runs one frame: device input (unless automation drives it), the world's frame, drawing.</summary>
    void Frame();

    /// <summary>True when the host draws pictures (a window): then a screenshot that cannot be saved fails the script.</summary>
    bool DrawsPictures { get; }

    /// <summary>Saves a PNG of the next drawn frame; false with a reason where there is nothing drawn or it cannot be written.</summary>
    bool TrySaveScreenshot(string path, out string? error);

    /// <summary>
    /// One frame of the bare drawing loop that replays what the last frame drew (same meshes, shader,
    /// lights, sky, particles and interface): its milliseconds, or null without a window.
    /// </summary>
    double? BareFrame();
}

/// <summary>
/// How automation finds interface objects: the active ones, whether they take clicks, their rectangles
/// on screen and which element takes input at a point.
/// </summary>
internal interface IInterfaceProbe
{
    /// <summary>False in a build without an interface system (clicks then fail with a clear message).</summary>
    bool Available { get; }

    /// <summary>Every active interface object, in drawing order.</summary>
    IReadOnlyList<SceneObject> ActiveObjects(World world);

    /// <summary>True for an element that reacts to a touch (an enabled button, a pointer or drag handler).</summary>
    bool IsClickable(SceneObject obj);

    /// <summary>The object's rectangle in interface pixels (top-left origin, x, y, width, height).</summary>
    bool TryGetScreenRect(SceneObject obj, out Vector4 rect);

    /// <summary>The element that takes input at a point, or null.</summary>
    SceneObject? TopmostAt(World world, Vector2 point);
}

/// <summary>The probe of a build without an interface system: nothing to find, nothing to click.</summary>
internal sealed class NoInterfaceProbe : IInterfaceProbe
{
    public bool Available => false;

    public IReadOnlyList<SceneObject> ActiveObjects(World world) => [];

    public bool IsClickable(SceneObject obj) => false;

    public bool TryGetScreenRect(SceneObject obj, out Vector4 rect)
    {
        rect = default;
        return false;
    }

    public SceneObject? TopmostAt(World world, Vector2 point) => null;
}
