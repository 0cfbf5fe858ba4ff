/*
 * Checks the strike made while crouching: its damage against creatures that have or have not
 * noticed the player, its reach, the wear it causes and its refusal with a used-up weapon. Each
 * test equips through StartWith, crouches, places targets around the swing centre and lets a quick
 * attack run its course. The blow lands between 0.9 and 1.1 s after the button, so the waits here
 * are longer than QuickAttack's default.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Player;

public sealed class BackstabTests : AttackTest
{
    private void Crouch() => Controller.movementType = CPlayerMovementType.croach;

    /// <summary>
    /// The bare hand deals 10, and 10 × 4 = 40. An alarmed creature in plain view takes the simple
    /// 10 with attack type 1; the multiplied strike goes with type 4.
    /// </summary>
    [Theory]
    [InlineData(false, false, 40f, 4)]
    [InlineData(true, false, 10f, 1)]
    [InlineData(true, true, 40f, 4)] // a wall hides the player from it, and the strike goes through the wall
    public void A_crouching_strike_is_four_times_as_hard_on_a_creature_that_has_not_seen_the_player(bool alarmed, bool wall, float damage, int attackType)
    {
        StartWith("_");
        Crouch();
        var zombie = Zombie(new Vector3(0, 0, 2), alarmed: alarmed);
        if (wall)
        {
            // Spans z from 1.7 to 1.8 and y from 0 to 1, between the player and the creature's
            // centre at z = 2.
            Wall(new Vector3(0, 0.5f, 1.75f), new Vector3(3, 1, 0.1f));
        }

        QuickAttack(0.9f);
        // After 0.9 s the strike is chosen and the attack still locked, but no damage is done yet.
        // The next 0.2 s bring both the blow and the end of the lock.
        Assert.Equal(100f, zombie.parameters.health);
        Assert.True(Controller.attackLock);
        Assert.Equal(attackType, Anim.GetInteger("AttackType"));
        Host.StepSeconds(0.2f);
        Assert.False(Controller.attackLock);
        Assert.Equal(100f - damage, zombie.parameters.health);
    }

    [Theory]
    [InlineData(ZPlayerWeaponType.melee)]
    [InlineData(ZPlayerWeaponType.swordfast)]
    [InlineData(ZPlayerWeaponType.swordlong)]
    public void Every_melee_family_strikes_within_half_a_unit_and_the_radius_never_grows_from_the_last(ZPlayerWeaponType family)
    {
        StartWith("6@100");
        Crouch();
        Controller.currentWeaponType = family;
        // A leftover radius of 3 would reach the far zombie. Its centre is 1.1 from the swing
        // centre and its capsule 0.4 wide, leaving a gap of 0.7, which is beyond 0.5.
        Controller.attackRadius = 3f;
        var near = Zombie(new Vector3(0, 0, 2));
        var far = Zombie(new Vector3(0, 0, 3.1f));
        QuickAttack(1.2f);
        // The second attack shows that the radius is set afresh and not built up from the first.
        QuickAttack(1.2f);
        Assert.Equal(0.5f, Controller.attackRadius);
        Assert.True(near.parameters.health < 100f);
        Assert.Equal(100f, far.parameters.health);
    }

    [Fact]
    public void The_strike_passes_over_the_player_and_counts_any_other_hit_for_wear()
    {
        StartWith("6@100");
        Crouch();
        // Lies 0.2 from the swing centre, well within reach, so its "Player" tag is what spares
        // it. The knife stays at 100 because a skipped target causes no wear.
        var player = Recorder(new Vector3(0.2f, 1, 2), tag: "Player");
        QuickAttack(1.2f);
        Assert.Empty(player.hits);
        Assert.Equal("6x1@100", Render(Quickbar.Content[0]));

        var post = Recorder(new Vector3(-0.2f, 1, 2));
        QuickAttack(1.2f);
        Assert.Equal(56f, Assert.Single(post.hits).damage); // 14 × 4: nothing there has seen the player
        Assert.Empty(player.hits);
        Assert.Equal("6x1@90", Render(Quickbar.Content[0]));
    }

    [Fact]
    public void A_tool_used_up_is_refused_as_the_swing_refuses_it()
    {
        StartWith("7@0");
        Crouch();
        var zombie = Zombie(new Vector3(0, 0, 2));
        PressAndSeeTheSpearRefused();
        // Waits past the time a blow would land, to show that the refusal did not merely delay it.
        Host.StepSeconds(1.2f);
        Assert.Equal(100f, zombie.parameters.health);
        Assert.Equal("7x1@0", Render(Quickbar.Content[0]));
    }
}
