using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Vehicles;

/// <summary>Moves its object on the "Vertical" axis along its forward axis and turns it on "Horizontal" (a free-roaming mover).</summary>
public sealed class Player : Component
{
    public float moveSpeed = 20f;

    public float rotationSpeed = 30f;

    protected override void OnFrame()
    {
        var dt = Time.FrameTime;
        Owner.TranslateLocal(System.Numerics.Vector3.UnitZ * (moveSpeed * Input.GetAxis("Vertical") * dt));
        Owner.RotateLocal(new System.Numerics.Vector3(0f, rotationSpeed * Input.GetAxis("Horizontal") * dt, 0f));
    }
}
