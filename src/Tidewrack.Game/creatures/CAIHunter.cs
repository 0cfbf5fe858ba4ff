using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Creatures;

/// <summary>What the zombie and the wolf share: the record, the senses, the states, the swing, the stagger, the
/// death with its sinking corpse and the call that sends one at the player. Each of the two adds how it picks a
/// target, how a hit and its death work out and what it drops.</summary>
public abstract partial class CAIHunter : CAIBase
{
    public const float NavMeshSearchDistance = 500f;
    public const float ShortOfTarget = 1.5f;
    public const float RoamRadius = 8f;
    public const float SinkFrames = 200f;
    public const float SinkWaitSeconds = 2f;
    public const float EnableDelaySeconds = 2f;
    public const float BlinkSeconds = 0.1f;

    public GameObject[] graphicModels = [];
    public float attackDistance = 1f;
    public float attackDamage = 20f;
    public float moveSpeed = 2f;
    public float eatTime = 2f;
    public float eatTimer;
    public float viewDistance = 12f;
    public float rebuildPathTime = 2f;
    public float rebuildPathTimer;
    public Collider? collisionObject;

    /// <summary>Layers (a bit mask) that block the line of sight of the lose-target test.</summary>
    public int collideMask;

    /// <summary>Layers (a bit mask) that block the line to a target other than the player.</summary>
    public int targetBuildingsMask;

    public List<GameObject> graphicModelVariations = new();
    public Vector3 currentTargetVec;
    public GameObject? currentTarget;
    public bool isStaggered;
    public Vector3 ViewConeSmall;
    public Vector3 ViewConeWide;
    public List<CAILootTable> lootTable = new();
    public bool randomSkinOnAwake;
    public bool canRoam;
    public float roamtimer;
    public float _roamtimer;
    public int looseAfterChecksCount = 10;
    public int _looseAfterChecksCount = 10;
    public bool neverLooseTarget;
    public float actionTimer;
    public ParticleEmitter? bloodParticleSystem;
    public float aiBloodStartsAt = 10f;
    public float aiStaggerStartsAt = 10f;
    public Vector3 floatingTextShift = new(0f, 3f, 0f);
    public Color floatingTextColorHealth = Color.Red;
    [NotCopied] public Texture2D? modelTex;
    public Vector3 targetVector;
    public Vector3 onEnablePosition;
    public string SoundEvent_Zombie_TakeDamage = "";
    public string SoundEvent_Zombie_Roam = "";
    public string SoundEvent_Zombie_Attack = "";
    [NotCopied] public SoundInstance? SoundEventInstance_Zombie_TakeDamage;
    [NotCopied] public SoundInstance? SoundEventInstance_Zombie_Roam;
    [NotCopied] public SoundInstance? SoundEventInstance_Zombie_Attack;
    public GameObject? stunStatusObject;
    public int buildingLayerMask;
    public GameObject? fakeShadow;

    /// <summary>Each skin's own texture, taken at creation: a pooled body may come back with another skin.</summary>
    [NotCopied]
    private Texture2D?[]? skinTextures;

    [NotCopied]
    private bool corpseGone;

    [NotCopied]
    private bool noPlayerLogged;

    /// <summary>The corpse has sunk and is hidden.</summary>
    public bool CorpseGone => corpseGone;

    /// <summary>The renderer whose texture blinks at a hit: the zombie's skin, the wolf's body variation.</summary>
    protected abstract GameObject? SkinModel { get; }

    /// <summary>The creature's agent, when it stands on the navigation mesh.</summary>
    protected bool AgentOnMesh => agent.IsAlive() && agent.IsOnNavMesh;

    /// <summary>The chase speed: half again as fast at night.</summary>
    protected float ChaseSpeed => IsNight ? moveSpeed * 1.5f : moveSpeed;

    public override void InitAwake()
    {
        base.InitAwake();
        translations = GetComponent<BIItemCollectionTranslations>();
        defaultHealth = TemplateHealth();
        onEnablePosition = Transform.Position;
        PlaceOnNavMesh();
        isAlarmed = false;
        _roamtimer = roamtimer;
        skinTextures = new Texture2D?[graphicModels.Length];
        for (var i = 0; i < graphicModels.Length; i++)
        {
            skinTextures[i] = RendererOf(graphicModels[i])?.Material.MainTexture;
        }

        if (agent.IsAlive())
        {
            agent.Speed = moveSpeed;
        }

        buildingLayerMask = Layers.GetMask("Building", "Attackable", "PickableItems");
        OwnSound(ref SoundEventInstance_Zombie_TakeDamage, SoundEvent_Zombie_TakeDamage);
        OwnSound(ref SoundEventInstance_Zombie_Roam, SoundEvent_Zombie_Roam);
        OwnSound(ref SoundEventInstance_Zombie_Attack, SoundEvent_Zombie_Attack);
        FillLootItems();
    }

