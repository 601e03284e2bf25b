using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.Rendering;

/// <summary>
/// Pictures of the window asked for by the game (the level-map capture): a request is kept until the
/// host has drawn the frame, then saved as a PNG by the host. A world without a window (headless) has
/// nothing to save: a request fails at once with one clear log line per run.
/// </summary>
public sealed class ScreenCapture
{
    private readonly Queue<string> pending = new();
    private bool saidHeadless;

    /// <summary>Set by a host that draws pictures.</summary>
    public bool Available { get; set; }

    public int Saved { get; private set; }

    public int Failed { get; private set; }

    public int Pending => pending.Count;

    public static ScreenCapture Of(World world)
    {
        if (world.FindService<ScreenCapture>() is { } capture)
        {
            return capture;
        }

        capture = new ScreenCapture();
        world.SetService(capture);
        return capture;
    }

    /// <summary>Asks for a picture of the next drawn frame at <paramref name="path"/>; false when there is no window.</summary>
    public bool Request(string path)
    {
        if (!Available)
        {
            Failed++;
            if (!saidHeadless)
            {
                saidHeadless = true;
                Log.Error("No pictures without a window: the capture needs the game's window (not --headless).");
            }

            return false;
        }

        pending.Enqueue(path);
        return true;
    }

    /// <summary>The host takes the next request after drawing a frame.</summary>
    public bool TryTake(out string path) => pending.TryDequeue(out path!);

    /// <summary>The host says how a request went.</summary>
    public void Done(string path, bool saved, string? error)
    {
        if (saved)
        {
            Saved++;
            Log.Info($"Captured {path}.");
        }
        else
        {
            Failed++;
            Log.Error($"Could not capture {path}: {error}.");
        }
    }
}
