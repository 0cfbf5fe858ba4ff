/*
 * Covers the two halves of local navigation: tagged objects enter and leave static source lists as
 * they are shown, hidden or destroyed, and the builder turns what it collects into a mesh around a
 * tracked object. The tests check the box it builds in, the pauses of a collection spread over
 * frames, and how overlapping requests merge. They share those static lists, so the constructor
 * empties them before each test.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Generation;

namespace Tidewrack.Game.Tests.Generation;

public class LocalNavMeshBuilderTests : EngineTest
{
    public LocalNavMeshBuilderTests()
    {
        NavMeshSourceTag.m_Meshes.Clear();
        NavMeshSourceTag.m_Colliders.Clear();
        NavMeshSourceTag.b_Colliders.Clear();
    }

    /// <summary>
    /// Makes a one-triangle object with the chosen components. The tag goes on last, when the
    /// colliders it registers are already there.
    /// </summary>
    private static GameObject Tagged(string name, bool meshCollider = true, bool box = false, bool renderer = false)
    {
        var go = new GameObject(name);
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], Triangles = [0, 2, 1] };
        if (renderer)
        {
            go.AddComponent<MeshRenderer>().Mesh = mesh;
        }

        if (meshCollider)
        {
            go.AddComponent<MeshCollider>().Mesh = mesh;
        }

        if (box)
        {
            go.AddComponent<BoxCollider>();
        }

        go.AddComponent<NavMeshSourceTag>();
        return go;
    }

    /// <summary>
    /// The step is a tenth of the box, 8 units for a width of 80, rounded down: 11 gives 8, 7.99
    /// gives 0, and -0.1 gives -8 rather than 0. Height isn't followed, so 5 and -30 both give 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3> BoundsCases => new()
    {
        { new Vector3(3, 5, 11), new Vector3(0, 0, 8) },
        { new Vector3(-0.1f, 0, -0.1f), new Vector3(-8, 0, -8) },
        { new Vector3(7.99f, -30, 16), new Vector3(0, 0, 16) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Build_box_follows_the_tracked_object_in_tenth_steps(Vector3 tracked, Vector3 centre)
    {
        var player = new GameObject("Player");
        player.Transform.Position = tracked;
        var builder = new GameObject("Nav").AddComponent<LocalNavMeshBuilder>();
        builder.m_Tracked = player.Transform;
        var box = builder.QuantizedBounds();
        Assert.Equal(centre, box.Center);
        Assert.Equal(new Vector3(80, 20, 80), box.Size);
        // Half the height of 20 below a centre kept at 0.
        Assert.Equal(-10f, box.Min.Y);
    }

    [Fact]
    public void Without_a_tracked_object_the_builder_follows_itself_and_builds_once_when_enabled()
    {
        var go = new GameObject("Nav");
        go.Transform.Position = new Vector3(20, 0, 20);
        var builder = go.AddComponent<LocalNavMeshBuilder>();
        // Adding the component is enough to set the tracked transform and build a first mesh. That
        // build isn't counted in rebuildCount, and its centre follows the same rounding: 20
        // becomes 16.
        Assert.Same(go.Transform, builder.m_Tracked);
        Assert.Equal(0, builder.rebuildCount);
        Assert.Equal(new Vector3(16, 0, 16), builder.m_NavMesh!.SourceBounds.Center);
    }

    [Theory]
    [InlineData(true, false, 1, 0)]
    [InlineData(true, true, 1, 0)]   // both colliders: only the mesh collider counts
    [InlineData(false, true, 0, 1)]
    public void Colliders_are_registered_once_while_shown(bool meshCollider, bool box, int meshColliders, int boxes)
    {
        var go = Tagged("Wall", meshCollider, box);
        Assert.Equal(meshColliders, NavMeshSourceTag.m_Colliders.Count);
        Assert.Equal(boxes, NavMeshSourceTag.b_Colliders.Count);
        // Hiding must take out the entry and showing must put back just one; a leftover would make
        // the counts below two.
        go.SetActive(false);
        Assert.Empty(NavMeshSourceTag.m_Colliders);
        Assert.Empty(NavMeshSourceTag.b_Colliders);
        go.SetActive(true);
        Assert.Equal(meshColliders, NavMeshSourceTag.m_Colliders.Count);
        Assert.Equal(boxes, NavMeshSourceTag.b_Colliders.Count);
    }

    [Fact]
    public void Collection_pauses_after_every_twenty_first_source()
    {
        for (var i = 0; i < 42; i++)
        {
            Tagged("Tile" + i, meshCollider: false, renderer: true);
        }

        var sources = new List<NavMeshBuildSource>();
        // Driven by hand, so each MoveNext that returns true is one pause, and the list shows how
        // much was gathered up to it.
        var walk = NavMeshSourceTag.CollectEnumerated(sources);
        var pauses = new List<int>();
        while (walk.MoveNext())
        {
            pauses.Add(sources.Count);
        }

        // Each tile gives one source, its drawn mesh. The pause also comes after the 42nd, though
        // nothing is left to collect.
        Assert.Equal(new[] { 21, 42 }, pauses);
        Assert.Equal(42, sources.Count);
    }

    [Fact]
    public void Destroyed_and_hidden_objects_leave_the_collection()
    {
        var kept = Tagged("Kept", renderer: true);
        var destroyed = Tagged("Gone");
        var hidden = Tagged("Hidden");
        kept.Transform.Position = new Vector3(5, 0, 0);
        GameObject.Destroy(destroyed);
        // Destroy takes effect during a host step, while SetActive works at once, so only the
        // destroyed object needs the step.
        Host.Step(1);
        hidden.SetActive(false);
        var sources = new List<NavMeshBuildSource>();
        NavMeshSourceTag.Collect(sources);
        Assert.Equal(2, sources.Count); // kept: its drawn mesh and its collider
        // The surviving sources must carry the kept object's translation; the other two objects
        // stand at the origin and would show up here.
        Assert.All(sources, s => Assert.Equal(Matrix4x4.CreateTranslation(5, 0, 0), s.Transform));
        Assert.Single(NavMeshSourceTag.m_Colliders);
    }

    [Fact]
    public void Requests_merge_into_one_pending_rebuild_and_one_more_after_a_running_one()
    {
        var builder = new GameObject("Nav").AddComponent<LocalNavMeshBuilder>();
        var world = new GameObject("World").AddComponent<Recorder>();
        Assert.Equal(0, builder.rebuildCount);
        world.StartRoutine(builder.RunOnce(1.5f));
        Host.Step(3);
        // These come while the first request still waits, so they join it instead of adding
        // rebuilds of their own.
        world.StartRoutine(builder.RunOnce(0.5f));
        world.StartRoutine(builder.RunOnce(0.5f));
        Assert.True(builder.RebuildPending);
        Host.Step(30);
        Assert.Equal(1, builder.rebuildCount);
        Assert.False(builder.RebuildPending);

        // A request while a rebuild collects gives exactly one more rebuild afterwards.
        for (var i = 0; i < 30; i++)
        {
            // Thirty sources exceed the 21 gathered before a pause, so the rebuild started below
            // is still collecting when the next requests arrive.
            Tagged("Tile" + i, meshCollider: false, renderer: true);
        }

        builder.Request(0f);
        Host.Step(2);
        Assert.Equal(2, builder.rebuildCount);
        builder.Request(0.2f);
        builder.Request(0.2f);
        Host.Step(40);
        Assert.Equal(3, builder.rebuildCount);
        // Thirty, not sixty: the source list starts afresh with each rebuild.
        Assert.Equal(30, builder.m_Sources.Count);
    }

    /// <summary>
    /// A bare component, needed only as an owner on which the builder's routines can be started.
    /// </summary>
    private sealed class Recorder : Component
    {
    }
}
