using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Util;

/// <summary>Runs the animation controller only while the object's renderer is on screen, so that
/// off-screen characters cost nothing to animate. Switching this component off stops the culling.</summary>
public sealed class CullAnimator : Component, IVisibilityListener
{
    /// <summary>The controller switched on and off with the renderer's visibility.</summary>
    public AnimationController? myAnimator;

    public void OnBecameVisible(MeshRenderer renderer) => Switch(true);

    public void OnBecameInvisible(MeshRenderer renderer) => Switch(false);

    protected override void OnStarted()
    {
        if (myAnimator == null)
        {
            Log.Warning($"CullAnimator on {Owner.Path} has no animation controller to switch.");
        }
    }

    private void Switch(bool on)
    {
        if (Enabled && Alive.Is(myAnimator))
        {
            myAnimator!.Enabled = on;
        }
    }
}
