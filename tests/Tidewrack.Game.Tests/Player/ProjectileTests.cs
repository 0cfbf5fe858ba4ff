/*
 * Fires the bullet template down a lane beside the player and checks its lifetime, what stops it,
 * what it ignores and whom it hurts. Fire makes the instance and sets its speed, damage, direction
 * and sender before the host runs another frame. Each test places its targets first, fires, lets
 * enough time pass for the flight and then reads health, recorded hits or the bullet's own state.
 * Points are given relative to the lane, so every target needs the same Side offset as the bullet.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Creatures;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Player;

/// <summary>The shipped bullet on its own, fired along +Z from the given point, five units to the player's side.</summary>
public sealed class ProjectileTests : AttackTest
{
    private static readonly Vector3 Side = new(5, 0, 0);

    public ProjectileTests() => StartWith("_");

    private CAIZombie ZombieAt(Vector3 at, float health = 100f, string tag = "AgressiveNPC") => Zombie(at + Side, health, tag);

    /// <summary>
    /// With the defaults a bullet covers 20 units a second and takes a creature from 100 health to
    /// 75. A null sender means that no one is exempt from the hit.
    /// </summary>
    private CProjectile Fire(Vector3 from, float speed = 20f, float damage = 25f, GameObject? sender = null)
    {
        var bullet = GameObject.Instantiate(Templates.Get("Bullet")!, from + Side, Quaternion.Identity).GetComponent<CProjectile>()!;
        (bullet.speed, bullet.damage, bullet.direction, bullet.damageSender) = (speed, damage, Vec.Forward, sender);
        return bullet;
    }

    [Fact]
    public void A_bullet_into_open_space_is_gone_after_five_seconds_about_a_hundred_units_away()
    {
        var bullet = Fire(new Vector3(0, 1, 0));
        Host.StepSeconds(4.9f);
        Assert.True(bullet.IsAlive());
        // 4.9 seconds at 20 units a second make 98 units. The bullet has to be alive here and gone
        // 0.2 seconds later, which brackets the five-second life.
        Assert.InRange(bullet.Transform.Position.Z, 97f, 99f);
        Host.StepSeconds(0.2f);
        Assert.False(bullet.IsAlive());
    }

    [Fact]
    public void A_bullet_passes_through_a_dead_creature_and_hits_the_living_one_behind()
    {
        // This creature has no health from the start and stands in front, so a bullet that stopped
        // at any collider would never reach the second one. In 0.6 seconds the bullet could fly 12
        // units, enough for the target at 8.
        var dead = ZombieAt(new Vector3(0, 0, 4), health: 0);
        var living = ZombieAt(new Vector3(0, 0, 8));
        var bullet = Fire(new Vector3(0, 1, 0));
        Host.StepSeconds(0.6f);
        Assert.Equal(0f, dead.parameters.health);
        Assert.Equal(75f, living.parameters.health);
        Assert.False(bullet.IsAlive());
    }

    [Theory]
    [InlineData("Building")]
    [InlineData("Obstacle")]
    public void A_bullet_sticks_in_a_wall_for_a_second_and_hurts_nothing_behind_it(string layer)
    {
        var wall = new GameObject("Wall") { Layer = Layers.NameToLayer(layer) };
        wall.Transform.Position = new Vector3(0, 1, 4) + Side;
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.2f);
        var behind = Recorder(new Vector3(0, 1, 6) + Side);
        var bullet = Fire(new Vector3(0, 1, 0));
        Host.StepSeconds(0.4f);
        Assert.True(bullet.stop);
        // The wall is 0.2 thick and centred at 4, so its front face is at 3.9, and the bullet has
        // to rest there rather than where its frame would have ended.
        Assert.Equal(3.9f, bullet.Transform.Position.Z, 2);
        Assert.True(bullet.particles!.ParticleCount > 0);
        // The bullet hits after about 0.2 seconds (3.9 / 20). At 1.1 seconds it has been stuck for
        // about 0.9 and still exists; at 1.3 it has been stuck for about 1.1 and is gone.
        Host.StepSeconds(0.7f);
        Assert.True(bullet.IsAlive());
        Host.StepSeconds(0.2f);
        Assert.False(bullet.IsAlive());
        Assert.Empty(behind.hits);
    }

    [Fact]
    public void No_speed_carries_a_bullet_through_a_thin_target_and_other_layers_do_not_stop_it()
    {
        var crate = new GameObject("Crate") { Layer = Layers.NameToLayer("Default") };
        crate.Transform.Position = new Vector3(0, 1, 5) + Side;
        crate.AddComponent<BoxCollider>();
        var board = new GameObject("Board") { Layer = Layers.NameToLayer("Attackable") };
        board.Transform.Position = new Vector3(0, 1, 40) + Side;
        board.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.02f);
        var hits = board.AddComponent<HitRecorder>();
        // The first frame covers 0 to 30 and the second 30 to 60, so the bullet is never at the
        // board's 40 when a frame ends. Only a check along the whole path finds it. The crate at 5
        // lies on the same path and must not stop it.
        Fire(new Vector3(0, 1, 0), speed: 900f); // 30 units a frame
        Host.StepSeconds(0.2f);
        Assert.Equal(25f, Assert.Single(hits.hits).damage);
    }

    [Fact]
    public void A_bullet_never_hits_the_one_who_fired_it_even_when_it_starts_inside_him()
    {
        var shooter = ZombieAt(new Vector3(0, 0, 0.2f), tag: "NPC");
        // The arm is a child with its own collider and receiver, placed ahead of the shooter's
        // centre. It shows that sparing the sender has to cover his children and not just his root
        // object.
        var arm = new GameObject("Arm") { Layer = Layers.NameToLayer("Attackable") };
        arm.Transform.SetParent(shooter.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0, 1, 0.6f);
        arm.AddComponent<SphereCollider>().Radius = 0.2f;
        arm.AddComponent<HitRecorder>();
        var target = ZombieAt(new Vector3(0, 0, 6));
        Fire(new Vector3(0, 1, 0.2f), sender: shooter.GameObject);
        Host.StepSeconds(0.5f);
        Assert.Equal(100f, shooter.parameters.health);
        Assert.Empty(arm.GetComponent<HitRecorder>()!.hits);
        Assert.Equal(75f, target.parameters.health);
        // The creature that was hit turns on the sender, so the bullet has to pass on who fired
        // it.
        Assert.Same(shooter.GameObject, target.currentTarget);

        var stranger = ZombieAt(new Vector3(3, 0, 0));
        Fire(new Vector3(3, 1, 0));
        Host.Step();
        Assert.Equal(75f, stranger.parameters.health); // one made inside a creature hits it at once
    }
}
