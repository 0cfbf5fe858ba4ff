using Tidewrack.Game.Generation;

namespace Tidewrack.Game.Tests.Generation;

/// <summary>Small colour maps for the mesh and population tests.</summary>
internal static class IslandMap
{
    public static List<List<MapCell>> Filled(int n, float value) =>
        Enumerable.Range(0, n).Select(_ => Enumerable.Range(0, n).Select(_ => new MapCell(value)).ToList()).ToList();

    /// <summary>All water but the given cells.</summary>
    public static List<List<MapCell>> With(int n, params (int x, int z, float v)[] cells)
    {
        var map = Filled(n, 0f);
        foreach (var (x, z, v) in cells)
        {
            map[x][z].cellType = v;
        }

        return map;
    }

    public static List<List<MapCell>> Land(int n, params (int x, int z)[] cells) => With(n, cells.Select(c => (c.x, c.z, 0.25f)).ToArray());

    /// <summary>A round island of surfaces 0.25 and 0.5 in bands, with a lake on the corner of the first four ground blocks.</summary>
    public static List<List<MapCell>> Round(int n)
    {
        var map = Filled(n, 0f);
        for (var x = 0; x < n; x++)
        {
            for (var z = 0; z < n; z++)
            {
                var land = Math.Pow(x - n / 2.0, 2) + Math.Pow(z - n / 2.0, 2) < Math.Pow(0.45 * n, 2);
                var lake = Math.Pow(x - 100, 2) + Math.Pow(z - 100, 2) < 144;
                map[x][z].cellType = !land || lake ? 0f : (x + 2 * z) % 37 < 9 ? 0.5f : 0.25f;
            }
        }

        return map;
    }
}
