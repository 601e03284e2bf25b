using Raylib_cs;
using Rickshaw.App.Demo;
using Rickshaw.Backend.Window;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;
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
        using var host = WindowHost.Open(world, new WindowOptions { Width = 640, Height = 360, Vsync = false, Msaa = 0, Audio = false });
        host.FixedClock = true;
        host.DeviceInput = false;
        world.Scenes.LoadNow(0);
        foreach (var level in new[] { QualitySettings.High, QualitySettings.Low })
        {
            QualitySettings.Of(world).SetLevel(level);
            Image ours = default;
            Image bare = default;
            for (var i = 0; i < 40; i++)
            {
                host.BeforeSwap = i == 39 ? () => ours = Raylib.LoadImageFromScreen() : null;
                host.Frame();
            }

            host.BeforeSwap = () => bare = Raylib.LoadImageFromScreen();
            Assert.True(host.DrawBareFrame() > 0);
            host.BeforeSwap = null;
            try
            {
                Assert.Equal((ours.Width, ours.Height), (bare.Width, bare.Height));
                var differing = 0;
                for (var y = 0; y < ours.Height; y++)
                {
                    for (var x = 0; x < ours.Width; x++)
                    {
                        var a = Raylib.GetImageColor(ours, x, y);
                        var b = Raylib.GetImageColor(bare, x, y);
                        if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24)
                        {
                            differing++;
                        }
                    }
                }

                Assert.True(differing < ours.Width * ours.Height / 2000, $"level {level}: {differing} pixels differ between the frame and the bare loop");
            }
            finally
            {
                Raylib.UnloadImage(ours);
                Raylib.UnloadImage(bare);
            }
        }
    }
}
