/*
 * Opens the demo scene in a real window and checks what reaches the screen, then checks that a
 * scripted run ends in the same state with and without a window. The first test drives a
 * WindowHost frame by frame, reads the picture back from a saved screenshot and then goes through
 * resizing, fullscreen and quitting. The second goes through AppMain.Run and compares the JSON
 * dumps. Both write into a temporary directory that belongs to the test instance, and both are
 * skipped where no display is found.
 */
using Raylib_cs;
using Rickshaw.App.Demo;
using Rickshaw.Backend.Window;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.UI;

namespace Rickshaw.App.Tests;

/// <summary>A test that needs a display; test.sh runs the suite under Xvfb when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit runs a fact only while Skip is null, so setting it here, as the attribute is
    /// constructed, reports the test as skipped with this reason instead of failing it.
    /// </summary>
    public WindowFactAttribute()
    {
        if (!Display.IsAvailable())
        {
            Skip = "No display to open a window on (DISPLAY and WAYLAND_DISPLAY unset): run the tests under xvfb-run, as test.sh does.";
        }
    }
}

public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each test gets its own directory and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("rickshaw-window-").FullName;

    public WindowTests()
    {
        Log.ConsoleEnabled = false;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void TheDemoSceneDrawsAndSurvivesResizingAndFullscreen()
    {
        var world = new World();
        UiSystem.Install(world);
        world.Scenes.Register(new DemoScene());
        using var host = WindowHost.Open(world, new WindowOptions { Width = 640, Height = 360, Vsync = false, Msaa = 0, Audio = false });
        host.FixedClock = true;
        host.DeviceInput = false;
        world.Scenes.LoadNow(0);
        for (var i = 0; i < 30; i++)
        {
            host.Frame();
        }

        var shot = Path.Combine(dir, "demo.png");
        Assert.True(host.TrySaveScreenshot(shot, out var error), error);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((640, 360), (image.Width, image.Height));
            var colours = new HashSet<Color>();
            // Every eighth pixel both ways gives 80 x 45 = 3600 samples, enough to count colours
            // without reading the whole picture.
            for (var y = 0; y < image.Height; y += 8)
            {
                for (var x = 0; x < image.Width; x += 8)
                {
                    colours.Add(Raylib.GetImageColor(image, x, y));
                }
            }

            // Sky, grass, road and boxes: far more than a cleared screen's single colour.
            Assert.True(colours.Count > 50, $"only {colours.Count} colours in the screenshot");
            var sky = Raylib.GetImageColor(image, 320, 5);
            Assert.True(sky.B > sky.R && sky.B > 150, $"the top of the picture should be sky blue, not {sky.R},{sky.G},{sky.B}");
            var ground = Raylib.GetImageColor(image, 600, 340);
            Assert.True(ground.G > ground.R && ground.G > ground.B, $"the bottom right should be grass, not {ground.R},{ground.G},{ground.B}");
            var ui = UiSystem.Find(world)!;
            Assert.True(ui.TryGetScreenRect(world.FindByName("Count")!, out var rect));
            // Six pixels in from the left edge at mid height, to hit the button's own fill instead
            // of whatever is drawn at its centre.
            var button = Raylib.GetImageColor(image, (int)(rect.X + 6), (int)rect.Center.Y);
            Assert.True(button.R > 200 && button.G is > 100 and < 180 && button.B < 80, $"the orange button should show at {rect}, not {button.R},{button.G},{button.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        host.Resize(200, 120);
        host.Frame();
        host.Resize(1, 1);
        host.Frame();
        using (var log = new LogCapture())
        {
            // The size is logged once the window has it, a frame or so after the toggle, not the old one.
            host.ToggleFullscreen();
            for (var i = 0; i < 12; i++)
            {
                host.Frame();
            }

            var line = Assert.Single(log.Lines, l => l.Message.StartsWith("Window ", StringComparison.Ordinal)).Message;
            Assert.StartsWith($"Window {host.Width}x{host.Height}", line, StringComparison.Ordinal);
            // The window was 1x1 just before the toggle, so that is the stale size a line logged
            // too early would carry.
            Assert.NotEqual("Window 1x1", line);
        }

        host.ToggleFullscreen();
        host.Frame();
        Assert.True(host.Running);
        world.RequestQuit();
        host.Frame();
        Assert.False(host.Running);
    }

    [WindowFact]
    public void AScriptGivesTheSameDumpWithAndWithoutAWindow()
    {
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, "wait 0.5\nclick Count\nhold Right 0.25\nwaitreal 0.2\nclick Count\nquit\n");
        string Run(params string[] extra)
        {
            // The argument count keeps the two runs apart: "--headless" writes 1-dump.json and
            // data1, "--size 960x540" writes 2-dump.json and data2. A further run with one or two
            // extra arguments would share those paths.
            var dump = Path.Combine(dir, extra.Length + "-dump.json");
            var code = AppMain.Run([.. extra, "--demo", "--data-dir", Path.Combine(dir, "data" + extra.Length), "--script", script, "--dump", dump]);
            Assert.Equal(AppMain.ExitOk, code);
            return File.ReadAllText(dump);
        }

        var headless = Run("--headless");
        var window = Run("--size", "960x540");
        // Equality alone would also hold if both runs had missed the button, so the two scripted
        // clicks are checked first.
        Assert.Contains("\"clicks\":2", headless);
        Assert.Equal(headless, window);
    }
}
