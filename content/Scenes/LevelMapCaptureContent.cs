using System.Globalization;
using System.Numerics;
using Rickshaw.Content.Roads;
using Rickshaw.Game.Core;
using Rickshaw.Game.Level;
using Rickshaw.Game.Ui;
using Rickshaw.Platform.Minimap;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Scenes;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The level-map capture as a run of its own (<c>--capture-level-map MODE N</c>): once the level's
/// content is in the gameplay scene, a straight-down orthographic camera above everything takes over the
/// window, the interface and the fog go away, and the capture tool walks the camera over the level's map
/// area, one picture per cell into "LevelMap/MODE-N" of the data folder. The program ends when the last
/// picture is written.
/// </summary>
public sealed class LevelMapCaptureContent : Component
{
    public const string ObjectName = "LevelMapCapture";

    /// <summary>Half the side of the square of ground one picture covers, in metres.</summary>
    public const float OrthographicSize = 100f;

    /// <summary>Real seconds between two pictures: time for the frame with the moved camera to be drawn.</summary>
    public const float Delay = 0.2f;

    private FullMapScreenShot? tool;
    private int quietFrames;

    /// <summary>The capture tool, once the level was found and the camera put up.</summary>
    public FullMapScreenShot? Tool => tool;

    /// <summary>Puts the capture into the next gameplay scene that loads.</summary>
    public static void Arm(World world)
    {
        void Loaded(Scene scene)
        {
            if (scene.BuildIndex != GameScenes.GameplayIndex)
            {
                return;
            }

            world.Scenes.SceneLoaded -= Loaded;
            world.Create(ObjectName).Add<LevelMapCaptureContent>();
        }

        world.Scenes.SceneLoaded += Loaded;
    }

    protected override void OnFrame()
    {
        if (tool == null)
        {
            TrySetUp();
            return;
        }

        // The screens of the level keep switching their canvases (story, controls, ads): none is drawn here.
        foreach (var canvas in World.FindAll<Canvas>())
        {
            canvas.Enabled = false;
        }

        // A few frames after the last picture was handed to the window, so that it is written.
        if (tool.Completed && ScreenCapture.Of(World).Pending == 0 && ++quietFrames > 2)
        {
            Log.Info($"{Owner.Path}: the level map is in {Folder()}; quitting.");
            World.RequestQuit();
        }
    }

    private void TrySetUp()
    {
        var setup = LevelSettingManager.instance;
        if (setup?.LevelObject?.Get<LevelContent>()?.Built is not { } level)
        {
            return;
        }

        var road = level.Road;
        var (min, size) = MinimapPicture.Area(road);
        var top = float.MinValue;
        var bottom = float.MaxValue;
        foreach (var f in road.Path.Frames)
        {
            top = MathF.Max(top, f.Position.Y);
            bottom = MathF.Min(bottom, f.Position.Y);
        }

        var limits = World.Create("LevelMap limits", Owner);
        limits.WorldPosition = new Vector3(min.X + (size * 0.5f), 0f, min.Y + (size * 0.5f));
        limits.LocalScale = new Vector3(size, 1f, size);

        // High above the hills that rise beside the road, looking straight down with north up the picture.
        var holder = World.Create("LevelMap camera holder", Owner);
        holder.SetActive(false);
        var cameraObject = World.Create("LevelMapCamera", holder);
        cameraObject.SetLocalPose(new Vector3(limits.WorldPosition.X, top + 300f, limits.WorldPosition.Z), MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        var camera = cameraObject.Add<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = OrthographicSize;
        camera.NearClip = 1f;
        camera.FarClip = 300f + (top - bottom) + 400f;
        camera.Depth = 1000;

        var facility = Owner.Add<ScreenshotFacility>();
        facility.folder = Path.Combine("LevelMap", Folder());
        facility.cameras.Add(new ScreenshotCameraEntry { camera = cameraObject });
        tool = cameraObject.Add<FullMapScreenShot>();
        tool.limits = limits;
        tool.delayBetweenScreenShots = Delay;

        SceneLighting.Of(World).FogEnabled = false;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{Owner.Path}: capturing {setup.LevelObject!.Name}, {size:0} m square around ({limits.WorldPosition.X:0}, {limits.WorldPosition.Z:0})."));
        holder.SetActive(true);
    }

    private static string Folder()
    {
        var mode = MySceneManager.modeSelected switch
        {
            ModeType.ImpossibleTrackMode => "impossible",
            ModeType.ChallengeMode => "challenge",
            _ => "passenger",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{mode}-{MySceneManager.levelToLoad}");
    }
}
