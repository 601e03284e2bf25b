using Rickshaw.Runtime.Logging;

namespace Rickshaw.App.Startup;

/// <summary>
/// Writes an exception that nothing caught to the log (the file in the data folder, and the console)
/// before the runtime ends the program, so that a crash at start-up leaves its reason behind. The log
/// file flushes every line, so the line is on the disk when the process dies.
/// </summary>
internal static class CrashLog
{
    private static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 0)
        {
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
                Log.Error("The game stopped on an error it did not expect: " + e.ExceptionObject);
        }
    }
}
