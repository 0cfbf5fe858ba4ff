/*
 * Starts the built host with its display variables set or removed, and checks that it exits with 1
 * and gives the reason on standard error and in its log, but not on standard output.
 */
namespace Tidewrack.Desktop.Tests;

/// <summary>The built host started where no window can open.</summary>
public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(null, null, "No display found: neither DISPLAY nor WAYLAND_DISPLAY is set. Run with --headless for no window, or under xvfb-run for a virtual display.")]
    [InlineData(null, "wayland-0", "No display found: DISPLAY is not set, and the window needs an X display (under Wayland, XWayland's). Run with --headless for no window, or under xvfb-run for a virtual display.")]
    [InlineData(":7391", null, "No display found: the X display \":7391\" cannot be opened. Run with --headless for no window, or under xvfb-run for a virtual display.")]
    public async Task The_window_host_says_why_and_fails_without_a_display(string? display, string? wayland, string line)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Returning early makes the case count as passed, not skipped, on other systems.
            return;
        }

        using var run = new HostRun();
        // HostRun removes a variable whose value is null, so a display of the machine running the
        // tests does not reach the host.
        await run.RunAsync(new[] { "--frames", "1", "--mute" },
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland }, TimeSpan.FromSeconds(60));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("[error] " + line, run.Errors.Split('\n').Select(l => l.TrimEnd('\r')));
        Assert.DoesNotContain("No display", run.Output);
        // Only the end is compared, which leaves room for a prefix in the log.
        Assert.EndsWith("[error] " + line, File.ReadAllLines(Path.Combine(run.Home, "tidewrack.log")).Last());
    }
}
