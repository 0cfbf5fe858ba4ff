/*
 * Swings at creatures, resources and structures placed at chosen distances and checks who is hurt,
 * how much, and what the blow costs the held tool. A test calls StartWith with the quick bar's
 * contents, places its targets, then attacks through QuickAttack, StickAttack or direct input.
 * Contents are written as item id, an optional count after x and the condition after @, with _ for
 * an empty slot. Together the tests fix an order of preference: a creature that survives the blow
 * ends the search, otherwise the nearest resource is struck, and a structure is hit when nothing
 * else is.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Player;

public sealed class MeleeAttackTests : AttackTest
{
    /// <summary>
    /// Item 30 does the same 8 as the empty hand, so holding something that is no weapon neither
    /// helps nor hinders.
    /// </summary>
    [Theory]
    [InlineData("_", 8f)]
    [InlineData("6@100", 14f)]
    [InlineData("30", 8f)]
    public void A_quick_swing_hits_the_creature_ahead_for_the_fight_damage_half_a_second_after_the_press(string held, float damage)
    {
        StartWith(held);
        var zombie = Zombie(new Vector3(0, 0, 2));
        Input.ReleaseButton("AttackShort");
        // The blow falls between 0.45 s and 0.55 s. Until then the creature is unhurt and the
        // attack lock is held; both change together.
        Host.StepSeconds(0.45f);
        Assert.Equal(100f, zombie.parameters.health);
        Assert.True(Controller.attackLock);
        Host.StepSeconds(0.1f);
        Assert.Equal(100f - damage, zombie.parameters.health);
        Assert.False(Controller.attackLock);
        Assert.Equal(0.75f, Controller.attackRadius);
    }

    /// <summary>
    /// A matching tool does its full 20 and a mismatched one a tenth, 2, but an axe resource takes
    /// the full amount from either tool. Damage and sound are thus decided separately, as the 202
    /// row shows.
    /// </summary>
    [Theory]
    [InlineData("_", EBIItemGatheringGroup.Axe, 1f, false)] // the empty hand does a tenth of 10
    [InlineData("201@100", EBIItemGatheringGroup.Axe, 20f, true)]
    [InlineData("202@100", EBIItemGatheringGroup.Axe, 20f, false)] // any tool fells a tree, with the wrong sound
    [InlineData("201@100", EBIItemGatheringGroup.Pickaxe, 2f, false)]
    [InlineData("203@100", EBIItemGatheringGroup.Pickaxe, 20f, true)] // a tool of group Any is right for everything
    [InlineData("6@100", EBIItemGatheringGroup.Pickaxe, 1f, false)] // no gathering damage: the hand's 10, a tenth of it
    public void A_swing_that_hits_nothing_alive_damages_the_nearest_resource_by_tool(string held, EBIItemGatheringGroup needs, float damage, bool rightSound)
    {
        StartWith(held);
        // The farther resource, about 3.3 units away against 2.5, is created first, so picking by
        // creation order would fail the test.
        var far = Resource(new Vector3(0.8f, 0, 3.2f), needs);
        var near = Resource(new Vector3(0, 0, 2.5f), needs);
        QuickAttack();
        Assert.Equal(damage, Taken(near));
        Assert.Equal(0f, Taken(far));
        Assert.Equal(rightSound ? 1 : 0, Started("event:/Gathering/Hit"));
        Assert.Equal(rightSound ? 0 : 1, Started("event:/Gathering/WrongTool"));
        Assert.Equal(15f, Controller.attackNoiseLevel);
    }

    [Fact]
    public void A_charged_swing_reaches_and_hurts_more_but_gathers_no_harder()
    {
        StartWith("6@100,201@100");
        // At 3.3 units the creature needs the longer reach of a charged swing, whose radius of
        // about 1.5 is twice the plain 0.75.
        var zombie = Zombie(new Vector3(0, 0, 3.3f));
        StickAttack(1.2f);
        Assert.Equal(1f, ChargeArrow.growCurrent, 1);
        Assert.Equal(5, Anim.GetInteger("AttackType"));
        Assert.Equal(100f - 28f, zombie.parameters.health); // 14 × (1 + c), c at its full 1
        Assert.InRange(Controller.attackRadius, 1.5f, 1.52f);

        Select(1);
        Host.StepSeconds(1f);
        // With a creature in reach the swing would never get to the tree; the step further down
        // lets the removal take effect.
        GameObject.Destroy(zombie.GameObject);
        var tree = Resource(new Vector3(0, 0, 4f), EBIItemGatheringGroup.Axe); // beyond twice the plain radius
        Host.Step();
        StickAttack(1.2f);
        // The full charge that doubled 14 to 28 leaves gathering at 20, the same as an uncharged
        // swing with this tool.
        Assert.Equal(20f, Taken(tree));
    }

    public enum Uncharged
    {
        QuickAttack,
        Flick,
        HoldingAResource,
    }

    [Theory]
    [InlineData(Uncharged.QuickAttack, 14f)]
    [InlineData(Uncharged.Flick, 14f)]
    [InlineData(Uncharged.HoldingAResource, 8f)]
    public void Swings_that_did_not_charge_use_no_charge_even_after_a_full_one(Uncharged how, float damage)
    {
        StartWith("6@100,5x3");
        // Leaves a full charge behind on purpose. If the next swing used it, the expected 14 would
        // be 28 and the 8 would be 16.
        StickAttack(1.2f);
        Assert.True(ChargeArrow.growCurrent >= 1f);
        // Placed after the charged swing, so its lost health measures the second swing alone.
        var zombie = Zombie(new Vector3(0, 0, 2));
        Host.StepSeconds(1f);
        switch (how)
        {
            case Uncharged.QuickAttack:
                QuickAttack();
                break;
            case Uncharged.Flick:
                SetAttackStick(0.9f, 0f);
                // The stick is out for a single step, too short to build up any charge.
                Host.Step();
                SetAttackStick(0f, 0f);
                Host.StepSeconds(0.8f);
                break;
            case Uncharged.HoldingAResource:
                Select(1);
                // Set by hand so that a stale full charge is surely present when the swing with a
                // resource in hand begins.
                ChargeArrow.growCurrent = 1f;
                StickAttack(0.5f);
                Assert.True(ChargeArrow.growImmidiate);
                break;
        }

        Assert.Equal(100f - damage, zombie.parameters.health);
        Assert.Equal(1, Anim.GetInteger("AttackType"));
    }

    [Fact]
    public void A_killing_blow_does_not_count_so_the_resource_fallback_runs_and_wears_the_tool_once()
    {
        StartWith("6@100");
        // 10 health is less than the 14 of the blow, so the creature dies and the search goes on
        // to the tree.
        var zombie = Zombie(new Vector3(0, 0, 2), health: 10);
        var tree = Resource(new Vector3(0.3f, 0, 2.8f), EBIItemGatheringGroup.Axe);
        QuickAttack();
        Assert.True(zombie.isDead);
        Assert.Equal(10f, Taken(tree));
        // One swing killed a creature and struck a tree, yet the condition falls by a single 10.
        Assert.Equal("6x1@90", Render(Quickbar.Content[0]));

        var living = Zombie(new Vector3(0, 0, 2));
        QuickAttack();
        Assert.Equal(86f, living.parameters.health);
        // The creature survives this time, so the tree keeps the 10 it took from the first swing.
        Assert.Equal(10f, Taken(tree));
        Assert.Equal("6x1@80", Render(Quickbar.Content[0]));
    }

    [Theory]
    [InlineData("AgressiveNPC", false, true)]
    [InlineData("Player", false, false)]
    [InlineData("AgressiveNPC", true, false)]
    public void The_swing_passes_over_the_player_and_over_creatures_behind_a_wall(string tag, bool wall, bool hit)
    {
        StartWith("7@100");
        // Doubles the reach, so that at 3.4 units only the tag or the wall can decide the outcome.
        Quickbar.Content[0].attackDistanceMultiplyer = 2;
        var zombie = Zombie(new Vector3(0, 0, 3.4f), tag: tag);
        if (wall)
        {
            Wall(new Vector3(0, 1, 2.5f), new Vector3(3, 2, 0.2f));
        }

        QuickAttack();
        Assert.Equal(hit ? 78f : 100f, zombie.parameters.health);
        // A swing that meets nothing costs no wear.
        Assert.Equal(hit ? "7x1@90" : "7x1@100", Render(Quickbar.Content[0]));
    }

    [Fact]
    public void The_sledgehammer_breaks_the_structure_whose_attack_point_is_nearest_when_nothing_else_is_hit()
    {
        StartWith("211@100");
        var byPosition = Recorder(new Vector3(0.4f, 1, 2.2f), "Building", "BuildableItem");
        // It stands nearer than the other tagged structure, but this attack point lies farther
        // off, so a choice by position would pick the wrong one.
        byPosition.GameObject.AddComponent<CWorldObjectBase>().attackPoint = new Vector3(0, 0, 3);
        var byAttackPoint = Recorder(new Vector3(-0.6f, 1, 2.6f), "Building", "BuildableItem");
        // The nearest of the three, passed over because it lacks the BuildableItem tag.
        var untagged = Recorder(new Vector3(0, 1, 2f), "Building");
        QuickAttack();
        Assert.Empty(byPosition.hits);
        Assert.Equal(100f, Assert.Single(byAttackPoint.hits).damage);
        Assert.Same(PlayerObject, byAttackPoint.hits[0].sender);
        Assert.Empty(untagged.hits);
        Assert.Equal("211x1@90", Render(Quickbar.Content[0]));
    }

    [Fact]
    public void A_tool_used_up_breaks_leaves_the_hand_and_the_next_swing_is_bare_handed()
    {
        // 10 is exactly the wear of one hit. The blow still lands at its full 14 before the tool
        // breaks, and the next one does the bare hand's 8.
        StartWith("6@10");
        var zombie = Zombie(new Vector3(0, 0, 2));
        QuickAttack();
        Assert.Equal(86f, zombie.parameters.health);
        Assert.Equal(1, Started("event:/Env/BreakItem"));
        Assert.Equal((-1, -1), (Bar.currentSelection, Bar.currentSelectionAlt));
        Assert.Equal("_", Render(Quickbar.Content[0])); // it cannot be repaired, so it is gone
        Assert.Equal(WeaponBroke, PlayerSays);

        QuickAttack();
        Assert.Equal(78f, zombie.parameters.health);
    }

    [Fact]
    public void A_repairable_tool_used_up_stays_in_its_slot_and_is_refused_when_taken_again()
    {
        StartWith("7@10");
        var zombie = Zombie(new Vector3(0, 0, 2));
        QuickAttack();
        Assert.Equal(78f, zombie.parameters.health);
        // Unlike an item that cannot be repaired, this one keeps its slot at condition 0; only the
        // hand is emptied.
        Assert.Equal("7x1@0", Render(Quickbar.Content[0]));
        Assert.Equal(-1, Bar.currentSelectionAlt);

        QuickAttack();
        Assert.Equal(70f, zombie.parameters.health); // bare-handed

        Select(0);
        Host.StepSeconds(1f);
        PressAndSeeTheSpearRefused();
        // Longer than the half second a blow needs, so the unchanged health shows that the refused
        // press started no swing.
        Host.StepSeconds(0.6f);
        Assert.Equal(70f, zombie.parameters.health);
    }

    [Fact]
    public void A_blow_that_lands_on_a_creature_makes_noise_for_two_seconds()
    {
        StartWith("6@100");
        var zombie = Zombie(new Vector3(0, 0, 2));
        QuickAttack();
        Assert.Equal(15f, Controller.attackNoiseLevel);
        Assert.Equal(1, Started("event:/Impact/Sharp"));
        Assert.Equal(1, Started("event:/Weapons/Swing"));
        // QuickAttack has already used up part of the two seconds, so 1.9 s more is enough to pass
        // their end.
        Host.StepSeconds(1.9f);
        Assert.Equal(0f, Controller.attackNoiseLevel);
        Assert.True(zombie.isAlarmed);
        Assert.Same(PlayerObject, zombie.currentTarget);
    }

    [Fact]
    public void The_quick_attack_turns_the_player_to_the_nearest_living_creature_else_the_nearest_resource()
    {
        StartWith("_");
        Controller.attackRadius = 1f;
        // The chosen creature is the farthest of the four targets. The dead one, the untagged one
        // and the resource are all nearer and must be passed over.
        var side = Zombie(new Vector3(2.5f, 0, 0), tag: "NPC");
        Zombie(new Vector3(-1.5f, 0, 0), tag: "NPC", health: 0);
        Zombie(new Vector3(0, 0, -1.8f), tag: "Untagged");
        Resource(new Vector3(0, 0, -1.5f), EBIItemGatheringGroup.Axe);
        Controller.LookAtAnythingAroundToAttack();
        Assert.True(Vector3.Distance(Vec.Right, Controller.graphicModel!.Transform.Forward) < 1e-3f);

        GameObject.Destroy(side.GameObject);
        Host.Step();
        Controller.LookAtAnythingAroundToAttack();
        // The resource and the dead creature are both 1.5 units away; facing backwards shows that
        // the resource was taken.
        Assert.True(Vector3.Distance(-Vec.Forward, Controller.graphicModel.Transform.Forward) < 1e-3f);
    }
}
