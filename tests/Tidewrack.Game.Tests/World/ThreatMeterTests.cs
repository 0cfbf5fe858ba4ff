/*
 * Tests the meter in spottedEnemies, which moves by 1 over 3 seconds for each EnemySpotted or
 * EnemyDespotted and is also corrected by a repeated check of the alarmed creatures nearby.
 * Creature places test creatures around the player, and stepping Host lets both the changes and
 * the checks run. A test therefore has to mind the check at 4 seconds: it either ends before that
 * or sets up creatures that match the expected value.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Creatures;

namespace Tidewrack.Game.Tests.World;

/// <summary>The threat meter: rises and falls of exactly 1, the lock, and the check against the alarmed
/// creatures near the player.</summary>
public sealed class ThreatMeterTests : DayNightTest
{
    private float MusicEnemyCount => Cycle.SoundEventInstance_music_main!.GetParameter("EnemyCount");

    /// <summary>
    /// Puts the creature at the given distance along X from the player. The default tag is the one
    /// that counts for the meter; another tag makes a creature that is ignored even when alarmed.
    /// </summary>
    private CAIBase Creature(string name, float distance, bool alarmed, string tag = "AgressiveNPC")
    {
        var creature = new GameObject(name) { Tag = tag, Layer = Layers.NameToLayer("Attackable") };
        creature.Transform.Position = PlayerObject.Transform.Position + new Vector3(distance, 0f, 0f);
        creature.AddComponent<SphereCollider>().Radius = 0.5f;
        var ai = creature.AddComponent<CAIBase>();
        ai.isAlarmed = alarmed;
        return ai;
    }

    [Fact]
    public void ThreeAlarmsInARowRaiseTheMeterToExactlyThreeAndTheMusicFollows()
    {
        Host.Step();
        var heard = new List<float>();
        Cycle.EnemySpotted();
        Cycle.EnemySpotted();
        Cycle.EnemySpotted();

        // 100 frames: the change takes 3 s and the first check, at 4 s, would find no creature near.
        for (var i = 0; i < 100; i++)
        {
            Host.Step();
            heard.Add(MusicEnemyCount);
        }

        Assert.Equal(3f, Cycle.spottedEnemies);
        Assert.Equal(3f, MusicEnemyCount);
        Assert.Equal(3f, Cycle.SoundEventInstance_emb_main!.GetParameter("EnemyCount"));
        // More than 30 different values prove a gradual climb rather than three jumps, and the
        // sorted comparison below proves that it never dipped.
        Assert.True(heard.Distinct().Count() > 30, "the music's EnemyCount did not follow step by step");
        Assert.Equal(heard.Order(), heard);
    }

    [Fact]
    public void WhileLockedRisesAreRefusedButFallsStillWork()
    {
        // Two alarmed creatures match the meter's 2, so the check gives no reason to lower it and
        // only the lock and the explicit fall are tested.
        Creature("Zombie1", 3f, alarmed: true);
        Creature("Zombie2", 5f, alarmed: true);
        Host.Step();
        Cycle.spottedEnemies = 2f;
        Cycle.spotLock = true;

        Cycle.EnemySpotted();
        Host.StepSeconds(3.5f);
        Assert.Equal(2f, Cycle.spottedEnemies);

        Cycle.EnemyDespotted();
        Host.StepSeconds(3.5f);
        Assert.Equal(1f, Cycle.spottedEnemies);
    }

    [Fact]
    public void AFallFromAHalfEndsAtZeroWellBeforeItsTime()
    {
        Host.Step();
        Cycle.spottedEnemies = 0.5f;

        Cycle.EnemyDespotted();
        // At 1 per 3 seconds, 0.5 is used up after 1.5 seconds, so the fall has to stop at 0 and
        // not run on below it. The second fall starts at 0 and must change nothing.
        Host.StepSeconds(1.7f);

        Assert.Equal(0f, Cycle.spottedEnemies);
        Assert.Equal(0f, MusicEnemyCount);
        Cycle.EnemyDespotted();
        Host.Step();
        Assert.Equal(0f, Cycle.spottedEnemies);
    }

    [Fact]
    public void ACheckDuringTheFallForAnEnemyThatLeftTakesNoSecondOne()
    {
        Creature("Zombie1", 3f, alarmed: true);
        var leaving = Creature("Zombie2", 5f, alarmed: true);
        Host.Step();
        Cycle.spottedEnemies = 2f;
        Host.StepSeconds(3f);

        // A third of the way through this fall the meter shows 1.7, and the check (at 4 s) finds one alarmed
        // creature near: the meter is heading there already.
        leaving.isAlarmed = false;
        Cycle.EnemyDespotted();
        Host.StepSeconds(14f);

        // A check that looked only at the 1.7 shown would start another fall and end below 1.
        Assert.Equal(1f, Cycle.spottedEnemies);
    }

    /// <summary>
    /// The pet in the third case is alarmed and near but has the wrong tag, so it does not hold the
    /// meter at 2. In the last case one fall is not enough: 1.4 goes to 0.4 and then stops at 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 1, 0, 1f)]
    [InlineData(2f, 2, 0, 2f)]
    [InlineData(2f, 1, 1, 1f)]
    [InlineData(0.4f, 0, 0, 0f)]
    [InlineData(1.4f, 0, 0, 0f)]
    public void TheCheckPullsTheMeterDownToTheAlarmedCreaturesNearby(float meter, int alarmedNear, int taggedCreature, float after)
    {
        for (var i = 0; i < alarmedNear; i++)
        {
            Creature("Zombie" + i, 3f + i, alarmed: true);
        }

        for (var i = 0; i < taggedCreature; i++)
        {
            Creature("Pet" + i, 2f, alarmed: true, tag: "Creature");
        }

        // These two are present in each case and must never count: one is near but calm, the other
        // alarmed but too far away.
        Creature("Calm", 4f, alarmed: false);
        Creature("Far", 20f, alarmed: true);
        Host.Step();
        Cycle.spottedEnemies = meter;

        // Long enough for several checks, so a meter that needs two falls can finish and one that
        // should hold has the chance to drift.
        Host.StepSeconds(16f);

        Assert.Equal(after, Cycle.spottedEnemies);
    }
}
