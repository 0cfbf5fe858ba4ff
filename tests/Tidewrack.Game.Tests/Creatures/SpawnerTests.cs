/*
 * Drives CEnemySpawner through simulated nights and days and checks when enemies come, how many,
 * how far away, and when they leave its list. The constructor builds one zombie template, which
 * NewSpawner uses unless a test passes another object. Tests set the hour, usually seed the random
 * numbers, create the spawner and then step Host, since spawning depends on timed rolls. Watch and
 * the speech test look at every frame to catch the one in which an enemy appears.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Creatures;

namespace Tidewrack.Game.Tests.Creatures;

/// <summary>The night spawner, with a zombie template of the test's own making.</summary>
public sealed class SpawnerTests : CreatureTest
{
    private readonly GameObject template;

    public SpawnerTests() => template = ZombieTemplate();

    private CEnemySpawner NewSpawner(GameObject? enemy = null)
    {
        var go = new GameObject("NightSpawner");
        // Inactive until enemyToSpawn is assigned, so the spawner never starts up without it.
        go.SetActive(false);
        var spawner = go.AddComponent<CEnemySpawner>();
        spawner.enemyToSpawn = enemy ?? template;
        go.SetActive(true);
        return spawner;
    }

    /// <summary>Steps frame by frame and notes each new enemy's distance from the player the frame it came.</summary>
    private List<float> Watch(CEnemySpawner spawner, float seconds, ref int most)
    {
        var distances = new List<float>();
        var known = new HashSet<GameObject>();
        // Host runs 30 frames a second, so 400 seconds are 12000 steps.
        for (var frame = 0; frame < seconds * 30; frame++)
        {
            Host.Step();
            // HashSet.Add returns true only the first time, so an enemy is measured once, in its
            // first frame, before it can walk closer. The highest count is taken here too, because
            // a new arrival is what raises it.
            foreach (var enemy in spawner.enemies.Where(e => e.IsAlive() && known.Add(e)))
            {
                distances.Add(Vector3.Distance(enemy.Transform.Position, PlayerObject.Transform.Position));
                most = Math.Max(most, spawner.enemies.Count);
            }
        }

        return distances;
    }

    [Fact]
    public void By_night_no_more_than_four_come_each_twenty_from_the_player_and_each_hunts_him_from_its_first_step()
    {
        Rand.Seed(11);
        Hour(21f);

        // They walk up to him and stay, harmless, so the meter's check finds them all near a living player.
        FlatNavMesh();
        // Zero damage keeps the player alive for the whole 400 seconds, however long the zombies
        // stand beside him.
        var spawner = NewSpawner(ZombieTemplate(z => z.attackDamage = 0f));
        var most = 0;
        var distances = Watch(spawner, 400f, ref most);
        // Four come although enemiesMax is 3, as checked below, so a list of three still admits
        // one more.
        Assert.Equal(4, most);
        // Only four arrivals in all, so none was lost and replaced along the way.
        Assert.Equal(4, distances.Count);
        Assert.All(distances, d => Assert.Equal(20f, d, 0.01f));
        Assert.All(spawner.enemies, e =>
        {
            Assert.Same(spawner.Transform, e.Transform.Parent);
            var zombie = e.GetComponent<CAIZombie>()!;
            Assert.True(zombie.isAlarmed && zombie.isAlarmedAgainstPlayer && !zombie.canRoam);
            Assert.Same(PlayerObject, zombie.currentTarget);
        });
        Assert.Equal(4f, Cycle.spottedEnemies, 3); // one share each, the spawner's own raise adds nothing
        Assert.Equal(3, spawner.enemiesMax);
    }

    [Fact]
    public void By_day_nothing_comes_but_those_left_more_than_a_hundred_away_still_go()
    {
        Hour(10f);
        var spawner = NewSpawner();
        // The limit itself is tested: exactly 100 away stays, 100.01 goes.
        var near = Instantiate(new Vector3(100, 0, 0));
        var far = Instantiate(new Vector3(100.01f, 0, 0));
        spawner.enemies.AddRange([near, far]);
        // Just past the four second roll. The distant enemy has left the list by then, and its
        // object is checked one step later.
        Host.StepSeconds(4.1f);
        Assert.Equal([near], spawner.enemies);
        Host.Step();
        Assert.False(far.IsAlive());
        // Ten more roll intervals by day, in which nothing may be added.
        Host.StepSeconds(40f);
        Assert.Equal([near], spawner.enemies);
    }

    private static GameObject Instantiate(Vector3 at)
    {
        var go = new GameObject("Tracked");
        go.Transform.Position = at;
        return go;
    }

    /// <summary>
    /// Both ends are exclusive: 20 and 6 still count as day, while 20.01 and 5.99 are night. The
    /// night spans midnight, so an hour belongs to it when it is above 20 or below 6.
    /// </summary>
    [Theory]
    [InlineData(20f, false)]
    [InlineData(20.01f, true)]
    [InlineData(5.99f, true)]
    [InlineData(6f, false)]
    public void Night_begins_just_after_its_hour_and_ends_at_its_end(float hour, bool night)
    {
        Hour(hour);
        Assert.Equal(night, Cycle.IsNight());
    }

    [Theory]
    [InlineData("light")]
    [InlineData("house")]
    [InlineData("raft")]
    public void A_light_an_interior_or_the_raft_keeps_them_away_but_not_from_going(string shelter)
    {
        Rand.Seed(11);
        Hour(23f);
        switch (shelter)
        {
            case "light":
                // The lamp is nothing but a sphere collider on the Light layer, two units from the
                // player.
                var lamp = new GameObject("Torch") { Layer = Layers.NameToLayer("Light") };
                lamp.AddComponent<SphereCollider>().Radius = 0.5f;
                lamp.Transform.Position = new Vector3(2, 0, 0);
                break;
            case "house":
                Cycle.isInHouse = true;
                break;
            default:
                Controller.raftLock = true;
                break;
        }

        var spawner = NewSpawner();
        var far = Instantiate(new Vector3(0, 0, 150));
        spawner.enemies.Add(far);
        Host.StepSeconds(120f);
        // One check covers both claims: the enemy 150 away has been removed, and in 120 seconds,
        // about 30 rolls, none has arrived.
        Assert.Empty(spawner.enemies);
    }

    [Fact]
    public void The_speech_line_comes_only_with_a_spawn()
    {
        Rand.Seed(3);
        Hour(23f);
        var spawner = NewSpawner();
        var spawns = 0;
        var lines = 0;
        var wasShown = false;
        var known = new HashSet<GameObject>();
        for (var frame = 0; frame < 30 * 200; frame++)
        {
            Host.Step();
            var shown = PlayerSays.Length > 0;
            // The count has a side effect: it visits the whole list and adds each enemy to known.
            // Any would stop at the first new one and leave others to look new a frame later.
            var spawned = spawner.enemies.Count(known.Add) > 0;
            spawns += spawned ? 1 : 0;
            // Only the change from hidden to shown counts, so a line that stays up for many frames
            // is one line.
            if (shown && !wasShown)
            {
                lines++;
                Assert.True(spawned, "a line without a spawn");
                Assert.Equal("Something is moving out there in the dark...", PlayerSays);
            }

            wasShown = shown;
            // Iterates over a copy, so the loop does not depend on the spawner's list staying
            // unchanged.
            foreach (var enemy in spawner.enemies.ToArray())
            {
                GameObject.Destroy(enemy); // keep room for the next roll
            }
        }

        // Some spawns must speak and some must stay silent, so the line is neither missing nor
        // tied to every spawn.
        Assert.True(lines > 0 && lines < spawns, $"{lines} lines, {spawns} spawns");
    }

    [Fact]
    public void A_spawned_zombie_whose_corpse_is_gone_is_dropped_so_kills_never_stop_the_spawner()
    {
        Rand.Seed(11);
        Hour(23f);
        var spawner = NewSpawner();
        var kills = 0;
        // Six kills are more than the four the list can hold, so the goal is reached only if dead
        // zombies make room. Each blow of 500 far exceeds the template's 100 health.
        for (var second = 0; second < 300 && kills < 6; second++)
        {
            Host.StepSeconds(1f);
            foreach (var zombie in spawner.enemies.Where(e => e.IsAlive()).Select(e => e.GetComponent<CAIZombie>()!).Where(z => !z.isDead))
            {
                zombie.TakeDamage(new CDamage(500f, PlayerObject));
                kills++;
            }
        }

        Assert.Equal(6, kills);
        Assert.True(spawner.enemies.Count <= 4);
    }

    [Fact]
    public void An_enemy_that_is_no_zombie_is_placed_and_tracked_but_neither_sent_nor_counted()
    {
        var plain = new GameObject("Crate");
        plain.SetActive(false);
        Hour(23f);
        var spawner = NewSpawner(plain);
        // SpawnEnemy may place nothing on a given roll, so seeds are tried in turn until one
        // succeeds; the bound keeps the search finite.
        for (var seed = 0; spawner.enemies.Count == 0 && seed < 1000; seed++)
        {
            Rand.Seed(seed);
            spawner.SpawnEnemy();
        }

        var crate = Assert.Single(spawner.enemies);
        Assert.Null(crate.GetComponent<CAIZombie>());
        // Shorter than the four second roll interval.
        Host.StepSeconds(3.5f);
        Assert.Equal(0f, Cycle.spottedEnemies);
    }

    [Fact]
    public void Without_the_hub_object_the_spawner_stays_idle()
    {
        // Renaming the object is enough to leave gameManager null, so the spawner finds the hub by
        // name. It has to happen before the spawner is created.
        Hub.GameObject.Name = "HUB";
        Hour(23f);
        var spawner = NewSpawner();
        Host.StepSeconds(60f);
        Assert.Null(spawner.gameManager);
        Assert.Empty(spawner.enemies);
    }
}
