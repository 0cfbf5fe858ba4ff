/*
 * Fires the guns through the player's attack and checks bullets, ammunition, locks, sounds and the
 * effect on creatures. A test puts a gun in the quickbar with StartWith, triggers the attack or
 * tilts the stick, then steps the clock to just before and just after the moment of the shot. The
 * number after "@" in a slot is what a gun has left to fire with, and a shot takes 10 of it.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Player;

public sealed class GunTests : AttackTest
{
    [Fact]
    public void A_pistol_holding_20_fires_twice_ten_a_shot_and_refuses_the_third()
    {
        StartWith("250@20");
        Assert.Equal(ZPlayerWeaponType.gunsimple, Controller.currentWeaponType);
        // Placed in the line of fire, 5 units ahead, where a bullet of speed 20 arrives in about a
        // quarter of a second.
        var target = Recorder(new Vector3(0.35f, 1.1f, 5f));

        Controller.ExecuteAttack();
        // The shot comes a little after the attack begins: at 0.35 s only the animation plays, at
        // 0.45 s the bullet exists.
        Host.StepSeconds(0.35f);
        Assert.Empty(Bullets);
        Assert.Equal("Shoot", Anim.CurrentStateName);
        Host.StepSeconds(0.1f);
        var bullet = Assert.Single(Bullets);
        Assert.Equal((20f, 25f), (bullet.speed, bullet.damage));
        Assert.Same(PlayerObject, bullet.damageSender);
        Assert.Equal("250x1@10", Render(Quickbar.Content[0]));
        Assert.Equal(100f, Controller.attackNoiseLevel);
        Assert.Equal(1, Started("event:/Weapons/Shot"));
        // The lock outlasts the shot and is released only after the reload wait, before 0.95 s.
        Assert.True(Controller.attackLock);
        Host.StepSeconds(0.5f);
        Assert.False(Controller.attackLock);
        Assert.Equal(25f, Assert.Single(target.hits).damage);
        Assert.Same(PlayerObject, target.hits[0].sender);
        Assert.Empty(Bullets);

        Controller.ExecuteAttack();
        Host.StepSeconds(1f);
        Assert.Equal(2, target.hits.Count);
        Assert.Equal("250x1@0", Render(Quickbar.Content[0]));

        // With 0 left the attack still begins and locks. The refusal comes when the shot would
        // have, between 0.35 and 0.45 s, and frees the lock without a reload wait.
        Controller.ExecuteAttack();
        Host.StepSeconds(0.35f);
        Assert.True(Controller.attackLock);
        Assert.Equal("", PlayerSays);
        Host.StepSeconds(0.1f);
        Assert.False(Controller.attackLock);
        Assert.Equal(CannotAttack, PlayerSays);
        Assert.Equal(1, Started("event:/Weapons/NoAmmo"));
        Assert.Empty(Bullets);
        Host.StepSeconds(1f);
        Assert.Equal(2, target.hits.Count);
        Assert.Equal(2, Started("event:/Weapons/Shot"));
        Host.StepSeconds(4f);
        Assert.Equal(0f, Controller.attackNoiseLevel);
    }

    /// <summary>
    /// The shot at about 0.4 s is followed by a wait of 0.5 s divided by the speed: 0.4 + 0.5 = 0.9
    /// s at speed 1, and 0.4 + 1 = 1.4 s at speed 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9f, false)]
    [InlineData(0f, 0.9f, false)] // no speed at all counts as 1
    [InlineData(-2f, 0.9f, false)]
    [InlineData(0.5f, 1.4f, true)]
    public void The_reload_is_the_wait_divided_by_the_attack_speed_which_counts_as_1_when_not_above_0(float speed, float free, bool reloads)
    {
        StartWith("250@100");
        Quickbar.Content[0].attackSpeed = speed;
        Controller.ExecuteAttack();
        Host.StepSeconds(0.5f);
        Assert.Equal(reloads, Anim.GetBool("Reloading"));
        // Ends 0.05 s before the expected release, and the next wait 0.05 s after it: 0.85 s and
        // 0.95 s for a release at 0.9 s.
        Host.StepSeconds(free - 0.55f);
        Assert.True(Controller.attackLock);
        Host.StepSeconds(0.1f);
        Assert.False(Controller.attackLock);
        Assert.False(Anim.GetBool("Reloading"));
    }

    [Fact]
    public void A_shotgun_fires_four_pellets_each_carrying_the_full_damage_within_its_spread()
    {
        StartWith("252@60");
        Controller.ExecuteAttack();
        Host.StepSeconds(0.45f);
        var pellets = Bullets;
        Assert.Equal(4, pellets.Length);
        var limit = MathF.Sin(15f * MathX.Deg2Rad);
        foreach (var pellet in pellets)
        {
            Assert.Equal((25f, 15f), (pellet.speed, pellet.damage));
            Assert.Equal(1f, pellet.direction.Length(), 3);
            // Dividing by Z undoes the normalising, since the sum had a Z of 1 before it. X and Y
            // are then the bare sines, at most sin 15° = 0.259 either way.
            var raw = pellet.direction / pellet.direction.Z; // forward + (sin a, sin b, 0)
            Assert.InRange(raw.X, -limit - 1e-4f, limit + 1e-4f);
            Assert.InRange(raw.Y, -limit - 1e-4f, limit + 1e-4f);
        }

        // Four pellets cost as much as one shot: 10 of the 60.
        Assert.Equal("252x1@50", Render(Quickbar.Content[0]));
    }

    [Fact]
    public void Holding_the_stick_with_an_automatic_gun_fires_until_it_is_empty()
    {
        StartWith("251@30");
        // The stick is held for the whole 1.5 s, so the gun fires again by itself: 30 is enough
        // for three shots, and the try after them brings the refusal.
        SetAttackStick(0.7f, -0.7f);
        Host.StepSeconds(1.5f);
        SetAttackStick(0f, 0f);
        Assert.Equal(3, Started("event:/Weapons/Shot"));
        Assert.Equal("251x1@0", Render(Quickbar.Content[0]));
        Assert.Equal(CannotAttack, PlayerSays);
    }

    [Fact]
    public void The_shot_flashes_the_gun_in_the_hand_and_alarms_the_creatures_around_it()
    {
        StartWith("250@100");
        var gun = Inventory.RHand!.Transform.GetChild(0).GameObject.GetComponent<CGun>()!;
        // Behind the player and about 14 units off, so the noise must alarm it, not a hit.
        var zombie = Zombie(new Vector3(10, 0, -10));
        Controller.ExecuteAttack();
        Host.StepSeconds(0.45f);
        Assert.True(gun.shootLight!.ActiveSelf);
        Assert.True(gun.shootEffect!.IsPlaying);
        // The flash comes with the shot, the alarm later: at 0.45 s the creature is still calm,
        // and by 0.75 s it is alarmed and the light is out again.
        Assert.False(zombie.isAlarmed);
        Host.StepSeconds(0.3f);
        Assert.False(gun.shootLight.ActiveSelf);
        Assert.True(zombie.isAlarmed);
        Assert.True(Hub.dayNightCycle!.lightChanged);
    }
}
