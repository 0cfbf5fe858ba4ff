/*
 * Checks the static navigation queries and the builder without any agent: nearest points, area
 * masks, paths, rays, build settings, and updates made at once or over a frame. The tests bake or
 * build small grounds and compare the answers with positions worked out by hand. Data from
 * BuildNavMeshData answers queries only after AddNavMeshData. An asynchronous update needs a host
 * step before its result can be seen.
 */
using System.Collections;
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Navigation;

public sealed class NavMeshQueryTests : NavTest
{
    // Ground spans -20..20; eroded by the 0.5 radius the mesh ends at 19.5.
    [Theory]
    [InlineData(0f, 1.5f, 0f, 2f, true, 0f, 0f, 0f)]
    [InlineData(0f, 3f, 0f, 2f, false, 0f, 0f, 0f)]
    [InlineData(25f, 0f, 3f, 5f, false, 0f, 0f, 0f)]
    [InlineData(25f, 0f, 3f, 6f, true, 19.5f, 0f, 3f)]
    [InlineData(-30f, 4f, -30f, 20f, true, -19.5f, 0f, -19.5f)]
    public void SamplePosition_finds_the_nearest_point_within_the_distance(float x, float y, float z, float max, bool found, float ex, float ey, float ez)
    {
        Bake(Ground());

        // From (25, 0, 3) the nearest point is (19.5, 0, 3), 5.5 away: a limit of 5 misses it and
        // 6 finds it. The height counts too, so a point 3 above the ground is not found within 2.
        Assert.Equal(found, NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, max, NavMesh.AllAreas));

