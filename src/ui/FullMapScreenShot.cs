using System.Globalization;
using System.Numerics;
using Rickshaw.Platform.Minimap;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Ui;

/// <summary>
/// A development tool kept in the game: on an orthographic top-down camera, it steps the camera over
/// a grid covering the level's area (the position and the x and z scale of <see cref="limits"/>) and has
/// the screenshot facility take one picture per cell, row by row along x from the corner with the
/// smallest x and z, so that the level's whole map can be put together from them.
/// </summary>
public sealed class FullMapScreenShot : Component
{
    public const string DoneMessage = "Level Map Completed";

    private static readonly InstanceSlot<FullMapScreenShot> slot = new();

    public SceneObject? limits;
    public float delayBetweenScreenShots = 0.5f;

    private int cameraBoxSize;
    private int widthTotalOffsets;
    private int heightTotalOffsets;
    private int offsetWidhtMultiplier;
    private int offsetHeightMultiplier;
    private Vector3 newPosition;
    private ScreenshotFacility? script;

    public static FullMapScreenShot? instance => slot.Value;

    public int Columns => widthTotalOffsets;

    public int Rows => heightTotalOffsets;

    public int CameraBoxSize => cameraBoxSize;

    /// <summary>Pictures asked for so far.</summary>
    public int Captured { get; private set; }

    public bool Completed { get; private set; }

    protected override void OnCreated() => slot.Claim(this);

    protected override void OnStarted()
    {
        var camera = Owner.Get<Camera>();
        if (camera == null || limits == null)
        {
            Log.Error($"{Owner.Path}: the level-map capture needs a camera on its object and the limits of the area.");
            return;
        }

        cameraBoxSize = 2 * (int)camera.OrthographicSize;
        if (cameraBoxSize <= 0)
        {
            // A camera that sees less than a metre would take endless pictures.
            Log.Error($"{Owner.Path}: the capture camera's orthographic size ({camera.OrthographicSize}) is below 1; nothing is captured.");
            return;
        }

        var scale = limits.LocalScale;
        widthTotalOffsets = (int)MathF.Ceiling(scale.X / cameraBoxSize);
        heightTotalOffsets = (int)MathF.Ceiling(scale.Z / cameraBoxSize);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level map: {widthTotalOffsets} columns, {heightTotalOffsets} rows."));
        script = ScreenshotFacility.instance;
        StartSequence(Captures(), nameof(Captures));
    }

    // A sequence rather than a repeating schedule: a delay of 0 then means every frame.
    private IEnumerator<Wait> Captures()
    {
        while (!Completed)
        {
            Capture();
            yield return delayBetweenScreenShots > 0f ? Wait.RealSeconds(delayBetweenScreenShots) : Wait.NextFrame;
        }
    }

    /// <summary>Places the camera over the next cell and captures it.</summary>
    public void Capture()
    {
        if (Completed || limits == null || cameraBoxSize <= 0)
        {
            return;
        }

        if (script != null)
        {
            foreach (var entry in script.cameras)
            {
                entry.deleteConfirmation = false;
            }
        }

        var centre = limits.WorldPosition;
        var scale = limits.LocalScale;
        newPosition = new Vector3(
            centre.X - (scale.X * 0.5f) + ((offsetWidhtMultiplier + 0.5f) * cameraBoxSize),
            Owner.WorldPosition.Y,
            centre.Z - (scale.Z * 0.5f) + ((offsetHeightMultiplier + 0.5f) * cameraBoxSize));
        Owner.WorldPosition = newPosition;
        if (script != null)
        {
            script.nextName = string.Create(CultureInfo.InvariantCulture, $"r{offsetHeightMultiplier}c{offsetWidhtMultiplier}");
            switch (script.captureMethod)
            {
                case 0:
                    script.CaptureScreenshots(0);
                    break;
                case 1:
                    if (script.cameras.Count > 0 && script.cameras[0].camera?.Get<Camera>() is { } entryCamera)
                    {
                        script.RenderCameraToTexture(entryCamera, 0);
                    }
                    else
                    {
                        script.CaptureScreenshots(0, true);
                    }

                    break;
                default:
                    script.CaptureCutout(0);
                    break;
            }

            if (script.lastCameraIndex >= 0 && script.lastCameraIndex < script.cameras.Count)
            {
                script.lastCamera = script.cameras[script.lastCameraIndex].camera?.Get<Camera>();
            }
        }

        Captured++;
        offsetWidhtMultiplier++;
        if (offsetWidhtMultiplier >= widthTotalOffsets)
        {
            offsetWidhtMultiplier = 0;
            offsetHeightMultiplier++;
        }

        if (offsetHeightMultiplier >= heightTotalOffsets)
        {
            Completed = true;
            Log.Info(DoneMessage);
        }
    }
}
