/*
 * Reads merged geometry back and compares it with the shapes that went in. Static makes a renderer
 * to be merged, Batches steps the host, updates the render list and gathers the batches of its
 * regions, and each test then builds a batch at a chosen level and inspects its chunks. Triangles
 * and Canonical turn indices into comparable corners, while Ground and Area serve the tests on
 * joining flat cells. Renderers must be fully set up before Batches is called, since it places
 * them at once.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Rendering;

/// <summary>What a region's merged batches hold: world positions, baked colours, outward faces, coarser shapes,
/// flat ground in few quads.</summary>
public sealed class StaticBatchTests : EngineTest
{
    private static MeshRenderer Static(string name, Mesh? mesh = null, PrimitiveShape shape = PrimitiveShape.None)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // Set after the mesh: None leaves a mesh given above in use.
        r.Shape = shape;
        r.Static = true;
        return r;
    }

    private List<StaticBatch> Batches()
    {
        // The step brings the new renderers in, and Update then merges them; the regions are read
        // only after both.
        Host.Step();
        var list = RenderList.Of(Engine);
        list.Update();
        return list.Regions.SelectMany(r => r.Batches).ToList();
    }

    /// <summary>
    /// Indices count from the start of their own chunk, so they are looked up there and not in a
    /// joined vertex list.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(IEnumerable<MeshChunk> chunks) =>
        chunks.SelectMany(c => Enumerable.Range(0, c.Indices.Length / 3)
            .Select(t => (c.Vertices[c.Indices[t * 3]], c.Vertices[c.Indices[t * 3 + 1]], c.Vertices[c.Indices[t * 3 + 2]])));

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Closed_shapes_keep_their_faces_outward_in_the_world_even_when_mirrored(float mirrorX)
    {
        var ball = Static("Ball", shape: PrimitiveShape.Capsule);
        ball.Transform.Position = new Vector3(3, 1, 3);
        // A negative scale on one axis turns the winding around, so the merged triangles have to
        // be turned back or their faces would point inward.
        ball.Transform.LocalScale = new Vector3(mirrorX * 2, 1, 1);

        var batch = Assert.Single(Batches());
        Assert.True(batch.Closed);
        var axis = ball.Transform.Position;
        foreach (var (a, b, c) in Triangles(batch.Build(0)))
        {
            // Outward: the face turns away from the capsule's axis (the vertical line through its centre).
            var middle = (a + b + c) / 3f;
            // The sideways offset from the axis is the outward direction. Near the ends of the
            // capsule it almost vanishes, so a nudge of 0.01 up or down, by the side of the centre
            // the face is on, decides there.
            var away = new Vector3(middle.X - axis.X, 0, middle.Z - axis.Z) + new Vector3(0, MathF.Sign(middle.Y - axis.Y) * 0.01f, 0);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), away) >= 0f, $"inward face at {middle}");
        }
    }

    [Fact]
    public void Colours_are_the_material_colour_times_the_vertex_colour_and_far_shapes_have_fewer_triangles()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], Triangles = [0, 1, 2], Colors = [Color.White, new Color(0.5f, 0.5f, 0.5f), Color.Red] };
        var tile = Static("Tile", mesh);
        tile.Material.Color = new Color(1f, 0.5f, 0.25f);
        var ball = Static("Ball", shape: PrimitiveShape.Sphere);
        ball.Material.Color = Color.Green;

        var batches = Batches();
        // Open and closed meshes go to separate batches, although the two renderers stand in the
        // same place.
        var open = Assert.Single(batches, b => !b.Closed);
        var chunk = Assert.Single(open.Build(0));
        // Channel by channel with the material's (1, 0.5, 0.25): white leaves it as it is, half
        // grey halves it to (0.5, 0.25, 0.125), and red keeps only the 1.
        Assert.Equal(new[] { new Color(1f, 0.5f, 0.25f), new Color(0.5f, 0.25f, 0.125f), new Color(1f, 0f, 0f) }, chunk.Colors);
        // A mesh of one's own has no coarser forms, unlike the sphere, whose batch gets smaller
        // from level to level.
        Assert.Equal(1, open.Levels);

        var closed = Assert.Single(batches, b => b.Closed);
        var counts = Enumerable.Range(0, closed.Levels).Select(l => closed.Build(l).Sum(c => c.Indices.Length / 3)).ToArray();
        Assert.Equal(PrimitiveMeshes.Get(PrimitiveShape.Sphere)!.TriangleCount, counts[0]);
        Assert.True(counts[0] > counts[1] && counts[1] > counts[2], string.Join(", ", counts));
        Assert.All(closed.Build(2).SelectMany(c => c.Colors!), c => Assert.Equal(Color.Green, c));
    }

    // A triangle's corners (place and texture coordinates) turned to start at the smallest place, so two triangles
    // with the same corners in the same winding compare equal.
    private static string Canonical(IReadOnlyList<(Vector3 P, Vector2 Uv)> t)
    {
        var keys = t.Select(c => FormattableString.Invariant($"{c.P.X:0.0000},{c.P.Y:0.0000},{c.P.Z:0.0000}/{c.Uv.X:0.00},{c.Uv.Y:0.00}")).ToArray();
        var first = Array.IndexOf(keys, keys.Min(StringComparer.Ordinal));
        // Turning keeps the winding, so a triangle with two corners swapped still compares as
        // different. If the smallest key is the third, the corners are read in the order 2, 0, 1.
        return string.Join(" ", Enumerable.Range(0, 3).Select(k => keys[(first + k) % 3]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Flat_faces_share_their_corners_and_each_triangle_carries_its_face_on_its_last_corner(bool textured)
    {
        var box = Static("Box", shape: PrimitiveShape.Box);
        box.Transform.Position = new Vector3(3, 1, 3);
        box.Transform.LocalScale = new Vector3(2, 1, 3);
        box.Material.Color = Color.Red;
        var ball = Static("Ball", shape: PrimitiveShape.Sphere);
        ball.Transform.Position = new Vector3(6, 1, 3);
        if (textured)
        {
            // Both get the same texture; with different ones they would not share the single batch
            // expected below.
            box.Material.MainTexture = ball.Material.MainTexture = new Texture2D(2, 2);
        }

        var chunks = Assert.Single(Batches()).Build(0);
        var flat = Assert.Single(chunks, c => c.Flat);
        var smooth = Assert.Single(chunks, c => !c.Flat);

        // The ball is smooth and stays so (but for triangles whose corners agree anyway); the box's twelve
        // triangles keep their corners and winding.
        var sphere = PrimitiveMeshes.Get(PrimitiveShape.Sphere)!;
        Assert.Equal(sphere.TriangleCount + 12, (smooth.Indices.Length + flat.Indices.Length) / 3);
        // The box spans x from 2 to 4 and the ball from 5.5 to 6.5, so x = 5 tells them apart here
        // and below.
        Assert.All(smooth.Vertices, v => Assert.True(v.X > 5f, $"{v} of the box is smooth"));
        var cube = PrimitiveMeshes.Get(PrimitiveShape.Box)!;
        var world = box.Transform.LocalToWorldMatrix;
        // The expected corners come from the unmerged cube, taken through the box's own matrix.
        // Texture coordinates are compared only in the textured case and count as zero otherwise.
        var expected = Enumerable.Range(0, 12).Select(t => Canonical(Enumerable.Range(0, 3)
            .Select(k => cube.Triangles[t * 3 + k]).Select(i => (Vector3.Transform(cube.Vertices[i], world), textured ? cube.UV[i] : Vector2.Zero)).ToList()));
        var boxTriangles = Enumerable.Range(0, flat.Indices.Length / 3).Where(t => flat.Vertices[flat.Indices[t * 3]].X < 5f).ToList();
        var built = boxTriangles.Select(t => Canonical(Enumerable.Range(0, 3)
            .Select(k => flat.Indices[t * 3 + k]).Select(i => (flat.Vertices[i], textured ? flat.UV![i] : Vector2.Zero)).ToList()));
        // Sorted on both sides, because merging may put the triangles in another order.
        Assert.Equal(expected.Order(StringComparer.Ordinal), built.Order(StringComparer.Ordinal));

        // Untextured, the eight corners are shared and four more carry a face; a texture keeps apart the corners
        // whose coordinates differ.
        var boxCorners = boxTriangles.SelectMany(t => new[] { flat.Indices[t * 3], flat.Indices[t * 3 + 1], flat.Indices[t * 3 + 2] }).Distinct().Count();
        // Untextured it must be exactly 8 + 4 = 12. Textured, it can rise to 24, four corners for
        // each of six faces, when none can be shared.
        Assert.InRange(boxCorners, 12, textured ? 24 : 12);
        foreach (var t in boxTriangles)
        {
            Vector3 a = flat.Vertices[flat.Indices[t * 3]], b = flat.Vertices[flat.Indices[t * 3 + 1]];
            var last = flat.Indices[t * 3 + 2];
            var face = Vector3.Normalize(Vector3.Cross(b - a, flat.Vertices[last] - a));
            // Only the last corner is checked: the other two may be shared with faces that point
            // elsewhere, so their normals need not fit this triangle.
            Assert.True(Vector3.Distance(face, flat.Normals[last]) < 1e-4f, $"triangle {t}: {face} but {flat.Normals[last]}");
            Assert.Equal(Color.Red, flat.Colors![last]);
        }
    }

    /// <summary>Cells of 2 × 2 units facing up, one colour per cell from <paramref name="colourOf"/>.</summary>
    private static Mesh Ground(int n, Func<int, int, Color> colourOf, Func<int, int, float>? heightOf = null)
    {
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        for (var x = 0; x < n; x++)
        {
            for (var z = 0; z < n; z++)
            {
                var v = vertices.Count;
                var y = heightOf?.Invoke(x, z) ?? 0f;
                // Cells share no corners, so neighbours can differ in colour and height without
                // blending.
                vertices.AddRange([new(x * 2, y, z * 2), new(x * 2 + 2, y, z * 2), new(x * 2 + 2, y, z * 2 + 2), new(x * 2, y, z * 2 + 2)]);
                colors.AddRange(Enumerable.Repeat(colourOf(x, z), 4));
                // Both triangles wind so that their cross product points to +Y.
                triangles.AddRange([v + 3, v + 2, v, v + 2, v + 1, v]);
            }
        }

        var mesh = new Mesh { Vertices = vertices.ToArray(), Triangles = triangles.ToArray(), Colors = colors.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    // The area the batch's triangles cover seen from above.
    private static float Area(StaticBatch batch) =>
        Triangles(batch.Build(0)).Sum(t => MathF.Abs(Vector3.Cross(t.B - t.A, t.C - t.A).Y) / 2f);

    /// <summary>
    /// One colour needs one quad, two halves need two, and on a checkerboard no neighbours match,
    /// so the 6 × 6 = 36 cells stay as 72 triangles.
    /// </summary>
    [Theory]
    [InlineData("one colour", 2)]
    [InlineData("two halves", 4)]
    [InlineData("checkered", 2 * 36)]
    public void Flat_ground_is_merged_into_as_few_quads_as_its_colour_patches_need(string pattern, int triangles)
    {
        Func<int, int, Color> colour = pattern switch
        {
            "one colour" => (_, _) => Color.Green,
            "two halves" => (x, _) => x < 3 ? Color.Green : Color.Yellow,
            _ => (x, z) => (x + z) % 2 == 0 ? Color.Green : Color.Yellow,
        };
        Static("Ground", Ground(6, colour));

        var batch = Assert.Single(Batches());
        Assert.Equal(triangles, batch.Build(0).Sum(c => c.Indices.Length / 3));
        Assert.Equal(144f, Area(batch), 0); // 12 × 12 units, and the hairs
        var all = batch.Build(0).SelectMany(c => c.Vertices).ToList();
        // Each merged quad reaches 0.001 beyond its edges, so the ground runs from -0.001 to
        // 12.001. Rounding to whole units above absorbs the extra area: even 36 quads of 2.002 ×
        // 2.002 come to about 144.3.
        Assert.Equal(-0.001f, all.Min(v => v.X), 4);
        Assert.Equal(12.001f, all.Max(v => v.Z), 4);
        Assert.All(batch.Build(0).SelectMany(c => c.Normals), n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Ground_that_is_not_flat_or_is_textured_stays_as_it_is()
    {
        // Every cell at its own height: nothing lines up.
        Static("Steps", Ground(3, (_, _) => Color.Green, (x, z) => x + z * 3));
        var textured = Static("Textured", Ground(3, (_, _) => Color.Green));
        // Far from the steps, so the two pieces of ground lie in different places as well as
        // differing in texture.
        textured.Transform.Position = new Vector3(100, 0, 100);
        textured.Material.MainTexture = new Texture2D(2, 2);

        var batches = Batches();
        Assert.Equal(2, batches.Count);
        // Nine cells of two triangles each: nothing was joined in either one, for the heights
        // differ in the first and the second is textured.
        Assert.All(batches, b => Assert.Equal(18, b.Build(0).Sum(c => c.Indices.Length / 3)));
        // Ground sets no texture coordinates, yet the chunks of a textured batch have to carry
        // them.
        Assert.NotNull(Assert.Single(batches, b => b.Texture != null).Build(0)[0].UV);
    }
}