        Assert.Equal(found, hit.Hit);
        if (found)
        {
            Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), hit.Position) < 0.01f, $"hit at {hit.Position}");
            Assert.Equal(Vector3.Distance(new Vector3(x, y, z), hit.Position), hit.Distance, 4);
            Assert.Equal(Vector3.UnitY, hit.Normal);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ground_counts_whichever_way_its_triangles_face(bool reversed)
    {
        // Island tiles: 2-unit cells, index list reversed end to end as the ground builder leaves it.
        var tile = Tile(0f, 0f, 10, 10);
        // Doubling x and z makes the tile span 0 to 20, with the tested point (10, 10) at its
        // middle.
        var verts = tile.Vertices!.Select(v => v * new Vector3(2f, 1f, 2f)).ToArray();
        // Reversing the whole list also reverses the three corners of each triangle, so the
        // triangles face the other way.
        var tris = reversed ? tile.Triangles!.Reverse().ToArray() : tile.Triangles!;
        Bake(new[] { NavMeshBuildSource.FromMesh(verts, tris, Matrix4x4.Identity) });

        Assert.True(NavMesh.SamplePosition(new Vector3(10f, 1f, 10f), out var hit, 1.5f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(10f, 0f, 10f), hit.Position);
    }

    [Fact]
    public void Areas_mark_ground_unwalkable_or_filter_it_by_mask()
    {
        // Three strips side by side along x: plain ground from -10 to 0, area 3 from 0 to 10,
        // unwalkable ground from 10 to 20.
        Bake(new[] { Tile(-10f, -10f, 10, 20), Tile(0f, -10f, 10, 20, area: 3), Tile(10f, -10f, 10, 20, area: NavMesh.NotWalkableArea) });

        Assert.True(NavMesh.SamplePosition(new Vector3(5f, 0f, 0f), out var hit, 0.1f, NavMesh.AllAreas));
        // The mask has the bit of the area that was hit: area 3 gives 8.
        Assert.Equal(1 << 3, hit.Mask);
        // All areas but 3 are allowed, and the plain strip is too far away for a reach of 0.1.
        Assert.False(NavMesh.SamplePosition(new Vector3(5f, 0f, 0f), out _, 0.1f, ~(1 << 3)));
        // Walkable ground ends at x = 10, at least 5 away, so a reach of 4 finds only the
        // unwalkable strip.
        Assert.False(NavMesh.SamplePosition(new Vector3(15f, 0f, 0f), out _, 4f, NavMesh.AllAreas));
    }

    [Fact]
    public void CalculatePath_and_Raycast_stop_at_walls()
    {
        var sources = Ground();
        sources.Add(NavMeshBuildSource.FromBox(new Vector3(1f, 5f, 16f), Matrix4x4.CreateTranslation(0f, 2.5f, 0f)));
        Bake(sources);

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(new Vector3(6f, 0f, 0f), path.Corners[^1]);
        // The straight line would be 12. By way of the points (±1, 8.5) the walk is 2 × 9.86 + 2,
        // about 21.7, and the range lies a little above that.
        Assert.InRange(path.Length, 22.5f, 23f);

        Assert.True(NavMesh.Raycast(new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f), out var hit, NavMesh.AllAreas));
        // The wall's face is at -0.5, and the radius moves the mesh edge out to about -1.
        Assert.InRange(hit.Position.X, -1.5f, -0.95f);
        // At z = 10 the ray passes the wall's end. False means nothing was in the way, and the hit
        // then holds the end point.
        Assert.False(NavMesh.Raycast(new Vector3(-6f, 0f, 10f), new Vector3(6f, 0f, 10f), out hit, NavMesh.AllAreas));
        Assert.Equal(6f, hit.Position.X, 3);
    }

    [Fact]
    public void Build_settings_decide_the_head_room_and_drop_small_pieces()
    {
        // A slab 1.5 above the ground leaves too little room for a 2-unit agent but enough for a 1-unit one.
        var sources = Ground();
        sources.Add(NavMeshBuildSource.FromBox(new Vector3(10f, 0.2f, 10f), Matrix4x4.CreateTranslation(0f, 1.6f, 0f)));
        Bake(sources);
        // The ground's free part begins 5 units away and the slab's top is 1.7 up, so nothing else
        // lies within reach of 1.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));

        var low = NavMesh.GetSettingsById(0);
        low.AgentHeight = 1f;
        NavMesh.GetSettingsById(0).AgentHeight = 5f; // a copy: the registered settings stay as they are
        Assert.Equal(2f, NavMesh.GetSettingsById(0).AgentHeight);
        var data = NavMeshBuilder.BuildNavMeshData(low, sources, Box, Vector3.Zero, Quaternion.Identity);
        // The first data stays registered, so the point found next can only come from the build
        // for the lower agent.
        NavMesh.AddNavMeshData(data);
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out var hit, 1f, NavMesh.AllAreas));
        Assert.Equal(0f, hit.Position.Y, 3);

        // The slab's own top (10 × 10 less the rim) is a piece of its own: kept at area 0, dropped at 100.
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 1.7f, 0f), out hit, 0.2f, NavMesh.AllAreas));
        var big = NavMesh.GetSettingsById(0);
        big.MinRegionArea = 100f;
        // Less 0.5 on each side the top is about 9 × 9 = 81, under the limit of 100.
        var dropped = NavMeshBuilder.BuildNavMeshData(big, new[] { NavMeshBuildSource.FromBox(new Vector3(10f, 0.2f, 10f), Matrix4x4.Identity) }, Box, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0, dropped.CellCount);
    }

    [Fact]
    public void Mesh_sources_are_read_when_built()
    {
        var tile = Tile(-10f, -10f, 20, 20);
        // A mesh without triangles is valid input and builds no cells.
        var mesh = new Mesh { Vertices = tile.Vertices!, Triangles = Array.Empty<int>() };
        var sources = new[] { NavMeshBuildSource.FromMesh(mesh, tile.Transform) };
        var data = NavMeshBuilder.BuildNavMeshData(NavMesh.GetSettingsById(0), sources, Box, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0, data.CellCount);

        // The source list is not made again: it refers to the mesh, so the update must see the new
        // triangles.
        mesh.Triangles = tile.Triangles!;
        NavMeshBuilder.UpdateNavMeshData(data, NavMesh.GetSettingsById(0), sources, Box);

        NavMesh.AddNavMeshData(data);
        Assert.True(NavMesh.SamplePosition(new Vector3(3f, 0.5f, 3f), out var hit, 1f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(3f, 0f, 3f), hit.Position);
    }

    [Fact]
    public void Data_placed_away_from_the_origin_answers_in_world_space()
    {
        // The tile is given in world space at height 0, while the data sits at height 3 and is
        // turned by 90°. Forgetting either on the way in or out would shift the hit.
        var data = NavMeshBuilder.BuildNavMeshData(NavMesh.GetSettingsById(0), new[] { Tile(90f, -10f, 20, 20) }, Box,
            new Vector3(100f, 3f, 0f), Quat.Euler(0f, 90f, 0f));
        NavMesh.AddNavMeshData(data);

        Assert.True(NavMesh.SamplePosition(new Vector3(105f, 1f, 5f), out var hit, 2f, NavMesh.AllAreas));
        Assert.True(Vector3.Distance(new Vector3(105f, 0f, 5f), hit.Position) < 0.01f, $"hit at {hit.Position}");
        // The same offset of (5, 5), but from the world's origin, must find nothing.
        Assert.False(NavMesh.SamplePosition(new Vector3(5f, 0f, 5f), out _, 2f, NavMesh.AllAreas));
    }

    [Fact]
    public void Asynchronous_update_finishes_in_the_next_frame_for_a_waiting_routine()
    {
        var data = new NavMeshData();
        var instance = NavMesh.AddNavMeshData(data);
        var waiter = new GameObject("Builder").AddComponent<Waiter>();
        var sources = Ground();

        var op = NavMeshBuilder.UpdateNavMeshDataAsync(data, NavMesh.GetSettingsById(0), sources, Box);
        // The routine is waiting before the frame runs, so the test also covers waking it.
        waiter.StartRoutine(waiter.WaitFor(op));
        Assert.False(op.IsDone);
        // The request has changed nothing yet, and the registered data is still empty.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));

        Host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // The routine goes on in the very frame that finishes the build, not one later.
        Assert.Equal(Time.FrameCount, waiter.ResumedFrame);
        Assert.True(instance.Valid);
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void A_newer_request_supersedes_one_still_waiting()
    {
        var data = new NavMeshData();
        NavMesh.AddNavMeshData(data);
        var first = NavMeshBuilder.UpdateNavMeshDataAsync(data, NavMesh.GetSettingsById(0), Ground(), Box);
        // Covers only -5 to 5, so a look at (15, 15) tells which of the two requests was built.
        var second = NavMeshBuilder.UpdateNavMeshDataAsync(data, NavMesh.GetSettingsById(0), new[] { Tile(-5f, -5f, 10, 10) }, Box);

        // The replaced request counts as done at once, without a frame, so a routine waiting for
        // it is not left hanging.
        Assert.True(first.IsDone);
        Host.Step();

        Assert.True(second.IsDone);
        Assert.False(NavMesh.SamplePosition(new Vector3(15f, 0f, 15f), out _, 1f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void Bad_input_is_logged_and_the_rest_is_built()
    {
        // Index 7 points past the two vertices.
        var broken = NavMeshBuildSource.FromMesh(new[] { Vector3.Zero, Vector3.UnitX }, new[] { 0, 1, 7 }, Matrix4x4.Identity);
        // A mesh source with neither a mesh nor arrays.
        var empty = new NavMeshBuildSource { Shape = NavMeshBuildSourceShape.Mesh, Transform = Matrix4x4.Identity };
        var sources = Ground();
        // The bad sources go first, so a build that gave up at the first of them would have no
        // ground at all.
        sources.Insert(0, broken);
        sources.Insert(1, empty);

        var data = NavMeshBuilder.BuildNavMeshData(NavMesh.GetSettingsById(0), sources, Box, Vector3.Zero, Quaternion.Identity);
        NavMesh.AddNavMeshData(null!);
        Assert.False(NavMeshBuilder.UpdateNavMeshData(null, NavMesh.GetSettingsById(0), sources, Box));
        NavMesh.GetSettingsById(7);
        var odd = NavMesh.GetSettingsById(0);
        odd.VoxelSize = 0f;
        // A voxel size of 0 does not stop the build, which still gives cells.
        Assert.True(NavMeshBuilder.BuildNavMeshData(odd, sources, Box, Vector3.Zero, Quaternion.Identity).CellCount > 0);
        // Unlike a bad setting, a box that is not a number makes the update fail.
        Assert.False(NavMeshBuilder.UpdateNavMeshData(new NavMeshData(), NavMesh.GetSettingsById(0), sources, new Bounds(new Vector3(float.NaN), Vector3.One)));
        NavMesh.AddNavMeshData(data);
        Assert.False(NavMesh.SamplePosition(new Vector3(float.NaN, 0f, 0f), out _, 5f, NavMesh.AllAreas));
        // An endless search distance is allowed, even from a million units away.
        Assert.True(NavMesh.SamplePosition(new Vector3(1e6f, 0f, 0f), out _, float.PositiveInfinity, NavMesh.AllAreas));
        // A ray with an endless target counts as blocked.
        Assert.True(NavMesh.Raycast(Vector3.Zero, new Vector3(float.PositiveInfinity, 0f, 0f), out _, NavMesh.AllAreas));

        Assert.True(data.CellCount > 0);
        // The count is exact, so a message lost or added in any call above fails here. Both full
        // builds read the two bad sources.
        Assert.Equal(9, LogCapture.Errors.Count());
        Assert.Contains(LogCapture.Errors, e => e.Contains("out of range", StringComparison.Ordinal));
        Assert.Contains(LogCapture.Errors, e => e.Contains("agent type 7", StringComparison.Ordinal));
    }

    /// <summary>
    /// Notes the frame in which a routine waiting for a build goes on.
    /// </summary>
    private sealed class Waiter : Component
    {
        /// <summary>
        /// Stays -1 until the routine goes on, which no frame count can match by chance.
        /// </summary>
        public int ResumedFrame { get; private set; } = -1;

        public IEnumerator WaitFor(NavMeshBuildOperation op)
        {
            // Yielding the operation holds the routine here until the build is done.
            yield return op;
            ResumedFrame = Time.FrameCount;
        }
    }
}
