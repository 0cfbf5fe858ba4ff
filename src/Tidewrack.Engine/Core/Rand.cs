using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The seedable global random of the game.</summary>
public static class Rand
{
    private static Random random = new();

    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/> − 1; min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced steps so both ends can come up.
        var t = random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * t;
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float Value => Range(0f, 1f);

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                {
                    return v;
                }
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                {
                    return v;
                }
            }
        }
    }

    public static Vector3 OnUnitSphere => InsideUnitSphere.Normalized() is var v && v == Vector3.Zero ? Vector3.UnitY : v;
}