    /// <summary>Each loot row gets its own copy of the database item.</summary>
    private void FillLootItems()
    {
        var database = Hub?.objectsCollection;
        foreach (var row in lootTable)
        {
            var prototype = database.IsAlive() ? database.GetItemById(row.itemID) : null;
            row.item = prototype != null ? new BIItem(prototype) : null;
        }
    }

    /// <summary>Onto the nearest point of the navigation mesh within 500, the agent on; false when there is none.</summary>
    protected bool PlaceOnNavMesh()
    {
        if (!agent.IsAlive() || !NavMesh.SamplePosition(Transform.Position, out var hit, NavMeshSearchDistance, NavMesh.AllAreas))
        {
            return false;
        }

        agent.Enabled = true;
        agent.Warp(hit.Position);
        return true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (parameters.health > 0f)
        {
            SetCollider(true);
            isDead = false;
            corpseGone = false;
            SetShown(fakeShadow, true);
            ShowBody();
            animController?.SetBool("IsMoving", false);
            animController?.SetFloat("MoveSpeed", 0f);
        }
        else
        {
            isDead = true;
            currentAction = EAIActions.death;
            animController?.SetTrigger("FastDeath");
            SetShown(fakeShadow, false);
        }

        EnableOnNavMesh();
        if (randomSkinOnAwake && graphicModelVariations.Count > 0)
        {
            parameters.intVarible01 = Rand.Range(0, graphicModelVariations.Count);
        }

        ShowVariation();
        SetShown(stunStatusObject, false);
        RestoreSkin();
        StartRoutine(EnableDelay(EnableDelaySeconds));
        onEnablePosition = Transform.Position;
        _roamtimer = Rand.Range(0f, roamtimer);
        if (parameters.armed)
        {
            AlarmWhenArmed();
        }
    }

    /// <summary>Back on the navigation mesh at an enable; the zombie's agent is on whether or not it found one.</summary>
    protected virtual void EnableOnNavMesh()
    {
        PlaceOnNavMesh();
        if (agent.IsAlive())
        {
            agent.Enabled = true;
        }
    }

    /// <summary>A record marked armed starts the creature alarmed.</summary>
    protected virtual void AlarmWhenArmed() => Alarm();

    protected override void OnDisable()
    {
        base.OnDisable();
        if (agent.IsAlive())
        {
            agent.Enabled = false;
        }

        isAlarmed = false;

        // The routines that would have ended a swing are gone; shown again, it would wait on it for ever.
        isAttacking = false;
    }

    /// <summary>Only the body of the record's skin shows; a skin index outside the list shows them all.</summary>
    private void ShowBody()
    {
        var type = parameters.type;
        var inRange = type >= 0 && type < graphicModels.Length;
        for (var i = 0; i < graphicModels.Length; i++)
        {
            SetShown(graphicModels[i], !inRange || i == type);
        }
    }

    /// <summary>Only the record's body variation shows, when it names one.</summary>
    protected virtual void ShowVariation()
    {
        var index = parameters.intVarible01;
        if (index < 0 || index >= graphicModelVariations.Count)
        {
            return;
        }

        for (var i = 0; i < graphicModelVariations.Count; i++)
        {
            SetShown(graphicModelVariations[i], i == index);
        }
    }

    /// <summary>The shown skin gets its texture back (after a blink, or the texture of this record's skin).</summary>
    protected virtual void RestoreSkin()
    {
        var type = parameters.type;
        if (skinTextures != null && type >= 0 && type < graphicModels.Length && type < skinTextures.Length)
        {
            modelTex = skinTextures[type];
        }

        SetTexture(SkinModel, modelTex);
    }

    protected static Renderer? RendererOf(GameObject? model) =>
        model.IsAlive() ? model.GetComponent<Renderer>() ?? model.GetComponentInChildren<Renderer>(true) : null;

