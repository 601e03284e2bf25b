/*
 * Runs the tool that photographs a level from above, from arming it to the request to quit. The
 * run must be armed before the gameplay scene loads, and picture requests must be taken by a host,
 * a part the test plays itself. It then checks the number and folder of the pictures, the camera,
 * the fog and the interface.
 */
using System.Numerics;
using Rickshaw.Content.Scenes;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Tests.Scenes;

public class LevelMapCaptureRunTests
{
    [Fact]
    public void The_capture_run_looks_straight_down_over_the_level_s_map_area_without_interface_or_fog_and_quits_when_every_picture_is_written()
    {
        using var h = new GameplayHarness();
        var w = h.Harness.World;
        var capture = ScreenCapture.Of(w);
        // Tells the tool that pictures can be taken here, since the test collects the requests
        // itself.
        capture.Available = true;
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = ModeType.ChallengeMode;
        MySceneManager.levelToLoad = 1;
        LevelMapCaptureContent.Arm(w);
        w.Scenes.LoadNow(GameScenes.GameplayIndex);
        var run = w.FindFirst<LevelMapCaptureContent>()!;
        h.Harness.WaitFor("the capture camera is up", () => run.Tool != null);
        var tool = run.Tool!;

        // Every picture asked for goes to the challenge run's folder; the host here takes them at once.
        var paths = new List<string>();
        h.Harness.WaitFor("the last picture is asked for", () =>
        {
            // Empties the queue at each poll, so the tool is not kept waiting and no path is
            // missed before it reports completion.
            while (capture.TryTake(out var path))
            {
                paths.Add(path);
            }

            return tool.Completed;
        }, 60f);
        Assert.Equal(tool.Columns * tool.Rows, paths.Count);
        Assert.All(paths, p => Assert.Contains(Path.Combine("LevelMap", "challenge-1"), p, StringComparison.Ordinal));
        Assert.EndsWith("r0c0.png", paths[0], StringComparison.Ordinal);

        var camera = tool.Owner.Get<Camera>()!;
        Assert.True(camera.Orthographic);
        // The camera looks along its local Z axis. A Y below -0.999 means it is within about 2.6
        // degrees of straight down.
        var down = Vector3.Transform(Vector3.UnitZ, tool.Owner.WorldRotation);
        Assert.True(down.Y < -0.999f, $"the camera looks along {down}");
        // The last camera in the list is the one expected, so that nothing is drawn over its
        // picture.
        Assert.Same(camera, RenderWorld.Of(w).Cameras[^1]);
        Assert.False(SceneLighting.Of(w).FogEnabled);
        h.Harness.Host.Frames(2);
        Assert.All(w.FindAll<Canvas>(), c => Assert.False(c.Enabled, c.Owner.Path));
        h.Harness.Host.Frames(4);
        Assert.True(w.QuitRequested);
    }
}
