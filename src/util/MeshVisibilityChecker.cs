using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Util;

/// <summary>Tracks whether the renderer on the same object is seen by any camera (traffic and animals read it).</summary>
public sealed class MeshVisibilityChecker : Component, IVisibilityListener
{
    /// <summary>True while the object's renderer is seen by at least one camera.</summary>
    public bool isVisibleToCamera;

    public void OnBecameVisible(MeshRenderer renderer) => isVisibleToCamera = true;

    public void OnBecameInvisible(MeshRenderer renderer) => isVisibleToCamera = false;

    // Added to an object already on screen, it would otherwise wait for the next change to know.
    protected override void OnCreated() => isVisibleToCamera = Owner.Get<MeshRenderer>()?.IsVisible ?? false;
}
