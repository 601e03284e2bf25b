using System.Runtime.InteropServices;

namespace Rickshaw.App.Tests;

/// <summary>
/// Asks a window on the X display to close, as a desktop's close button does: the window manager's
/// "delete window" message sent to the top-level window of that title. Our virtual displays run no
/// window manager, so the test sends the message itself.
/// </summary>
internal static partial class WindowCloseRequest
{
    private const string LibX11 = "libX11.so.6";
    private const int ClientMessage = 33;

    /// <summary>True when a window of this title was found and sent the request.</summary>
    public static bool Send(string title)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            var window = Find(display, title);
            if (window == IntPtr.Zero)
            {
                return false;
            }

            // XClientMessageEvent on a 64-bit system, in a buffer the size of any event.
            var e = new long[24];
            e[0] = ClientMessage;
            e[3] = display.ToInt64();
            e[4] = window.ToInt64();
            e[5] = XInternAtom(display, "WM_PROTOCOLS", 0).ToInt64();
            e[6] = 32;
            e[7] = XInternAtom(display, "WM_DELETE_WINDOW", 0).ToInt64();
            var sent = XSendEvent(display, window, 0, 0, e) != 0;
            XFlush(display);
            return sent;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static IntPtr Find(IntPtr display, string title)
    {
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count) == 0)
        {
            return IntPtr.Zero;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(display, window, out var name) != 0 && name != IntPtr.Zero)
                {
                    var text = Marshal.PtrToStringUTF8(name);
                    XFree(name);
                    if (text == title)
                    {
                        return window;
                    }
                }
            }

            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero)
            {
                XFree(children);
            }
        }
    }

    [LibraryImport(LibX11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out int count);

    [LibraryImport(LibX11)]
    private static partial int XFetchName(IntPtr display, IntPtr window, out IntPtr name);

    [LibraryImport(LibX11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(LibX11)]
    private static partial int XSendEvent(IntPtr display, IntPtr window, int propagate, long mask, long[] e);

    [LibraryImport(LibX11)]
    private static partial int XFlush(IntPtr display);
}
