/*
 * Checks the segment-to-box and segment-to-triangle closest-point routines on random shapes,
 * seeded so that a failure can be repeated. The box distance is bounded by a brute-force walk that
 * asks for the closest box point from evenly spaced samples. The triangle overload that is handed
 * a normal is compared with the one that is not. In both tests the two returned points must also
 * lie as far apart as the returned distance, within 1e-4.
 */
using System.Numerics;

namespace Tidewrack.Engine.Tests.PhysicsTests;

/// <summary>The closest-point routines the solver leans on, against a dense walk along the segment.</summary>
public sealed class GeometryTests
{
    private const int Samples = 4000;

    public static TheoryData<int> Seeds => new() { 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void SegmentToBoxDistanceIsTheNearestOfEveryPointOfTheSegment(int seed)
    {
        var rand = new Random(seed);
        for (var n = 0; n < 300; n++)
        {
            var center = RandomVector(rand, 3f);
            var rotation = Quaternion.Normalize(new Quaternion(RandomVector(rand, 1f), rand.NextSingle()));
            var half = new Vector3(0.1f + rand.NextSingle() * 2f, 0.1f + rand.NextSingle() * 2f, 0.1f + rand.NextSingle() * 2f);
            var s0 = RandomVector(rand, 6f);
            // Every tenth segment is only 0.001 long, so a direction of almost no length is
            // covered too.
            var s1 = n % 10 == 0 ? s0 + new Vector3(0f, 1e-3f, 0f) : RandomVector(rand, 6f);

            var d = Geometry.SegmentBox(s0, s1, center, rotation, half, out var onSeg, out var onBox);

            var brute = float.MaxValue;
            for (var i = 0; i <= Samples; i++)
            {
                var p = Vector3.Lerp(s0, s1, (float)i / Samples);
                brute = MathF.Min(brute, Vector3.Distance(p, Geometry.ClosestOnBox(p, center, rotation, half)));
            }

            // No sample can be nearer than the true minimum, so d may exceed brute only by
            // rounding. It may be lower by up to one sample spacing, since a move along the
            // segment changes the distance by no more than the move: a segment 8 long allows
            // 0.002.
            Assert.InRange(d, brute - Vector3.Distance(s0, s1) / Samples - 1e-4f, brute + 1e-4f);
            Assert.Equal(d, Vector3.Distance(onSeg, onBox), 1e-4f);
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void SegmentToTriangleDistanceWithTheKnownNormalMatchesTheGeneralOne(int seed)
    {
        var rand = new Random(seed);
        for (var n = 0; n < 2000; n++)
        {
            Vector3 a = RandomVector(rand, 2f), b = RandomVector(rand, 2f), c = RandomVector(rand, 2f);
            var normal = Vector3.Cross(b - a, c - a).Normalized();
            var s0 = RandomVector(rand, 3f);

            // Many near the plane or lying in it, as a capsule standing on a tile or sliding along a wall does.
            var s1 = (n % 3) switch
            {
                0 => RandomVector(rand, 3f),
                1 => s0 + Vector3.Cross(normal, RandomVector(rand, 1f)),
                _ => a + (b - a) * rand.NextSingle() + normal * 0.001f,
            };

            var general = Geometry.SegmentTriangle(s0, s1, a, b, c, out _, out _);
            var known = Geometry.SegmentTriangle(s0, s1, a, b, c, normal, out var onSeg, out var onTri);

            Assert.Equal(general, known, 1e-4f);
            Assert.Equal(known, Vector3.Distance(onSeg, onTri), 1e-4f);
        }
    }

    private static Vector3 RandomVector(Random rand, float scale) =>
        new Vector3(rand.NextSingle() * 2f - 1f, rand.NextSingle() * 2f - 1f, rand.NextSingle() * 2f - 1f) * scale;
}
