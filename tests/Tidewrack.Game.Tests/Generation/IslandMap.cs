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
}
