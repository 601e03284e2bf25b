using System.Numerics;
using System.Runtime.InteropServices;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Rendering;

/// <summary>
/// The registry of everything a window draws: the enabled renderers, lights, cameras and particle
/// systems of a world, with the world's <see cref="QualitySettings"/>, <see cref="SceneLighting"/> and
/// <see cref="DebugDraw"/>. <see cref="Of"/> installs all of them (and the particle and visibility
/// systems) the first time anything asks, so a world without drawing code pays nothing.
/// <para>How the backend reads it, once per frame in the drawing step: set <see cref="ScreenWidth"/>
/// and <see cref="ScreenHeight"/> when the window size changes; then walk <see cref="Cameras"/> in order
/// (lowest depth first); for each camera take its <see cref="Camera.ViewMatrix"/> and projection, clear
/// as it asks, and draw every renderer of <see cref="Renderers"/> whose
/// <see cref="MeshRenderer.VisibleCameraMask"/> has the camera's bit (its index in
/// <see cref="Cameras"/>), then the particle systems, then, for the main camera, the debug lines. The
/// spans are views over live lists: read them, never hold them across frames, and do not enable or
/// disable components while walking them. Nothing here allocates per frame.</para>
/// </summary>
public sealed class RenderWorld
{
    /// <summary>The window size assumed until a window says otherwise (the automation layout size).</summary>
    public const int DefaultScreenWidth = 1280;

    public const int DefaultScreenHeight = 720;

    private readonly List<MeshRenderer> renderers = [];
    private readonly List<Light> lights = [];
    private readonly List<Camera> cameras = [];
    private readonly List<ParticleSystem> particleSystems = [];
    private long registrations;

    private RenderWorld(World world)
    {
        World = world;
        Quality = new QualitySettings();
        Lighting = new SceneLighting(this);
        Debug = new DebugDraw();
    }

    public World World { get; }

    public QualitySettings Quality { get; }

    public SceneLighting Lighting { get; }

    public DebugDraw Debug { get; }

    /// <summary>The size in pixels of the window's drawing area; cameras without a target use its aspect.</summary>
    public int ScreenWidth { get; private set; } = DefaultScreenWidth;

    public int ScreenHeight { get; private set; } = DefaultScreenHeight;

    /// <summary>Enabled renderers on active objects, in the order they were enabled.</summary>
    public ReadOnlySpan<MeshRenderer> Renderers => CollectionsMarshal.AsSpan(renderers);

    /// <summary>Enabled lights on active objects, in the order they were enabled.</summary>
    public ReadOnlySpan<Light> Lights => CollectionsMarshal.AsSpan(lights);

    /// <summary>Enabled cameras on active objects, lowest depth first (ties: the one enabled first).
    /// Re-sorted by every visibility pass, so a depth changed in play takes effect the same frame.</summary>
    public ReadOnlySpan<Camera> Cameras => CollectionsMarshal.AsSpan(cameras);

    /// <summary>Enabled particle systems on active objects.</summary>
    public ReadOnlySpan<ParticleSystem> ParticleSystems => CollectionsMarshal.AsSpan(particleSystems);

    /// <summary>The enabled camera whose object is tagged <see cref="Camera.MainCameraTag"/> (the lowest
    /// depth when several are), or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c.Owner.Tag == Camera.MainCameraTag)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the point lights that reach a point most strongly (intensity
    /// times falloff, brightest first) and returns how many it found: for a shader with a fixed number
    /// of point-light slots. Lights that do not reach the point are left out.
    /// </summary>
    public int NearestPointLights(Vector3 point, Span<Light> into)
    {
        Span<float> strength = stackalloc float[Math.Min(into.Length, 16)];
        var slots = strength.Length;
        var found = 0;
        foreach (var light in lights)
        {
            if (light.Kind != LightKind.Point)
            {
                continue;
            }

            var s = light.Intensity * light.Falloff(Vector3.Distance(point, light.Position));
            if (s <= 0f)
            {
                continue;
            }

            // Insertion into a short list kept brightest first.
            var at = found;
            while (at > 0 && strength[at - 1] < s)
            {
                at--;
            }

            if (at >= slots)
            {
                continue;
            }

            var last = Math.Min(found, slots - 1);
            for (var i = last; i > at; i--)
            {
                strength[i] = strength[i - 1];
                into[i] = into[i - 1];
            }

            strength[at] = s;
            into[at] = light;
            found = Math.Min(found + 1, slots);
        }

        return found;
    }

    /// <summary>The render world of a world, installed (with its services and systems) on first use.</summary>
    public static RenderWorld Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindService<RenderWorld>() ?? Install(world);
    }

    // Apart from Of, so that the closure below is not allocated on every look-up.
    private static RenderWorld Install(World world)
    {
        var rw = new RenderWorld(world);
        world.SetService(rw);
        world.SetService(rw.Quality);
        world.SetService(rw.Lighting);
        world.SetService(rw.Debug);
        world.AddSystem(new ParticleSimulationSystem(rw));
        world.AddSystem(new VisibilitySystem(rw));
        world.AddSystem(new DebugDrawSystem(rw.Debug));

        // Every scene sets its own sky, fog and ambient light; nothing carries over from the last one.
        world.Scenes.SceneUnloading += _ => rw.Lighting.Reset();
        return rw;
    }

    /// <summary>Called by the window when its drawing area changes size; a size of zero (a minimised
    /// window) is kept at one pixel so that aspect ratios stay finite.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    internal long NextRegistration() => ++registrations;

    internal void Add(MeshRenderer r) => AddOnce(renderers, r);

    internal void Remove(MeshRenderer r) => renderers.Remove(r);

    internal void Add(Light l) => AddOnce(lights, l);

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(Camera c)
    {
        AddOnce(cameras, c);
        SortCameras();
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(ParticleSystem p) => AddOnce(particleSystems, p);

    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);

    internal List<MeshRenderer> RendererList => renderers;

    internal List<Camera> CameraList => cameras;

    internal List<ParticleSystem> ParticleSystemList => particleSystems;

    /// <summary>Stable insertion sort by depth: no allocation, and the list is nearly always sorted already.</summary>
    internal void SortCameras()
    {
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            while (j >= 0 && Before(c, cameras[j]))
            {
                cameras[j + 1] = cameras[j];
                j--;
            }

            cameras[j + 1] = c;
        }
    }

    private static bool Before(Camera a, Camera b) =>
        a.Depth < b.Depth || (a.Depth == b.Depth && a.Registration < b.Registration);

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
