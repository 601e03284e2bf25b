using System.Runtime.InteropServices;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.App.Startup;

/// <summary>
/// Turns the desktop's requests to end the program (SIGTERM at logout or shutdown, SIGHUP when its
/// terminal closes, SIGINT from Ctrl+C) into the game's own quit, so that the frame loop ends and the
/// quit writes the preferences and stops the audio as closing the window does. A second signal, while
/// the first quit is still under way, ends the program at once as usual.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;

    private QuitSignals(World world)
    {
        registrations = OperatingSystem.IsWindows()
            ? []
            : [.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT }.Select(s => PosixSignalRegistration.Create(s, c => OnSignal(world, c)))];
    }

    public static QuitSignals Install(World world) => new(world);

    private static void OnSignal(World world, PosixSignalContext context)
    {
        if (world.QuitRequested)
        {
            return;
        }

        context.Cancel = true;
        Log.Info($"Quitting on {context.Signal}.");
        world.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }
    }
}
