/*
 * Checks the built-in shapes, the recalculation of normals and bounds, and the cutting of meshes
 * into chunks that 16-bit indices can address. The shape tests take meshes from PrimitiveMeshes
 * and test each triangle's direction by its cross product. The chunk tests call MeshChunk.Split in
 * its two forms, one returning a list and one handing spans to an IChunkSink, and compare the
 * outcome with the source mesh. CountingSink serves the second form, whose repeated use must
 * allocate nothing.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Rendering;

public sealed class MeshTests : EngineTest
{
    /// <summary>
    /// Full extents, not half ones: a capsule is two units tall, and a plane has no height.
    /// </summary>
    public static TheoryData<PrimitiveShape, Vector3> Shapes => new()
    {
        { PrimitiveShape.Box, new Vector3(1, 1, 1) },
        { PrimitiveShape.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveShape.Cylinder, new Vector3(1, 2, 1) },
        { PrimitiveShape.Capsule, new Vector3(1, 2, 1) },
        { PrimitiveShape.Cone, new Vector3(1, 1, 1) },
        { PrimitiveShape.Plane, new Vector3(10, 0, 10) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void PrimitivesHaveTheirSizeAndFaceOutward(PrimitiveShape shape, Vector3 size)
    {
        var full = PrimitiveMeshes.Get(shape)!;
        Assert.Equal(Vector3.Zero, full.Bounds.Center);
        Assert.True(Vector3.Distance(size, full.Bounds.Size) < 1e-3f, $"size {full.Bounds.Size}");

        // Every level of detail, the coarse ones too, faces out: they are drawn with their back faces culled.
        for (var level = 0; level < PrimitiveMeshes.Levels; level++)
        {
            var mesh = PrimitiveMeshes.Get(shape, level)!;
            Assert.Equal(shape != PrimitiveShape.Plane, PrimitiveMeshes.IsClosed(mesh));
            // A plane has no coarser form, so asking for another level of it gives back the same
            // mesh; the other shapes give the mesh that Get returns for that level.
            Assert.Same(shape == PrimitiveShape.Plane ? full : mesh, PrimitiveMeshes.AtLevel(full, level));
            var t = mesh.Triangles;
            for (var i = 0; i < t.Length; i += 3)
            {
                var v = mesh.Vertices;
                // The cross product of two edges gives the side the winding faces. It is held
                // against the first corner's normal, then against the direction from the origin to
                // the triangle's centre. The latter means outward only because the shapes are
                // centred on the origin, and a plane is left out because its triangles lie level
                // with the origin, where that product is zero.
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                Assert.True(Vector3.Dot(face, mesh.Normals[t[i]]) > 0f, $"level {level} triangle {i / 3} faces against its normal");
                Assert.True(shape == PrimitiveShape.Plane || Vector3.Dot(face, centre) > 0f, $"level {level} triangle {i / 3} faces inward");
            }
        }
    }

    /// <summary>
    /// The pairs close in on the two switches: level 0 holds down to a radius of 15 pixels and
    /// level 1 applies at 14, then level 1 holds at 4 and level 2 applies at 3.5.
    /// </summary>
    [Theory]
    [InlineData(60f, 0)]
    [InlineData(15f, 0)]
    [InlineData(14f, 1)]
    [InlineData(4f, 1)]
    [InlineData(3.5f, 2)]
    [InlineData(0.5f, 2)]
    public void ShapesGetCoarserOnlyWhereTheOutlineMovesLessThanHalfAPixel(float pixelRadius, int level) =>
        Assert.Equal(level, PrimitiveMeshes.LevelFor(pixelRadius));

    [Fact]
    public void RecalculatedNormalsPointUpForAClockwiseTileSeenFromAbove()
    {
        // The first triangle's edges are (0, 0, 1) and (1, 0, 1), whose cross product is (0, 1,
        // 0): this winding faces up.
        var mesh = new Mesh
        {
            Vertices = new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };

        mesh.RecalculateNormals();
        mesh.RecalculateBounds();

        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), mesh.Bounds.Center);
    }

    [Fact]
    public void BigMeshesSplitIntoChunksOfWholeTriangles()
    {
        // A strip of quads with 70 000 vertices: more than 16-bit indices reach.
        const int quads = 17500;
        // Four corners per quad and none shared: 17 500 × 4 = 70 000, where a 16-bit index can
        // name 65 536.
        var vertices = new Vector3[quads * 4];
        var triangles = new int[quads * 6];
        for (var q = 0; q < quads; q++)
        {
            vertices[q * 4] = new Vector3(q, 0, 0);
            vertices[q * 4 + 1] = new Vector3(q, 0, 1);
            vertices[q * 4 + 2] = new Vector3(q + 1, 0, 1);
            vertices[q * 4 + 3] = new Vector3(q + 1, 0, 0);
            int[] quad = { 0, 1, 2, 0, 2, 3 };
            for (var k = 0; k < 6; k++)
            {
                triangles[q * 6 + k] = q * 4 + quad[k];
            }
        }

        var mesh = new Mesh { Vertices = vertices, Triangles = triangles };

        var chunks = MeshChunk.Split(mesh);

        Assert.Equal(2, chunks.Count);
        Assert.All(chunks, c => Assert.True(c.Vertices.Length <= MeshChunk.MaxVertices));
        // Looking each index up in its own chunk gives the corners back in drawing order, so a
        // lost, cut or reordered triangle would show.
        var rebuilt = chunks.SelectMany(c => c.Indices.Select(i => c.Vertices[i])).ToArray();
        Assert.Equal(triangles.Select(i => vertices[i]), rebuilt);
        // The mesh was given no normals, so these were worked out during the split.
        Assert.All(chunks, c => Assert.All(c.Normals, n => Assert.Equal(Vector3.UnitY, n)));
    }

    [Fact]
    public void ChunksKeepColoursAndDropTrianglesWithBadIndices()
    {
        var mesh = new Mesh
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.One },
            Triangles = new[] { 0, 1, 2, 2, 1, 9, 1, 3, 2 },
            Colors = new[] { Color.Red, Color.Green, Color.Blue, Color.White },
        };

        // Triangle 0, 1, 2 fills the first chunk's three places. The next one names vertex 9 of
        // only four and is dropped. Triangle 1, 3, 2 needs a fourth place, so it opens a second
        // chunk, where its corners are numbered 0, 1, 2 in the order they are met.
        var chunks = MeshChunk.Split(mesh, maxVertices: 3);

        Assert.Equal(2, chunks.Count);
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, chunks[0].Colors);
        Assert.Equal(new[] { Color.Green, Color.White, Color.Blue }, chunks[1].Colors);
        Assert.Equal(new ushort[] { 0, 1, 2 }, chunks[1].Indices);
    }

    [Fact]
    public void A_mesh_split_into_a_sink_gives_the_same_chunks_and_no_garbage_once_the_buffers_stand()
    {
        var mesh = new Mesh
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.One },
            Triangles = new[] { 0, 1, 2, 2, 1, 3 },
            Colors = new[] { Color.Red, Color.Green, Color.Blue, Color.White },
            UV = new[] { Vector2.Zero, Vector2.UnitY, Vector2.UnitX, Vector2.One },
        };
        mesh.RecalculateNormals(); // a mesh without them has them worked out anew at each split
        var sink = new CountingSink();
        // The first split lets the buffers grow; only the second one is measured.
        MeshChunk.Split(mesh, sink);
        var chunk = Assert.Single(MeshChunk.Split(mesh));
        Assert.Equal($"{chunk.Vertices.Length} vertices, {chunk.Indices.Length} indices, {chunk.Colors!.Length} colours, {chunk.UV!.Length} uv", sink.Last);

        var before = GC.GetAllocatedBytesForCurrentThread();
        MeshChunk.Split(mesh, sink);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One chunk from each of the two splits.
        Assert.Equal(2, sink.Chunks);
    }

    private sealed class CountingSink : IChunkSink
    {
        public int Chunks;
        public string Last = "";

        public void Take(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> colors,
            ReadOnlySpan<ushort> indices, bool flat)
        {
            // Only the first call describes itself: a string here would be garbage of the test's own.
            if (Chunks++ == 0)
            {
                Last = $"{vertices.Length} vertices, {indices.Length} indices, {colors.Length} colours, {uv.Length} uv";
            }
        }
    }
}
