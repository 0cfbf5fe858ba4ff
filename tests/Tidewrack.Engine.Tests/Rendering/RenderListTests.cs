/*
 * Follows renderers through RenderList, which merges static ones into the batches of regions and
 * lists the others in Moving. Tests make renderers, step the host and call Update, which places
 * those that are waiting; Refresh then looks at one region for members that have changed. Merged
 * and GroupAround read the outcome back. The order matters: a region has to be fetched while it
 * still holds something, and Merged itself calls Update, so reading the merged vertices also
 * places what waits.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Rendering;

/// <summary>The render list follows renderers as they appear, change, move and vanish.</summary>
public sealed class RenderListTests : EngineTest
{
    private static readonly Color Tint = new(0.2f, 0.4f, 0.6f);

    // A merged box: its twelve triangles share its eight corners, and four more corners carry a face each.
    private const int BoxVertices = 12;

    private RenderList List => RenderList.Of(Engine);

    private static MeshRenderer Make(string name, PrimitiveShape shape, Vector3 position, bool isStatic = true)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Static = isStatic;
        r.Material.Color = Tint;
        r.Transform.Position = position;
        return r;
    }

    // Every merged vertex of every region, at full detail, after the list has placed what is waiting.
    private List<(Vector3 Position, Color Color)> Merged()
    {
        List.Update();
        var all = new List<(Vector3, Color)>();
        foreach (var region in List.Regions)
        {
            foreach (var batch in region.Batches)
            {
                foreach (var chunk in batch.Build(0))
                {
                    // Merged chunks carry a colour per vertex, with the material's colour already
                    // in it.
                    all.AddRange(chunk.Vertices.Select((v, i) => (v, chunk.Colors![i])));
                }
            }
        }

        return all;
    }

    /// <summary>
    /// Throws unless exactly one filled grid region contains the point, so a test must keep other
    /// groups' bounds away from it.
    /// </summary>
    private StaticRegion GroupAround(Vector3 p) => List.Regions.Single(r => r.InGrid && !r.IsEmpty && r.Bounds.Contains(p));

    // A static box by the origin, merged, and the group that holds it.
    private (MeshRenderer Box, StaticRegion Region) PlacedBox()
    {
        var box = Make("Box", PrimitiveShape.Box, new Vector3(1, 0, 1));
        Host.Step();
        List.Update();
        return (box, GroupAround(new Vector3(1, 0, 1)));
    }

    [Fact]
    public void Static_renderers_are_merged_where_they_stand_and_moving_ones_are_listed()
    {
        Make("Near", PrimitiveShape.Box, new Vector3(1, 0, 1));
        Make("Far", PrimitiveShape.Box, new Vector3(201, 0, 201));
        var ball = Make("Ball", PrimitiveShape.Sphere, new Vector3(5, 0, 5), isStatic: false);
        Host.Step();

        var merged = Merged();
        Assert.Equal(new Renderer[] { ball }, List.Moving);
        Assert.Equal(2 * BoxVertices, merged.Count);
        Assert.All(merged, v => Assert.Equal(Tint, v.Color));
        // A unit box's corners lie √3 / 2, about 0.87, from its centre, so 0.9 takes in just that
        // box's vertices.
        Assert.Equal(BoxVertices, merged.Count(v => Vector3.Distance(v.Position, new Vector3(1, 0, 1)) < 0.9f));
        Assert.Equal(BoxVertices, merged.Count(v => Vector3.Distance(v.Position, new Vector3(201, 0, 201)) < 0.9f));

        // A group near the eye is drawn cell by cell: the box's cell holds it too.
        var group = GroupAround(new Vector3(1, 0, 1));
        var cell = Assert.Single(group.Cells);
        Assert.Equal(group.Bounds, cell.Bounds);
    }

    [Fact]
    public void A_static_renderer_turned_off_leaves_its_region_and_comes_back_when_turned_on()
    {
        var box = Make("Box", PrimitiveShape.Box, new Vector3(1, 0, 1));
        Host.Step();
        Assert.Equal(BoxVertices, Merged().Count);

        // No host step follows: switching the object off or on shows at the next Update, which
        // Merged calls.
        box.GameObject.SetActive(false);
        Assert.Empty(Merged());
        box.GameObject.SetActive(true);
        Assert.Equal(BoxVertices, Merged().Count);

        GameObject.Destroy(box.GameObject);
        Host.Step();
        Assert.Empty(Merged());
        Assert.Empty(List.Moving);
    }

    [Fact]
    public void A_static_renderer_found_moved_is_drawn_as_moving_until_it_keeps_still_then_merged_where_it_stopped()
    {
        var (box, region) = PlacedBox();

        box.Transform.Position = new Vector3(9, 0, 9);
        // One look is enough to find a move, and it takes the box out of the region at once,
        // before any Update.
        List.Refresh(region);
        Assert.Equal(new Renderer[] { box }, List.Moving);
        Assert.Empty(Merged());

        // Still moving: it stays out.
        for (var i = 0; i < RenderList.SettleFrames; i++)
        {
            // A further move in each frame keeps the box from counting as still, however many
            // frames pass.
            box.Transform.Position += new Vector3(0.1f, 0, 0);
            Host.Step();
            List.Update();
        }

        Assert.Equal(new Renderer[] { box }, List.Moving);
        // One round more than SettleFrames, now without moving, after which the box must be merged
        // again.
        for (var i = 0; i <= RenderList.SettleFrames; i++)
        {
            Host.Step();
            List.Update();
        }

        Assert.Empty(List.Moving);
        var merged = Merged();
        Assert.Equal(BoxVertices, merged.Count);
        Assert.All(merged, v => Assert.True(Vector3.Distance(v.Position, box.Transform.Position) < 0.9f, v.Position.ToString()));
    }

    [Fact]
    public void A_change_of_colour_or_mesh_is_merged_anew_within_four_looks()
    {
        var (box, region) = PlacedBox();

        box.Material.Color = Color.Red;
        // A change of colour or mesh may take up to four looks to be noticed, unlike a move, so a
        // single Refresh would not be enough to rely on here.
        for (var i = 0; i < 4; i++)
        {
            List.Refresh(region);
        }

        Assert.All(Merged(), v => Assert.Equal(Color.Red, v.Color));

        box.Shape = PrimitiveShape.Sphere;
        for (var i = 0; i < 4; i++)
        {
            List.Refresh(region);
        }

        Assert.NotEmpty(Merged());
        // The count is exactly the sphere's, which shows that none of the box's triangles stayed
        // behind in the region.
        Assert.Equal(PrimitiveMeshes.Get(PrimitiveShape.Sphere)!.TriangleCount, region.Batches.Sum(b => b.Build(0).Sum(c => c.Indices.Length / 3)));
        Assert.Empty(List.Moving);
    }

    [Fact]
    public void Static_set_after_enabling_merges_at_the_next_update_and_cleared_makes_it_moving()
    {
        var box = Make("Box", PrimitiveShape.Box, new Vector3(1, 0, 1), isStatic: false);
        Host.Step();
        Assert.Empty(Merged());

        box.Static = true;
        Host.Step();
        Assert.Equal(BoxVertices, Merged().Count);
        Assert.Empty(List.Moving);

        box.Static = false;
        // Fetched before the looks, because GroupAround passes over a region once it is empty.
        var region = GroupAround(new Vector3(1, 0, 1));
        for (var i = 0; i < 4; i++)
        {
            List.Refresh(region);
        }

        Assert.Equal(new Renderer[] { box }, List.Moving);
        Assert.Empty(Merged());
    }

    [Fact]
    public void A_static_renderer_that_glows_is_drawn_on_its_own_from_the_start_or_once_it_starts_glowing()
    {
        var chest = Make("Chest", PrimitiveShape.Box, new Vector3(1, 0, 1));
        // Set before the first host step, so the chest is never merged. It stands in the same
        // place as the crate; had it been merged, the count below would be 24 vertices instead of
        // 12.
        chest.Material.SetColor("_XRayColor", Tint);
        var (crate, region) = PlacedBox();
        Assert.Equal(new Renderer[] { chest }, List.Moving);
        Assert.Equal(BoxVertices, Merged().Count);

        crate.Material.SetColor("_XRayColor", Color.White);
        for (var i = 0; i < 4; i++)
        {
            List.Refresh(region);
        }

        Assert.Equal(2, List.Moving.Count);
        Assert.Empty(Merged());
    }

    [Fact]
    public void A_static_renderer_with_nothing_to_draw_waits_until_it_gets_a_mesh()
    {
        var r = new GameObject("Ground").AddComponent<MeshRenderer>();
        r.Static = true;
        Host.Step();
        Assert.Empty(Merged());
        // Without a mesh or a shape the renderer is in neither place, yet it isn't forgotten:
        // giving it a mesh is enough for the next Update to merge it.
        Assert.Empty(List.Moving);

        r.Mesh = Grid(4, 2f);
        Assert.NotEmpty(Merged());
    }

    /// <summary>A flat grid of n × n quads of the given size from the origin, facing up, two triangles each.</summary>
    private static Mesh Grid(int n, float size)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var x = 0; x < n; x++)
        {
            for (var z = 0; z < n; z++)
            {
                var v = vertices.Count;
                // Each quad has four corners of its own, in the order that makes both triangles
                // face up.
                vertices.AddRange([new(x * size, 0, z * size), new(x * size, 0, (z + 1) * size), new((x + 1) * size, 0, (z + 1) * size), new((x + 1) * size, 0, z * size)]);
                triangles.AddRange([v, v + 1, v + 2, v, v + 2, v + 3]);
            }
        }

        var mesh = new Mesh { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    [Fact]
    public void A_wide_mesh_is_spread_over_the_cells_of_its_triangles_and_too_wide_triangles_get_a_region_of_their_own()
    {
        // 40 × 40 units of 2-unit quads: wider than a cell, so its triangles go to the cells they lie in.
        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = Grid(20, 2f);
        ground.Static = true;
        var sea = Make("Sea", PrimitiveShape.Plane, new Vector3(20, -1, 20));
        // The plane is 10 units wide, so a scale of 30 makes its two triangles 300 units wide.
        sea.Transform.LocalScale = new Vector3(30, 1, 30);
        Host.Step();
        List.Update();

        var cells = List.Regions.Where(r => r.InGrid).SelectMany(r => r.Cells).Where(c => !c.IsEmpty).ToList();
        // The ground reaches into three cells each way, 3 × 3 = 9.
        Assert.Equal(9, cells.Count);
        // A triangle goes to one cell whole, so a cell's bounds may stick out by up to one 2-unit
        // quad.
        Assert.All(cells, c => Assert.True(c.Bounds.Size.X <= RenderList.CellSize + 2f && c.Bounds.Size.Z <= RenderList.CellSize + 2f, c.Bounds.Size.ToString()));

        var own = Assert.Single(List.Regions, r => !r.InGrid);
        Assert.Equal(300f, own.Bounds.Size.X, 3);
        Assert.Equal(2, own.Batches.Sum(b => b.Build(0).Sum(c => c.Indices.Length / 3)));

        sea.Enabled = false;
        // Turning the sea off removes its region immediately; no Update comes between.
        Assert.DoesNotContain(List.Regions, r => !r.InGrid);
    }

    [Fact]
    public void Keeping_up_to_date_allocates_nothing_while_nothing_changes()
    {
        for (var i = 0; i < 50; i++)
        {
            Make("Box" + i, PrimitiveShape.Box, new Vector3(i * 7, 0, i * 3));
        }

        Make("Ball", PrimitiveShape.Sphere, Vector3.Zero, isStatic: false);
        Host.Step();
        List.Update();
        var regions = List.Regions.ToList();
        // A first round of looks and batch reads gets one-time work out of the way before
        // measuring.
        foreach (var r in regions)
        {
            List.Refresh(r);
            _ = r.Batches;
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Eight rounds are twice the four looks within which a change is noticed, so the checks
        // that are spread over several looks are measured too.
        for (var frame = 0; frame < 8; frame++)
        {
            List.Update();
            foreach (var r in regions)
            {
                List.Refresh(r);
                _ = r.Batches;
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
