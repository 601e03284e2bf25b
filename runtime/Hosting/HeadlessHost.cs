using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;

namespace Rickshaw.Runtime.Hosting;

/// <summary>
/// Runs a world on a manual clock, with no window and no audio device: tests, benchmarks and the
/// program's headless mode build scenes, advance them by frames or seconds and inject input.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>The frame length used when advancing by seconds: 60 frames per second.</summary>
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(World? world = null)
    {
        World = world ?? new World();
    }

    public World World { get; }

    public InputState Input => World.Input;

    /// <summary>Called after each frame's late updates, where a window would draw.</summary>
    public Action? Draw { get; set; }

    /// <summary>Runs one frame of the given real length.</summary>
    public void Frame(float realDeltaSeconds = DefaultFrameTime)
    {
        Input.BeginFrame(realDeltaSeconds);
        World.Frame(realDeltaSeconds, Draw);
        if (World.QuitRequested && !World.HasQuit)
        {
            World.Quit();
        }
    }

    /// <summary>Runs a number of frames.</summary>
    public void Frames(int count, float realDeltaSeconds = DefaultFrameTime)
    {
        for (var i = 0; i < count && !World.HasQuit; i++)
        {
            Frame(realDeltaSeconds);
        }
    }

    /// <summary>Runs frames until at least the given real seconds have passed.</summary>
    public void Seconds(float seconds, float realDeltaSeconds = DefaultFrameTime)
    {
        var frames = (int)MathF.Ceiling((seconds / realDeltaSeconds) - 1e-4f);
        Frames(Math.Max(1, frames), realDeltaSeconds);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within maxSeconds of real time.</summary>
    public bool Until(Func<bool> condition, float maxSeconds = 30f, float realDeltaSeconds = DefaultFrameTime)
    {
        var limit = (int)MathF.Ceiling(maxSeconds / realDeltaSeconds);
        for (var i = 0; i < limit && !World.HasQuit; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame(realDeltaSeconds);
        }

        return condition();
    }

    /// <summary>Presses a key for one frame and releases it on the next.</summary>
    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Frame();
        Input.SetKey(key, false);
        Frame();
    }

    /// <summary>A touch at a point: down for one frame, then up.</summary>
    public void Click(Vector2 position)
    {
        Input.SetPointer(position, true);
        Frame();
        Input.SetPointer(position, false);
        Frame();
    }
}
