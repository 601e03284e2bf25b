using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.Rendering;

/// <summary>
/// Told when the renderer on the same object starts or stops being seen by any camera (an off-screen
/// character stops animating). Every live component on the object that implements this hears it,
/// enabled or not, so that a listener can switch itself back on.
/// </summary>
public interface IVisibilityListener
{
    void OnBecameVisible(MeshRenderer renderer);

    void OnBecameInvisible(MeshRenderer renderer);
}

/// <summary>
/// Works out, after the late updates and before drawing, which renderers each enabled camera sees:
/// the layer must be in the camera's culling mask, the bounds must touch the view volume, and the
/// nearest point of the bounds must lie within the layer's cull distance (scaled by the quality
/// level). No GPU read-back: occluded objects count as visible. A renderer is visible when any camera
/// sees it; changes are told to the object's <see cref="IVisibilityListener"/> components. A renderer
/// that is disabled, destroyed or whose object goes inactive becomes invisible at once.
/// </summary>
internal sealed class VisibilitySystem(RenderWorld renderWorld) : IWorldSystem
{
    private bool[] seen = [];

    // After the particle simulation, so that both are done before the window draws.
    public int Order => 1001;

    public void AfterLateFrame()
    {
        renderWorld.SortCameras();
        var renderers = renderWorld.RendererList;
        var cameras = renderWorld.CameraList;
        var scale = renderWorld.Quality.Current.DrawDistanceScale;
        if (seen.Length < renderers.Count)
        {
            seen = new bool[Math.Max(renderers.Count, seen.Length * 2)];
        }

        for (var r = 0; r < renderers.Count; r++)
        {
            seen[r] = false;
            renderers[r].VisibleCameraMask = 0;
        }

        for (var ci = 0; ci < cameras.Count; ci++)
        {
            var camera = cameras[ci];
            var frustum = camera.GetFrustum(camera.Aspect);
            var eye = camera.Owner.WorldPosition;
            var bit = ci < 64 ? 1UL << ci : 0UL;
            for (var r = 0; r < renderers.Count; r++)
            {
                var renderer = renderers[r];
                var layer = renderer.Owner.Layer;
                if (renderer.Mesh == null || !camera.DrawsLayer(layer))
                {
                    continue;
                }

                var bounds = renderer.WorldBounds;
                var nearest = Vector3.Clamp(eye, bounds.Min, bounds.Max);
                if (Vector3.Distance(eye, nearest) > camera.GetCullDistance(layer, scale) || !frustum.Intersects(bounds))
                {
                    continue;
                }

                seen[r] = true;
                renderer.VisibleCameraMask |= ci < 64 ? bit : 0UL;
            }
        }

        // Listeners may enable or disable renderers; those changes show up in the next pass.
        var count = renderers.Count;
        for (var r = 0; r < count; r++)
        {
            if (renderers.Count != count)
            {
                break;
            }

            SetVisibility(renderers[r], seen[r]);
        }
    }

    /// <summary>Records a renderer's visibility and tells its object's listeners when it changed.</summary>
    internal static void SetVisibility(MeshRenderer renderer, bool visible)
    {
        if (renderer.IsVisible == visible)
        {
            return;
        }

        renderer.IsVisible = visible;
        if (!visible)
        {
            renderer.VisibleCameraMask = 0;
        }

        var owner = renderer.Owner;
        if (owner == null)
        {
            return;
        }

        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IVisibilityListener listener || !components[i].IsAlive)
            {
                continue;
            }

            try
            {
                if (visible)
                {
                    listener.OnBecameVisible(renderer);
                }
                else
                {
                    listener.OnBecameInvisible(renderer);
                }
            }
            catch (Exception e)
            {
                Log.Error($"{components[i].GetType().Name} on {owner.Path} failed in its visibility step: {e}");
            }
        }
    }
}
