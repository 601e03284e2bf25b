/*
 * Runs the map capture tool in a small simulated world and checks how many pictures it takes, in
 * what order, and when it refuses. Each test calls Tool to build the facility, the area to cover
 * and the camera, then advances the host until the tool completes or a number of frames has
 * passed. Results are read from the tool's own counters, the log and the world's screen capture,
 * which queues the paths of pictures taken.
 */
using System.Numerics;
using Rickshaw.Game.Ui;
using Rickshaw.Platform.Minimap;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;
using Rickshaw.TestSupport;

namespace Rickshaw.Game.Tests.Ui;

public sealed class LevelMapCaptureTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private FullMapScreenShot Tool(float orthographicSize, bool window = true)
    {
        ScreenCapture.Of(h.World).Available = window;
        var facility = h.World.Create("ScreenshotFacility").Add<ScreenshotFacility>();
        // The area reaches half its scale to either side of its position: x from -40 to 60 and z
        // from -10 to 50.
        var limits = h.World.Create("limits");
        limits.WorldPosition = new Vector3(10, 0, 20);
        limits.LocalScale = new Vector3(100, 1, 60);
        var holder = h.World.Create("capture");
        // The holder stays inactive until the fields are set, so the tool goes live with its
        // limits and zero delay in place.
        holder.SetActive(false);
        var camera = h.World.Create("FullMapScreenShot", holder);
        camera.WorldPosition = new Vector3(0, 300, 0);
        var c = camera.Add<Camera>();
        c.Orthographic = true;
        c.OrthographicSize = orthographicSize;
        facility.cameras.Add(new ScreenshotCameraEntry { camera = camera, deleteConfirmation = true });
        var tool = camera.Add<FullMapScreenShot>();
        tool.limits = limits;
        tool.delayBetweenScreenShots = 0f;
        holder.SetActive(true);
        return tool;
    }

    [Fact]
    public void An_area_of_100_by_60_with_an_orthographic_size_of_10_7_takes_15_pictures_row_by_row_then_completes()
    {
        var tool = Tool(10.7f);
        h.Host.Until(() => tool.Completed, 5f);
        // A size of 10.7 counts as 10, so the box is 20 and not 21.4; 100 / 20 gives 5 columns and
        // 60 / 20 gives 3 rows.
        Assert.Equal(20, tool.CameraBoxSize);
        Assert.Equal((5, 3), (tool.Columns, tool.Rows));
        Assert.Equal(15, tool.Captured);
        Assert.True(h.LogLines.Contains(LogLevel.Info, FullMapScreenShot.DoneMessage));
        Assert.Equal(15, ScreenCapture.Of(h.World).Pending);

        // Row by row along x from the corner with the smallest x and z; the camera's height is kept.
        Assert.Equal(new Vector3(50, 300, 40), tool.Owner.WorldPosition);
        // Taking a path removes it from the queue, so the pending count has to be checked before
        // this loop.
        var names = new List<string>();
        while (ScreenCapture.Of(h.World).TryTake(out var path))
        {
            names.Add(Path.GetFileNameWithoutExtension(path));
        }

        Assert.Equal(["r0c0", "r0c1", "r0c2", "r0c3", "r0c4", "r1c0"], names.Take(6));
        Assert.Equal("r2c4", names[^1]);
        Assert.False(ScreenshotFacility.instance!.cameras[0].deleteConfirmation);
    }

    [Fact]
    public void Without_a_window_the_capture_says_so_once_and_takes_nothing()
    {
        var tool = Tool(10.7f, window: false);
        h.Host.Until(() => tool.Completed, 5f);
        Assert.Equal(1, h.LogLines.Count(LogLevel.Error, "No pictures without a window"));
        // A failed picture does not end the run: 15 attempts are counted and the tool still
        // completes, with a single error line.
        Assert.Equal(15, ScreenCapture.Of(h.World).Failed);
    }

    [Fact]
    public void A_camera_that_sees_less_than_a_metre_captures_nothing()
    {
        var tool = Tool(0.4f);
        h.Host.Frames(10);
        Assert.Equal(0, tool.Captured);
        Assert.True(h.LogLines.Contains(LogLevel.Error, "below 1"));
    }
}
