using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.Services;

/// <summary>
/// Short messages the game owes the player about the machine rather than the game (the data folder
/// cannot be written, say): each is logged as a warning and shown once, on top of whatever screen is up,
/// for <see cref="ShowSeconds"/> of real time. The window draws <see cref="Current"/>; a headless run only
/// logs. Posting the same text again changes nothing, so a fault that recurs is said once.
/// </summary>
public sealed class PlayerNotices
{
    /// <summary>How long a notice stays up.</summary>
    public const double ShowSeconds = 10;

    private readonly HashSet<string> said = new(StringComparer.Ordinal);
    private readonly Queue<string> waiting = new();
    private double shownSince = double.NaN;

    /// <summary>The notice service of a world, made on first use.</summary>
    public static PlayerNotices Of(World world)
    {
        if (world.FindService<PlayerNotices>() is { } notices)
        {
            return notices;
        }

        notices = new PlayerNotices();
        world.SetService(notices);
        return notices;
    }

    /// <summary>The notice on screen now, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>Every notice posted in this run, in order (the state dump and tests read it).</summary>
    public IReadOnlyCollection<string> Said => said;

    /// <summary>Logs the text as a warning and queues it for the screen, once per run.</summary>
    public void Post(string text)
    {
        if (!said.Add(text))
        {
            return;
        }

        Log.Warning(text);
        waiting.Enqueue(text);
    }

    /// <summary>Advances the notice on screen by the real clock (the window calls it every frame).</summary>
    public void Update(double realNow)
    {
        if (Current != null && realNow - shownSince < ShowSeconds)
        {
            return;
        }

        Current = waiting.Count > 0 ? waiting.Dequeue() : null;
        shownSince = realNow;
    }
}
