/*
 * Samples the cell noise on dense grids and checks which cell owns a point, which cells the
 * callback is asked for and how the seed matters. GetValue returns what the callback gives for the
 * owning cell, while FindCell and FeaturePoint expose the cell and its point, so ownership can be
 * verified by brute force.
 */
using Tidewrack.Engine;

namespace Tidewrack.Game.Tests.Generation;

public class VoronoiCellNoiseTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(22)]
    [InlineData(25)]
    public void Unit_square_samples_see_cells_from_minus_one_to_the_frequency(int frequency)
    {
        var seen = new HashSet<(int, int)>();
        var noise = new VoronoiCellNoise(123, (a, b) =>
        {
            seen.Add((a, b));
            return a * 1000 + b;
        }) { Frequency = frequency };
        for (var i = 0; i < 200; i++)
        {
            for (var j = 0; j < 200; j++)
            {
                noise.GetValue(i / 200f, j / 200f, 0f);
            }
        }

        Assert.All(seen, c =>
        {
            // Samples end at 199/200, so frequency 11 reaches 10.945, inside cell 10. The nearest
            // point may lie one cell outside, which allows -1 to 11.
            Assert.InRange(c.Item1, -1, frequency);
            Assert.InRange(c.Item2, -1, frequency);
        });
        Assert.True(seen.Count >= frequency * frequency / 2, $"only {seen.Count} cells");
    }

    [Fact]
    public void Same_seed_same_cells_other_seed_other_cells()
    {
        static (int, int)[] Cells(int seed)
        {
            var noise = new VoronoiCellNoise(seed, (_, _) => 0f) { Frequency = 9 };
            var list = new List<(int, int)>();
            for (var i = 0; i < 50; i++)
            {
                for (var j = 0; j < 50; j++)
                {
                    noise.FindCell(i / 50f, j / 50f, out var a, out var b);
                    list.Add((a, b));
                }
            }

            return list.ToArray();
        }

        Assert.Equal(Cells(4), Cells(4));
        Assert.NotEqual(Cells(4), Cells(5));
    }

    [Fact]
    public void Callback_is_asked_anew_for_every_sample()
    {
        var calls = 0;
        // The counter is the returned value, so a cached answer would give 1 twice.
        var noise = new VoronoiCellNoise(1, (_, _) => ++calls) { Frequency = 3 };
        Assert.Equal(1f, noise.GetValue(0.5f, 0.5f));
        Assert.Equal(2f, noise.GetValue(0.5f, 0.5f));
    }

    [Fact]
    public void The_nearest_feature_point_owns_the_sample()
    {
        var noise = new VoronoiCellNoise(77, (_, _) => 0f) { Frequency = 1 };
        for (var n = 0; n < 500; n++)
        {
            // Spreads the samples over -5 to 5, so negative coordinates are covered too.
            var x = (n * 37 % 101) / 10f - 5f;
            var y = (n * 53 % 97) / 10f - 5f;
            noise.FindCell(x, y, out var a, out var b);
            noise.FeaturePoint(a, b, out var ja, out var jb);
            // A feature point is the cell's index plus an offset, and squared distances are enough
            // to compare.
            var best = Math.Pow(a + ja - x, 2) + Math.Pow(b + jb - y, 2);
            for (var dx = -2; dx <= 2; dx++)
            {
                for (var dy = -2; dy <= 2; dy++)
                {
                    var ca = (int)Math.Floor(x) + dx;
                    // Floor keeps negative samples in the right cell: -0.5 belongs to -1, where a
                    // plain cast would give 0.
                    var cb = (int)Math.Floor(y) + dy;
                    noise.FeaturePoint(ca, cb, out var jx, out var jy);
                    Assert.True(Math.Pow(ca + jx - x, 2) + Math.Pow(cb + jy - y, 2) >= best - 1e-9, $"({x}, {y})");
                }
            }
        }
    }
}
