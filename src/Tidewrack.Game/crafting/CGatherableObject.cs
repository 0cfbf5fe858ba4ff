using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Crafting;

/// <summary>A chunked resource (tree, rock): its record's health is the chunks left. Every finished chunk
/// drops the resource near it (or, for one that yields only at the end, the loot table is rolled when the
/// last chunk goes); the last chunk grants experience and shows the harvested look, which regrows after
/// <see cref="regrowTimer"/> seconds of world time.</summary>
public class CGatherableObject : CWorldObjectBase
{
    public const string ItemsCollectionObjectName = "OBJECTS_COLLECTION";
    public const string NoItemsCollectionMessage = "Items Collection not set for : ";
    public const int MaxChunkRoundsPerHit = 100;
    public const float ShakeSeconds = 0.2f;
    public const float DropHeight = 1.2f;

    public BIItemCollection? itemsCollection;
    public EInventoryItemGatheringType toolType;
    public List<CGatherableObjectLoot> lootTable = new();
    public int resourceId;
    public float resourceChunkHealth = 10f;
    public int resourceAmount;
    public float spawnRange = 1f;
    public bool spawnResourceOnlyAfterFullDeath;
    public bool canRegrow = true;
    public EBIItemGatheringGroup toolNeeded;
    public BIItem? itemToSpawn;
    public float currentChunkHealth;
    public float cellSpawnType = 0.25f;
    public int spawnChance = 10;
    public GameObject? objectForShake;
    public GameObject? objectFullState;
    public GameObject? objectHarvestedState;
    public Vector3 savedPos;
    public float shakeTimer;
    public float regrowTimer = 10f;
    public string SoundEvent_gathering_wrong_sound = "";
    [NotCopied] public SoundInstance? SoundEventInstance_gathering_wrong_sound;
    public string SoundEvent_gathering_sound = "";
    [NotCopied] public SoundInstance? SoundEventInstance_gathering_sound;
    public string SoundEvent_gathered_sound = "";
    [NotCopied] public SoundInstance? SoundEventInstance_gathered_sound;

    /// <summary>The chunk count a regrowth restores.</summary>
    public float maxHealth = 1f;
    public int experienceForGathering = 10;

    private static readonly WaitSeconds GrowStep = new(0.01f);

    [NotCopied]
    private Routine? shaking;

    private Transform ShakePart => objectForShake.IsAlive() ? objectForShake.Transform : Transform;

    protected override void OnCreate()
    {
        savedPos = ShakePart.Position;
        currentChunkHealth = resourceChunkHealth;
        if (!itemsCollection.IsAlive())
        {
            var holder = GameObject.Find(ItemsCollectionObjectName);
            itemsCollection = holder.IsAlive() ? holder.GetComponent<BIItemCollection>() : null;
            if (!itemsCollection.IsAlive())
            {
                Log.Error(NoItemsCollectionMessage + GameObject.Name);
            }
        }

        foreach (var row in lootTable ?? new List<CGatherableObjectLoot>())
        {
            var item = itemsCollection.IsAlive() ? itemsCollection.GetItemById(row.id) : null;
            row.itemToSpawn = item != null ? new BIItem(item) { count = row.count } : null;
        }

        itemToSpawn = itemsCollection.IsAlive() ? itemsCollection.GetItemById(resourceId) : null;
        savedPos = ShakePart.Position;
        ShakePart.Rotate(new Vector3(0f, Rand.Range(0f, 360f), 0f));
        maxHealth = TemplateChunks();
        OwnSound(ref SoundEventInstance_gathering_wrong_sound, SoundEvent_gathering_wrong_sound);
        OwnSound(ref SoundEventInstance_gathering_sound, SoundEvent_gathering_sound);
        OwnSound(ref SoundEventInstance_gathered_sound, SoundEvent_gathered_sound);
    }

    /// <summary>The template's chunk count. A pooled copy runs its creation only after the world has copied
    /// the saved record into it, so its own record may hold a half-chopped count; a regrown tree is whole.</summary>
    private float TemplateChunks()
    {
        var world = CGameManager.HasManager ? CGameManager.manager!.world : null;
        foreach (var entry in world.IsAlive() ? world.gatheringItems ?? [] : [])
        {
            var template = entry?.prefab;
            if (template.IsAlive() && template.Name == GameObject.Name && template.GetComponent<CGatherableObject>() is { } original)
            {
                return original.parameters.health;
            }
        }

        return parameters.health;
    }

    /// <summary>Every enable: a new size, and the harvested look with its regrowth counted from the last disable.</summary>
    public override void AfterAwake()
    {
        var s = 1f + Rand.Range(-0.15f, 0.15f);
        if (objectFullState.IsAlive())
        {
            objectFullState.Transform.LocalScale = new Vector3(s, s, s);
        }

        savedPos = ShakePart.Position;
        var harvested = parameters.health <= 0f;
        SetActive(objectFullState, !harvested);
        SetActive(objectHarvestedState, harvested);
        if (harvested && canRegrow)
        {
            StartRoutine(Grow(CWorld.WorldTime - parameters.time));
        }
    }

    protected override void OnDisable()
    {
        StopShake();
        parameters.time = CWorld.WorldTime;
    }

    public void PlayImpactSound() => SoundEventInstance_gathering_sound?.Start();

