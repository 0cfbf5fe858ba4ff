using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Creatures;

namespace Tidewrack.Game.Tests.Creatures;

/// <summary>How a zombie notices the player and what it takes for a target.</summary>
public sealed class ZombieSensesTests : CreatureTest
{
    /// <summary>A zombie standing this far ahead of the player and looking away from him, so he is behind it.</summary>
    private CAIZombie Behind(float distance) => NewZombie(new Vector3(0, 0, distance), facing: Vector3.UnitZ);

    [Theory]
    [InlineData(12f, 1.4f, 1f, false, true)] // by day only touching distance notices a quiet player
    [InlineData(12f, 1.6f, 1f, false, false)]
    [InlineData(12f, 9f, 13.9f, false, false)] // by day a noise of 14 is heard only nearer than 10
    [InlineData(12f, 9f, 14f, false, true)]
    [InlineData(23f, 19f, 7f, true, true)] // at night a noise of 7 is heard through the wall from nearer than 20
    [InlineData(23f, 19f, 6.9f, true, false)]
    [InlineData(23f, 25f, 14.1f, true, true)] // above 14 it is heard anywhere in the search
    [InlineData(23f, 25f, 14f, true, false)]
    public void A_zombie_notices_the_player_behind_it_by_touch_or_noise(float hour, float distance, float noise, bool wall, bool noticed)
    {
        Hour(hour);
        Noise(noise);
        if (wall)
        {
            Wall(new Vector3(0, 1, distance / 2), new Vector3(6, 3, 0.3f));
        }

        var zombie = Behind(distance);
        Assert.Equal(noticed, zombie.FindNewTarget(30f, false, false));
        Assert.Equal(noticed ? PlayerObject : null, zombie.currentTarget);
        Assert.Equal(noticed, zombie.isAlarmed);
        Host.StepSeconds(3.5f);
        Assert.Equal(noticed ? 1f : 0f, Cycle.spottedEnemies, 3);
    }

    [Fact]
    public void One_alarm_raises_the_threat_meter_once_however_often_the_player_is_noticed()
    {
        Hour(23f);
        Noise(8f);
        var zombie = Behind(5f);
        Assert.True(zombie.FindNewTarget(30f, false, false));
        zombie.currentTarget = null;
        Assert.True(zombie.FindNewTarget(30f, false, false));
        zombie.AlertEveryoneAround();
        zombie.ForceTarget(PlayerObject);
        Host.StepSeconds(4f);
        Assert.Equal(1f, Cycle.spottedEnemies, 4);
        Assert.True(zombie.RaisedThreat);
    }

