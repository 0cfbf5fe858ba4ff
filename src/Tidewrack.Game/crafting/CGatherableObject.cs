using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Crafting;

/// <summary>A tree, rock or bush: its record's health is the chunks left; each chunk of damage drops its
/// resource, the last one its loot and the gathering experience.</summary>
public class CGatherableObject : CWorldObjectBase
{
    public const int MaxChunksPerHit = 100;

    public EBIItemGatheringGroup toolNeeded;
    public float chunkHealth = 10f;
    public float currentChunkHealth = 10f;
    public int chunks = 3;
    public GameObject? resourcePrefab;
    public bool dropOnlyAtFullDepletion;
    public GameObject[] lootTable = Array.Empty<GameObject>();
    public int lootChance = 100;
    public int experienceForGathering;
    public GameObject? normalLook;
    public GameObject? harvestedLook;
    public bool regrowAllowed = true;
    public float regrowSeconds = 300f;
    public Vector3 dropShift = new(0, 0.5f, 0);
    public string SoundEvent_gather = "";
    [NotCopied] public SoundInstance? SoundEventInstance_gather;
    public string SoundEvent_wrong = "";
    [NotCopied] public SoundInstance? SoundEventInstance_wrong;

    public override void AfterAwake()
    {
        OwnSound(ref SoundEventInstance_gather, SoundEvent_gather);
        OwnSound(ref SoundEventInstance_wrong, SoundEvent_wrong);
    }

    public void PlayImpactSound() => SoundEventInstance_gather?.Start();

    public void PlayWrongImpactSound() => SoundEventInstance_wrong?.Start();

    public virtual void TakeDamage(CDamage damage)
    {
        if (parameters.health <= 0f || chunkHealth == 0f)
        {
            return;
        }

        StartRoutine(CWorldObjectShake.Shake(normalLook.IsAlive() ? normalLook.Transform : Transform));
        currentChunkHealth -= damage.damage;
        damage.damage = 0f;
        for (var i = 0; i < MaxChunksPerHit && currentChunkHealth <= 0f && parameters.health > 0f; i++)
        {
            if (!dropOnlyAtFullDepletion)
            {
                Drop(resourcePrefab);
            }

            parameters.health -= 1f;
            if (parameters.health > 0f)
            {
                currentChunkHealth += chunkHealth;
            }
        }

        if (parameters.health > 0f)
        {
            return;
        }

        damage.damage = Math.Max(0f, -currentChunkHealth);
        currentChunkHealth = 0f;
        Depleted();
    }

    private void Depleted()
    {
        if (dropOnlyAtFullDepletion)
        {
            for (var i = 0; i < chunks; i++)
            {
                Drop(resourcePrefab);
            }
        }

        foreach (var loot in lootTable ?? Array.Empty<GameObject>())
        {
            if (Rand.Range(0, 100) < lootChance)
            {
                Drop(loot);
            }
        }

        GrantExperience(experienceForGathering);
        ShowHarvested(true);
        if (regrowAllowed)
        {
            StartRoutine(Regrow());
        }
    }

    protected void GrantExperience(int amount)
    {
        var hub = CGameManager.HasManager ? CGameManager.manager : null;
        if (amount <= 0 || hub == null || !hub.playerStats.IsAlive())
        {
            return;
        }

        hub.playerStats.AddExperience(amount);
        FloatingTextController.CreateFloatingText("+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture), Transform, Vector3.Zero,
            hub.colorExperienceRecieved);
    }

    protected void ShowHarvested(bool harvested)
    {
        if (normalLook.IsAlive())
        {
            normalLook.SetActive(!harvested);
        }

        if (harvestedLook.IsAlive())
        {
            harvestedLook.SetActive(harvested);
        }
    }

    protected void Drop(GameObject? template)
    {
        if (template.IsAlive())
        {
            GameObject.Instantiate(template, Transform.Position + dropShift, Quaternion.Identity);
        }
    }

    private IEnumerator Regrow()
    {
        yield return new WaitSeconds(regrowSeconds);
        parameters.health = chunks;
        currentChunkHealth = chunkHealth;
        ShowHarvested(false);
    }
}
