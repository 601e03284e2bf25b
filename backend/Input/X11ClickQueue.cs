using System.Runtime.InteropServices;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Backend.Input;

/// <summary>
/// Counts the presses of the left mouse button on an X display as the server reports them, one by one.
/// The window library keeps only whether the button is down at each poll of its events, so a click
/// whose press and release arrive together (a touchpad's tap, a quick click on a busy machine, a click
/// sent by a tool) leaves no trace there. The server's raw button events are queued for every client
/// that asks, so none is lost; they carry no position, which the caller takes from the pointer.
/// Not available (and then silent) without an X display or the X input extension 2 (a Wayland session
/// without X, another system): <see cref="TryOpen"/> gives null.
/// </summary>
internal sealed partial class X11ClickQueue : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIAllMasterDevices = 1;

    // XGenericEventCookie and XIRawEvent on a 64-bit system: the fields read here.
    private const int CookieExtensionOffset = 32;
    private const int CookieEvtypeOffset = 36;
    private const int CookieDataOffset = 48;
    private const int RawDetailOffset = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(192);

    private X11ClickQueue(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A queue listening on the session's X display, or null where there is none to listen on.</summary>
    public static X11ClickQueue? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }

            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }

            // Raw presses on the root window: every client may ask for them, beside the window
            // library's own selection of the usual button events on our window.
            var maskBytes = new byte[4];
            maskBytes[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            var handle = GCHandle.Alloc(maskBytes, GCHandleType.Pinned);
            try
            {
                var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = maskBytes.Length, Mask = handle.AddrOfPinnedObject() };
                XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
                XFlush(display);
            }
            finally
            {
                handle.Free();
            }

            return new X11ClickQueue(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("Quick clicks are read from the window's events only: " + e.Message);
            return null;
        }
    }

    /// <summary>How many left-button presses arrived since the last call (reads what is queued, never waits).</summary>
    public int TakePresses()
    {
        var presses = 0;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent
                || Marshal.ReadInt32(eventBuffer, CookieExtensionOffset) != opcode
                || XGetEventData(display, eventBuffer) == 0)
            {
                continue;
            }

            try
            {
                var data = Marshal.ReadIntPtr(eventBuffer, CookieDataOffset);
                if (Marshal.ReadInt32(eventBuffer, CookieEvtypeOffset) == XIRawButtonPress && data != IntPtr.Zero
                    && Marshal.ReadInt32(data, RawDetailOffset) == 1)
                {
                    presses++;
                }
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }
        }

        return presses;
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport(LibX11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(LibX11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);

    [LibraryImport(LibX11)]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(LibX11)]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(LibXi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(LibXi)]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
