/*
 * Drives the threat meter, spottedEnemies, through simulated time and checks the scripted
 * override, the enemy health bar and two scenes that lack a cycle or a player. A rise or fall of
 * one is spread over about three seconds, and several run side by side, which is why the tests
 * wait 3.5 seconds before reading a settled value. AutoSpot builds the override on an inactive
 * object so its mode and delay are set before it is enabled. The meter is shared state on the
 * cycle: spotLock blocks rises but still lets falls through.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Creatures;

namespace Tidewrack.Game.Tests.Creatures;

/// <summary>The day/night cycle's threat meter, the scripted override of it and the enemy health bar.</summary>
public sealed class ThreatMeterTests : CreatureTest
{
    [Fact]
    public void Three_rises_reach_three_in_about_three_seconds_and_three_falls_bring_it_back_to_exactly_zero()
    {
        // Three rises asked for at once overlap: halfway through they add up to about 1.5, and
        // after 3.5 s to 3. A slight overshoot is accepted at the top, but the falls must end at
        // exactly zero.
        Cycle.EnemySpotted();
        Cycle.EnemySpotted();
        Cycle.EnemySpotted();
        Host.StepSeconds(1.5f);
        Assert.InRange(Cycle.spottedEnemies, 1.4f, 1.6f);
        Host.StepSeconds(2f);
        Assert.InRange(Cycle.spottedEnemies, 3f, 3.05f);
        Cycle.EnemyDespotted();
        Cycle.EnemyDespotted();
        Cycle.EnemyDespotted();
        Host.StepSeconds(3.5f);
        Assert.Equal(0f, Cycle.spottedEnemies);
    }

    [Fact]
    public void A_fall_never_takes_the_meter_below_zero_and_a_locked_meter_only_falls()
    {
        Cycle.spottedEnemies = 0.5f;
        Cycle.EnemyDespotted();
        Host.StepSeconds(3.5f);
        Assert.Equal(0f, Cycle.spottedEnemies);

        // One enemy is still after the player, so the meter check agrees with the 1 it is falling to.
        Character(new Vector3(0, 0, 6), "AgressiveNPC").isAlarmed = true;
        Cycle.spottedEnemies = 2f;
        // With the lock on, the rise is dropped and the fall still counts, so 2 becomes 1 and not
        // 2 again.
        Cycle.spotLock = true;
        Cycle.EnemySpotted();
        Cycle.EnemyDespotted();
        Host.StepSeconds(3.5f);
        Assert.Equal(1f, Cycle.spottedEnemies, 4);
        Host.StepSeconds(8f);
        Assert.Equal(1f, Cycle.spottedEnemies, 4);
    }

    private CEnemyAutoSpot AutoSpot(bool despot, bool smooth = true, float delay = 0f)
    {
        var go = new GameObject("AutoSpot");
        go.SetActive(false);
        var spot = go.AddComponent<CEnemyAutoSpot>();
        (spot.despot, spot.smooth, spot.delay) = (despot, smooth, delay);
        go.SetActive(true);
        return spot;
    }

    [Fact]
    public void The_smooth_despot_locks_the_meter_and_sets_it_to_three_two_one_and_zero_half_a_second_apart()
    {
        // Starts at 7, well off the sequence, so reading 3, 2, 1, 0 shows that the values are set
        // outright and not counted down from the old one.
        Cycle.spottedEnemies = 7f;
        AutoSpot(despot: true);

        // A tenth of a second after each set value, each already falling by a little.
        Host.StepSeconds(0.1f);
        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            Host.StepSeconds(0.5f);
            seen.Add(MathF.Round(Cycle.spottedEnemies));
        }

        Assert.Equal([3f, 2f, 1f, 0f], seen);
        Assert.True(Cycle.spotLock);

        // An alarm adds nothing now.
        Hour(22f);
        var zombie = NewZombie(new Vector3(0, 0, 6));
        zombie.ForceTarget(PlayerObject);
        Host.StepSeconds(3.5f);
        Assert.Equal(0f, Cycle.spottedEnemies);
    }

    [Fact]
    public void The_hard_despot_clears_the_meter_and_stops_the_cycle()
    {
        // The cycle gets an object of its own because the hard mode switches off the whole object
        // it sits on.
        var cycle = new GameObject("DayNight").AddComponent<Tidewrack.Game.World.CDayNightCycle>();
        Hub.dayNightCycle = cycle;
        cycle.spottedEnemies = 5f;
        AutoSpot(despot: true, smooth: false);
        Host.Step();
        Host.Step();
        Assert.Equal(0f, cycle.spottedEnemies);
        Assert.False(cycle.GameObject.ActiveSelf);
        Assert.True(cycle.spotLock);
    }

    [Fact]
    public void Spot_mode_rises_by_one_at_once_and_by_twenty_two_more_after_its_delay_with_the_fog_gone()
    {
        // A scripted scene without a player: the meter check has nobody to count enemies around, so the
        // override alone moves the meter.
        Hub.playerObject = null;
        RenderSettings.Fog = true;
        Cycle.spottedEnemies = 4f;
        AutoSpot(despot: false, delay: 5f);
        Host.StepSeconds(4.5f);
        // From 4 the meter is down to 1, so the override clears the old value before its first
        // rise.
        Assert.Equal(1f, Cycle.spottedEnemies, 3);
        Assert.True(RenderSettings.Fog);
        Host.StepSeconds(1f);
        Assert.False(RenderSettings.Fog);
        Host.StepSeconds(4f);
        // 1 + 22 = 23. The 22 rises begin at 5 s and are finished by 9.5 s, which works only
        // because they overlap.
        Assert.Equal(23f, Cycle.spottedEnemies, 2);
        // The render settings are static, so they are put back for the tests that follow.
        RenderSettings.Reset();
    }

    /// <summary>
    /// Full width is 200, so 50 of 100 gives 100. Health below zero or above the maximum is held to
    /// 0 or 200, and a maximum of zero gives an empty bar.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 200f)]
    [InlineData(50f, 100f, 100f)]
    [InlineData(0f, 100f, 0f)]
    [InlineData(-20f, 100f, 0f)]
    [InlineData(140f, 100f, 200f)]
    [InlineData(10f, 0f, 0f)]
    public void The_bar_is_as_wide_as_the_health_left_and_stays_between_empty_and_full(float current, float maximum, float width)
    {
        HealthBar.ShowEnemy("Wolf", current, maximum);
        Assert.Equal(width, BarFill.SizeDelta.X, 3);
        Assert.Equal(16f, BarFill.SizeDelta.Y);
        Assert.Equal("Wolf", BarName.Value);
    }

    [Fact]
    public void Hits_a_second_apart_keep_the_bar_up_until_two_seconds_after_the_last()
    {
        // The hits fall at 0, 1 and 2 s and the loop ends at 3 s. Each hit restarts the two
        // seconds, so the bar is still up at 3.9 s and gone at 4.1 s.
        for (var i = 0; i < 3; i++)
        {
            HealthBar.ShowEnemy("Zombie", 90 - 10 * i, 100);
            Host.StepSeconds(1f);
        }

        Assert.True(HealthBar.HealthUI!.ActiveSelf);
        Host.StepSeconds(0.9f);
        Assert.True(HealthBar.HealthUI.ActiveSelf);
        Host.StepSeconds(0.2f);
        Assert.False(HealthBar.HealthUI.ActiveSelf);
    }

    [Fact]
    public void Without_a_day_night_cycle_it_is_day_for_a_creature_and_it_says_so_once()
    {
        FlatNavMesh();
        GameObject.Destroy(Cycle);
        Host.Step();
        Noise(8f);
        var zombie = NewZombie(new Vector3(0, 0, 12), facing: Vector3.UnitZ);
        // Long enough for several machine steps, so a message written at every step would show up
        // more than once.
        Host.StepSeconds(5f);
        Assert.False(zombie.isAlarmed); // a noise of 8 is heard at night only
        Assert.Single(LogCapture.Texts, t => t.Contains("no day/night cycle", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_player_a_creature_hunts_nobody_and_says_so_once()
    {
        Hub.playerObject = null;
        var zombie = NewZombie(new Vector3(0, 0, 12));
        Host.StepSeconds(5f);
        Assert.Null(zombie.currentTarget);
        Assert.Single(LogCapture.Texts, t => t.Contains("no player in the scene", StringComparison.Ordinal));
        Assert.Empty(LogCapture.Errors);
    }
}
