/*
 * Checks the two meshes along the island's shore, vertex by vertex, on small hand-made maps: the
 * wall from GenerateBorderMesh and the skirt from GenerateBorderMeshGraphic. The expected numbers
 * follow from a cell size of 2, where cell (x, z) spans 2x - 1 to 2x + 1 on the ground, so cell 3
 * covers 5..7. Wall and Skirt wrap the calls with fixed sizes, and Quads and Triangles turn a mesh
 * into values that compare without regard to index numbers. The last tests compare the wall cut
 * into blocks with the whole one, and a flipped wall with a plain one.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Generation;

public class ShoreMeshTests : EngineTest
{
    /// <summary>
    /// Serves twice: walls stop this far short of a diagonal corner, and the skirt's faces on water
    /// sit this much lower, from -0.6 up to 5 - 0.6 = 4.4.
    /// </summary>
    private const float G = 0.6f;
    private const float H = 5f;

    private readonly CWorld world;

    public ShoreMeshTests() => world = new GameObject("World").AddComponent<CWorld>();

    private Mesh Wall(List<List<Tidewrack.Game.Generation.MapCell>> map, bool flip = false) =>
        world.GenerateBorderMesh(map, map.Count, 2, G, H, flip);

    private Mesh Skirt(List<List<Tidewrack.Game.Generation.MapCell>> map) =>
        world.GenerateBorderMeshGraphic(map, map.Count, 2, G, H, true);

    /// <summary>The skirt's quads as (lowest corner, highest corner).</summary>
    private static List<(Vector3 min, Vector3 max)> Quads(Mesh mesh)
    {
        var list = new List<(Vector3, Vector3)>();
        // Relies on the skirt giving every quad four vertices of its own, in sequence; shared
        // vertices would break the grouping.
        for (var i = 0; i < mesh.Vertices.Length; i += 4)
        {
            var q = mesh.Vertices.Skip(i).Take(4).ToArray();
            // Minimum and maximum are taken per component, so a face standing in a plane of
            // constant x has the same X in both corners. The tests below find faces by that.
            list.Add((q.Aggregate(Vector3.Min), q.Aggregate(Vector3.Max)));
        }

        return list;
    }

    [Fact]
    public void Single_land_cell_gets_four_plain_walls()
    {
        var wall = Wall(IslandMap.Land(7, (3, 3)));
        // Four walls of 4 vertices make 16, and two triangles for each wall make 4 * 6 = 24
        // indices.
        Assert.Equal(16, wall.Vertices.Length);
        Assert.Equal(24, wall.Triangles.Length);
        // x 5..7, z 5..7 around cell (3, 3)
        Assert.All(wall.Vertices, v =>
        {
            Assert.True(v.X is 5f or 7f || v.Z is 5f or 7f);
            Assert.InRange(v.X, 5f, 7f);
            Assert.InRange(v.Z, 5f, 7f);
            Assert.True(v.Y is 0f or H);
        });
        // Left wall first: its vertices and winding as laid down.
        Assert.Equal(new Vector3(5, 0, 5), wall.Vertices[0]);
        Assert.Equal(new Vector3(5, 0, 7), wall.Vertices[1]);
        Assert.Equal(new Vector3(5, H, 7), wall.Vertices[2]);
        Assert.Equal(new[] { 3, 1, 0, 3, 2, 1 }, wall.Triangles.Take(6));
    }

    [Fact]
    public void Single_land_cell_skirt_has_four_quads_at_ground_level_and_water_gets_only_map_edge_faces()
    {
        var quads = Quads(Skirt(IslandMap.Land(7, (3, 3))));
        var ground = quads.Where(q => q.min.Y == 0f).ToList();
        Assert.Equal(4, ground.Count);
        Assert.All(ground, q => Assert.Equal(H, q.max.Y));
        Assert.All(ground, q => Assert.True(q.min.X >= 5 && q.max.X <= 7 && q.min.Z >= 5 && q.max.Z <= 7));
        var water = quads.Except(ground).ToList();
        // The 7 by 7 map has 7 outer cells on each of its four sides; a corner cell counts for two
        // sides, hence 28 faces.
        Assert.Equal(4 * 7, water.Count);
        Assert.All(water, q =>
        {
            Assert.Equal(-0.6f, q.min.Y);
            // The outer cells 0 and 6 span -1..1 and 11..13, so the map ends at -1 and 13. A face
            // in neither plane would mean water drew a skirt inside the map.
            Assert.True(q.min.X == -1f || q.max.X == 13f || q.min.Z == -1f || q.max.Z == 13f, $"{q}");
        });
    }

    [Fact]
    public void Diagonal_neighbours_shorten_the_walls_and_close_the_corner()
    {
        var wall = Wall(IslandMap.Land(10, (5, 5), (6, 6)));
        var v = wall.Vertices.ToHashSet();
        // Cell (5, 5) spans 9..11; its upper wall stops 0.6 before x 11, its right wall 0.6 before z 11.
        Assert.Contains(new Vector3(11 - G, 0, 11), v);
        Assert.Contains(new Vector3(11, 0, 11 - G), v);
        Assert.DoesNotContain(new Vector3(11, 0, 11), v);
        // Corner piece of the right wall reaches out to (11.6, 11).
        Assert.Contains(new Vector3(11 + G, 0, 11), v);
        Assert.Contains(new Vector3(11 + G, H, 11), v);
        // Cell (6, 6) spans 11..13; x = 6 >= 2, so its lower-left gap applies.
        Assert.Contains(new Vector3(11, 0, 11 + G), v);
        Assert.Contains(new Vector3(11 + G, 0, 11), v);
        Assert.Contains(new Vector3(11 - G, 0, 11), v);
        // Walls 4 + 4, two corner pieces of two vertices each.
        Assert.Equal(8 * 4 + 2 * 2, wall.Vertices.Length);
        Assert.Equal(8 * 6 + 2 * 6, wall.Triangles.Length);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Lower_left_gap_starts_at_column_two(int x, bool shortened)
    {
        // The cell is visited after its lower-left neighbour, so its own walls are the tail of the mesh.
        var alone = Wall(IslandMap.Land(6, (x, 3)));
        var withDiagonal = Wall(IslandMap.Land(6, (x, 3), (x - 1, 2)));
        // The tail is the cell's four walls, 16 vertices, plus the two of its corner piece when
        // the gap applies.
        var tail = withDiagonal.Vertices.TakeLast(alone.Vertices.Length + (shortened ? 2 : 0)).ToArray();
        if (shortened)
        {
            // For x = 2 the cell's lower-left corner is (3, 5), so the shortened wall starts at
            // (3, 5.6) and the corner piece reaches (2.4, 5).
            Assert.Contains(new Vector3(2 * x - 1, 0, 5 + G), tail);
            Assert.Contains(new Vector3(2 * x - 1 - G, 0, 5), tail);
        }
        else
        {
            Assert.Equal(alone.Vertices, tail);
        }
    }

    [Fact]
    public void Water_column_on_the_map_edge_gets_skirt_faces_but_no_wall()
    {
        var n = 6;
        var map = IslandMap.Filled(n, 0.25f);
        for (var z = 0; z < n; z++)
        {
            map[0][z].cellType = 0f;
        }

        // Both X values must be -1, which keeps only faces lying in the edge plane and drops those
        // of the other sides that merely touch it.
        var edge = Quads(Skirt(map)).Where(q => q.min.X == -1f && q.max.X == -1f).ToList();
        Assert.Equal(n, edge.Count);
        Assert.All(edge, q => Assert.Equal(-0.6f, q.min.Y));
        Assert.DoesNotContain(Wall(map).Vertices, p => p.X == -1f);
    }

    [Fact]
    public void Surface_three_quarters_shows_no_skirt_toward_water_and_none_between_its_cells()
    {
        // Water at (2, 3), 0.75 at (3, 3) and (4, 3), plain land around.
        var map = IslandMap.Filled(8, 0.25f);
        map[2][3].cellType = 0f;
        map[3][3].cellType = 0.75f;
        map[4][3].cellType = 0.75f;
        var quads = Quads(Skirt(map));
        // The face between water (x 3..5) and the 0.75 cell (x 5..7) is the plane x = 5.
        var between = quads.Where(q => q.min.X == 5f && q.max.X == 5f && q.min.Z == 5f).ToList();
        // The single face belongs to the water, as its height of -0.6 to 4.4 shows; a skirt from
        // the 0.75 cell would add a second one starting at 0.
        Assert.Single(between);
        Assert.Equal(-0.6f, between[0].min.Y);
        Assert.Equal(4.4f, between[0].max.Y, 4);
        // The plane x = 7 parts the two 0.75 cells, (3, 3) and (4, 3).
        Assert.DoesNotContain(quads, q => q.min.X == 7f && q.max.X == 7f && q.min.Z == 5f);
        // Plain land faces the 0.75 cells.
        Assert.Contains(quads, q => q.min.X == 9f && q.max.X == 9f && q.min.Z == 5f && q.min.Y == 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Wall_pieces_of_the_ground_blocks_hold_the_triangles_of_the_whole_wall(bool flip)
    {
        var map = IslandMap.Round(230);
        var pieces = world.GenerateBorderMeshPieces(map, 230, 2, G, H, flip);
        // Blocks are 100 cells wide, so 230 cells need 3 by 3 blocks, and the empty one gets no
        // mesh. The list runs through z within x, which puts block (1, 2) at index 5.
        Assert.Equal(8, pieces.Count); // block (2, 2) lies wholly in the sea
        // Cutting changes the order and numbering of the triangles, so both sides are sorted as
        // corner texts. The winding stays in the text, and a triangle turned over would still
        // fail.
        Assert.Equal(Triangles(Wall(map, flip)).Order(), pieces.SelectMany(Triangles).Order());
        Assert.Equal("ShoreWall 1,2", pieces[5].Name);

        // Block (1, 2) holds cells x 100..199, z 200..229: the walls stay on their cells' edges.
        Assert.All(pieces[5].Vertices, v =>
        {
            // Cell 100 starts at 199 and cell 199 ends at 399; G is added because corner pieces
            // reach past their cell.
            Assert.InRange(v.X, 199 - G, 399 + G);
            Assert.InRange(v.Z, 399 - G, 459 + G);
        });
    }

    /// <summary>Each triangle as the text of its three corners, in winding order.</summary>
    private static IEnumerable<string> Triangles(Mesh mesh) =>
        mesh.Triangles.Chunk(3).Select(t => string.Join(" ", t.Select(i => mesh.Vertices[i])));

    [Fact]
    public void Flip_reverses_the_whole_index_list()
    {
        var map = IslandMap.Land(8, (3, 3), (4, 4), (4, 3));
        var plain = Wall(map);
        var flipped = Wall(map, flip: true);
        Assert.Equal(plain.Vertices, flipped.Vertices);
        // Reading the list backwards turns every triangle over and also reverses their order: 3,
        // 1, 0, 3, 2, 1 becomes 1, 2, 3, 0, 1, 3. The vertices stay untouched.
        Assert.Equal(plain.Triangles.Reverse(), flipped.Triangles);
    }
}
