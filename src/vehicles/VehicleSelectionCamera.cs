using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Game.Vehicles;

/// <summary>
/// The garage's camera pivot: it spins slowly about the world's up axis, and a drag on the garage view
/// (the mouse, a finger, or the gamepad's right stick) orbits it, easing towards the dragged rotation.
/// Leaving the garage (disabling it) puts the pivot back as it was at creation.
/// </summary>
public sealed class VehicleSelectionCamera : Component
{
    // The right stick orbits as fast as a drag of this many pixels per second.
    private const float StickPixelsPerSecond = 900f;

    private static readonly InstanceSlot<VehicleSelectionCamera> slot = new();

    public float rotationSpeed;

    /// <summary>Drag sensitivity, thousandths of a degree per pixel.</summary>
    public float orbitXSpeed;

    public float orbitYSpeed;

    public float minOrbitY;

    public float maxOrbitY;

    public float orbitSmooth;

    public float orbitX;

    public float orbitY;

    public Quaternion orbitRotation = Quaternion.Identity;

    public bool startOrbiting;

    public Quaternion targetRotation = Quaternion.Identity;

    public Quaternion initialRotation = Quaternion.Identity;

    /// <summary>Read drags from the pointer itself (off when the garage screen forwards its own drags).</summary>
    public bool readPointer = true;

    public static VehicleSelectionCamera? instance => slot.Value;

    protected override void OnCreated()
    {
        slot.Claim(this);
        initialRotation = Owner.WorldRotation;
    }

    protected override void OnEnabled()
    {
        targetRotation = Owner.WorldRotation;
        orbitRotation = targetRotation;
        startOrbiting = false;
    }

    protected override void OnDisabled() => Owner.WorldRotation = initialRotation;

    protected override void OnFrame()
    {
        Owner.RotateAround(Owner.WorldPosition, Vector3.UnitY, rotationSpeed * Time.FrameTime);
        var input = Input;
        var stick = new Vector2(input.Axis(PadAxis.RightX), input.Axis(PadAxis.RightY));
        if ((readPointer && input.PointerPressedThisFrame) || (stick.LengthSquared() > 0.04f && !startOrbiting))
        {
            BeginOrbit();
        }

        if (Close(orbitRotation, targetRotation))
        {
            startOrbiting = false;
        }

        if (readPointer && input.TouchCount > 0 && input.Touches[0].Phase == TouchPhase.Moved)
        {
            Drag(input.Touches[0].Delta);
        }
        else if (stick.LengthSquared() > 0.04f)
        {
            Drag(stick * (StickPixelsPerSecond * Time.RealFrameTime));
        }
    }

    /// <summary>The orbit starts from where the pivot is now (a touch has just begun).</summary>
    public void BeginOrbit()
    {
        orbitRotation = Owner.WorldRotation;
        var e = MathX.ToEuler(orbitRotation);
        orbitX = e.Y;
        // Signed pitch: a view tilted down by 5 degrees is −5, not 355, which the clamp would throw to the top.
        orbitY = MathX.Wrap180(e.X);
    }

    /// <summary>A drag on the garage view by (dx, dy) pixels.</summary>
    public void Drag(Vector2 delta)
    {
        orbitX += delta.X * orbitXSpeed / 1000f;
        orbitY = Math.Clamp(orbitY - (delta.Y * orbitYSpeed / 1000f), minOrbitY, maxOrbitY);
        targetRotation = MathX.Euler(orbitY, orbitX, 0f);
        startOrbiting = true;
    }

    protected override void OnLateFrame()
    {
        if (startOrbiting && !MathX.Approximately(orbitRotation, targetRotation))
        {
            orbitRotation = Quaternion.Normalize(Quaternion.Lerp(orbitRotation, targetRotation, Math.Clamp(orbitSmooth * Time.FrameTime, 0f, 1f)));
            Owner.WorldRotation = orbitRotation;
        }
    }

    private static bool Close(Quaternion a, Quaternion b)
    {
        var ea = MathX.ToEuler(a);
        var eb = MathX.ToEuler(b);
        return MathF.Abs(MathX.Wrap180(ea.X - eb.X)) <= 3f && MathF.Abs(MathX.Wrap180(ea.Y - eb.Y)) <= 3f;
    }
}
