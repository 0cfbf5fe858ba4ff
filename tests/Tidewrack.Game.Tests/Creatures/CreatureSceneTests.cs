/*
 * Runs the shipped home island scenes with the real world, spawner and hub, and watches what the
 * creatures do over simulated time. Load seeds the random numbers, loads a scene and steps until
 * the island is ready; both tests begin with it. The day test moves the player to make the world
 * show and hide one creature, and compares the live object with its record. The night test mostly
 * observes, frame by frame, until it has seen a hit, a kill and loot.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Creatures;
using Tidewrack.Game.Generation;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Creatures;

/// <summary>The shipped creatures in the shipped home island scenes.</summary>
public sealed class CreatureSceneTests : EngineTest
{
    private IslandPreviewStarter Load(string scene)
    {
        // Seeded before the scene loads, so that the random draws made while loading and
        // generating repeat from run to run.
        Rand.Seed(2024);
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Assert.True(Engine.Scenes.LoadNow(scene));
        var starter = GameObject.Find("Preview")!.GetComponent<IslandPreviewStarter>()!;
        // Nothing about the world may be read until the starter reports done; the limit turns a
        // generation that never ends into a failure.
        Assert.True(Host.StepUntil(() => starter.done, 600));
        return starter;
    }

    /// <summary>
    /// Flattens the grid of cells into one list. ToList takes a snapshot, so the same record
    /// objects can be followed while the world shows and hides their creatures.
    /// </summary>
    private static List<CWorldGameObject> CreatureRecords(CWorld world) =>
        world.cells.SelectMany(r => r).SelectMany(c => c.objects).Where(r => r.prefabName is "Zombie" or "Wolf").ToList();

    [Fact]
    public void The_home_island_streams_its_creatures_so_only_those_near_the_player_live_and_their_records_keep_their_state()
    {
        Load("HomeIsland");
        var world = GameObject.Find("World")!.GetComponent<CWorld>()!;
        var player = GameObject.Find("Player")!;
        var records = CreatureRecords(world);
        Assert.Contains(records, r => r.prefabName == "Zombie");
        Assert.Contains(records, r => r.prefabName == "Wolf");

        // Walk up to a creature's record: it is shown from the pool, with the template's full health.
        Input.RegisterVirtualAxis("Horizontal");
        Input.RegisterVirtualAxis("Vertical");
        // Takes the record nearest to the player; the test then stands 6 units beside it, slightly
        // above its height.
        var record = records.OrderBy(r => Vector3.Distance(r.position, player.Transform.Position)).First();
        player.Transform.Position = record.position + new Vector3(6, 0.05f, 0);
        Host.StepSeconds(4f);
        var live = Assert.IsAssignableFrom<CAIHunter>(record.worldObject);
        Assert.Same(world.Transform, live.Transform.Parent);
        Assert.Equal(live.parameters.health, live.defaultHealth);
        var alive = Engine.FindObjectsOfType<CAIHunter>();
        // Fewer live hunters than records shows that distant ones exist only as data; the next
        // check bounds how far the live ones may be.
        Assert.True(alive.Length < records.Count);
        Assert.All(alive, h => Assert.True(Vector3.Distance(h.Transform.Position, player.Transform.Position) < 80f));

        // Hurt it, walk far away: its record takes the state; come back: the creature has it again.
        live.parameters.health = 25f;
        // Kept from before the creature is hidden, to tell full health from current health later.
        var full = live.defaultHealth;
        player.Transform.Position = live.Transform.Position + new Vector3(0, 0.05f, 50); // in the band the world hides

        Host.StepSeconds(8f);
        Assert.Null(record.worldObject);
        Assert.Equal(25f, record.parameters!.health);
        player.Transform.Position = record.position + new Vector3(6, 0.05f, 0);
        Host.StepSeconds(4f);
        var again = Assert.IsAssignableFrom<CAIHunter>(record.worldObject);
        // The returning creature has its 25 health but its old full value. Were defaultHealth
        // taken from the restored health, it would read 25 as well.
        Assert.Equal((25f, full), (again.parameters.health, again.defaultHealth));
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void At_night_zombies_come_at_the_player_hit_him_and_fall_to_his_shots_leaving_loot()
    {
        Load("HomeIslandNight");
        var hub = CGameManager.manager!;
        Assert.True(hub.dayNightCycle!.IsNight());
        var spawner = GameObject.Find("NightSpawner")!.GetComponent<CEnemySpawner>()!;
        var player = hub.playerObject!;
        var stats = hub.playerStats!;
        var health = 0f;
        var bar = hub.enemyHealthBarShower!;
        var first = new Dictionary<GameObject, float>();
        var hitFor20 = false;
        var barShown = false;
        CAIZombie? killed = null;
        var loot = false;

        // The spawner rolls every 4 s and one kill in three leaves nothing: two minutes leave room for both.
        for (var frame = 0; frame < 30 * 120 && (killed == null || !hitFor20 || !loot); frame++)
        {
            Host.Step();
            foreach (var enemy in spawner.enemies.Where(e => e.IsAlive() && !first.ContainsKey(e)))
            {
                // Noted in the frame an enemy is first seen. The later check allows 19 to 21,
                // which leaves room for movement around a distance of 20.
                first[enemy] = Vector3.Distance(enemy.Transform.Position, player.Transform.Position);
            }

            if (!hitFor20 && Engine.FindObjectsOfType<FloatingText>().Any(t => t.animator!.GetComponent<Text>()!.Value == "- 20 "))
            {
                (hitFor20, health) = (true, stats.parameters.healthCurrent);
            }

            barShown |= bar.HealthUI!.ActiveSelf;
            // Keeps the first dead zombie found, since its animation and corpse are checked after
            // the loop.
            killed ??= spawner.enemies.Where(e => e.IsAlive()).Select(e => e.GetComponent<CAIZombie>()!).FirstOrDefault(z => z.isDead);
            // Counts a pickable only if it has no parent and its id is in the dead zombie's table.
            // A drop from a later kill with such an id serves as well.
            loot |= killed != null && Engine.FindObjectsOfType<CPickableItem>()
                .Any(p => p.Transform.Parent == null && killed.lootTable.Any(row => row.itemID == p.itemId));
        }

        Assert.NotEmpty(first);
        Assert.All(first.Values, d => Assert.InRange(d, 19f, 21f));
        Assert.True(hitFor20, "no hit on the player");
        Host.StepSeconds(2f);
        Assert.True(stats.parameters.healthCurrent < health, $"health {stats.parameters.healthCurrent} of {health}");
        Assert.True(barShown, "the enemy bar never showed");
        Assert.NotNull(killed);
        Assert.Contains(killed.animController!.CurrentStateName, new[] { "Death", "Dead" });
        Assert.True(loot, "no kill left loot");
        // 600 frames, or 20 seconds, for the corpse to go.
        Assert.True(Host.StepUntil(() => killed.CorpseGone, 30 * 20));
        Assert.Empty(LogCapture.Errors);
    }
}
