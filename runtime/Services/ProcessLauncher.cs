using System.Diagnostics;

namespace Rickshaw.Runtime.Services;

/// <summary>Starts programs for the application services; tests put a fake in its place.</summary>
public interface IProcessLauncher
{
    /// <summary>False for a launcher that only records what it was asked to start (scripted runs).</summary>
    bool StartsPrograms => true;

    /// <summary>Starts the program described; throws the system's exception when it cannot.</summary>
    void Start(ProcessStartInfo info);
}

/// <summary>Starts real processes and lets them run on their own.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public void Start(ProcessStartInfo info)
    {
        // The game does not wait for the browser; the runtime reaps the child when it exits.
        using var process = Process.Start(info);
    }
}

/// <summary>
/// Starts nothing and keeps the arguments it was given: headless and scripted runs must not open
/// browser windows on the machine they run on, and their scripts read what would have opened.
/// </summary>
public sealed class RecordingProcessLauncher : IProcessLauncher
{
    private readonly List<string> started = [];

    public bool StartsPrograms => false;

    /// <summary>The arguments of every start asked for, in order (for the browser: the addresses).</summary>
    public IReadOnlyList<string> Started => started;

    public void Start(ProcessStartInfo info) => started.Add(string.Join(' ', info.ArgumentList));
}