    [Theory]
    [InlineData(false, 6.1f, true)] // the wide cone sees a noise above 5 at night
    [InlineData(true, 6.1f, false)] // a light by the player hides him from sight at night
    [InlineData(true, 7f, true)] // but not from hearing
    public void A_light_near_the_player_hides_him_from_the_eyes_at_night_but_not_from_the_ears(bool light, float noise, bool noticed)
    {
        Hour(22f);
        Noise(noise);
        Cycle.lightNearby = light;
        var zombie = NewZombie(new Vector3(0, 0, 10), facing: -Vector3.UnitZ);
        Assert.Equal(noticed, zombie.FindNewTarget(30f, false, false));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_view_cone_needs_a_clear_line_even_before_the_zombie_has_a_target(bool wall, bool noticed)
    {
        Hour(22f);
        Noise(6f);
        if (wall)
        {
            Wall(new Vector3(0, 1, 5), new Vector3(6, 3, 0.3f));
        }

        var zombie = NewZombie(new Vector3(0, 0, 10), facing: -Vector3.UnitZ);
        Assert.Null(zombie.currentTarget);
        Assert.Equal(wall, zombie.CheckCollisionsBetweenPlayer());
        Assert.Equal(noticed, zombie.FindNewTarget(30f, false, false));
    }

    [Fact]
    public void Line_tests_pass_over_the_colliders_of_their_two_ends()
    {
        var zombie = NewZombie(new Vector3(0, 0, 6), facing: -Vector3.UnitZ);
        Assert.False(zombie.CheckCollisionsBetweenPlayer());
        Assert.False(zombie.checkLinecast(zombie.Transform.Position, new Vector3(0, 0, 20)));
        var other = NewZombie(new Vector3(0, 0, 3));
        Assert.True(zombie.CheckCollisionsBetweenPlayer()); // another body in the way does block it
        other.GameObject.SetActive(false);
        Assert.False(zombie.CheckCollisionsBetweenPlayer());
    }

    [Fact]
    public void The_lose_sight_test_leaves_out_near_targets_and_trims_its_line_and_names_what_blocks_it()
    {
        var zombie = NewZombie(new Vector3(0, 0, 0));
        Wall(new Vector3(0, 0, 1), new Vector3(6, 3, 0.3f)).Name = "NearWall";
        Assert.False(zombie.checkLinecast(Vector3.Zero, new Vector3(0, 0, 4.9f)));
        Assert.False(zombie.checkLinecast(Vector3.Zero, new Vector3(0, 0, 8f))); // the wall lies within the trimmed 1.5
        Wall(new Vector3(0, 0, 4), new Vector3(6, 3, 0.3f)).Name = "FarWall";
        Assert.True(zombie.checkLinecast(Vector3.Zero, new Vector3(0, 0, 8f)));
        Assert.Contains("FarWall", LogCapture.Texts);
    }

    [Theory]
    [InlineData(0f, 11.9f, false, true)] // straight ahead, inside the small cone
    [InlineData(2.9f, 12f, false, true)] // on the far edge
    [InlineData(3.1f, 12f, false, false)]
    [InlineData(9.9f, 12f, true, true)]
    [InlineData(0f, -1f, true, false)] // behind
    [InlineData(0f, 6f, true, true)]
    public void The_cones_are_triangles_from_the_zombie_to_the_offsets_ahead(float x, float z, bool wide, bool inside)
    {
        var zombie = NewZombie(Vector3.Zero);
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(x, 5f, z); // height counts by its projection
        Assert.Equal(inside, zombie.CheckIfObjectIsInViewCone(wide, target));
    }

    [Fact]
    public void A_character_seen_in_the_wide_cone_becomes_the_target_without_an_alarm_and_the_same_target_found_again_is_no_news()
    {
        PlayerObject.SetActive(false);
        var npc = Character(new Vector3(2, 0, 8), "NPC");
        var zombie = NewZombie(Vector3.Zero);
        Assert.True(zombie.FindNewTarget(20f, false, false));
        Assert.Same(npc.GameObject, zombie.currentTarget);
        Assert.False(zombie.isAlarmed);
        Assert.False(zombie.FindNewTarget(20f, false, false));
        Host.StepSeconds(3.5f);
        Assert.Equal(0f, Cycle.spottedEnemies);
    }

    [Fact]
    public void A_zombie_walled_off_from_the_player_turns_on_the_nearest_live_structure_only_while_it_hunts_him()
    {
        Hour(22f);
        var far = Structure(new Vector3(2, 0, 6), 100f);
        var near = Structure(new Vector3(0, 0, 3), 100f);
        Structure(new Vector3(0.5f, 0, 4), 0f); // a broken one is never taken
        Wall(new Vector3(0, 1, 2), new Vector3(8, 3, 0.3f));
        var zombie = NewZombie(new Vector3(0, 0, 4), facing: -Vector3.UnitZ);
        Assert.False(zombie.FindNewTarget(5f, true, false)); // hunting nobody: nothing to turn from

        zombie.currentTarget = PlayerObject;
        zombie.isAlarmed = true;

        // The player's collider comes first in the scan: past him no structure is nearer than 0.
        Assert.False(zombie.FindNewTarget(20f, false, false));
        Assert.Same(PlayerObject, zombie.currentTarget);

        Assert.True(zombie.FindNewTarget(5f, true, false));
        Assert.Same(near.GameObject, zombie.currentTarget);
        Assert.NotSame(far.GameObject, zombie.currentTarget);
    }

    private CWorldObjectBase Structure(Vector3 at, float health)
    {
        var go = new GameObject("Structure") { Layer = Layers.NameToLayer("Building"), Tag = "BuildableItem" };
        go.SetActive(false);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2, 0.5f);
        var wob = go.AddComponent<CWorldObjectBase>();
        wob.parameters.health = health;
        go.SetActive(true);
        return wob;
    }

    [Fact]
    public void A_hit_it_survives_alarms_every_creature_around_and_those_not_alarmed_yet_count()
    {
        Hour(22f);
        var zombie = NewZombie(new Vector3(0, 0, 5));
        var near = NewZombie(new Vector3(10, 0, 5));
        var alreadyAlarmed = NewZombie(new Vector3(-10, 0, 5));
        alreadyAlarmed.isAlarmed = true;
        var farAway = NewZombie(new Vector3(0, 0, 40));
        var npc = Character(new Vector3(5, 0, 10), "NPC");
        zombie.TakeDamage(new CDamage(5f, null));
        Assert.True(zombie.isAlarmed && near.isAlarmed && npc.isAlarmed);
        Assert.False(farAway.isAlarmed);
        Host.StepSeconds(3.5f);
        Assert.Equal(2f, Cycle.spottedEnemies, 3); // the zombie and its neighbour; the character and the alarmed one add nothing
    }
}
