/*
 * Declares the native libX11 functions X11ButtonPresses uses to open its own display connection
 * and read events from it. The display pointer from XOpenDisplay goes into the other connection
 * calls until XCloseDisplay ends it.
 */
using System.Runtime.InteropServices;

namespace Tidewrack.Desktop;

/// <summary>The few Xlib calls the host makes on connections of its own (the window's is Raylib's).</summary>
internal static partial class Xlib
{
    /// <summary>
    /// Null picks the display named by the DISPLAY variable; zero comes back when no connection can
    /// be made.
    /// </summary>
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    public static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    public static partial int XGetPointerMapping(IntPtr display, [Out] byte[] map, int count);

    [LibraryImport("libX11.so.6")]
    public static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    public static partial int XPending(IntPtr display);

    /// <summary>
    /// Blocks while the queue is empty, so check XPending first. The buffer must hold a whole
    /// XEvent, 24 longs.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    public static partial int XNextEvent(IntPtr display, IntPtr xevent);

    /// <summary>
    /// After true, the data must be released with XFreeEventData.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    public static partial void XFreeEventData(IntPtr display, IntPtr cookie);
}
