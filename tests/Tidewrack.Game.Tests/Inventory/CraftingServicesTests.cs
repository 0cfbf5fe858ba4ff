/*
 * Exercises the world objects that inventory and player depend on: gatherable resources and
 * bushes, the fuel station, the lock, the build marker, structures and the raft. The helpers
 * Resource and Bush build an object while it is inactive, fill in its fields and then activate it,
 * so the component starts with its settings in place. Tests then hit, tap or click the object,
 * advance Host where the effect needs frames or time, and read back health, visible parts,
 * experience and the pickables found in the scene. Item data comes from the shared Database, which
 * Resource changes to give stones and berries a world template.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>What the inventory and the player rely on of resources, structures, the fuel station, the
/// lock-picking game and the build marker.</summary>
public sealed class CraftingServicesTests : InventoryTest
{
    public CraftingServicesTests() => Start();

    /// <summary>
    /// Field initializers run before the constructor bodies, the base class's included, so the
    /// template is made before Start and cannot rely on anything set up there. That is also why its
    /// factory is static.
    /// </summary>
    private readonly GameObject dropTemplate = DropTemplate();

    private static GameObject DropTemplate()
    {
        var template = GameObject.CreateTemplate("Drop");
        template.AddComponent<CPickableItem>();
        return template;
    }

    /// <summary>A resource of stones (berries in its loot table) with a shaking part holding its full and
    /// harvested looks; it does not regrow unless told to.</summary>
    private CGatherableObject Resource(int chunks, float chunkHealth, bool atEnd = false, Action<CGatherableObject>? setup = null)
    {
        // Stones and berries get a template, arrows do not; the test of skipped drops depends on
        // that difference.
        Database.GetItemById(Stone)!.worldRepresentationPrefab = dropTemplate;
        Database.GetItemById(Berries)!.worldRepresentationPrefab = dropTemplate;
        var go = new GameObject("Tree");
        // Inactive until every field is set. The caller's setup also runs before activation, so it
        // can still replace or remove any of the values given here.
        go.SetActive(false);
        var part = Child(go, "Shake");
        var full = Child(part, "Full");
        var stump = Child(part, "Stump");
        stump.SetActive(false);
        var tree = go.AddComponent<CGatherableObject>();
        (tree.objectForShake, tree.objectFullState, tree.objectHarvestedState) = (part, full, stump);
        tree.itemsCollection = Database;
        // Health counts whole chunks, while resourceChunkHealth is the damage needed to break one
        // of them.
        tree.parameters.health = chunks;
        tree.resourceChunkHealth = chunkHealth;
        tree.resourceId = Stone;
        tree.resourceAmount = 2;
        tree.spawnResourceOnlyAfterFullDeath = atEnd;
        tree.canRegrow = false;
        setup?.Invoke(tree);
        go.SetActive(true);
        return tree;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// Counts pickable objects, not the units in them: three broken chunks give 3 although
    /// resourceAmount is 2. A pickable whose itemId is 0 is taken for a stone, so a drop of another
    /// kind that lacked its id would be counted here too.
    /// </summary>
    private static int Dropped(int id) =>
        GameObject.FindObjectsOfType<CPickableItem>(includeInactive: true).Count(p => p.itemId == id || (id == Stone && p.itemId == 0));

    /// <summary>
    /// TakeDamage lowers the value inside the CDamage it is given, so what remains in that object
    /// afterwards is the part of the hit the resource did not absorb.
    /// </summary>
    private static float Rest(CGatherableObject tree, float hit)
    {
        var damage = new CDamage(hit);
        tree.TakeDamage(damage);
        return damage.damage;
    }

    /// <summary>
    /// A hit of 25 on chunks of 10 breaks two and leaves 5 of the third; a hit of 45 on three
    /// chunks uses 30 and hands back 15. One hit breaks at most 100 chunks: 50 damage on 500 chunks
    /// of 0.1 leaves 400 chunks and returns 40. With a chunk health of 0 nothing breaks and the
    /// whole hit comes back. Experience arrives with the last chunk, and the chunk health then
    /// reads full again.
    /// </summary>
    [Theory]
    [InlineData(3, 10f, false, new[] { 4f }, 3, 0, 0, 0f, 6f)]
    [InlineData(3, 10f, false, new[] { 25f }, 1, 2, 0, 0f, 5f)]
    [InlineData(3, 10f, false, new[] { 25f, 5f }, 0, 3, 10, 0f, 10f)]
    [InlineData(3, 10f, false, new[] { 45f }, 0, 3, 10, 15f, 10f)]
    [InlineData(1, 10f, false, new[] { 25f }, 0, 1, 10, 15f, 10f)]
    [InlineData(2, 10f, true, new[] { 15f }, 1, 0, 0, 0f, 5f)]
    [InlineData(2, 10f, true, new[] { 15f, 5f }, 0, 2, 10, 0f, 10f)]
    [InlineData(500, 0.1f, false, new[] { 50f }, 400, 100, 0, 40f, 0.1f)]
    [InlineData(2, 0f, false, new[] { 50f }, 2, 0, 0, 50f, 0f)]
    public void Damage_is_taken_a_chunk_at_a_time(int chunks, float chunkHealth, bool atEnd, float[] hits,
        int chunksLeft, int drops, int experience, float lastRest, float chunkLeft)
    {
        var tree = Resource(chunks, chunkHealth, atEnd);
        var before = Stats.parameters.experience;
        // Overwritten by each hit, so the comparison is with what the last one left over.
        var rest = 0f;
        foreach (var hit in hits)
        {
            rest = Rest(tree, hit);
        }

        Host.Step();
        // The two float results are rounded because taking off 0.1 a hundred times does not land
        // on an exact value.
        Assert.Equal((chunksLeft, drops, experience, lastRest, chunkLeft),
            ((int)tree.parameters.health, Dropped(Stone), Stats.parameters.experience - before, MathF.Round(rest, 1), MathF.Round(tree.currentChunkHealth, 1)));
    }

    [Fact]
    public void The_last_chunk_shows_the_stump_and_the_experience_over_the_player()
    {
        ShowPopups();
        // Popups take their wording from the text table; entry 29 supplies the unit after the
        // number.
        AddText(29, "XP");
        var tree = Resource(1, 10f);

        Rest(tree, 10f);
        Host.Step();

        Assert.False(tree.objectFullState!.ActiveSelf);
        Assert.True(tree.objectHarvestedState!.ActiveSelf);
        // The stump has to end at its full size, not merely become active.
        Assert.Equal(Vector3.One, tree.objectHarvestedState.Transform.LocalScale);
        Assert.Equal(["+ 10 XP"], Popups());
        Assert.Empty(LogCapture.Errors);
    }

    /// <summary>
    /// A zero chunk health still shakes, although such a resource can't be broken; zero chunks
    /// means it is already harvested. Two hits of 1 stay below a chunk of 10, so the chunk count
    /// must not change in any row.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, true)]
    [InlineData(2f, 0f, true)]
    [InlineData(0f, 10f, false)]
    public void A_hit_shakes_the_part_and_leaves_it_where_it_was_but_a_harvested_resource_does_not_move(float chunks, float chunkHealth,
        bool shakes)
    {
        var tree = Resource((int)chunks, chunkHealth);
        var part = tree.objectForShake!.Transform;
        var start = part.Position;
        // Gathered over all the frames, since a shaking part may happen to pass through its start
        // position in any one of them.
        var moved = false;

        // Hits in quick succession overlap their shakes.
        Rest(tree, 1f);
        Host.Step();
        moved |= part.Position != start;
        // Lands while the first shake is still running. If the second shake took the displaced
        // position as its place of rest, the part would end up shifted.
        Rest(tree, 1f);
        // Enough frames for both shakes to finish before the exact comparison of positions.
        for (var i = 0; i < 20; i++)
        {
            Host.Step();
            moved |= part.Position != start;
        }

        Assert.Equal(shakes, moved);
        Assert.Equal(start, part.Position);
        Assert.Equal(chunks, tree.parameters.health);
    }

    /// <summary>
    /// Chances of 100 and 0 make the roll certain, so the test does not depend on random numbers.
    /// </summary>
    [Theory]
    [InlineData(100, 2)]
    [InlineData(0, 0)]
    public void A_loot_row_drops_by_its_chance_one_item_at_a_time(int chance, int berries)
    {
        var tree = Resource(1, 10f, atEnd: true, t => t.lootTable = [new CGatherableObjectLoot { id = Berries, chance = chance, count = 2 }]);

        Rest(tree, 10f);
        Host.Step();

        var drops = GameObject.FindObjectsOfType<CPickableItem>().Where(p => p.itemId == Berries).ToArray();
        Assert.Equal(berries, drops.Length);
        // A count of 2 comes out as two pickables of one unit each, not as one stack.
        Assert.All(drops, d => Assert.Equal(1, d.itemCount));
        // With a loot table, a resource that drops at the end gives its loot and none of its
        // stones.
        Assert.Equal(0, Dropped(Stone));
        // The row's own item keeps the count of 2 even though each dropped pickable has 1, so
        // spawning must not write into it.
        Assert.Equal(2, tree.lootTable[0].itemToSpawn!.count);
    }

    [Fact]
    public void A_resource_that_drops_per_chunk_never_rolls_its_loot()
    {
        // The chance of 100 would give a berry if the table were rolled at all. The hit of 20
        // breaks both chunks, so the moment of full death is covered as well.
        var tree = Resource(2, 10f, setup: t => t.lootTable = [new CGatherableObjectLoot { id = Berries, chance = 100, count = 1 }]);

        Rest(tree, 20f);
        Host.Step();

        Assert.Equal((0f, 2, 0), (tree.parameters.health, Dropped(Stone), Dropped(Berries)));
    }

    [Fact]
    public void A_drop_without_a_world_template_is_logged_and_skipped_and_the_hit_goes_on()
    {
        // The row that can't be spawned stands first, to show that the berries after it still
        // drop.
        var tree = Resource(2, 10f, atEnd: true, t => t.lootTable =
        [
            new CGatherableObjectLoot { id = Arrow, chance = 100, count = 1 },
            new CGatherableObjectLoot { id = Berries, chance = 100, count = 1 },
        ]);
        var before = Stats.parameters.experience;
        // The same gap on the other path: here the resource itself is the item without a template,
        // and it fails when a single chunk breaks.
        var perChunk = Resource(2, 10f, setup: t => t.resourceId = Arrow);

        Rest(tree, 20f);
        Rest(perChunk, 15f);
        Host.Step();

        // The 10 points belong to the first tree. The second takes 15 damage, which breaks one
        // chunk and leaves its last one with 5.
        Assert.Equal((0f, 1, 10), (tree.parameters.health, Dropped(Berries), Stats.parameters.experience - before));
        Assert.Equal((1f, 5f), (perChunk.parameters.health, perChunk.currentChunkHealth));
        // Two messages, one from the loot row and one from the broken chunk; both objects are
        // named Tree.
        Assert.Equal(2, LogCapture.Errors.Count(e => e.Contains("Gathering drop skipped, no world template: item 70 of Tree", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_an_item_database_the_resource_says_so_and_drops_nothing()
    {
        var tree = Resource(2, 10f, setup: t => t.itemsCollection = null);

        Rest(tree, 10f);

        Assert.Contains("Items Collection not set for : Tree", LogCapture.Errors);
        // The chunk is used up all the same, from 2 to 1: a missing database stops the drop, not
        // the damage.
        Assert.Equal((1f, 0), (tree.parameters.health, Dropped(Stone)));
    }

    /// <summary>
    /// Time spent active before a disable does not count. With a wait of 10, four seconds active
    /// and then two disabled leave 8 to go, not 4. Ten seconds disabled are enough for the resource
    /// to be back soon after it is enabled.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(4f, 10f, 0f)]
    [InlineData(4f, 2f, 8f)]
    public void Regrowth_counts_the_time_since_the_last_disable(float disableAfter, float enableAfter, float stillToWait)
    {
        var tree = Resource(3, 10f, setup: t => (t.canRegrow, t.regrowTimer) = (true, 10f));
        Rest(tree, 30f);
        Host.StepSeconds(disableAfter);
        tree.GameObject.SetActive(false);
        Host.StepSeconds(enableAfter);
        tree.GameObject.SetActive(true);

        if (stillToWait > 0f)
        {
            // Stops 0.2 seconds short of the expected moment to prove that it has not regrown
            // early; the full second below then carries it past that moment.
            Host.StepSeconds(stillToWait - 0.2f);
            Assert.Equal(0f, tree.parameters.health);
        }

        Host.StepSeconds(1f);

        Assert.Equal(3f, tree.parameters.health);
        // Regrowth restores the chunk count and the health of the current chunk, so the next hit
        // starts on a whole chunk.
        Assert.Equal(10f, tree.currentChunkHealth);
        Assert.True(tree.objectFullState!.ActiveSelf);
        Assert.False(tree.objectHarvestedState!.ActiveSelf);
    }

    /// <summary>
    /// The distance is the bush's x coordinate, so the reach tests take the player to be at the
    /// origin. The stamp is the saved time of gathering, which matters when health is 0.
    /// </summary>
    private CGatherableObjectSimple Bush(float distance, float health = 1f, float stamp = 0f)
    {
        ShowPopups();
        AddText(29, "XP");
        var go = new GameObject("Bush");
        go.SetActive(false);
        go.Transform.Position = new Vector3(distance, 0, 0);
        var collider = go.AddComponent<BoxCollider>();
        var normal = Child(go, "Normal");
        var gathered = Child(go, "Gathered");
        var bush = go.AddComponent<CGatherableObjectSimple>();
        (bush.graphicNormal, bush.graphicGathered, bush.objectForSpawn, bush.spawnCount) = (normal, gathered, dropTemplate, 3);
        (bush.parameters.health, bush.parameters.time) = (health, stamp);
        go.SetActive(true);
        // The collider is not assigned by hand: the bush has to find it on its own object when it
        // is activated.
        Assert.Same(collider, bush.colliderB);
        return bush;
    }

    /// <summary>
    /// The limit of 4 is exclusive: 3.9 is within reach and 4.0 is not.
    /// </summary>
    [Theory]
    [InlineData(3.9f, true)]
    [InlineData(4.0f, false)]
    public void A_tap_harvests_a_bush_only_within_reach(float distance, bool harvested)
    {
        var bush = Bush(distance);
        var before = Stats.parameters.experience;

        bush.MouseClick();
        Host.Step();

        Assert.Equal(harvested ? 0f : 1f, bush.parameters.health);
        Assert.Equal(!harvested, bush.graphicNormal!.ActiveSelf);
        Assert.Equal(harvested, bush.graphicGathered!.ActiveSelf);
        // A harvested bush turns its collider off, and the gathered look takes the place of the
        // normal one.
        Assert.Equal(!harvested, bush.colliderB!.Enabled);
        Assert.Equal(harvested ? 3 : 0, GameObject.FindObjectsOfType<CPickableItem>().Length);
        Assert.Equal(harvested ? 10 : 0, Stats.parameters.experience - before);
        Assert.Equal(harvested ? ["+ 10 XP"] : [], Popups());
    }

    /// <summary>
    /// A stamp of -2000 leaves the bush gathered and -2000.5 brings it back, so the respawn time
    /// must be exceeded and not just reached. No step follows the activation: the state is settled
    /// as the bush is switched on.
    /// </summary>
    [Theory]
    [InlineData(1f, -5000f, true)]
    [InlineData(0f, -2000f, false)]
    [InlineData(0f, -2000.5f, true)]
    public void A_gathered_bush_stands_again_once_its_respawn_time_has_passed_since_the_stamp(float health, float stamp, bool standing)
    {
        var bush = Bush(1f, health, stamp);

        Assert.Equal(standing ? 1f : 0f, bush.parameters.health);
        Assert.Equal(standing, bush.graphicNormal!.ActiveSelf);
        Assert.Equal(standing, bush.colliderB!.Enabled);
    }

    /// <summary>
    /// The return value counts the ticks walked, not the units burnt: three ticks on two units give
    /// 3 and empty the slot, and an empty station still gives 3. Zero or negative ticks give 0 and
    /// leave the fuel alone.
    /// </summary>
    [Theory]
    [InlineData("_", 3, 3, "_")]
    [InlineData("70x2", 3, 3, "_")]
    [InlineData("70x5", 3, 3, "70x2")]
    [InlineData("70x5", 0, 0, "70x5")]
    [InlineData("70x5", -2, 0, "70x5")]
    public void The_fuel_station_burns_a_unit_per_tick(string slots, int ticks, int walked, string left)
    {
        var station = new GameObject("FuelStation").AddComponent<CFuelStation>();
        station.fuelContainer = Container(slots);
        station.fuelItemId = Arrow;

        Assert.Equal(slots != "_", station.HasFuel());
        Assert.Equal(walked, station.BurnFuel(ticks));
        Assert.Equal(left, Render(station.fuelContainer));
    }

    [Fact]
    public void A_lock_sets_the_four_sliders_and_reports_a_missing_one()
    {
        var locker = new GameObject("Locker").AddComponent<CLocker>();
        // One slider fewer than the lock has settings for, so setup must report the fourth and
        // still fill in the other three.
        locker.sliders = Enumerable.Range(0, 3).Select(_ => new GameObject("Slider").AddComponent<CLockerSlider>()).ToArray<CLockerSlider?>();

        locker.SetupLock(new CLokerParameters { speed_2 = 0.5f, range_3 = 0.1f });

        // Nothing was set for the first slider, so it shows the default speed and range. Names
        // count from one and the array from zero: speed_2 ends up in sliders[1] and range_3 in
        // sliders[2].
        Assert.Equal((0.05f, 0.25f), (locker.sliders[0]!.slideSpeed, locker.sliders[0]!.lockDistance));
        Assert.Equal(0.5f, locker.sliders[1]!.slideSpeed);
        Assert.Equal(0.1f, locker.sliders[2]!.lockDistance);
        Assert.Contains(LogCapture.Errors, e => e.Contains("slider 4", StringComparison.Ordinal));
    }

    [Fact]
    public void The_build_marker_turns_its_content_and_shows_when_it_is_blocked()
    {
        var marker = new GameObject("Marker").AddComponent<CDraggableBuildMarker>();
        var content = new GameObject("Content");
        content.Transform.SetParent(marker.Transform, false);
        marker.contentTransform = content.Transform;
        marker.gridRenderer = new GameObject("Grid").AddComponent<MeshRenderer>();

        marker.ClickReporter("left");
        marker.ClickReporter("left");
        marker.ClickReporter("right");
        // Not a direction the marker turns for. Two lefts and one right leave a single quarter
        // turn, and this click must not add to it.
        marker.ClickReporter("up");
        marker.BuildIsBlocked(true);

        // Compares where the content faces instead of the quaternions, because a quaternion and
        // its negative describe the same rotation.
        var forward = Vector3.Transform(Vector3.UnitZ, content.Transform.Rotation);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, Quat.AngleAxis(90f, Vector3.UnitY)), forward) < 1e-4f);
        Assert.True(marker.isBlocked);
        Assert.Equal(marker.blockedColor, marker.gridRenderer.Material.Color);
    }

    /// <summary>
    /// Health falls into bands: 60 gets the colour for 50, and exactly 20 still gets the one for
    /// 20. At 10 no band applies and the renderer keeps the colour it had. Outside build mode the
    /// normal colour is set whatever the health.
    /// </summary>
    [Theory]
    [InlineData(100f, true, "100")]
    [InlineData(60f, true, "50")]
    [InlineData(20f, true, "20")]
    [InlineData(10f, true, "none")]
    [InlineData(10f, false, "normal")]
    public void A_structure_in_build_mode_is_tinted_by_its_health(float health, bool mode, string tint)
    {
        var wall = new GameObject("Wall").AddComponent<CBuildableItem>();
        wall.modelRenderer = wall.GameObject.AddComponent<MeshRenderer>();
        // Serves as a marker colour, so that a tint which was not applied can be told from one
        // that was.
        var untouched = new Color(0.1f, 0.2f, 0.3f);
        wall.modelRenderer.Material.Color = untouched;
        wall.parameters.health = health;

        wall.InBuilderMode(mode);

        var expected = tint switch
        {
            "100" => wall.health100,
            "50" => wall.health50,
            "20" => wall.health20,
            "normal" => wall.normalColor,
            _ => untouched,
        };
        Assert.Equal(expected, wall.modelRenderer.Material.Color);
    }

    [Fact]
    public void Boarding_the_raft_locks_the_player_shows_the_paddle_and_is_refused_twice()
    {
        var raft = new GameObject("Raft").AddComponent<CRaftBase>();
        var seat = new GameObject("Seat");
        seat.Transform.Position = new Vector3(10, 1, 0);
        raft.playerPlace = seat.Transform;
        Hub.playerInteraction = Controller;
        Hub.uiRaftLeaveButton = new GameObject("Leave");
        Hub.uiRaftLeaveButton.SetActive(false);
        Inventory.veslo = new GameObject("Paddle");
        Inventory.veslo.SetActive(false);

        raft.ClickReporter("useRaft");
        // Moves the player off the seat, so a second boarding would show by putting them back at
        // (10, 1, 0).
        PlayerObject.Transform.Position = Vector3.Zero;
        raft.ClickReporter("useRaft");

        // The refused click must not undo the first one either: the player is still aboard and
        // locked.
        Assert.True(raft.isOnRaft && Controller.raftLock && Controller.actionsLock);
        Assert.True(Inventory.veslo.ActiveSelf && Hub.uiRaftLeaveButton.ActiveSelf);
        Assert.Equal(Vector3.Zero, PlayerObject.Transform.Position);

        // Without the world's cell search no land is found, so the player stays aboard.
        raft.LeaveRaft();
        Assert.True(raft.isOnRaft && Controller.raftLock);
    }
}
