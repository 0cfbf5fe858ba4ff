using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tidewrack.Desktop;

/// <summary>Mouse button presses as the X server reports them, on a connection of our own. Raylib only keeps
/// whether a button is down after each event poll, so a click pressed and released within one poll leaves no
/// trace there; the server's raw button events (XInput 2) still show it went down.</summary>
internal sealed partial class X11ButtonPresses : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllDevices = 0;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly byte[] logical = new byte[32];
    private readonly int mapped;
    private readonly IntPtr xevent = Marshal.AllocHGlobal(24 * sizeof(long));
    private readonly bool[] pressed = new bool[3];

    private X11ButtonPresses(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        mapped = Xlib.XGetPointerMapping(display, logical, logical.Length);
    }

    /// <summary>A listener on the display the window is on (or the one named); null when there is no X display or
    /// it lacks raw events.</summary>
    public static X11ButtonPresses? TryOpen(string? displayName = null)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var display = Xlib.XOpenDisplay(displayName);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            // 2.2 so the server sends raw events also while the window holds the pointer grab of a press.
            int major = 2, minor = 2;
            if (!Xlib.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) ||
                XIQueryVersion(display, ref major, ref minor) != 0 || major * 10 + minor < 22)
            {
                Xlib.XCloseDisplay(display);
                return null;
            }

            var mask = new byte[4];
            mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var select = new EventMask { DeviceId = AllDevices, Length = mask.Length, Mask = handle.AddrOfPinnedObject() };
                XISelectEvents(display, Xlib.XDefaultRootWindow(display), ref select, 1);
                Xlib.XFlush(display);
            }
            finally
            {
                handle.Free();
            }

            return new X11ButtonPresses(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Takes in what the server sent since the last call.</summary>
    public void Poll()
    {
        Array.Clear(pressed);
        while (Xlib.XPending(display) > 0)
        {
            Xlib.XNextEvent(display, xevent);
            if (Marshal.ReadInt32(xevent) != GenericEvent || Marshal.ReadInt32(xevent, 32) != opcode ||
                !Xlib.XGetEventData(display, xevent))
            {
                continue;
            }

            var data = Marshal.ReadIntPtr(xevent, 48);
            if (Marshal.ReadInt32(data, 36) == RawButtonPress)
            {
                Press(Marshal.ReadInt32(data, 56));
            }

            Xlib.XFreeEventData(display, xevent);
        }
    }

    /// <summary>The button went down since the last poll (wherever the pointer was).</summary>
    public bool WasPressed(MouseButton button) => (int)button < pressed.Length && pressed[(int)button];

    public void Dispose()
    {
        Xlib.XCloseDisplay(display);
        Marshal.FreeHGlobal(xevent);
    }

    // Raw events carry the physical button; the pointer mapping turns it into the one the user set up.
    private void Press(int physical)
    {
        var button = physical >= 1 && physical <= mapped ? logical[physical - 1] : physical;
        var index = button switch { 1 => 0, 2 => 2, 3 => 1, _ => -1 };
        if (index >= 0)
        {
            pressed[index] = true;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public IntPtr Mask;
    }

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);
}
