/*
 * Streams one saved tree in through the world's object loading, fells it and lets it regrow, to
 * show that current health comes from the record while full health comes from the template.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>A resource lent out by the world's pool carries the saved record of its place.</summary>
public sealed class GatherableStreamingTests : WorldTest
{
    [Fact]
    public void A_tree_streamed_in_with_2_of_its_5_chunks_regrows_whole()
    {
        new GameObject("OBJECTS_COLLECTION").AddComponent<BIItemCollection>();
        var template = GameObject.CreateTemplate("Tree");
        var tree = template.AddComponent<CGatherableObject>();
        (tree.parameters.health, tree.regrowTimer, tree.spawnResourceOnlyAfterFullDeath) = (5f, 10f, true);
        var catalog = Entry(template, poolSize: 2);
        var world = MakeWorld(40, w => w.gatheringItems = [catalog]);
        // The place was saved with 2 health, below the template's 5.
        var record = Place(world, catalog, 10, 10, health: 2f);
        PutPlayerAtCell(world, 10, 10);

        world.StartRoutine(world.LoadObject(record, 0f));
        Host.Step(2);
        var live = Assert.IsType<CGatherableObject>(record.worldObject);
        Assert.Equal((2f, 5f), (live.parameters.health, live.maxHealth));

        // Damage of 20 against 2 health must stop at 0, not at -18.
        live.TakeDamage(new CDamage(20f));
        Assert.Equal(0f, live.parameters.health);
        // Half a second more than the 10 s regrow timer.
        Host.StepSeconds(10.5f);

        // Back to the template's 5; regrowing to the record's 2 would fail here.
        Assert.Equal(5f, live.parameters.health);
    }
}
