/*
 * Covers the wolf's own rules for choosing a target, staggering, dying, picking a body and biting.
 * Most tests place a wolf relative to the player at the origin, change a field or send a CDamage,
 * and then either call FindNewTarget and StateMachine directly, with no time passing, or let Host
 * run the clock. The callback given to NewWolf sets fields that have to be in place when the wolf
 * comes up. Several expected values stand in contrast to those in the zombie's combat tests, so a
 * change to behaviour the two share can show up in both.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Creatures;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Creatures;

/// <summary>Where the wolf differs from the zombie.</summary>
public sealed class WolfTests : CreatureTest
{
    [Fact]
    public void An_alarmed_wolf_takes_the_player_through_walls_and_lights_and_a_calm_one_notices_him_nearer_than_his_noise()
    {
        Hour(22f);
        Cycle.lightNearby = true;
        // The wall stands between the player and the wolf at z = 8, which also faces away from
        // him, so the calm search fails. Setting isAlarmed alone makes the same call succeed.
        Wall(new Vector3(0, 1, 4), new Vector3(8, 3, 0.3f));
        var wolf = NewWolf(new Vector3(0, 0, 8), facing: Vector3.UnitZ);
        Noise(1f);
        Assert.False(wolf.FindNewTarget(30f, false, false));
        wolf.isAlarmed = true;
        Assert.True(wolf.FindNewTarget(30f, false, false));
        Assert.Same(PlayerObject, wolf.currentTarget);

        var calm = NewWolf(new Vector3(0, 0, -6), facing: -Vector3.UnitZ);
        // This wolf is 6 from the player with its back to him and no wall between. A noise of 7
        // reaches past 6 and is noticed; the 5.9 used for the next wolf, also 6 away, falls just
        // short.
        Noise(7f);
        Assert.True(calm.FindNewTarget(30f, false, false));
        Assert.True(calm.isAlarmed);
        Noise(5.9f);
        var far = NewWolf(new Vector3(-6, 0, 0), facing: -Vector3.UnitX);
        Assert.False(far.FindNewTarget(30f, false, false));
        Host.StepSeconds(3.5f);
        // The first wolf's flag was written directly, and finding the player while already alarmed
        // adds nothing to the meter.
        Assert.Equal(1f, Cycle.spottedEnemies, 3); // only the calm wolf's own alarm counts
    }

    [Fact]
    public void A_character_in_range_becomes_the_wolfs_prey_without_sight_but_another_wolf_never()
    {
        PlayerObject.SetActive(false);
        Wall(new Vector3(0, 1, 4), new Vector3(8, 3, 0.3f));
        var wolf = NewWolf(new Vector3(0, 0, 8), facing: Vector3.UnitZ);
        var other = NewWolf(new Vector3(3, 0, 8));
        // Given the same tag as the prey, the other wolf must be passed over for being a wolf and
        // not for its tag.
        other.Tag = "NPC";
        Assert.False(wolf.FindNewTarget(30f, false, false));
        var npc = Character(new Vector3(0, 0, 0), "NPC");
        Assert.True(wolf.FindNewTarget(30f, false, false));
        Assert.Same(npc.GameObject, wolf.currentTarget);
        // Taking a character as prey raises no alarm, unlike noticing the player.
        Assert.False(wolf.isAlarmed);
        Assert.True(wolf.FindNewTarget(30f, false, false)); // the same prey again still answers true
    }

    [Fact]
    public void A_heavy_hit_always_staggers_a_wolf_for_a_share_of_seventy()
    {
        var wolf = NewWolf(new Vector3(0, 0, 5), w => w.parameters.health = 200f);
        wolf.TakeDamage(new CDamage(35f, null));
        // 35 / 70 = 0.5. The wolf is still staggered after two steps and idle after the third.
        Assert.Equal(0.5f, wolf.actionTimer);
        Assert.True(wolf.isStaggered);
        wolf.StateMachine();
        wolf.StateMachine();
        Assert.Equal(EAIActions.stagger, wolf.currentAction);
        wolf.StateMachine();
        Assert.Equal(EAIActions.idle, wolf.currentAction);
        // No time has passed since the first hit, yet the wolf staggers again; a zombie ignores a
        // second heavy hit for two seconds.
        wolf.TakeDamage(new CDamage(35f, null));
        Assert.True(wolf.isStaggered);
        Assert.Equal(0.5f, wolf.actionTimer);
    }

    [Fact]
    public void Every_wolf_death_pays_the_player_and_its_loot_drops_without_a_count_and_is_logged()
    {
        // The name is set because the drop's log line ends with it.
        Database.GetItemById(Cloth)!.name = "Cloth";
        var experience = Stats.parameters.experience;
        var wolf = NewWolf(new Vector3(0, 0, 5), w => w.lootTable = [new CAILootTable { itemID = Cloth, dropChance = 100f, count = 4 }]);
        // The sender is a trap, not the player, and the experience is still paid, while the zombie
        // kill counter stays at zero.
        wolf.TakeDamage(new CDamage(500f, new GameObject("Trap")));
        Host.Step();
        Assert.Equal(experience + 10, Stats.parameters.experience);
        Assert.Contains("+ 10 XP", Popups());
        Assert.Equal(0, Stats.parameters.killedZombies);
        Assert.True(wolf.parameters.destroyNeeded);
        var drop = Assert.Single(Engine.FindObjectsOfType<CPickableItem>());
        // The row asks for 4 and one is dropped, 1 above the wolf, where a zombie's loot carries
        // its count and lands 1.5 up.
        Assert.Equal(1, drop.itemCount);
        Assert.Equal(1f, drop.Transform.Position.Y - wolf.Transform.Position.Y, 3);
        Assert.Contains("Drop: Cloth", LogCapture.Texts);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 0)] // the island rolls up to ten; the wolf shows its first body for one it lacks
    [InlineData(-1, 0)]
    public void The_wolfs_variation_is_kept_within_its_bodies_at_creation_and_every_enable(int rolled, int shown)
    {
        var wolf = NewWolf(new Vector3(0, 0, 5), w =>
        {
            w.parameters.intVarible01 = rolled;
            w.graphicModelVariations = [Body(w, "Grey"), Body(w, "Brown")];
        });
        Assert.Equal(shown, wolf.parameters.intVarible01);
        Assert.True(wolf.graphicModelVariations[shown].ActiveSelf);
        Assert.False(wolf.graphicModelVariations[1 - shown].ActiveSelf);

        wolf.GameObject.SetActive(false);
        // The raw value is written back while the wolf is hidden, so the enable has to bring it
        // into range a second time.
        wolf.parameters.intVarible01 = rolled;
        wolf.GameObject.SetActive(true);
        Assert.Equal(shown, wolf.parameters.intVarible01);
        Assert.Equal("tex" + (shown == 0 ? "Grey" : "Brown"), wolf.graphicModelVariations[shown].GetComponent<FigureRenderer>()!.Material.MainTexture!.Name);
    }

    /// <summary>
    /// Names the texture after the body, so a test can tell which body is shown and that its
    /// renderer still has its own texture.
    /// </summary>
    private static GameObject Body(CAIWolf wolf, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(wolf.Transform, false);
        go.AddComponent<FigureRenderer>().Material.MainTexture = new Texture2D(2, 2) { Name = "tex" + name };
        return go;
    }

    [Fact]
    public void A_sunk_wolf_is_hidden_not_destroyed_so_its_record_keeps_the_flag()
    {
        var wolf = NewWolf(new Vector3(0, 0, 5), w => w.ticksToAutoDestroy = 2);
        wolf.TakeDamage(new CDamage(500f, PlayerObject));
        Host.StepSeconds(12f);
        // IsAlive concerns the component, not the creature's health: it holds here although health
        // is zero or less. CorpseGone is what marks the sunk body.
        Assert.True(wolf.IsAlive() && wolf.GameObject.ActiveSelf);
        Assert.True(wolf.CorpseGone);
        Assert.False(wolf.graphicModels[0].ActiveSelf);
        Assert.True(wolf.parameters.destroyNeeded && wolf.parameters.health <= 0f);
    }

    [Fact]
    public void A_wolf_bites_at_once_and_can_bite_again_without_recovering()
    {
        FlatNavMesh();
        Hour(22f);
        var wolf = NewWolf(new Vector3(0, 0, 2.5f), facing: -Vector3.UnitZ);
        // Collects the hits that reach the player together with their sender, so the bites can be
        // counted and traced to this wolf.
        var bites = PlayerObject.AddComponent<Tidewrack.Game.Tests.Player.HitRecorder>();
        // The alarm and the target are set by hand, so the test times the bite and not the search
        // for a target.
        wolf.Alarm();
        wolf.currentTarget = PlayerObject;
        Assert.True(Host.StepUntil(() => Popups().Contains("- 15 "), 120));
        Host.StepSeconds(1.5f);
        Assert.True(bites.hits.Count >= 3, $"{bites.hits.Count} bites"); // a zombie's swing takes 1.7 s
        Assert.All(bites.hits, h => Assert.Same(wolf.GameObject, h.sender));
        Assert.Empty(LogCapture.Errors);
    }
}
