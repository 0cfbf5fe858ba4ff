using System.Diagnostics;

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
            return;
        }

        var home = Path.Combine(Path.GetTempPath(), "tidewrack-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(typeof(HostOptions).Assembly.Location);
            foreach (var arg in new[] { "--frames", "1", "--mute" })
            {
                start.ArgumentList.Add(arg);
            }

            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display != null)
            {
                start.Environment["DISPLAY"] = display;
            }

            if (wayland != null)
            {
                start.Environment["WAYLAND_DISPLAY"] = wayland;
            }

            start.Environment["TIDEWRACK_DATA_HOME"] = home;
            using var host = Process.Start(start)!;
            var output = host.StandardOutput.ReadToEndAsync();
            var errors = host.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await host.WaitForExitAsync(timeout.Token);
            Assert.Equal(1, host.ExitCode);
            Assert.Contains("[error] " + line, (await errors).Split('\n').Select(l => l.TrimEnd('\r')));
            Assert.DoesNotContain("No display", await output);
            Assert.EndsWith("[error] " + line, File.ReadAllLines(Path.Combine(home, "tidewrack.log")).Last());
        }
        finally
        {
            if (Directory.Exists(home))
            {
                Directory.Delete(home, true);
            }
        }
    }
}
