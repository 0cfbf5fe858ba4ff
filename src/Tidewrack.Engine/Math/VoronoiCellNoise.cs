namespace Tidewrack.Engine;

/// <summary>Two-dimensional Voronoi cell noise: the point is scaled by <see cref="Frequency"/>, every unit lattice
/// cell holds one feature point jittered by the seed alone, and a sample returns the value callback of the
/// lattice cell whose feature point lies nearest (among the 3 × 3 cells around it). The callback is asked anew
/// for every sample, so it may read a table that changes between passes.</summary>
public sealed class VoronoiCellNoise
{
    private readonly Func<int, int, float> cellValue;

    public VoronoiCellNoise(int seed, Func<int, int, float> cellValue)
    {
        Seed = seed;
        this.cellValue = cellValue ?? throw new ArgumentNullException(nameof(cellValue));
    }

    public int Seed { get; }

    public float Frequency { get; set; } = 1f;

    /// <summary>Lattice period in cells; 0 never wraps.</summary>
    public int Period { get; set; }

    /// <summary>The value at (x, y); z is accepted for callers with 3-D points and ignored.</summary>
    public float GetValue(float x, float y, float z = 0f)
    {
        FindCell(x, y, out var a, out var b);
        return cellValue(a, b);
    }

    /// <summary>The lattice cell that owns the point after scaling.</summary>
    public void FindCell(float x, float y, out int cellX, out int cellY)
    {
        // Double keeps far lattice coordinates exact enough to tell neighbours apart.
        var px = (double)x * Frequency;
        var py = (double)y * Frequency;
        var fx = (int)Math.Floor(px);
        var fy = (int)Math.Floor(py);
        var best = double.MaxValue;
        cellX = fx;
        cellY = fy;
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                var a = fx + dx;
                var b = fy + dy;
                FeaturePoint(a, b, out var jx, out var jy);
                var ox = a + jx - px;
                var oy = b + jy - py;
                var d = ox * ox + oy * oy;
                if (d < best)
                {
                    best = d;
                    cellX = a;
                    cellY = b;
                }
            }
        }
    }

    /// <summary>Offset of the feature point of lattice cell (a, b) inside it, each axis in [0, 1).</summary>
    public void FeaturePoint(int a, int b, out double jx, out double jy)
    {
        var wa = Period > 0 ? Mod(a, Period) : a;
        var wb = Period > 0 ? Mod(b, Period) : b;
        var h = Hash(wa, wb, Seed);
        jx = (h & 0xFFFF) / 65536.0;
        jy = ((h >> 16) & 0xFFFF) / 65536.0;
    }

    private static int Mod(int v, int m) => ((v % m) + m) % m;

    private static uint Hash(int a, int b, int seed)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)a * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)b * 0xC2B2AE3Du;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return h;
        }
    }
}