    protected static void SetTexture(GameObject? model, Texture2D? texture)
    {
        var renderer = RendererOf(model);
        if (renderer.IsAlive())
        {
            renderer.Material.MainTexture = texture;
        }
    }

    protected static void SetShown(GameObject? go, bool shown)
    {
        if (go.IsAlive() && go.ActiveSelf != shown)
        {
            go.SetActive(shown);
        }
    }

    protected void SetCollider(bool on)
    {
        if (collisionObject.IsAlive())
        {
            collisionObject.Enabled = on;
        }
    }

    /// <summary>Two seconds after an enable the living get their body back; the dead go to their death.</summary>
    public IEnumerator EnableDelay(float delay)
    {
        yield return new WaitSeconds(delay);
        if (CheckHealth())
        {
            isDead = false;
            SetCollider(true);
            if (agent.IsAlive())
            {
                agent.Enabled = true;
            }
        }
    }

    /// <summary>True while alive. Otherwise the creature is dead for good: its record is marked destroyed (so it
    /// never stands up again from it), the body's collider and agent go off and the death begins.</summary>
    public bool CheckHealth()
    {
        if (parameters.health > 0f)
        {
            return true;
        }

        SetShown(stunStatusObject, false);
        isDead = true;
        parameters.destroyNeeded = true;
        currentAction = EAIActions.death;
        animController?.SetTrigger("Death");
        SetCollider(false);
        if (agent.IsAlive())
        {
            agent.Enabled = false;
        }

        return false;
    }

    /// <summary>Sent at the player: stops roaming and hunts him. Anything not tagged "Player" changes nothing.</summary>
    public void ForceTarget(GameObject? obj)
    {
        if (!obj.IsAlive() || !obj.CompareTag("Player"))
        {
            return;
        }

        canRoam = false;
        Alarm();
        isAlarmedAgainstPlayer = true;
        currentTarget = obj;
        currentTargetVec = obj.Transform.Position;
    }

    /// <summary>The skin shows plain for a moment, then gets its texture back.</summary>
    public IEnumerator DamageColorBlink()
    {
        SetTexture(SkinModel, null);
        yield return new WaitSeconds(BlinkSeconds);
        SetTexture(SkinModel, modelTex);
    }

    /// <summary>The corpse sinks a unit a second for 200 frames; <paramref name="wait"/> seconds later its body
    /// is hidden. The object stays, so a world record keeps its flags.</summary>
    public IEnumerator SinkCorpse(float wait)
    {
        for (var i = 0; i < SinkFrames; i++)
        {
            Transform.Position -= new Vector3(0f, Time.DeltaTime, 0f);
            yield return null;
        }

        yield return new WaitSeconds(wait);
        HideBody();
    }

    protected void HideBody()
    {
        foreach (var model in graphicModels)
        {
            SetShown(model, false);
        }

        corpseGone = true;
    }

    /// <summary>The blood burst of a heavy hit.</summary>
    protected void Bleed()
    {
        if (bloodParticleSystem.IsAlive())
        {
            bloodParticleSystem.Play();
        }
    }

    /// <summary>The swing's damage goes to the target by the "TakeDamage" message.</summary>
    protected void HitTarget(float damage)
    {
        if (currentTarget.IsAlive())
        {
            currentTarget.SendMessage("TakeDamage", new CDamage(damage, GameObject), SendMessageOptions.DontRequireReceiver);
        }
    }

    /// <summary>The straight distance to the player; without one (logged once) he is out of every reach.</summary>
    public float DistanceToPlayer()
    {
        if (player.IsAlive())
        {
            return Vector3.Distance(Transform.Position, player.Transform.Position);
        }

        if (!noPlayerLogged)
        {
            noPlayerLogged = true;
            Log.Warning(GameObject.Name + ": no player in the scene; this creature hunts nobody.");
        }

        return float.PositiveInfinity;
    }

    /// <summary>A dropped loot row as a pickable at the point; a row without an item or a world template is
    /// logged and skipped, and the death goes on.</summary>
    protected GameObject? DropRow(CAILootTable row, Vector3 at)
    {
        var template = row.item?.worldRepresentationPrefab;
        if (row.item == null || !template.IsAlive())
        {
            Log.Error(GameObject.Name + ": loot item " + row.itemID + (row.item == null ? " is not in the item database" : " has no world template") + "; nothing dropped.");
            return null;
        }

        return Instantiate(template, at, Quaternion.Identity);
    }
}
