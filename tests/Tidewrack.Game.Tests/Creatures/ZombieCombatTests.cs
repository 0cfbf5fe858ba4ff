/*
 * Follows a zombie from its hunt through swings, staggers and death to its loot and corpse, along
 * with the effects on experience, quests, analytics, the threat meter and the health bar. Tests
 * about the order of states call StateMachine through Steps, where no time passes, while those
 * about movement, locks and sinking run the clock with Host. Keeping the two apart matters,
 * because a stagger's length is counted in steps but the lock against a new one in seconds. The
 * callback passed to NewZombie sets fields needed when the creature comes up, and the record in
 * parameters carries health and death over to another instance.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Creatures;
using Tidewrack.Game.Generation;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Creatures;

/// <summary>The zombie's states, its swing, what a hit and its death do, and its corpse.</summary>
public sealed class ZombieCombatTests : CreatureTest
{
    /// <summary>
    /// A sender that is not the player, so a kill by it earns no experience and counts for no
    /// quest.
    /// </summary>
    private static GameObject Trap() => new("Trap");

    /// <summary>Steps the machine by hand (no time passes) and gives the state after each step.</summary>
    private static List<EAIActions> Steps(CAIBase creature, int count)
    {
        var states = new List<EAIActions>();
        for (var i = 0; i < count; i++)
        {
            creature.StateMachine();
            states.Add(creature.currentAction);
        }

        return states;
    }

    /// <summary>
    /// The timer is the damage less 10: 25 gives 15 and 10 gives 0. A hit of 10 is thus the
    /// lightest that staggers.
    /// </summary>
    [Theory]
    [InlineData(25f, 15f, 16)]
    [InlineData(10f, 0f, 1)]
    public void A_heavy_hit_staggers_for_a_number_of_steps_that_grows_with_the_damage(float damage, float timer, int staggerSteps)
    {
        var zombie = NewZombie(new Vector3(0, 0, 5));
        zombie.bloodParticleSystem = new GameObject("Blood").AddComponent<ParticleEmitter>();
        zombie.TakeDamage(new CDamage(damage, Trap()));
        Assert.Equal(timer, zombie.actionTimer);
        Assert.True(zombie.isStaggered && zombie.stunStatusObject!.ActiveSelf);
        Assert.True(zombie.bloodParticleSystem.IsPlaying);

        // For 25 damage this makes 18 steps: 17 that leave the zombie in stagger and one that
        // returns it to idle. For 10 damage it is two and one.
        var states = Steps(zombie, staggerSteps + 2);
        Assert.Equal(Enumerable.Repeat(EAIActions.stagger, staggerSteps + 1).Append(EAIActions.idle), states);
        Assert.False(zombie.isStaggered || zombie.stunStatusObject.ActiveSelf);
    }

    [Fact]
    public void A_second_heavy_hit_within_two_seconds_does_not_stagger_again_and_a_light_one_neither_bleeds_nor_staggers()
    {
        var zombie = NewZombie(new Vector3(0, 0, 5), z => z.parameters.health = 200f);
        zombie.TakeDamage(new CDamage(25f, Trap()));
        // Thirty steps by hand use up the stagger without moving the clock, so what can still hold
        // off the next one is the two-second lock.
        Steps(zombie, 30);
        Assert.False(zombie.isStaggered);
        Host.StepSeconds(1.5f);
        zombie.TakeDamage(new CDamage(40f, Trap()));
        Assert.False(zombie.isStaggered);
        // Now 2.1 s after the first hit, the lock is over, so the ignored hit at 1.5 s did not
        // extend it.
        Host.StepSeconds(0.6f);
        // Just under the threshold of 10. It must not start a lock either, or the hit of 12 that
        // follows at the same moment would not stagger.
        zombie.TakeDamage(new CDamage(9.9f, Trap()));
        Assert.False(zombie.isStaggered);
        zombie.TakeDamage(new CDamage(12f, Trap()));
        Assert.Equal(2f, zombie.actionTimer);
        Assert.True(zombie.isStaggered);
    }

    [Fact]
    public void A_zombie_hidden_in_the_middle_of_a_swing_or_a_stagger_lock_is_not_stuck_in_it_when_shown_again()
    {
        FlatNavMesh();
        Hour(22f);
        var zombie = NewZombie(new Vector3(0, 0, 1.8f), facing: -Vector3.UnitZ);
        zombie.ForceTarget(PlayerObject);
        Assert.True(Host.StepUntil(() => zombie.isAttacking, 60));
        // A hit of 20 in the middle of the swing turns on staggerDisabled, so both flags are set
        // when the object is hidden.
        zombie.TakeDamage(new CDamage(20f, null));
        Assert.True(zombie.staggerDisabled);
        zombie.GameObject.SetActive(false);
        zombie.GameObject.SetActive(true);
        Assert.False(zombie.isAttacking || zombie.staggerDisabled);
        // Disabling also ended the hunt, so the target is forced again. The popup then shows that
        // a new swing runs right through to its hit.
        zombie.ForceTarget(PlayerObject);
        Assert.True(Host.StepUntil(() => Popups().Contains("- 20 "), 150));
    }

    /// <summary>
    /// From 3 the count reads 2, 1 and then -1, passing zero within the third step, and that is
    /// when the corpse goes. From 0 the first step already reads -1, so the countdown never runs
    /// out and the body stays.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 2, 1, -1, -2, -3 })]
    [InlineData(0, new[] { -1, -2, -3, -4, -5 })]
    public void The_corpse_sinks_at_the_last_death_step_and_with_no_countdown_stays(int ticks, int[] countdown)
    {
        var goes = ticks > 0;
        var zombie = NewZombie(new Vector3(0, 0, 5), z => z.ticksToAutoDestroy = ticks);
        zombie.GameObject.SetActive(false);
        zombie.GameObject.SetActive(true); // the countdown is set at every enable
        zombie.TakeDamage(new CDamage(150f, Trap()));
        Assert.True(zombie.isDead && zombie.parameters.destroyNeeded);
        Assert.Equal(EAIActions.death, zombie.currentAction);
        var start = zombie.Transform.Position.Y;
        var seen = new List<int>();
        for (var step = 1; step <= 5; step++)
        {
            zombie.StateMachine();
            seen.Add(zombie.ticksToAutoDestroyDone);
        }

        Assert.Equal(countdown, seen);
        // Nine seconds give the sinking time to finish, since the hand-made steps took none.
        Host.StepSeconds(9f);
        Assert.Equal(goes, zombie.CorpseGone);
        Assert.Equal(!goes, zombie.graphicModels[0].ActiveSelf);
        // The sunk corpse ends 200 / 30, about 6.67, below where it died; one that stays keeps its
        // height.
        Assert.Equal(goes ? start - 200f / 30f : start, zombie.Transform.Position.Y, 3);
        Assert.True(zombie.GameObject.ActiveSelf); // the object stays for its record
    }

    [Fact]
    public void Dead_stays_dead_from_its_record_and_comes_back_as_its_corpse()
    {
        var zombie = NewZombie(new Vector3(0, 0, 5));
        zombie.TakeDamage(new CDamage(150f, PlayerObject));
        // The copy stands for what outlives the creature. destroyNeeded has to be in it, because
        // the second zombie knows of its death from the record alone.
        var record = new CWorldObjectBaseParameters();
        record.CopyFrom(zombie.parameters);
        Assert.True(record.destroyNeeded);

        var again = NewZombie(new Vector3(3, 0, 5), z => z.parameters.CopyFrom(record));
        Assert.True(again.isDead);
        Assert.Equal(EAIActions.death, again.currentAction);
        Assert.False(again.fakeShadow!.ActiveSelf);
        // Lets the new zombie run its own steps, which must neither revive it nor turn its
        // collision back on.
        Host.StepSeconds(3f);
        Assert.True(again.isDead);
        Assert.False(again.collisionObject!.Enabled);
    }

    [Fact]
    public void With_three_skins_each_comes_up_and_the_shown_one_carries_the_texture_that_blinks_at_a_hit()
    {
        // A fixed seed makes the thirty draws repeatable, so finding all three skins does not
        // depend on luck.
        Rand.Seed(7);
        var seen = new HashSet<int>();
        CAIZombie? last = null;
        for (var i = 0; i < 30; i++)
        {
            last = NewZombie(new Vector3(i, 0, 20), z =>
            {
                z.randomSkinOnAwake = true;
                z.graphicModels = [Skin(z, "A"), Skin(z, "B"), Skin(z, "C")];
            });
            seen.Add(last.parameters.type);
            Assert.Equal(1, last.graphicModels.Count(m => m.ActiveSelf));
            Assert.True(last.graphicModels[last.parameters.type].ActiveSelf);
        }

        Assert.Equal([0, 1, 2], seen.Order());
        var skin = last!.graphicModels[last.parameters.type].GetComponent<FigureRenderer>()!;
        var texture = skin.Material.MainTexture;
        // The type is the index of the shown model, so it also picks the letter: type 1 shows
        // skinB.
        Assert.Equal("skin" + "ABC"[last.parameters.type], texture!.Name);
        last.TakeDamage(new CDamage(1f, Trap()));
        // The blink takes the texture off the shown skin and puts the same one back within 0.2 s.
        // It therefore has to work on the model chosen at random, not on a fixed one.
        Assert.Null(skin.Material.MainTexture);
        Host.StepSeconds(0.2f);
        Assert.Same(texture, skin.Material.MainTexture);

        // With a single model there is nothing to draw from, so the type stays 0 even with
        // randomSkinOnAwake.
        var single = NewZombie(new Vector3(0, 0, 30), z => z.randomSkinOnAwake = true);
        Assert.Equal(0, single.parameters.type);
    }

    /// <summary>
    /// Gives the model a texture named after it, so the shown skin can be recognised by its
    /// texture.
    /// </summary>
    private static GameObject Skin(CAIZombie zombie, string name)
    {
        var go = new GameObject("Skin" + name);
        go.Transform.SetParent(zombie.Transform, false);
        go.AddComponent<FigureRenderer>().Material.MainTexture = new Texture2D(2, 2) { Name = "skin" + name };
        return go;
    }

    [Fact]
    public void A_kill_by_the_player_pays_counts_and_reports_once_and_drops_its_loot()
    {
        Reporter();
        var quests = new GameObject("QUEST_BASE").AddComponent<Tidewrack.Game.Quests.CQuestDataBase>();
        // killedCounter counts down, so one kill takes it from 2 to 1.
        quests.questsActive.Add(new Tidewrack.Game.Quests.CQuest { id = 3, type = Tidewrack.Game.Quests.EQuestType.kill_zombies, killedCounter = 2 });
        Hub.questDataBase = quests;
        var experience = Stats.parameters.experience;
        var zombie = NewZombie(new Vector3(0, 0, 2), z => z.lootTable = [new CAILootTable { itemID = Cloth, dropChance = 100f, count = 3 }]);
        // With 100 health the second hit kills. The third strikes a corpse and must not pay,
        // count, report or drop anything again.
        zombie.TakeDamage(new CDamage(60f, PlayerObject));
        zombie.TakeDamage(new CDamage(60f, PlayerObject));
        zombie.TakeDamage(new CDamage(60f, PlayerObject));
        Host.Step();

        Assert.Equal(experience + 10, Stats.parameters.experience);
        Assert.Equal(1, Stats.parameters.killedZombies);
        Assert.Equal(["""{"event":"killed_zombie"}"""], AnalyticsLines());
        Assert.Single(Popups(), p => p == "+ 10 XP");
        Assert.Equal(1, quests.questsActive[0].killedCounter);
        var drop = Assert.Single(Engine.FindObjectsOfType<CPickableItem>());
        Assert.Equal((Cloth, 3, 3), (drop.itemId, drop.itemCount, drop.item!.count));
        var offset = drop.Transform.Position - zombie.Transform.Position;
        Assert.Equal(1.5f, offset.Y, 3);
        // Measures the distance on the ground and not the direction, so the loot may land anywhere
        // on a circle of 1.5 around the body.
        Assert.Equal(1.5f, new Vector2(offset.X, offset.Z).Length(), 3);
        Assert.False(zombie.fakeShadow!.ActiveSelf);
    }

    [Fact]
    public void A_kill_by_a_trap_pays_nothing_but_lowers_the_threat_meter_and_drops_the_loot()
    {
        Reporter();
        Hour(22f);
        var zombie = NewZombie(new Vector3(0, 0, 8), z => z.lootTable = [new CAILootTable { itemID = Cloth, dropChance = 100f }]);
        var experience = Stats.parameters.experience;
        zombie.ForceTarget(PlayerObject);
        // Gives the alarm's rise time to finish, so the meter stands at 1 before the kill takes it
        // back down.
        Host.StepSeconds(3.5f);
        Assert.Equal(1f, Cycle.spottedEnemies, 3);
        zombie.TakeDamage(new CDamage(500f, Trap()));
        Host.StepSeconds(3.5f);
        Assert.Equal(0f, Cycle.spottedEnemies);
        Assert.Equal((0, experience), (Stats.parameters.killedZombies, Stats.parameters.experience));
        Assert.Empty(AnalyticsLines());
        Assert.Single(Engine.FindObjectsOfType<CPickableItem>());
    }

    [Theory]
    [InlineData("Zombie")]
    [InlineData("Wolf")]
    public void A_loot_row_without_an_item_or_a_world_template_is_logged_and_skipped_and_the_death_goes_on(string kind)
    {
        Database.GetItemById(Stone)!.worldRepresentationPrefab = null;
        // The two bad rows come before the good one, so the single drop at the end shows that the
        // loop goes on past both.
        List<CAILootTable> Rows() =>
        [
            new CAILootTable { itemID = 999, dropChance = 100f },
            new CAILootTable { itemID = Stone, dropChance = 100f },
            new CAILootTable { itemID = Cloth, dropChance = 100f },
        ];
        CAIHunter creature = kind == "Wolf" ? NewWolf(new Vector3(0, 0, 8), w => w.lootTable = Rows()) : NewZombie(new Vector3(0, 0, 8), z => z.lootTable = Rows());
        // Sent by method name, so the same line serves a wolf and a zombie.
        creature.SendMessage("TakeDamage", new CDamage(500f, PlayerObject));
        Assert.Equal([kind + ": loot item 999 is not in the item database; nothing dropped.", kind + ": loot item 5 has no world template; nothing dropped."],
            LogCapture.Errors);
        Assert.Single(Engine.FindObjectsOfType<CPickableItem>());
        // The shadow and the record flag are checked after the loot errors to show that the rest
        // of the death still ran.
        Assert.False(creature.fakeShadow!.ActiveSelf);
        Assert.True(creature.isDead && creature.parameters.destroyNeeded);
    }

    [Fact]
    public void Only_the_player_can_be_forced_on_a_zombie()
    {
        var zombie = NewZombie(new Vector3(0, 0, 8), z => z.canRoam = true);
        // A target other than the player must leave the zombie untouched, including canRoam, which
        // forcing the player turns off.
        zombie.ForceTarget(Trap());
        Assert.True(zombie.canRoam);
        Assert.False(zombie.isAlarmed || zombie.isAlarmedAgainstPlayer);
        Assert.Null(zombie.currentTarget);
        zombie.ForceTarget(PlayerObject);
        Assert.False(zombie.canRoam);
        Assert.True(zombie.isAlarmed && zombie.isAlarmedAgainstPlayer);
        Assert.Equal((PlayerObject, Vector3.Zero), (zombie.currentTarget, zombie.currentTargetVec));
    }

    [Fact]
    public void A_zombie_sent_at_the_player_walks_up_and_hits_him_for_twenty()
    {
        FlatNavMesh();
        Hour(22f);
        var health = Stats.parameters.healthCurrent;
        var zombie = NewZombie(new Vector3(0, 0, 8), facing: -Vector3.UnitZ);
        zombie.ForceTarget(PlayerObject);
        Assert.True(Host.StepUntil(() => Popups().Contains("- 20 "), 300));
        Assert.InRange(Vector3.Distance(zombie.Transform.Position, Vector3.Zero), 1f, 2f);
        Host.StepSeconds(2f);
        // At least 20 is lost and not exactly 20, since the extra two seconds leave room for
        // another swing.
        Assert.True(Stats.parameters.healthCurrent <= health - 20f, $"health {Stats.parameters.healthCurrent}");
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void A_zombie_that_loses_sight_of_its_target_long_enough_gives_it_up_and_stands_down_once()
    {
        FlatNavMesh();
        Hour(22f);
        PlayerObject.SetActive(false); // else the walk's search would take him instead
        var npc = Character(new Vector3(0, 0, 40), "NPC"); // beyond the walk's search, which would take it again
        Wall(new Vector3(0, 1, 30), new Vector3(10, 3, 0.3f));
        var zombie = NewZombie(new Vector3(0, 0, 10), z => z.looseAfterChecksCount = z._looseAfterChecksCount = 3);
        // Alarm, target and walk state are set by hand, so the zombie starts out chasing a
        // character behind the wall that its own search would not have picked.
        zombie.Alarm();
        zombie.currentTarget = npc.GameObject;
        zombie.currentAction = EAIActions.walk;
        Assert.True(Host.StepUntil(() => zombie.currentTarget == null, 60));
        // It starts at z = 10 and must give up before 20, well short of the wall at 30, so the
        // loss comes from missing sight and not from arriving.
        Assert.True(zombie.Transform.Position.Z < 20f, $"at {zombie.Transform.Position}");
        Assert.False(zombie.isAlarmed || zombie.RaisedThreat);
        Assert.Equal(3, zombie._looseAfterChecksCount);
        // Leaves room for both the rise from the alarm and the fall from standing down, about
        // three seconds each.
        Host.StepSeconds(7f);
        Assert.Equal(0f, Cycle.spottedEnemies);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zombie_disabled_or_destroyed_while_hunting_takes_back_its_share_of_the_threat_once(bool destroy)
    {
        Hour(22f);
        var first = NewZombie(new Vector3(0, 0, 8));
        // The second hunter keeps the meter above zero. With one alone, a share taken back twice
        // would be hidden, because the meter stops at zero.
        var second = NewZombie(new Vector3(4, 0, 8));
        first.ForceTarget(PlayerObject);
        second.ForceTarget(PlayerObject);
        Host.StepSeconds(3.5f);
        Assert.Equal(2f, Cycle.spottedEnemies, 3);
        if (destroy)
        {
            GameObject.Destroy(first.GameObject);
        }
        else
        {
            // The first disable takes the share back. Enabling and disabling again must not take
            // another, which would bring the meter to 0 instead of 1.
            first.GameObject.SetActive(false);
            first.GameObject.SetActive(true);
            first.GameObject.SetActive(false);
        }

        Host.StepSeconds(3.5f);
        Assert.Equal(1f, Cycle.spottedEnemies, 3);
        Assert.False(first.isAlarmed);
    }

    [Fact]
    public void A_pooled_zombie_takes_its_full_health_from_the_template_not_from_the_record_it_was_lent()
    {
        var template = NewZombie(new Vector3(0, -50, 0)).GameObject;
        template.SetActive(false);
        var worldObject = new GameObject("World");
        // The world stays inactive until its creature list and Hub.world are set, because the pool
        // is made from that list.
        worldObject.SetActive(false);
        var world = worldObject.AddComponent<CWorld>();
        world.aiobjects = [new CWorldGameObject { prefab = template, poolSize = 1 }];
        Hub.world = world;
        worldObject.SetActive(true);

        var record = new CWorldGameObject { prefab = template, prefabName = ZombieName, poolLocation = world.aiobjects[0], position = new Vector3(0, 0, 6) };
        record.parameters = new CWorldObjectBaseParameters { health = 40f };
        var lent = world.GetObjectFromPool(record)!;
        // The record's 40 health is copied in before the zombie is enabled, the point at which it
        // could be mistaken for the full health.
        lent.GetComponent<CAIZombie>()!.parameters.CopyFrom(record.parameters);
        lent.SetActive(true);
        var zombie = lent.GetComponent<CAIZombie>()!;
        Assert.Equal((40f, 100f), (zombie.parameters.health, zombie.defaultHealth));
        zombie.TakeDamage(new CDamage(10f, PlayerObject));
        // 40 - 10 leaves 30 of 100, and the full bar is 200 wide, so 60. Taking the lent 40 as the
        // maximum would give 150.
        Assert.Equal(60f, BarFill.SizeDelta.X);
    }

    [Fact]
    public void Ten_zombies_off_the_mesh_near_the_player_make_one_rebuild()
    {
        var worldObject = new GameObject("World");
        worldObject.SetActive(false);
        var world = worldObject.AddComponent<CWorld>();
        world.navMeshBuilder = new GameObject("Navigation").AddComponent<LocalNavMeshBuilder>();
        Hub.world = world;
        worldObject.SetActive(true);
        // Lets the world start up before the count is read, so a build made at the start is not
        // taken for the zombies' rebuild.
        Host.Step();
        var before = world.navMeshBuilder.rebuildCount;
        for (var i = 0; i < 10; i++)
        {
            NewZombie(new Vector3(i * 2 - 9, 0, 12));
        }

        Host.StepSeconds(1.8f); // all asked at their first step, at 1 s; the rebuild came at 1.5 s
        // Ten requests made close together are merged into one rebuild, so the count goes up by 1
        // and not by 10.
        Assert.Equal(before + 1, world.navMeshBuilder.rebuildCount);
    }
}
