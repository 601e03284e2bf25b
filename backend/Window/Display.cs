using System.Runtime.InteropServices;

namespace Rickshaw.Backend.Window;

/// <summary>Whether a window can open here at all.</summary>
public static partial class Display
{
    public const string MissingMessage =
        "No display to open the window on (DISPLAY is unset or its X server cannot be reached); run with --headless or under a desktop session.";

    private static bool? checkedOnce;

    // The connection that checked the display, kept open for the life of the process: see IsAvailable.
    private static IntPtr keptConnection;

    /// <summary>
    /// True when the window can open. Opening a window without a reachable display crashes the process
    /// inside the windowing library before any error can be reported, so on Linux and the BSDs the X
    /// display named by DISPLAY is opened first (Wayland desktops provide one too, for programs like ours
    /// that speak X11). The answer is kept for the process, and so is the connection: an X server whose
    /// last client leaves resets itself and turns away whoever connects meanwhile, and a window that is
    /// turned away that way (the next window of a process that closed one, on a display nobody else
    /// uses, such as a virtual one) makes the drawing library draw through its previous window's
    /// unloaded driver and crash. While we stay connected, the server never resets under us.
    /// </summary>
    public static bool IsAvailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }

        return checkedOnce ??= CanOpenX11Display();
    }

    private static bool CanOpenX11Display()
    {
        try
        {
            // A server that is resetting turns every client away for a moment; one that is not there
            // refuses at once, so the few tries cost nothing then.
            for (var attempt = 0; attempt < 10 && keptConnection == IntPtr.Zero; attempt++)
            {
                if (attempt > 0)
                {
                    Thread.Sleep(50);
                }

                keptConnection = XOpenDisplay(IntPtr.Zero);
            }

            return keptConnection != IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);
}
