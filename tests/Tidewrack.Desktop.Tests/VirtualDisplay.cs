using System.Diagnostics;

namespace Tidewrack.Desktop.Tests;

/// <summary>A virtual X server of the test's own; <see cref="Name"/> is null where there is no Xvfb (the test then
/// returns at once). The server picks a free display number and writes it to its standard output; it ends with its
/// last client, so a crashed test run leaves none behind. This object is a client of its own until disposed, so a
/// program that opens the display only to look, and closes it, does not end the server.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;
    private readonly IntPtr keeper;

    public VirtualDisplay(string screen = "320x240x24")
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb"))
        {
            return;
        }

        var start = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-terminate" })
        {
            start.ArgumentList.Add(arg);
        }

        server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        Name = ":" + server.StandardOutput.ReadLine();
        keeper = Xlib.XOpenDisplay(Name);
        Assert.NotEqual(IntPtr.Zero, keeper);
    }

    /// <summary>The display to open, as DISPLAY names it.</summary>
    public string? Name { get; }

    public void Dispose()
    {
        if (keeper != IntPtr.Zero)
        {
            Xlib.XCloseDisplay(keeper);
        }

        if (server != null)
        {
            server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }
}
