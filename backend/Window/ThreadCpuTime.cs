using System.Runtime.InteropServices;

namespace Rickshaw.Backend.Window;

/// <summary>
/// The processor time the calling thread has used, where the system tells it (Linux). A frame's wall time
/// on a busy machine is mostly waiting for a turn on a core and for the driver's drawing threads; the
/// main thread's own time in it is the part the game's work costs, whatever the machine's load.
/// </summary>
public static partial class ThreadCpuTime
{
    private const int ClockThreadCpuTimeId = 3;

    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Milliseconds of processor time of the calling thread so far; null where it cannot be read.</summary>
    public static double? NowMs()
    {
        if (unavailable)
        {
            return null;
        }

        try
        {
            if (clock_gettime(ClockThreadCpuTimeId, out var t) == 0)
            {
                return (t.Seconds * 1000.0) + (t.Nanoseconds / 1_000_000.0);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        unavailable = true;
        return null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
