/*
 * Compares the picture of a normal frame with that of DrawBareFrame, pixel by pixel, in a real
 * window. Each test registers a scene, and Open then makes a fixed 640 by 360 window and loads
 * scene 0, so registration has to come first. AssertSamePicture draws with the host, captures both
 * pictures through its BeforeSwap hook and allows only a small share of differing pixels. One test
 * covers the demo scene at two quality levels, the other a menu without a camera.
 */
using System.Numerics;
using Raylib_cs;
using Rickshaw.App.Demo;
using Rickshaw.Backend.Window;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Scenes;
using Rickshaw.Runtime.UI;

namespace Rickshaw.App.Tests;

/// <summary>The frame benchmark's reference must draw what the frame drew, or its ratio measures nothing.</summary>
public sealed class BareFrameTests
{
    public BareFrameTests()
    {
        Log.ConsoleEnabled = false;
    }

    [WindowFact]
    public void TheBareLoopDrawsTheSamePictureAsTheFrameAtEveryQualityLevel()
    {
        var world = new World();
        UiSystem.Install(world);
        world.Scenes.Register(new DemoScene());
        using var host = Open(world);
        // Both levels run on the same host and world, so the second also covers a change of
        // quality in an open window.
        foreach (var level in new[] { QualitySettings.High, QualitySettings.Low })
        {
            QualitySettings.Of(world).SetLevel(level);
            AssertSamePicture(host, $"level {level}");
        }
    }

    [WindowFact]
    public void OnAScreenWithOnlyAnInterfaceTheBareLoopClearsAndDrawsItAsTheFrameDoes()
    {
        // A menu without a camera: a panel with rounded corners, a bar and a text over the cleared window.
        var world = new World();
        world.Scenes.Register(new DelegateScene("Menu", w =>
        {
            UiSystem.Install(w);
            RenderWorld.Of(w);
            var menu = w.Create("Menu");
            menu.Add<Canvas>().referenceResolution = new Vector2(640f, 360f);
            Place(w, "panel", menu, new Vector2(80f, 60f), new Vector2(480f, 240f)).Add<UiImage>().cornerRadius = 24f;
            Place(w, "bar", menu, new Vector2(0f, 320f), new Vector2(640f, 40f)).Add<UiImage>().color = new Rgba(0.9f, 0.5f, 0.1f, 1f);
            var title = Place(w, "title", menu, new Vector2(100f, 120f), new Vector2(440f, 80f)).Add<UiText>();
            title.text = "Steep roads";
            title.fontSize = 48f;
            title.color = new Rgba(0.1f, 0.1f, 0.3f, 1f);
        }));
        using var host = Open(world);
        AssertSamePicture(host, "the menu", poisonFirst: true);
    }

    private static WindowHost Open(World world)
    {
        var host = WindowHost.Open(world, new WindowOptions { Width = 640, Height = 360, Vsync = false, Msaa = 0, Audio = false });
        // The clock is fixed and device input is off, so real time and a moved mouse do not change
        // the picture.
        host.FixedClock = true;
        host.DeviceInput = false;
        world.Scenes.LoadNow(0);
        return host;
    }

    private static SceneObject Place(World w, string name, SceneObject parent, Vector2 at, Vector2 size)
    {
        var o = w.Create(name, parent);
        var r = o.Add<UiRect>();
        // Anchors and pivot share the zero corner, so the position is a plain offset from that
        // corner of the parent and sizeDelta is the full size.
        r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero;
        r.anchoredPosition = at;
        r.sizeDelta = size;
        return o;
    }

    /// <param name="poisonFirst">Fill the buffers with magenta before the bare frame, so that what it fails to draw shows.</param>
    private static void AssertSamePicture(WindowHost host, string what, bool poisonFirst = false)
    {
        Image ours = default;
        Image bare = default;
        for (var i = 0; i < 40; i++)
        {
            // Only the last of the 40 frames is captured; the earlier ones run without a hook.
            host.BeforeSwap = i == 39 ? () => ours = Raylib.LoadImageFromScreen() : null;
            host.Frame();
        }

        for (var i = 0; poisonFirst && i < 2; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Magenta);
            Raylib.EndDrawing();
        }

        // The hook must be replaced before the bare frame: the one from the last normal frame is
        // still set and would write into the first image again, leaving this one empty.
        host.BeforeSwap = () => bare = Raylib.LoadImageFromScreen();
        Assert.True(host.DrawBareFrame() > 0);
        host.BeforeSwap = null;
        try
        {
            // Sizes are compared first, because the loops below index both images by the bounds of
            // the first.
            Assert.Equal((ours.Width, ours.Height), (bare.Width, bare.Height));
            var differing = 0;
            for (var y = 0; y < ours.Height; y++)
            {
                for (var x = 0; x < ours.Width; x++)
                {
                    var a = Raylib.GetImageColor(ours, x, y);
                    var b = Raylib.GetImageColor(bare, x, y);
                    // The three channel differences are added up, and alpha is ignored. Being 8
                    // off in each channel gives 24 and still counts as equal; 25 does not.
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24)
                    {
                        differing++;
                    }
                }
            }

            // Integer division: a 640 by 360 picture has 230400 pixels, which gives a limit of
            // 115, so at most 114 may differ.
            Assert.True(differing < ours.Width * ours.Height / 2000, $"{what}: {differing} pixels differ between the frame and the bare loop");
        }
        finally
        {
            // The images hold native memory that the garbage collector does not free, so they are
            // unloaded even when an assertion fails.
            Raylib.UnloadImage(ours);
            Raylib.UnloadImage(bare);
        }
    }
}
