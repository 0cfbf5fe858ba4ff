using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Creatures;

namespace Tidewrack.Game.World;

/// <summary>The threat meter: <see cref="spottedEnemies"/> rises by 1 for every enemy that becomes alarmed and
/// falls by 1 for every one that loses the player, each change spread over a few seconds and fed step by step into
/// the music's and ambience's "EnemyCount". A check every 4 s pulls it down when fewer alarmed enemies are near
/// the player than it shows. The dawn save waits for it to be exactly 0.</summary>
public partial class CDayNightCycle
{
    public const float ThreatCheckSeconds = 4f;
    public const float ThreatCheckRadius = 15f;
    public const string UncountedCreatureTag = "Creature";

    /// <summary>Steps of a change are whole multiples of this, so changes add up exactly: three alarms make 3.</summary>
    public const float ThreatStep = 1f / 1024f;

    private static readonly WaitSeconds ThreatCheckWait = new(ThreatCheckSeconds);

    [NotCopied] private readonly List<Collider> threatColliders = new();
    [NotCopied] private readonly List<CAIBase> alarmedNear = new();
    [NotCopied] private WaitSeconds? threatStepWait;

    /// <summary>What the changes under way have still to add (rises) or take (falls).</summary>
    [NotCopied] private float threatUnderway;

    /// <summary>Where the meter is going: its value with the changes under way done. The check weighs this, so a
    /// fall already on its way for an enemy that left is not doubled by the check.</summary>
    private float ThreatHeading => MathF.Max(0f, spottedEnemies + threatUnderway);

    protected override void OnDisable()
    {
        // Switching the object off has stopped every change; switching off only the component has not.
        if (!GameObject.ActiveInHierarchy)
        {
            threatUnderway = 0f;
        }
    }

    /// <summary>One more enemy is after the player; refused while <see cref="spotLock"/> is set.</summary>
    public void EnemySpotted()
    {
        if (!spotLock)
        {
            StartRoutine(EnemySpottedSoundStarter(true));
        }
    }

    /// <summary>One enemy fewer; never refused.</summary>
    public void EnemyDespotted() => StartRoutine(EnemySpottedSoundStarter(false));

    /// <summary>One change of the meter by exactly 1, up or down, a share of the frame time each step (its last step
    /// cut to what is left), never below 0: a fall that reaches 0 ends there.</summary>
    public IEnumerator EnemySpottedSoundStarter(bool spotted)
    {
        var moved = 0f;
        var sign = spotted ? 1f : -1f;
        threatUnderway += sign;
        while (true)
        {
            var step = ThreatStepFor(Time.DeltaTime);
            if (moved + step > 1f)
            {
                step = 1f - moved;
            }

            moved += step;
            spottedEnemies += sign * step;
            threatUnderway -= sign * step;
            var cleared = spottedEnemies <= 0f;
            if (cleared)
            {
                spottedEnemies = 0f;
                threatUnderway -= sign * (1f - moved);
            }

            SetParameter(SoundEventInstance_music_main, EnemyCountParameter, spottedEnemies);
            SetParameter(SoundEventInstance_emb_main, EnemyCountParameter, spottedEnemies);
            if (cleared)
            {
                yield break;
            }

            if (threatStepWait == null || threatStepWait.Seconds != EnemySpottedUpdateTickRate)
            {
                threatStepWait = new WaitSeconds(EnemySpottedUpdateTickRate);
            }

            yield return threatStepWait;
            if (moved >= 1f)
            {
                yield break;
            }
        }
    }

    /// <summary>The share of one step: the frame time over <see cref="EnemySpottedUpdateSpeed"/>, in whole
    /// <see cref="ThreatStep"/>s and at least one.</summary>
    private float ThreatStepFor(float deltaTime)
    {
        var share = EnemySpottedUpdateSpeed > 0f ? deltaTime / EnemySpottedUpdateSpeed : 1f;
        return MathF.Max(1f, MathF.Round(share / ThreatStep)) * ThreatStep;
    }

    /// <summary>Every 4 s: when the meter is heading for more than the alarmed enemies within 15 units of the
    /// player, or for anything at all with none near, it falls by one.</summary>
    public IEnumerator CheckIfMusicLag()
    {
        while (true)
        {
            yield return ThreatCheckWait;
            var heading = ThreatHeading;
            if (spottedEnemies <= 0f || heading <= 0f)
            {
                continue;
            }

            var count = AlarmedEnemiesNearPlayer();
            if (count < 0)
            {
                continue;
            }

            if (count < MathX.RoundToInt(heading) || count == 0)
            {
                StartRoutine(EnemySpottedSoundStarter(false));
            }
        }
    }

    /// <summary>Alarmed creatures within 15 units of the player, each counted once, leaving out those tagged
    /// "Creature"; −1 without a player.</summary>
    public int AlarmedEnemiesNearPlayer()
    {
        var player = Hub?.playerObject;
        if (!player.IsAlive())
        {
            return -1;
        }

        Physics.OverlapSphere(player!.Transform.Position, ThreatCheckRadius, threatColliders, aiLayerMask);
        foreach (var collider in threatColliders)
        {
            var creature = collider.GameObject.GetComponentInParent<CAIBase>();
            if (creature != null && creature.isAlarmed && !creature.GameObject.CompareTag(UncountedCreatureTag) && !alarmedNear.Contains(creature))
            {
                alarmedNear.Add(creature);
            }
        }

        var count = alarmedNear.Count;
        alarmedNear.Clear();
        threatColliders.Clear();
        return count;
    }
}
