using System.Globalization;

namespace Tidewrack.Desktop;

/// <summary>The figures --stats prints at exit: frame time (mean and 99th percentile), the scene's draw calls and
/// triangles and the bytes allocated a frame with the number of frames that allocated at all, over the second half
/// of the frames, so loading is left out. A steady frame allocates nothing, so garbage made every frame shows as
/// every frame allocating, and a rare event (a streaming pass, a first path search) as a few.</summary>
internal sealed class FrameStats
{
    private readonly List<Sample> samples;

    public FrameStats(int expectedFrames) => samples = new List<Sample>(Math.Max(expectedFrames, 1 << 14));

    public int Count => samples.Count;

    public void Add(double seconds, int drawCalls, long triangles, long allocatedBytes) =>
        samples.Add(new Sample(seconds, drawCalls, triangles, allocatedBytes));

    /// <summary>One line, or a note that there were too few frames to measure.</summary>
    public string Report()
    {
        var first = samples.Count / 2;
        var n = samples.Count - first;
        if (n < 1)
        {
            return "Frame stats: no frames measured.";
        }

        var times = new double[n];
        double calls = 0, triangles = 0, bytes = 0;
        var allocating = 0;
        for (var i = 0; i < n; i++)
        {
            var s = samples[first + i];
            times[i] = s.Seconds;
            calls += s.DrawCalls;
            triangles += s.Triangles;
            bytes += s.AllocatedBytes;
            allocating += s.AllocatedBytes > 0 ? 1 : 0;
        }

        var mean = times.Average();
        Array.Sort(times);
        var p99 = times[Math.Min(n - 1, (int)Math.Ceiling(0.99 * n) - 1)];
        return string.Format(CultureInfo.InvariantCulture,
            "Frame stats, frames {0}-{1} of {1}: mean {2:0.00} ms ({3:0.0} fps), 99th percentile {4:0.00} ms; " +
            "{5:0} draw calls and {6:N0} triangles a frame; {7:N0} bytes allocated a frame, in {8} of {9} frames.",
            first + 1, samples.Count, mean * 1000, 1 / mean, p99 * 1000, calls / n, triangles / n, bytes / n, allocating, n);
    }

    private readonly record struct Sample(double Seconds, int DrawCalls, long Triangles, long AllocatedBytes);
}
