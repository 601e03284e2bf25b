using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.TestSupport;

/// <summary>A headless world with helpers to place cubes, cameras and inactive objects.</summary>
public sealed class RenderFixture
{
    public HeadlessHost Host { get; } = new();

    public World World => Host.World;

    public RenderWorld Render => RenderWorld.Of(World);

    /// <summary>A unit cube centred on its origin.</summary>
    public static Mesh Cube()
    {
        var m = new Mesh("cube");
        var v = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            v[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        }

        m.Vertices = v;
        m.Indices = [0, 1, 2, 1, 3, 2];
        m.MarkChanged();
        return m;
    }

    public MeshRenderer CubeAt(string name, Vector3 position, int layer = 0, SceneObject? parent = null)
    {
        var o = World.Create(name, parent);
        o.Layer = layer;
        o.WorldPosition = position;
        var r = o.Add<MeshRenderer>();
        r.Mesh = Cube();
        return r;
    }

    /// <summary>A camera at the origin looking down +Z.</summary>
    public Camera CameraAt(string name, Vector3 position, string tag = SceneObject.Untagged)
    {
        var o = World.Create(name);
        o.Tag = tag;
        o.WorldPosition = position;
        var c = o.Add<Camera>();
        c.FarClip = 200f;
        return c;
    }

    /// <summary>An object made inactive before the component is added, so its fields can be set before
    /// its creation step, as a scene build does.</summary>
    public (SceneObject Obj, T Component) Inactive<T>(string name, SceneObject? parent = null)
        where T : Component, new()
    {
        var o = World.Create(name, parent);
        o.SetActive(false);
        return (o, o.Add<T>());
    }
}
