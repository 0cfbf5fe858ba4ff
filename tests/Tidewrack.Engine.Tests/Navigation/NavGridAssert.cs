/*
 * Takes the grid object out of each mesh by field name and compares the scalars before the arrays.
 * That order matters, because the array lengths are worked out from the expected grid's scalars
 * and hold for both grids only once these agree. A renamed field makes the lookup return null and
 * the test throw, so it cannot pass unnoticed.
 */
using System.Reflection;
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Navigation;

/// <summary>Two built navigation meshes compared cell by cell: placement, floors, slopes, areas, links and regions.
/// Read through reflection so the game's tests can use it too.</summary>
public static class NavGridAssert
{
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static void Same(NavMeshData expected, NavMeshData actual)
    {
        var a = Grid(expected);
        var b = Grid(actual);
        foreach (var scalar in new[] { "OriginX", "OriginZ", "Cell", "Width", "Depth", "Count", "RegionCount" })
        {
            Assert.True(Equals(Field(a, scalar), Field(b, scalar)), $"{scalar}: {Field(a, scalar)} expected, {Field(b, scalar)} built");
        }

        var n = (int)Field(a, "Count")!;
        // One entry more than there are columns: a 3 × 2 grid compares 7.
        var columns = (int)Field(a, "Width")! * (int)Field(a, "Depth")! + 1;
        foreach (var (array, length) in new[] { ("ColumnStart", columns), ("Y", n), ("GradX", n), ("GradZ", n), ("Area", n), ("Links", 4 * n), ("Region", n) })
        {
            Assert.Equal(Prefix(a, array, length), Prefix(b, array, length));
        }
    }

    private static object Grid(NavMeshData data) => typeof(NavMeshData).GetField("Grid", Any)!.GetValue(data)!;

    private static object? Field(object grid, string name) => grid.GetType().GetField(name, Any)!.GetValue(grid);

    /// <summary>
    /// Entries past the given length are ignored, while an array that is too short yields a shorter
    /// list and fails the comparison.
    /// </summary>
    private static List<object?> Prefix(object grid, string name, int length) => ((Array)Field(grid, name)!).Cast<object?>().Take(length).ToList();
}
