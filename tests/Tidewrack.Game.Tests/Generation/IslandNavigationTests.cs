/*
 * Checks that the navigation mesh built from generated ground and shore meshes is right, and that
 * agents obey it. The constructor makes a one-surface world whose builder follows a tracked
 * object; helpers then turn a colour map into tagged objects, which the builder gathers through
 * the static lists of NavMeshSourceTag. A change to the island reaches agents only after a
 * rebuild, so the walking tests build, ask for navigation, step the host and then send a creature.
 * Cells are two units wide, so cell index times two gives a world coordinate.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Engine.Tests.Navigation;
using Tidewrack.Game.Generation;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Generation;

/// <summary>Ground tiles and shore walls from the colour map, the local builder, and a creature walking on it.</summary>
public class IslandNavigationTests : EngineTest
{
    private readonly CWorld world;
    private readonly LocalNavMeshBuilder builder;
    private readonly GameObject tracked;

    public IslandNavigationTests()
    {
        // These lists are static and outlive a test, so sources left by an earlier one would enter
        // this test's mesh and counts.
        NavMeshSourceTag.m_Meshes.Clear();
        NavMeshSourceTag.m_Colliders.Clear();
        tracked = new GameObject("Player");
        tracked.Transform.Position = new Vector3(30, 0, 30);
        var nav = new GameObject("Nav");
        builder = nav.AddComponent<LocalNavMeshBuilder>();
        builder.m_Tracked = tracked.Transform;
        world = new GameObject("World").AddComponent<CWorld>();
        world.navMeshBuilder = builder;
        world.worldSize = 30;
        world.surfaceMaterials = [new CSurfaceMaterial { colors = [new Color(0, 1, 0)] }];
    }

    /// <summary>
    /// Sized for maps of 30 by 30 cells only, with a single unflipped wall as one mesh. The builder
    /// isn't told about it, so the caller must ask for an update afterwards.
    /// </summary>
    private void BuildIsland(List<List<MapCell>> map)
    {
        var tile = new GameObject("GroundTile");
        tile.AddComponent<MeshRenderer>();
        tile.AddComponent<MeshCollider>();
        tile.AddComponent<NavMeshSourceTag>();
        world.GenerateGroundNavMesh(tile, new GameObject("Ground").Transform, map, 30, 2, 0.6f, 5, true);
        var border = new GameObject("Border");
        border.AddComponent<MeshCollider>().Mesh = world.GenerateBorderMesh(map, 30, 2, 0.6f, 5, false);
        border.AddComponent<NavMeshSourceTag>();
    }

    /// <summary>The ground tiles and both walls, cut into pieces as a new island has them.</summary>
    private void BuildIslandInPieces(List<List<MapCell>> map, int n)
    {
        var tile = new GameObject("GroundTile");
        tile.AddComponent<MeshRenderer>();
        tile.AddComponent<MeshCollider>();
        tile.AddComponent<NavMeshSourceTag>();
        world.GenerateGroundNavMesh(tile, new GameObject("Ground").Transform, map, n, 2, 0.6f, 5, true);
        // The same shore is made twice, once per facing, as two separate border objects with their
        // own pieces.
        foreach (var flip in new[] { false, true })
        {
            var border = new GameObject("Border");
            border.AddComponent<MeshCollider>();
            border.AddComponent<NavMeshSourceTag>();
            CWorld.SetIslandPieces(border, world.GenerateBorderMeshPieces(map, n, 2, 0.6f, 5, flip));
        }
    }

    [Theory]
    [InlineData(200f, 200f)] // where four ground blocks and the lake meet
    [InlineData(120f, 390f)]
    [InlineData(60f, 230f)]  // on the west shore
    public void Rebuild_from_the_pieces_near_its_box_equals_a_read_of_the_whole_island(float x, float z)
    {
        // At 230 cells the island spans three blocks a side, so a build box can leave some pieces
        // out, which is what the comparison needs.
        const int n = 230;
        var map = IslandMap.Round(n);
        world.surfaceMaterials = [new CSurfaceMaterial { colors = [new Color(0, 1, 0)] }, new CSurfaceMaterial { materialColor = 0.5f, materialWorldLevel = 0.3f, colors = [new Color(1, 1, 0)] }];
        BuildIslandInPieces(map, n);
        tracked.Transform.Position = new Vector3(x, 0, z);
        // The mesh is read below without a host step in between, so this call has to finish the
        // build before it returns.
        builder.UpdateNavMesh(false);

        // Every ground triangle in the order the collection gives them, then the two whole walls.
        var collected = new List<NavMeshBuildSource>();
        NavMeshSourceTag.Collect(collected);
        // Only the ground is taken from the collection; the walls are generated again as single
        // meshes, so the reference doesn't depend on how they were cut.
        var whole = collected.Where(s => ((Mesh)s.SourceObject!).Name.StartsWith("Ground", StringComparison.Ordinal)).ToList();
        whole.Add(NavMeshBuildSource.FromMesh(world.GenerateBorderMesh(map, n, 2, 0.6f, 5, false), Matrix4x4.Identity));
        whole.Add(NavMeshBuildSource.FromMesh(world.GenerateBorderMesh(map, n, 2, 0.6f, 5, true), Matrix4x4.Identity));
        var settings = NavMesh.GetSettingsById(0);
        settings.MinRegionArea = 0f;
        // The sources are made anew from bare vertices and triangles, over the builder's own
        // quantized box, so both grids cover the same cells and can be compared one to one.
        var reference = NavMeshBuilder.BuildNavMeshData(settings, whole.Select(s => NavMeshBuildSource.FromMesh(((Mesh)s.SourceObject!).Vertices,
            ((Mesh)s.SourceObject!).Triangles, s.Transform)).ToList(), builder.QuantizedBounds(), Vector3.Zero, Quaternion.Identity);

        // Nine blocks times two surfaces times two sources, the drawn mesh and the collider, make
        // 36; eight pieces for each of the two walls make 16 more, 52 in all.
        Assert.Equal(2 * 2 * 9 + 2 * 8, collected.Count);
        // Two empty grids would also be equal, so the reference must first prove to hold a real
        // area.
        Assert.True(reference.CellCount > 4000, $"{reference.CellCount} cells");
        NavGridAssert.Same(reference, builder.m_NavMesh!);
    }

    [Fact]
    public void A_new_island_reuses_the_wall_pieces_and_drops_the_spare_ones()
    {
        var border = new GameObject("Border") { Layer = 9 };
        border.AddComponent<MeshCollider>();
        border.AddComponent<NavMeshSourceTag>();
        CWorld.SetIslandPieces(border, world.GenerateBorderMeshPieces(IslandMap.Round(230), 230, 2, 0.6f, 5, false));
        // Eight of the nine blocks have shore, the far corner being all water. The border object
        // carries the first piece itself, so seven are left for children, and child 0 is block
        // 0,1.
        Assert.Equal(7, border.Transform.ChildCount);
        var first = border.Transform.GetChild(0).GameObject;
        Assert.Equal(9, first.Layer);
        Assert.Equal("ShoreWall 0,1", first.GetComponent<MeshCollider>()!.Mesh!.Name);
        Assert.Equal(8, NavMeshSourceTag.m_Colliders.Count);

        CWorld.SetIslandPieces(border, world.GenerateBorderMeshPieces(IslandMap.Round(150), 150, 2, 0.6f, 5, false));
        // 150 cells make two blocks a side, so four pieces: the border and three children. No host
        // step runs in between, so spare children must leave both the hierarchy and the collider
        // list at once.
        Assert.Equal(3, border.Transform.ChildCount);
        Assert.Same(first, border.Transform.GetChild(0).GameObject);
        Assert.Equal(4, NavMeshSourceTag.m_Colliders.Count);
        Assert.Equal(4, NavMeshSourceTag.m_Colliders.Select(c => c.Mesh).Distinct().Count());

        // Without land there is no shore: the children go, while the border keeps its collider
        // with an empty mesh, so the old wall doesn't linger.
        CWorld.SetIslandPieces(border, world.GenerateBorderMeshPieces(IslandMap.Filled(150, 0f), 150, 2, 0.6f, 5, false));
        Assert.Equal(0, border.Transform.ChildCount);
        Assert.Empty(border.GetComponent<MeshCollider>()!.Mesh!.Triangles);
    }

    /// <summary>
    /// An upright quad three units high, made of two triangles. It only becomes a source; agents
    /// ignore it until the mesh is rebuilt.
    /// </summary>
    private static GameObject Wall(Vector3 from, Vector3 to)
    {
        var go = new GameObject("Wall");
        var mesh = new Mesh { Vertices = [from, to, to + new Vector3(0, 3, 0), from + new Vector3(0, 3, 0)], Triangles = [0, 1, 2, 0, 2, 3] };
        go.AddComponent<MeshCollider>().Mesh = mesh;
        go.AddComponent<NavMeshSourceTag>();
        return go;
    }

    /// <summary>
    /// Steps until the agent drops its path or 3000 steps have passed. After a timeout HasPath is
    /// still true, so callers check it to tell arrival from being stuck.
    /// </summary>
    private NavMeshAgent Walk(Vector3 from, Vector3 to, out List<Vector3> trail)
    {
        var agent = new GameObject("Wolf").AddComponent<NavMeshAgent>();
        agent.Warp(from);
        Assert.True(agent.SetDestination(to));
        trail = new List<Vector3>();
        for (var i = 0; i < 3000 && agent.HasPath; i++)
        {
            Host.Step();
            trail.Add(agent.Transform.Position);
        }

        return agent;
    }

    [Fact]
    public void Creature_walks_around_a_wall_placed_after_the_first_rebuild()
    {
        BuildIsland(IslandMap.Filled(30, 0.25f));
        world.UpdateNavigation();
        Host.StepSeconds(1f);
        Assert.False(builder.RebuildPending);
        Assert.True(NavMesh.SamplePosition(new Vector3(20, 0, 30), out _, 0.5f, NavMesh.AllAreas));

        // A structure goes up across the way; the world asks for a rebuild as placing does.
        Wall(new Vector3(30, 0, -2), new Vector3(30, 0, 46));
        world.UpdateNavigation();
        Host.StepSeconds(1f);

        var agent = Walk(new Vector3(20, 0, 30), new Vector3(40, 0, 30), out var trail);
        Assert.False(agent.HasPath);
        // The target borrows the agent's own height, so only the horizontal distance counts.
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(40, agent.Transform.Position.Y, 30)) < 1f, $"ended at {agent.Transform.Position}");
        Assert.True(trail.Max(p => p.Z) > 46f, "went through the wall");
        for (var i = 1; i < trail.Count; i++)
        {
            // The product is negative when two successive positions lie on opposite sides of x 30:
            // 29.9 and 30.1 give -0.1 times 0.1. Such a step is allowed only from z 46 on.
            Assert.False((trail[i - 1].X - 30f) * (trail[i].X - 30f) < 0f && trail[i].Z < 46f, $"crossed at {trail[i]}");
        }
    }

    [Fact]
    public void Shore_keeps_creatures_off_the_water_channel()
    {
        // A water channel at column 15 (x 29..31) from z row 0 to 22; the rest is land.
        var map = IslandMap.Filled(30, 0.25f);
        for (var z = 0; z <= 22; z++)
        {
            map[15][z].cellType = 0f;
        }

        BuildIsland(map);
        world.UpdateNavigation(0.2f);
        Host.StepSeconds(1f);
        // The channel's centre is a full unit from either bank, so a radius of 0.3 can't pick up
        // the land beside it.
        Assert.False(NavMesh.SamplePosition(new Vector3(30, 0, 20), out _, 0.3f, NavMesh.AllAreas));

        var agent = Walk(new Vector3(20, 0, 20), new Vector3(40, 0, 20), out var trail);
        Assert.False(agent.HasPath);
        // Row 22 is centred at z 44 and ends at 45, so a path round the channel must go beyond
        // that.
        Assert.True(trail.Max(p => p.Z) > 45f, "cut across the water");
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(40, agent.Transform.Position.Y, 20)) < 1f, $"ended at {agent.Transform.Position}");
    }
}
