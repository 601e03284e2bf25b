using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Util;

/// <summary>Gives the camera on the same object its per-layer culling distances at start, so that small
/// props stop drawing long before the far plane.</summary>
public sealed class CullingLayerDistance : Component
{
    [Configured]
    private float[] distances = new float[Camera.LayerCount];

    /// <summary>One distance in metres per layer (32 entries; 0 = the camera's far plane). Set with the scene.</summary>
    internal float[] Distances
    {
        get => distances;
        set => distances = value ?? new float[Camera.LayerCount];
    }

    protected override void OnStarted()
    {
        var camera = Owner.Get<Camera>();
        if (camera == null)
        {
            Log.Warning($"CullingLayerDistance on {Owner.Path} has no camera on its object; the distances are not applied.");
            return;
        }

        // The camera copies the values, padding missing layers with 0 (the far plane).
        camera.LayerCullDistances = distances;
    }
}
