using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Util;

/// <summary>Scrolls the main texture of its object's own material (flowing water, moving ground).</summary>
public sealed class GrandGroundFlow : Component
{
    private static readonly InstanceSlot<GrandGroundFlow> slot = new();

    /// <summary>Texture units per second along the texture's x.</summary>
    public float xMovingSpeed;

    /// <summary>Texture units per second along the texture's y.</summary>
    public float yMovingSpeed;

    private Material? material;

    /// <summary>The first one created (empty once its object is gone).</summary>
    public static GrandGroundFlow? instance => slot.Value;

    /// <summary>No instance, as at program start (see <see cref="Core.GameStatics"/>).</summary>
    internal static void ResetStatics() => slot.Set(null);

    protected override void OnCreated() => slot.Claim(this);

    protected override void OnStarted()
    {
        var renderer = Owner.Get<MeshRenderer>();
        if (renderer == null)
        {
            Log.Warning($"GrandGroundFlow on {Owner.Path} has no renderer; nothing scrolls.");
            return;
        }

        // The renderer's own copy, so the shared asset and other objects using it keep still.
        material = renderer.Material;
    }

    protected override void OnFrame()
    {
        // Both speeds must be set: a zero on either axis holds the texture still.
        if (material == null || xMovingSpeed == 0f || yMovingSpeed == 0f)
        {
            return;
        }

        var dt = Time.FrameTime;
        material.TextureOffset += new Vector2(xMovingSpeed * dt, yMovingSpeed * dt);
    }
}
