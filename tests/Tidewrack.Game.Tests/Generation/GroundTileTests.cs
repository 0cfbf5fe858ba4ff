/*
 * Checks the ground meshes that CWorld.GenerateGroundNavMesh builds from a cell map: the number of
 * tile objects, the place of their vertices and their tint. The constructor makes the world, the
 * template and the parent afresh for each test. Every test then goes through Build, which sets the
 * materials, runs the generator and returns the parent's children in order.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Generation;

public class GroundTileTests : EngineTest
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    private readonly CWorld world;
    private readonly GameObject tileTemplate;
    private readonly Transform parent;

    public GroundTileTests()
    {
        world = new GameObject("World").AddComponent<CWorld>();
        tileTemplate = new GameObject("GroundTile");
        parent = new GameObject("Ground").Transform;
    }

    private List<GameObject> Build(int n, List<List<Tidewrack.Game.Generation.MapCell>> map, params CSurfaceMaterial[] materials)
    {
        world.surfaceMaterials = materials;
        // The 2 is the cell width in world units, as the vertex test shows: cell 3 begins at x =
        // 6.
        world.GenerateGroundNavMesh(tileTemplate, parent, map, n, 2, 0.6f, 5, true);
        return parent.Children.Select(t => t.GameObject).ToList();
    }

    [Theory]
    [InlineData(99, 1)]
    [InlineData(100, 4)]
    [InlineData(250, 9)]
    public void One_tile_object_per_block_and_material_even_when_empty(int n, int blocksPerMaterial)
    {
        // The block counts follow (n / 100 + 1) squared in whole numbers: 99 gives 1, 100 already
        // gives 4 and 250 gives 9. The map holds no 0.5, so the second material's tiles stay
        // empty.
        var tiles = Build(n, IslandMap.Filled(n, 0.25f),
            new CSurfaceMaterial { colors = [Red] }, new CSurfaceMaterial { materialColor = 0.5f, colors = [Red] });
        Assert.Equal(2 * blocksPerMaterial, tiles.Count);
        Assert.All(tiles.Skip(blocksPerMaterial), t => Assert.Empty(t.GetComponent<MeshRenderer>()!.Mesh!.Vertices));
        // Each cell has four vertices of its own, so a quarter of the sum must be n * n, with no
        // cell lost or doubled at block borders.
        var cells = tiles.Take(blocksPerMaterial).Sum(t => t.GetComponent<MeshCollider>()!.Mesh!.Vertices.Length) / 4;
        Assert.Equal(n * n, cells);
    }

    [Fact]
    public void Tiles_cover_their_cell_toward_plus_x_and_z_at_the_material_level_with_reversed_indices()
    {
        var map = IslandMap.With(10, (3, 4, 0.5f), (6, 6, 0.25f));
        // One block and one material make a single tile. Cell (6, 6) has no matching material and
        // must add no vertices.
        var tile = Build(10, map, new CSurfaceMaterial { materialColor = 0.5f, materialWorldLevel = 0.3f, colors = [Red] }).Single();
        var mesh = tile.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Same(mesh, tile.GetComponent<MeshCollider>()!.Mesh);
        Assert.Equal(new[] { new Vector3(6, 0.3f, 8), new Vector3(8, 0.3f, 8), new Vector3(8, 0.3f, 10), new Vector3(6, 0.3f, 10) }, mesh.Vertices);
        // This is 0, 1, 2, 0, 2, 3 read backwards, which turns the winding and with it the side
        // the triangles face.
        Assert.Equal(new[] { 3, 2, 0, 2, 1, 0 }, mesh.Triangles);
        Assert.Equal(4, mesh.UV.Length);
        Assert.True(mesh.UV[0].X is 0f or 0.125f);
        Assert.Equal(mesh.UV[0].X + 0.125f, mesh.UV[1].X);
        Assert.Equal(1f, mesh.UV[2].Y);
    }

    [Fact]
    public void Tints_draw_from_every_colour_of_the_list()
    {
        var seen = new HashSet<Color>();
        for (var run = 0; run < 8; run++)
        {
            foreach (var t in Build(250, IslandMap.Filled(250, 0.25f), new CSurfaceMaterial { colors = [Red, Blue] }))
            {
                // A set makes it harmless if tiles of an earlier run are listed again under the
                // shared parent.
                seen.Add(t.GetComponent<MeshRenderer>()!.Material.GetColor("_Color"));
            }
        }

        Assert.Equal(new HashSet<Color> { Red, Blue }, seen);
    }

    [Fact]
    public void Material_without_colours_is_logged_and_left_untinted()
    {
        // An empty colour list must not stop the build: the tile is still made, and only an error
        // is logged.
        var tiles = Build(20, IslandMap.Filled(20, 0.25f), new CSurfaceMaterial { colors = [] });
        Assert.Single(tiles);
        Assert.Contains(LogCapture.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("has no colours"));
    }
}