    public void PlayWrongImpactSound() => SoundEventInstance_gathering_wrong_sound?.Start();

    /// <summary>One hit, also the "TakeDamage" message. It consumes the record's damage: 0 is left when the
    /// hit was spent on chunks, the unspent excess when the last chunk went.</summary>
    public void TakeDamage(CDamage damage)
    {
        if (parameters.health <= 0f)
        {
            return;
        }

        Shake(ShakeSeconds);
        if (resourceChunkHealth == 0f || currentChunkHealth == 0f)
        {
            return;
        }

        for (var round = 0; round < MaxChunkRoundsPerHit && damage.damage > 0f; round++)
        {
            currentChunkHealth -= damage.damage;
            damage.damage = 0f;
            if (currentChunkHealth > 0f)
            {
                return;
            }

            damage.damage = MathF.Abs(currentChunkHealth);
            currentChunkHealth = resourceChunkHealth;
            if (!spawnResourceOnlyAfterFullDeath)
            {
                SpawnResource();
            }

            parameters.health -= 1f;
            if (parameters.health <= 0f)
            {
                Harvested();
                return;
            }
        }
    }

    private void Harvested()
    {
        if (spawnResourceOnlyAfterFullDeath)
        {
            SpawnLootTableResource();
        }

        GatheringFeedback.GrantExperience(experienceForGathering);
        SoundEventInstance_gathered_sound?.Start();
        SetActive(objectFullState, false);
        if (objectHarvestedState.IsAlive())
        {
            objectHarvestedState.Transform.LocalScale = Vector3.One;
            objectHarvestedState.SetActive(true);
        }

        if (canRegrow)
        {
            StartRoutine(Grow(0f));
        }
    }

    /// <summary>Shakes the part; a shake still running is ended where it started, so hits in quick
    /// succession never walk the part away.</summary>
    public void Shake(float time)
    {
        StopShake();
        savedPos = ShakePart.Position;
        shaking = StartRoutine(GatheringFeedback.Shake(ShakePart, savedPos, time, flat: true));
    }

    private void StopShake()
    {
        if (shaking is { IsDone: false })
        {
            shaking.Stop();
            ShakePart.Position = savedPos;
        }

        shaking = null;
    }

    /// <summary>One drop of the resource, made at height 1.2 within the scatter radius.</summary>
    public void SpawnResource()
    {
        if (!itemsCollection.IsAlive())
        {
            return;
        }

        var at = ShakePart.Position;
        var drop = new Vector3(at.X + Rand.Range(-spawnRange, spawnRange), DropHeight, at.Z + Rand.Range(-spawnRange, spawnRange));
        GatheringFeedback.Drop(itemToSpawn?.worldRepresentationPrefab, drop, GatheringFeedback.ItemName(resourceId), GameObject);
    }

    /// <summary>The yield of a resource that gives it only at the end.</summary>
    public void SpawnLootTableResource()
    {
        if (lootTable == null || lootTable.Count == 0)
        {
            for (var i = 0; i < resourceAmount; i++)
            {
                SpawnResource();
            }

            return;
        }

        foreach (var row in lootTable)
        {
            if (Rand.Range(0, 100) >= row.chance)
            {
                continue;
            }

            for (var i = 0; i < row.count; i++)
            {
                var offset = new Vector3(Rand.Range(-spawnRange, spawnRange), 0f, Rand.Range(-spawnRange, spawnRange)).Normalized() * spawnRange;
                var at = ShakePart.Position + offset;
                if (at.Y < 1f)
                {
                    at.Y += 1.5f;
                }

                var drop = GatheringFeedback.Drop(row.itemToSpawn?.worldRepresentationPrefab, at, GatheringFeedback.ItemName(row.id), GameObject);
                var pickable = drop.IsAlive() ? drop.GetComponent<CPickableItem>() : null;
                if (pickable.IsAlive())
                {
                    pickable.itemId = row.id;
                    pickable.itemCount = 1;
                }
            }
        }
    }

    /// <summary>Waits out the rest of the regrowth time, then the full look grows back in about half a second.</summary>
    public IEnumerator Grow(float timeAlreadyHappened)
    {
        var wait = regrowTimer - timeAlreadyHappened;
        if (wait > 0f)
        {
            yield return new WaitSeconds(wait);
        }

        parameters.health = maxHealth;
        currentChunkHealth = resourceChunkHealth;
        if (objectFullState.IsAlive())
        {
            objectFullState.Transform.LocalScale = Vector3.Zero;
            objectFullState.SetActive(true);
        }

        var s = 0f;
        while (true)
        {
            s += 2f * Time.DeltaTime;
            if (s >= 1f)
            {
                break;
            }

            if (objectFullState.IsAlive())
            {
                objectFullState.Transform.LocalScale = new Vector3(s, s, s);
            }

            if (objectHarvestedState.IsAlive())
            {
                var r = 1f - s;
                objectHarvestedState.Transform.LocalScale = new Vector3(r, r, r);
            }

            yield return GrowStep;
        }

        ShakePart.LocalScale = Vector3.One;
        SetActive(objectHarvestedState, false);
    }

    private static void SetActive(GameObject? part, bool on)
    {
        if (part.IsAlive() && part.ActiveSelf != on)
        {
            part.SetActive(on);
        }
    }
}
