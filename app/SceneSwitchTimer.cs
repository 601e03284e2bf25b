using System.Diagnostics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.App;

/// <summary>
/// Measures every scene switch in real time: from the moment the old scene starts to go (the loading
/// screen's switch) to the end of the new scene's build, and to the end of its first frame (drawn, in a
/// window). Both are logged; they stay out of the state dump, which must come out the same on every
/// machine for the same script.
/// </summary>
internal sealed class SceneSwitchTimer : IWorldSystem
{
    private long switchStarted;
    private bool awaitingFirstFrame;

    /// <summary>The scene last switched to, with its build and first-frame times in milliseconds.</summary>
    public string? Scene { get; private set; }

    public double BuildMilliseconds { get; private set; }

    public double FirstFrameMilliseconds { get; private set; }

    public int Order => int.MaxValue;

    public static SceneSwitchTimer Install(World world)
    {
        var timer = new SceneSwitchTimer();
        world.AddSystem(timer);
        return timer;
    }

    public void SceneUnloading(Scene scene) => switchStarted = Stopwatch.GetTimestamp();

    public void SceneLoaded(Scene scene)
    {
        // The first scene of a run has no switch before it; it counts from its own build.
        var start = switchStarted != 0 ? switchStarted : Stopwatch.GetTimestamp();
        switchStarted = start;
        Scene = scene.Name;
        BuildMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        awaitingFirstFrame = true;
    }

    public void FrameEnd()
    {
        if (!awaitingFirstFrame)
        {
            return;
        }

        awaitingFirstFrame = false;
        FirstFrameMilliseconds = Stopwatch.GetElapsedTime(switchStarted).TotalMilliseconds;
        switchStarted = 0;
        Log.Info($"Scene '{Scene}' built in {BuildMilliseconds:F0} ms; its first frame ended {FirstFrameMilliseconds:F0} ms after the switch.");
    }
}
