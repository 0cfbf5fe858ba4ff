/*
 * Deals hits to zombies, wolves, characters, pets and the simple enemy, then checks health, alarm,
 * target, sounds, pop-up numbers, experience and the enemy health bar. The inherited fixture
 * supplies the player, the bar and the Zombie helper, while Creature<T> builds the other kinds
 * bare, with little more than health and a name. Much of the outcome depends on the sender inside
 * CDamage, so Trap and Tagged make attackers that differ in their tag. Timed displays and
 * destruction show only after Host has stepped.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Creatures;

namespace Tidewrack.Game.Tests.Creatures;

/// <summary>What a hit does to each creature, with the hub's enemy health bar in place.</summary>
public sealed class CreatureDamageTests : CreatureTest
{
    /// <summary>
    /// Sets no tag, unlike Tagged, so the creature gets a sender that exists but is neither the
    /// player nor a character.
    /// </summary>
    private GameObject Trap()
    {
        var trap = new GameObject("Trap");
        trap.Transform.Position = new Vector3(9, 0, 9);
        return trap;
    }

    private static GameObject Tagged(string tag)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = new Vector3(-7, 0, 3);
        return go;
    }

    [Fact]
    public void The_players_hit_on_a_zombie_sounds_shows_its_health_and_its_number_and_makes_him_the_target()
    {
        var zombie = Zombie(new Vector3(3, 0, 3));
        zombie.enemyName = "Zombie";
        zombie.SoundEvent_Zombie_TakeDamage = "event:/Zombie/TakeDamage";
        // Called after the sound path is assigned, because the helper had already built the zombie
        // by then.
        zombie.InitAwake();
        zombie.GameObject.SendMessage("TakeDamage", new CDamage(30, PlayerObject));
        Assert.Equal(70f, zombie.parameters.health);
        Assert.True(HealthBar.HealthUI!.ActiveSelf);
        // 70 of 100 health fills 0.7 of the 200 wide bar, which gives 140.
        Assert.Equal(("Zombie", 140f), (BarName.Value, BarFill.SizeDelta.X));
        Assert.Equal(2, Started("event:/Zombie/TakeDamage")); // the hit, then the stagger of a heavy one
        Assert.Contains("- 30 ", Popups());
        Assert.True(zombie.isAlarmed);
        Assert.Same(PlayerObject, zombie.currentTarget);
        Assert.Equal(PlayerObject.Transform.Position, zombie.currentTargetVec);
    }

    [Theory]
    [InlineData("Player", true, true)]
    [InlineData("NPC", false, true)]
    [InlineData("Trap", false, false)]
    [InlineData("None", false, false)]
    public void Only_the_player_gets_the_health_bar_the_experience_and_the_kill_count(string by, bool players, bool becomesTarget)
    {
        var zombie = Zombie(new Vector3(3, 0, 3), health: 20);
        var sender = by switch
        {
            "Player" => PlayerObject,
            "NPC" => Tagged("NPC"),
            "Trap" => Trap(),
            _ => null,
        };
        // From 20 health the first 12.5 leaves 7.5 and the second leaves -5, so the same sender
        // deals one hit that is survived and one that kills.
        zombie.TakeDamage(new CDamage(12.5f, sender));
        Assert.Equal(players, HealthBar.HealthUI!.ActiveSelf);
        Assert.True(zombie.isAlarmed); // a hit it lives through alarms it and those around it, whoever dealt it
        // Being alarmed does not imply having a target: a trap or a null sender raises the alarm
        // but leaves currentTarget null.
        Assert.Equal(becomesTarget ? sender : null, zombie.currentTarget);
        Assert.Contains("- 12.5 ", Popups());

        zombie.TakeDamage(new CDamage(12.5f, sender));
        Assert.True(zombie.isDead);
        Assert.False(zombie.isAlarmed);
        Assert.Equal(players ? 1 : 0, Stats.parameters.killedZombies);
        Assert.Equal(players, Popups().Contains("+ 10 XP"));

        // A hit on a corpse must change nothing: health stays at -5 instead of falling to -55, and
        // a kill made by a trap or a character is not credited to the player afterwards.
        zombie.TakeDamage(new CDamage(50, PlayerObject));
        Assert.Equal(-5f, zombie.parameters.health);
        Assert.Equal(players ? 1 : 0, Stats.parameters.killedZombies);
    }

    [Fact]
    public void The_health_bar_stays_up_until_two_seconds_after_the_last_hit_and_never_draws_below_empty()
    {
        // Hits land at 0, 1 and 2 seconds and each one restarts the wait. The bar is therefore
        // still up 1.9 seconds after the third and gone at 2.1, although the first hit is by then
        // over four seconds old.
        HealthBar.ShowEnemy("Wolf", 100, 100);
        Assert.Equal(200f, BarFill.SizeDelta.X);
        Assert.Equal(16f, BarFill.SizeDelta.Y);
        Host.StepSeconds(1f);
        HealthBar.ShowEnemy("Wolf", 50, 100);
        Assert.Equal(100f, BarFill.SizeDelta.X);
        Host.StepSeconds(1f);
        HealthBar.ShowEnemy("Wolf", -20, 100);
        Assert.Equal(0f, BarFill.SizeDelta.X);
        Host.StepSeconds(1.9f);
        Assert.True(HealthBar.HealthUI!.ActiveSelf);
        Host.StepSeconds(0.2f);
        Assert.False(HealthBar.HealthUI.ActiveSelf);
    }

    private T Creature<T>(float health, string tag = "NPC")
        where T : CAIBase, new()
    {
        var go = new GameObject(typeof(T).Name) { Tag = tag, Layer = Layers.NameToLayer("Attackable") };
        // The object stays inactive while the component is added and filled in, so activation at
        // the end finds health and name already set.
        go.SetActive(false);
        go.Transform.Position = new Vector3(-3, 0, 3);
        var creature = go.AddComponent<T>();
        creature.parameters.health = health;
        creature.enemyName = typeof(T).Name;
        go.SetActive(true);
        return creature;
    }

    [Fact]
    public void A_wolf_sounds_at_every_hit_and_pays_its_experience_whoever_killed_it()
    {
        var wolf = Creature<CAIWolf>(30);
        wolf.SoundEvent_Zombie_TakeDamage = "event:/Zombie/TakeDamage";
        wolf.InitAwake();
        // Three hits of 10 use up exactly 30 health, so reaching zero is enough to die. The first
        // comes from a trap and raises no alarm, unlike with a zombie; the second, from a tagged
        // attacker, does.
        wolf.TakeDamage(new CDamage(10, Trap()));
        Assert.False(wolf.isAlarmed);
        wolf.TakeDamage(new CDamage(10, Tagged("AgressiveNPC")));
        Assert.True(wolf.isAlarmed);
        wolf.TakeDamage(new CDamage(10, Trap()));
        Assert.Equal(3, Started("event:/Zombie/TakeDamage"));
        Assert.True(wolf.isDead);
        Assert.True(wolf.parameters.destroyNeeded);
        // The killing blow was the trap's, yet the experience is paid. The bar stays hidden
        // because the player dealt none of the hits.
        Assert.Contains("+ 10 XP", Popups());
        Assert.False(HealthBar.HealthUI!.ActiveSelf);
    }

    [Fact]
    public void A_character_never_dies_and_fights_back_only_the_player_and_aggressive_ones()
    {
        var npc = Creature<CAINPC>(20);
        npc.TakeDamage(new CDamage(10, null));
        Assert.False(npc.isAlarmed || npc.isAlarmedAgainstPlayer);
        Assert.Null(npc.currentTarget);
        // Health runs 20, 10, -5, -10 through this test. The bar is read at -5, where its width
        // must be 0 and not negative.
        npc.TakeDamage(new CDamage(15, PlayerObject));
        Assert.True(npc.isAlarmedAgainstPlayer);
        Assert.Same(PlayerObject, npc.currentTarget);
        Assert.Equal(("CAINPC", 0f), (BarName.Value, BarFill.SizeDelta.X));
        npc.TakeDamage(new CDamage(5, Tagged("AgressiveNPC")));
        Assert.True(npc.isAlarmed);
        Assert.Equal(-10f, npc.parameters.health);
        Assert.False(npc.isDead);
    }

    [Fact]
    public void A_pet_is_gone_when_its_health_is()
    {
        var pet = Creature<CAIPet>(15, "Untagged");
        pet.TakeDamage(new CDamage(10, null));
        Host.Step();
        Assert.True(pet.IsAlive());
        pet.TakeDamage(new CDamage(10, null));
        // 5 minus 10 is held at 0 here, whereas zombies and characters keep a negative value. The
        // pet is checked as gone only after the next step.
        Assert.Equal(0f, pet.parameters.health);
        Host.Step();
        Assert.False(pet.IsAlive());
    }

    [Fact]
    public void The_simple_enemy_shows_the_hit_over_its_head_for_a_moment_and_stays_dead()
    {
        var enemy = Creature<CAISimple>(100, "AgressiveNPC");
        var panel = new GameObject("Stats");
        var health = new GameObject("Health");
        enemy.StatsTransform = panel;
        enemy.StatsHealthTransform = health;
        enemy.StatsText = new GameObject("Text").AddComponent<Text>();
        enemy.TakeDamage(new CDamage(20, PlayerObject));
        Assert.Equal("- 20 ", enemy.StatsText.Value);
        // 80 of 100 health scales the bar object to 0.8 along X, while the other two axes stay at
        // 0.05.
        Assert.Equal(new Vector3(0.8f, 0.05f, 0.05f), health.Transform.LocalScale);
        Host.StepSeconds(1.6f);
        Assert.Equal("", enemy.StatsText.Value);
        // Takes the remaining 80 to exactly 0, which kills; the repeat below must leave health at
        // 0.
        enemy.TakeDamage(new CDamage(80, PlayerObject));
        Assert.True(enemy.isDead && enemy.parameters.destroyNeeded);
        Assert.False(panel.ActiveSelf);
        enemy.TakeDamage(new CDamage(80, PlayerObject));
        Assert.Equal(0f, enemy.parameters.health);
    }

    [Fact]
    public void A_creature_that_has_impact_sounds_plays_the_sharp_one_on_request()
    {
        var zombie = Zombie(new Vector3(3, 0, 3));
        zombie.PlayImpactSoundSharp();
        Assert.Equal(1, Started("event:/Impact/Sharp"));
        Assert.Equal(100f, zombie.defaultHealth);
    }
}
