/*
 * Builds the same geometry twice, from Mesh objects and from bare arrays, and requires equal
 * grids. The constructor fills one shared list of meshes that MeshSources and ArraySources both
 * read, so an edit to a mesh reaches both builds. The first test moves the build box over that
 * scene; the second edits meshes after a build and updates the same data, so anything remembered
 * from the first reading would show.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Navigation;

/// <summary>Mesh sources are read only where they reach the build box; the result is the same as reading every
/// triangle (array sources always are read whole).</summary>
public class NavMeshCullingTests : NavTest
{
    /// <summary>
    /// The order matters: Edited_meshes_are_read_again picks meshes 1, 4 and 5 by index.
    /// </summary>
    private readonly List<(Mesh mesh, Matrix4x4 transform, int area)> meshes = new();

    public NavMeshCullingTests()
    {
        // Much wider than the 80-unit box, so most of its triangles can be left out.
        Add(Tile(-100f, -100f, 200, 200, height: (x, z) => 0.3f * MathF.Sin(x * 0.2f) + 0.2f * MathF.Cos(z * 0.3f)));
        var turned = Tile(0f, 0f, 30, 30);
        Add(turned, Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(20f, 0.4f, -45f));
        Add(ThinWall(new Vector3(-60f, 0f, 10f), new Vector3(60f, 0f, 10.5f), 3f));
        Add(BoxMesh(new Vector3(12f, 1f, -3f), new Vector3(4f, 2f, 6f)));
        // The next three try the limits of a centred box: far outside it, above its top at 10, and
        // just under that top at 9.9.
        Add(Tile(500f, 500f, 20, 20));
        Add(Tile(-20f, -20f, 40, 40, y: 30f));
        Add(Tile(-20f, -20f, 40, 40, y: 9.9f, skip: (x, z) => x < 0f));
        Add(Tile(-30f, 20f, 10, 10, area: NavMesh.NotWalkableArea));

        // Walls standing exactly on the edges of the centred box.
        Add(ThinWall(new Vector3(-40f, 0f, -5f), new Vector3(-40f, 0f, 5f), 3f));
        Add(ThinWall(new Vector3(40f, 0f, -5f), new Vector3(40f, 0f, 5f), 3f));
    }

    private void Add(NavMeshBuildSource source, Matrix4x4? transform = null) =>
        meshes.Add((new Mesh { Vertices = source.Vertices!, Triangles = source.Triangles! }, transform ?? source.Transform, source.Area));

    private List<NavMeshBuildSource> MeshSources() => meshes.Select(m => NavMeshBuildSource.FromMesh(m.mesh, m.transform, m.area)).ToList();

    private List<NavMeshBuildSource> ArraySources() =>
        meshes.Select(m => NavMeshBuildSource.FromMesh(m.mesh.Vertices, m.mesh.Triangles, m.transform, m.area)).ToList();

    private static NavMeshData Build(List<NavMeshBuildSource> sources, Bounds box, Vector3 position, float turn) =>
        NavMeshBuilder.BuildNavMeshData(NavMesh.GetSettingsById(0), sources, box, position, Quat.Euler(0f, turn, 0f));

    public static TheoryData<Vector3, Vector3, float, bool> Boxes => new()
    {
        { Vector3.Zero, Vector3.Zero, 0f, true },
        { new Vector3(95f, 0f, 95f), Vector3.Zero, 0f, true },       // over the corner of the big ground
        { new Vector3(-40.25f, 2f, 13.7f), Vector3.Zero, 0f, true },
        { new Vector3(3f, 0f, -20f), new Vector3(10f, 0.5f, 5f), 20f, true }, // data placed and turned
        { new Vector3(300f, 0f, 0f), Vector3.Zero, 0f, false },      // nothing there
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Culled_build_equals_the_full_read(Vector3 centre, Vector3 position, float turn, bool cells)
    {
        // Reaches 40 to each side of the centre and 10 up and down.
        var box = new Bounds(centre, new Vector3(80f, 20f, 80f));
        var culled = Build(MeshSources(), box, position, turn);
        var full = Build(ArraySources(), box, position, turn);
        NavGridAssert.Same(full, culled);
        // Keeps the comparison from passing on two empty grids, and shows that the box at x = 300
        // really is empty.
        Assert.Equal(cells, culled.CellCount > 0);
    }

    [Fact]
    public void Edited_meshes_are_read_again()
    {
        var box = new Bounds(Vector3.Zero, new Vector3(80f, 20f, 80f));
        var culled = Build(MeshSources(), box, Vector3.Zero, 0f);

        // A far mesh moved into the box in place and marked, a high one lowered into it by new arrays, one given a bad index.
        var far = meshes[4].mesh;
        for (var i = 0; i < far.Vertices.Length; i++)
        {
            // Brings the tile from 500..520 to -5..15 and up to height 1.5.
            far.Vertices[i] -= new Vector3(505f, -1.5f, 505f);
        }

        // Writing into the array does not go through the Vertices setter, so the change has to be
        // announced. The next two meshes are given new arrays and need no such call.
        far.MarkChanged();
        var high = meshes[5].mesh;
        // From height 30 down to 2, inside the box.
        high.Vertices = high.Vertices.Select(v => v - new Vector3(0f, 28f, 0f)).ToArray();
        var turned = meshes[1].mesh;
        var tris = (int[])turned.Triangles.Clone();
        // The vertex count is the first index out of range. Entry 900 starts triangle 300, so the
        // triangles before it still count.
        tris[900] = turned.Vertices.Length;
        turned.Triangles = tris;

        var sources = MeshSources();
        NavMeshBuilder.UpdateNavMeshData(culled, NavMesh.GetSettingsById(0), sources, box);
        var full = Build(ArraySources(), box, Vector3.Zero, 0f);
        NavGridAssert.Same(full, culled);
        // One message from the update and one from the array build: both ways of reading must stop
        // at the same entry.
        Assert.Equal(2, LogCapture.Errors.Count(e => e == "Navigation build source has a triangle index out of range at 900; the rest of the mesh is skipped."));
    }
}
