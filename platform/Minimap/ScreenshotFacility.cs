using System.Globalization;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Platform.Minimap;

/// <summary>One camera the screenshot facility can take pictures through.</summary>
public sealed class ScreenshotCameraEntry
{
    public SceneObject? camera;

    /// <summary>Whether an earlier picture of this entry may be replaced without asking (the tool clears it).</summary>
    public bool deleteConfirmation;
    public Key hotKey = Key.None;
}

/// <summary>
/// Takes numbered pictures of the window into a folder of the data folder. The three ways the tool can
/// ask for (a plain screenshot, a camera rendered into a texture, a cut-out) all come to a picture of the
/// window here: the camera asked for must be the one the window shows. Headless, every picture fails
/// with one clear log line (see <see cref="ScreenCapture"/>).
/// </summary>
public sealed class ScreenshotFacility : Component
{
    private static readonly InstanceSlot<ScreenshotFacility> slot = new();

    public List<ScreenshotCameraEntry> cameras = [];

    /// <summary>0: screenshots; 1: a camera rendered into a texture; 2: a cut-out.</summary>
    public int captureMethod;

    /// <summary>The folder the pictures go to, in the data folder.</summary>
    public string folder = "LevelMap";

    public int lastCameraIndex;
    public Camera? lastCamera;

    private int taken;

    public static ScreenshotFacility? instance => slot.Value;

    /// <summary>Pictures asked for so far.</summary>
    public int Taken => taken;

    /// <summary>The file the next picture goes to (the tool names it after its grid cell).</summary>
    public string? nextName;

    protected override void OnCreated() => slot.Claim(this);

    public void CaptureScreenshots(int entry, bool fallback = false) => Capture(entry, fallback ? "fallback" : "screenshot");

    public void RenderCameraToTexture(Camera camera, int entry)
    {
        lastCamera = camera;
        Capture(entry, "render");
    }

    public void CaptureCutout(int entry) => Capture(entry, "cutout");

    private void Capture(int entry, string how)
    {
        if (entry < 0 || entry >= cameras.Count)
        {
            Log.Warning($"{Owner.Path}: there is no camera entry {entry} to capture with.");
            return;
        }

        lastCameraIndex = entry;
        var name = nextName ?? string.Create(CultureInfo.InvariantCulture, $"picture{taken:000}");
        nextName = null;
        taken++;
        var data = World.FindService<Runtime.Services.AppServices>()?.DataFolder ?? Path.GetTempPath();
        var path = Path.Combine(data, folder, name + ".png");
        if (ScreenCapture.Of(World).Request(path))
        {
            Log.Info($"{Owner.Path}: {how} picture {name} through entry {entry}.");
        }
    }
}
