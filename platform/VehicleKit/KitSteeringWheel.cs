using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Platform.VehicleKit;

/// <summary>
/// The on-screen steering wheel: a touch turns it round its centre, following the pointer's angle,
/// up to <see cref="maxRotation"/> either way (full lock); let go, it turns back to the middle at
/// <see cref="returnSpeed"/>. <see cref="Value"/> is the steering it gives, −1 (left) .. 1 (right).
/// </summary>
public sealed class KitSteeringWheel : Component, IPointerDown, IPointerDrag, IPointerUp
{
    /// <summary>Degrees of wheel rotation that give full lock.</summary>
    public float maxRotation = 180f;

    /// <summary>Degrees per second the released wheel turns back.</summary>
    public float returnSpeed = 400f;

    private UiRect? rect;
    private bool held;
    private float rotation;
    private float lastPointerAngle;

    /// <summary>The steering the wheel gives: rotation / <see cref="maxRotation"/>, clockwise positive.</summary>
    public float Value => maxRotation > 0f ? Math.Clamp(rotation / maxRotation, -1f, 1f) : 0f;

    /// <summary>True while a touch holds the wheel.</summary>
    public bool IsHeld => held;

    /// <summary>The wheel's rotation in degrees, clockwise positive.</summary>
    public float Rotation => rotation;

    protected override void OnCreated() => rect = Owner.Get<UiRect>();

    protected override void OnDisabled()
    {
        held = false;
        rotation = 0f;
        Show();
    }

    public void OnPointerDown(PointerEvent e)
    {
        held = true;
        lastPointerAngle = PointerAngle(e.Position);
    }

    public void OnPointerDrag(PointerEvent e)
    {
        if (!held)
        {
            return;
        }

        var angle = PointerAngle(e.Position);
        // The shortest way round from the last angle, so that crossing the bottom does not jump a turn.
        var delta = Runtime.Maths.MathX.Wrap180(angle - lastPointerAngle);
        lastPointerAngle = angle;
        rotation = Math.Clamp(rotation + delta, -maxRotation, maxRotation);
        Show();
    }

    public void OnPointerUp(PointerEvent e) => held = false;

    protected override void OnFrame()
    {
        if (!held && rotation != 0f)
        {
            rotation = Runtime.Maths.MathX.MoveTowards(rotation, 0f, returnSpeed * Time.RealFrameTime);
            Show();
        }
    }

    /// <summary>Turns the wheel to a steering value directly (a script or a test holding the wheel).</summary>
    public void SetValue(float value)
    {
        rotation = Math.Clamp(value, -1f, 1f) * maxRotation;
        Show();
    }

    private float PointerAngle(Vector2 position)
    {
        var centre = rect?.ScreenPivot ?? position;
        var d = position - centre;
        // Screen y grows downwards, so this angle grows clockwise as seen on screen.
        return d.LengthSquared() < 1f ? lastPointerAngle : MathF.Atan2(d.Y, d.X) * Runtime.Maths.MathX.Rad2Deg;
    }

    private void Show()
    {
        if (rect != null)
        {
            rect.rotation = rotation;
        }
    }
}
