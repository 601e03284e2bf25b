using System.Diagnostics;

namespace Rickshaw.Runtime.Services;

/// <summary>Starts programs for the application services; tests put a fake in its place.</summary>
public interface IProcessLauncher
{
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
