using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Runtime.Tests.UI;

/// <summary>A headless world with the interface installed and helpers to lay out elements.</summary>
internal sealed class UiFixture
{
    public UiFixture(float width = 1280f, float height = 720f)
    {
        Host = new HeadlessHost();
        Ui = UiSystem.Install(Host.World);
        Ui.ScreenSize = new Vector2(width, height);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public UiSystem Ui { get; }

    /// <summary>A canvas that keeps one reference unit per pixel unless told otherwise.</summary>
    public Canvas Canvas(string name, int sortOrder = 0, CanvasScaling scaling = CanvasScaling.ConstantPixels)
    {
        var canvas = World.Create(name).Add<Canvas>();
        canvas.scaling = scaling;
        canvas.sortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element with a plain image, placed by its top-left corner from its parent's top left.</summary>
    public SceneObject Image(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = World.Create(name, parent);
        obj.Add<UiRect>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        obj.Add<UiImage>();
        return obj;
    }

    public Button ButtonAt(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = Image(parent, name, x, y, w, h);
        return obj.Add<Button>();
    }

    /// <summary>A touch going down at a point for one frame, then up at another point (the same when not given).</summary>
    public void Tap(Vector2 down, Vector2? up = null)
    {
        Host.Input.SetPointer(down, true);
        Host.Frame();
        Host.Input.SetPointer(up ?? down, false);
        Host.Frame();
    }
}
