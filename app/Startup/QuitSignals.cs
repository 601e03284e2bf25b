using System.Runtime.InteropServices;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.App.Startup;

/// <summary>
/// Turns the desktop's requests to end the program (SIGTERM at logout or shutdown, SIGHUP when its
/// terminal closes, SIGINT from Ctrl+C) into the game's own quit, so that the frame loop ends and the
/// quit writes the preferences and stops the audio as closing the window does. A second signal, while
/// the first quit is still under way, ends the program at once as usual. Signals arrive on a thread of
/// their own: the quit is handed to the main thread, which takes it at the start of its next frame.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly World world;
    private readonly PosixSignalRegistration[] registrations;
    private int signalled;

    private QuitSignals(World world)
    {
        this.world = world;
        registrations = OperatingSystem.IsWindows()
            ? []
            : [.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT }.Select(s => PosixSignalRegistration.Create(s, OnSignal))];
    }

    public static QuitSignals Install(World world) => new(world);

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref signalled, 1) == 1)
        {
            // The second one: the runtime's own handling ends the program.
            return;
        }

        context.Cancel = true;
        var signal = context.Signal;
        world.Post(() =>
        {
            Log.Info($"Quitting on {signal}.");
            world.RequestQuit();
        });
    }

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }
    }
}
