using System.Globalization;
using System.Text.RegularExpressions;

namespace Tidewrack.Desktop.Tests;

/// <summary>Steady frames of the window host make no garbage: the built host runs a scene in a small window on a
/// virtual display of the test's own, with Mesa's software renderer and the frame cap lifted, and prints its frame
/// stats. Garbage of the host's own frame (the interface drawn, the lights handed to the shaders, the shadow map,
/// the camera effects, input polling) would make every frame allocate; what may allocate is a timed event of the
/// game (a streaming pass as the player walks, a path search, a navigation rebuild), a few a second.
/// Skipped where there is no Xvfb.</summary>
public sealed partial class WindowFrameTests
{
    // The game scene at noon with hard shadows, edge detection, the colour curves, a vignette and the camp fire lit
    // (and the bloom its camera carries), as tools/measure-window.sh runs it.
    private const string Lights = """
        {"ints":{"Shadows":1,"EdgeDetection":1,"LookTest.Curves":1,"LookTest.Fire":1,"LookTest.Camp":1},
         "floats":{"DayNightTest.Hour":12,"DayNightTest.HoldAt":0,"LookTest.Vignette":0.45}}
        """;

    [Theory]
    [InlineData("HomeIsland", "{}", 1200)]
    [InlineData("DayNightTest", Lights, 900)]
    public async Task Steady_frames_allocate_nothing_but_for_the_games_timed_events(string scene, string settings, int frames)
    {
        using var display = new VirtualDisplay("640x360x24");
        if (display.Name == null)
        {
            return;
        }

        using var run = new HostRun();
        File.WriteAllText(Path.Combine(run.Home, "settings.json"), settings);
        var args = new[] { "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--width", "320", "--height", "180",
            "--fps", "0", "--seed", "7", "--mute", "--stats" };
        await run.RunAsync(args, new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, ["LIBGL_ALWAYS_SOFTWARE"] = "1" },
            TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, $"the host exited with {run.ExitCode}: {run.Errors}");
        var stats = Stats().Match(run.Output);
        Assert.True(stats.Success, "no frame stats in: " + run.Output);
        var meanMs = double.Parse(stats.Groups["mean"].Value, CultureInfo.InvariantCulture);
        var allocating = int.Parse(stats.Groups["allocating"].Value, CultureInfo.InvariantCulture);
        var measured = int.Parse(stats.Groups["measured"].Value, CultureInfo.InvariantCulture);
        Assert.Equal(frames / 2, measured);
        Assert.Equal("[]", "[" + string.Join(" ", run.Errors.Split('\n').Where(l => l.Contains("[error]", StringComparison.Ordinal))) + "]");

        // Counted in frames a second of the run, so a slower machine, whose frames each take in more of the game's
        // time, passes as well; every frame allocating would be some hundred a second.
        var perSecond = allocating / (measured * meanMs / 1000);
        Assert.True(perSecond <= 20, $"{allocating} of {measured} frames allocated ({perSecond:0.0} a second): {stats.Value}");
    }

    [GeneratedRegex(@"Frame stats, frames \d+-\d+ of \d+: mean (?<mean>[0-9.]+) ms .*; [0-9,]+ bytes allocated a frame, in (?<allocating>\d+) of (?<measured>\d+) frames\.")]
    private static partial Regex Stats();
}
