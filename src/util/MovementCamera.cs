using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Util;

/// <summary>Circles its object around where the target stood at start, about the world's vertical axis.</summary>
public sealed class MovementCamera : Component
{
    /// <summary>Whose position at start is the centre of the orbit.</summary>
    public SceneObject? target;

    /// <summary>Orbit speed: 20 × this many degrees per second of game time.</summary>
    public float speedMove = 1f;

    private Vector3 point;

    protected override void OnStarted()
    {
        if (!Alive.Is(target))
        {
            // Orbiting in place keeps the camera where the scene put it.
            Log.Warning($"MovementCamera on {Owner.Path} has no target; it turns about its own position.");
            point = Owner.WorldPosition;
            return;
        }

        point = target!.WorldPosition;
    }

    protected override void OnFrame() => Owner.RotateAround(point, Vector3.UnitY, 20f * speedMove * Time.FrameTime);
}
