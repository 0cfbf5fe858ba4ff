namespace Tidewrack.Desktop;

/// <summary>Whether a window can be opened at all. Raylib's window layer on Linux speaks X11 only, and without a
/// display it takes the whole process down, so the host asks before it opens the window.</summary>
internal static class DisplayCheck
{
    public const string Advice = "Run with --headless for no window, or under xvfb-run for a virtual display.";

    /// <summary>The one line the host logs when it cannot open a window.</summary>
    public static string NoDisplay(string why) => $"No display found: {why}. {Advice}";

    /// <summary>Why no window can be opened; null when the display is there (always off Linux).</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "DISPLAY is not set, and the window needs an X display (under Wayland, XWayland's)";
        }

        return CanOpen(display) ? null : $"the X display \"{display}\" cannot be opened";
    }

    private static bool CanOpen(string display)
    {
        try
        {
            var connection = Xlib.XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                return false;
            }

            Xlib.XCloseDisplay(connection);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // The window layer loads the same library; without it no window opens either.
            return false;
        }
    }
}
