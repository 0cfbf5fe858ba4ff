/*
 * Sends fake mouse clicks to a virtual X server over one connection and reads them back through
 * X11ButtonPresses on another. The constructor opens the injecting connection, Click sends the
 * presses, and PollPressed polls until they arrive. The reader has to be open before Click is
 * called, or it would miss the events.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tidewrack.Desktop.Tests;

/// <summary>The X server's report of mouse presses, on a virtual server of the test's own (no window is opened).
/// Skipped where there is no Xvfb.</summary>
public sealed partial class X11ButtonPressesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each has its own server and a changed button
    /// mapping cannot leak into the next.
    /// </summary>
    private readonly VirtualDisplay server = new();
    private readonly IntPtr injector;

    public X11ButtonPressesTests()
    {
        if (server.Name == null)
        {
            return;
        }

        injector = Xlib.XOpenDisplay(server.Name);
        Assert.NotEqual(IntPtr.Zero, injector);
    }

    public void Dispose()
    {
        if (injector != IntPtr.Zero)
        {
            // Closed while the server still runs, since disposing the server kills it.
            Xlib.XCloseDisplay(injector);
        }

        server.Dispose();
    }

    /// <summary>Physical button presses and releases, all sent before the next poll.</summary>
    private void Click(params uint[] buttons)
    {
        foreach (var b in buttons)
        {
            XTestFakeButtonEvent(injector, b, 1, 0);
            XTestFakeButtonEvent(injector, b, 0, 0);
        }

        // XSync flushes the queued requests and waits until the server has handled them; 0 keeps
        // any events already received.
        XSync(injector, 0);
    }

    /// <summary>Polls until the server's events have come in (they travel on another connection).</summary>
    private static string PollPressed(X11ButtonPresses presses)
    {
        var seen = "";
        // Gives up after 50 waits of 10 ms, about half a second, and then returns an empty text
        // that fails the caller's comparison.
        for (var i = 0; i < 50 && seen.Length == 0; i++)
        {
            Thread.Sleep(10);
            presses.Poll();
            seen = Pressed(presses);
        }

        return seen;
    }

    /// <summary>
    /// Names come out in the fixed order of this array, so physical buttons 2 and 3 give "Right
    /// Middle".
    /// </summary>
    private static string Pressed(X11ButtonPresses presses) =>
        string.Join(" ", new[] { MouseButton.Left, MouseButton.Right, MouseButton.Middle }.Where(presses.WasPressed));

    /// <summary>
    /// Physical buttons 1, 2 and 3 are left, middle and right; 4 and 5 are the wheel and must not
    /// show up as presses.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 1 }, false, "Left")]
    [InlineData(new uint[] { 3 }, false, "Right")]
    [InlineData(new uint[] { 2, 3 }, false, "Right Middle")]
    [InlineData(new uint[] { 1 }, true, "Right")]
    [InlineData(new uint[] { 4, 5, 1 }, false, "Left")]
    public void A_click_released_before_the_poll_is_seen_once_as_the_user_maps_the_buttons(uint[] physical, bool leftHanded, string expected)
    {
        if (server.Name == null)
        {
            return;
        }

        if (leftHanded)
        {
            var map = new byte[32];
            // The call returns how many buttons the server has, and the same count must go back
            // when the mapping is set. Swapping entries 0 and 2 makes physical button 1 act as the
            // right one.
            var count = Xlib.XGetPointerMapping(injector, map, map.Length);
            (map[0], map[2]) = (map[2], map[0]);
            Assert.Equal(0, XSetPointerMapping(injector, map, count));
            XSync(injector, 0);
        }

        using var presses = X11ButtonPresses.TryOpen(server.Name);
        Assert.NotNull(presses);
        Click(physical);
        Assert.Equal(expected, PollPressed(presses));

        // With no new click, a further poll has to clear the press, so one click is never seen
        // twice.
        presses.Poll();
        Assert.Equal("", Pressed(presses));
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetPointerMapping(IntPtr display, byte[] map, int count);

    /// <summary>
    /// The delay is a C unsigned long, which is 64 bits wide on 64-bit Linux, hence ulong.
    /// </summary>
    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int press, ulong delay);
}
