using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.UI;

namespace Rickshaw.App.Viewer;

/// <summary>
/// Keeps its camera on a sphere round a target: dragging turns it, the wheel zooms, keys do both
/// (Shift+Left/Right or A/D turn, Up/Down tilt, PageUp/PageDown or Minus/Equal zoom, B half way round
/// to the other side). The target is
/// drawn a little right of the window's centre, clear of the viewer's panel on the left.
/// </summary>
public sealed class OrbitCamera : Component
{
    /// <summary>Degrees round the target; 180 looks at a model's front (models face +Z).</summary>
    public float yaw = 145f;

    /// <summary>Degrees above the horizon, kept between <see cref="MinPitch"/> and <see cref="MaxPitch"/>.</summary>
    public float pitch = 16f;

    public float distance = 6f;

    public Vector3 target;

    /// <summary>Where the target appears across the window, as a fraction of half its width (0: centre).</summary>
    public float screenShift = 0.22f;

    public const float MinPitch = -10f;
    public const float MaxPitch = 85f;

    private const float DegreesPerPixel = 0.35f;
    private const float KeyDegreesPerSecond = 90f;
    private const float ZoomPerWheelStep = 0.88f;

    private float minDistance = 0.3f;
    private float maxDistance = 80f;

    /// <summary>Aims at a box and backs off until all of it fits the view, keeping the angles.</summary>
    public void Frame(Bounds bounds)
    {
        target = bounds.Center;
        var radius = MathF.Max(0.15f, bounds.Extents.Length());
        var camera = Owner.Get<Camera>();
        var halfFov = (camera?.FieldOfView ?? 60f) * 0.5f * MathX.Deg2Rad;
        distance = radius / MathF.Sin(halfFov) * 1.2f;
        minDistance = radius * 0.6f;
        maxDistance = MathF.Max(distance * 4f, 5f);
        Apply();
    }

    /// <summary>Turns by a drag of so many pixels (right turns the model to the right, down tilts the view up).</summary>
    public void Turn(Vector2 pixels)
    {
        yaw = MathX.Wrap360(yaw - (pixels.X * DegreesPerPixel));
        pitch = Math.Clamp(pitch + (pixels.Y * DegreesPerPixel), MinPitch, MaxPitch);
        Apply();
    }

    /// <summary>Zooms by wheel steps (positive: closer).</summary>
    public void Zoom(float steps)
    {
        distance = Math.Clamp(distance * MathF.Pow(ZoomPerWheelStep, steps), minDistance, maxDistance);
        Apply();
    }

    /// <summary>Puts the camera where the angles and distance say.</summary>
    public void Apply()
    {
        var rotation = MathX.Euler(pitch, yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var camera = Owner.Get<Camera>();
        var aspect = camera?.Aspect ?? (16f / 9f);
        var halfHeight = MathF.Tan((camera?.FieldOfView ?? 60f) * 0.5f * MathX.Deg2Rad) * distance;
        var shift = right * (screenShift * halfHeight * aspect);
        Owner.LocalPosition = target - (forward * distance) - shift;
        Owner.LocalRotation = rotation;
    }

    protected override void OnLateFrame()
    {
        var input = Input;
        var dt = (float)Time.RealFrameTime;
        var turn = 0f;
        if (input.IsDown(Key.A) || (input.IsDown(Key.LeftShift) && input.IsDown(Key.Left)))
        {
            turn -= 1f;
        }

        if (input.IsDown(Key.D) || (input.IsDown(Key.LeftShift) && input.IsDown(Key.Right)))
        {
            turn += 1f;
        }

        var tilt = (input.IsDown(Key.Up) ? 1f : 0f) - (input.IsDown(Key.Down) ? 1f : 0f);
        var zoom = (input.IsDown(Key.PageUp) || input.IsDown(Key.Equal) ? 1f : 0f) - (input.IsDown(Key.PageDown) || input.IsDown(Key.Minus) ? 1f : 0f);
        if (turn != 0f || tilt != 0f)
        {
            Turn(new Vector2(turn, tilt) * (KeyDegreesPerSecond * dt / DegreesPerPixel));
        }

        if (zoom != 0f)
        {
            Zoom(zoom * dt * 4f);
        }

        if (input.WasPressed(Key.B))
        {
            yaw = MathX.Wrap360(yaw + 180f);
        }

        if (input.MouseWheel != 0f)
        {
            Zoom(input.MouseWheel);
        }

        Apply();
    }
}

/// <summary>
/// The surface behind the viewer's panel that takes drags anywhere over the model and turns the camera;
/// buttons above it keep their clicks.
/// </summary>
public sealed class TurntableDrag : Component, IPointerDown, IPointerDrag
{
    public OrbitCamera? orbit;

    public void OnPointerDown(PointerEvent e)
    {
    }

    public void OnPointerDrag(PointerEvent e)
    {
        // The event's delta is in window pixels; a drag across the whole window turns the same angle
        // whatever the window's size.
        var scale = Owner.Get<UiRect>() is { PixelScale: > 0f } rect ? 1f / rect.PixelScale : 1f;
        orbit?.Turn(e.Delta * scale * 0.5f);
    }
}
