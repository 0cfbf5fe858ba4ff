/*
 * Lets a tap turn a bush or plant into dropped items, experience and a sound, and later stands it
 * up again. The record's health carries the state: MouseClick sets it to 0, AfterAwake decides at
 * an enable whether it goes back to 1, and both end in Show, which switches the graphics and the
 * collider to match. No timer runs here, so a gathered plant that stays enabled stays gathered.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Crafting;

/// <summary>A resource picked by a tap (bush, plant): harvested at once when the player stands within 4 units.
/// Its record's health is 1 standing, 0 gathered; it stands again at an enable once <see cref="respawnTime"/>
/// of world time has passed since the world last stamped its record.</summary>
public class CGatherableObjectSimple : CWorldObjectBase
{
    public const float Reach = 4f;

    public GameObject? objectForSpawn;
    public GameObject? graphicGathered;
    public GameObject? graphicNormal;
    public BoxCollider? colliderB;
    public bool needToShake;
    public float spawnRange = 1f;
    public int spawnCount = 1;
    public GameObject? objectForShake;
    public float respawnTime = 2000f;
    public Vector3 savedPos;
    public int experienceForGathering = 10;
    public string SoundEvent_sound_gathering = "";
    [NotCopied] public SoundInstance? SoundEventInstance_sound_gathering;

    protected override void OnCreate() => colliderB = GetComponent<BoxCollider>();

    protected override void OnStart() => OwnSound(ref SoundEventInstance_sound_gathering, SoundEvent_sound_gathering);

    public override void AfterAwake()
    {
        var s = 1f + Rand.Range(-0.2f, 0.4f);
        Transform.LocalScale = new Vector3(s, s, s);
        // Without a collider the enable ends here: the record and the graphics keep their state,
        // only the size has changed.
        if (!colliderB.IsAlive())
        {
            return;
        }

        // A plant with health left stands whatever its time. A gathered one needs strictly more
        // than respawnTime: stamped at 500 with respawnTime 2000, it is still gathered at world
        // time 2500 and stands at 2501.
        var standing = parameters.health > 0f || respawnTime < CWorld.WorldTime - parameters.time;
        if (standing)
        {
            parameters.health = 1f;
        }

        Show(standing);
    }

    public void MouseClick()
    {
        var player = CGameManager.HasManager ? CGameManager.manager!.playerObject : null;
        if (parameters.health <= 0f || !player.IsAlive() || Vector3.Distance(player.Transform.Position, Transform.Position) >= Reach)
        {
            return;
        }

        // Cleared before the drops and the reward, so a further tap stops at the health check
        // above and yields nothing more.
        parameters.health = 0f;
        Show(false);
        for (var i = 0; i < spawnCount; i++)
        {
            var at = Transform.Position + new Vector3(Rand.Range(-spawnRange, spawnRange + 1f), 1f, Rand.Range(spawnRange, spawnRange + 1f));
            GatheringFeedback.Drop(objectForSpawn, at, nameof(objectForSpawn), GameObject);
        }

        if (needToShake && objectForShake.IsAlive())
        {
            savedPos = objectForShake.Transform.Position;
            StartRoutine(GatheringFeedback.Shake(objectForShake.Transform, savedPos, CGatherableObject.ShakeSeconds, flat: false));
        }

        GatheringFeedback.GrantExperience(experienceForGathering);
        SoundEventInstance_sound_gathering?.Start();
    }

    private void Show(bool standing)
    {
        if (graphicNormal.IsAlive())
        {
            graphicNormal.SetActive(standing);
        }

        if (graphicGathered.IsAlive())
        {
            graphicGathered.SetActive(!standing);
        }

        if (colliderB.IsAlive())
        {
            colliderB.Enabled = standing;
        }
    }
}
