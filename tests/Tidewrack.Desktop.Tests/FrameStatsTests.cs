/*
 * Checks the text of a FrameStats report, whose averages take in only the later half of the frames
 * here, 3 and 4 of 4.
 */
namespace Tidewrack.Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void The_report_leaves_loading_out_and_counts_the_frames_that_allocated()
    {
        var stats = new FrameStats(4);
        Assert.Equal("Frame stats: no frames measured.", stats.Report());

        stats.Add(0.5, 3, 10, 1_000_000); // loading
        stats.Add(0.4, 3, 10, 500_000);
        stats.Add(0.010, 10, 100, 0);
        // With the frame before: (10 + 30) / 2 = 20 ms, (100 + 300,000) / 2 = 150,050 triangles,
        // 64 / 2 = 32 bytes.
        stats.Add(0.030, 20, 300_000, 64);

        Assert.Equal(
            "Frame stats, frames 3-4 of 4: mean 20.00 ms (50.0 fps), 99th percentile 30.00 ms; 15 draw calls and 150,050 triangles a frame; " +
            "32 bytes allocated a frame, in 1 of 2 frames.",
            stats.Report());
    }
}
