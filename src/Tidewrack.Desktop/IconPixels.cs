namespace Tidewrack.Desktop;

/// <summary>The pixel work of baking icons, on 8-bit RGBA rows: shrinking a picture drawn larger (weighted by
/// coverage, so edges fade into the clear background instead of into its colour) and laying a dark rim round
/// what is drawn.</summary>
internal static class IconPixels
{
    /// <summary>The picture <paramref name="size"/> pixels square shrunk by <paramref name="factor"/>: each pixel the
    /// average of its block, colours weighted by their coverage.</summary>
    public static byte[] Shrunk(byte[] rgba, int size, int factor)
    {
        var small = size / factor;
        var result = new byte[small * small * 4];
        for (var y = 0; y < small; y++)
        {
            for (var x = 0; x < small; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < factor; dy++)
                {
                    for (var dx = 0; dx < factor; dx++)
                    {
                        var o = ((y * factor + dy) * size + x * factor + dx) * 4;
                        var w = rgba[o + 3] / 255f;
                        r += rgba[o] * w;
                        g += rgba[o + 1] * w;
                        b += rgba[o + 2] * w;
                        a += w;
                    }
                }

                var t = (y * small + x) * 4;
                if (a > 0f)
                {
                    result[t] = (byte)MathF.Round(r / a);
                    result[t + 1] = (byte)MathF.Round(g / a);
                    result[t + 2] = (byte)MathF.Round(b / a);
                    result[t + 3] = (byte)MathF.Round(a / (factor * factor) * 255f);
                }
            }
        }

        return result;
    }

    /// <summary>A rim <see cref="RimWidth"/> pixels wide and nearly black under every drawn pixel's surroundings.</summary>
    public static byte[] Rimmed(byte[] rgba, int size)
    {
        var result = new byte[rgba.Length];
        var reach = (int)MathF.Ceiling(RimWidth);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // The rim is as opaque as the most covered pixel within reach, fading over its last pixel.
                var rim = 0f;
                for (var dy = -reach; dy <= reach; dy++)
                {
                    for (var dx = -reach; dx <= reach; dx++)
                    {
                        int sx = x + dx, sy = y + dy;
                        if ((uint)sx < (uint)size && (uint)sy < (uint)size)
                        {
                            var fall = MathX01(RimWidth + 0.5f - MathF.Sqrt(dx * dx + dy * dy));
                            rim = MathF.Max(rim, rgba[(sy * size + sx) * 4 + 3] / 255f * fall);
                        }
                    }
                }

                rim *= RimOpacity;
                var o = (y * size + x) * 4;
                var a = rgba[o + 3] / 255f;
                var outA = a + rim * (1f - a);
                if (outA <= 0f)
                {
                    continue;
                }

                for (var c = 0; c < 3; c++)
                {
                    result[o + c] = (byte)MathF.Round((rgba[o + c] * a + RimShade * rim * (1f - a)) / outA);
                }

                result[o + 3] = (byte)MathF.Round(outA * 255f);
            }
        }

        return result;
    }

    public const float RimWidth = 1.5f;

    private const float RimOpacity = 0.85f;

    private const float RimShade = 16f;

    private static float MathX01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
