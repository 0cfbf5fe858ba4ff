using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;
using Tidewrack.Game.Quests;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Creatures;

/// <summary>The base of every creature that thinks in steps. One timed routine per creature wakes every
/// <see cref="aiTickRate"/> seconds (every 0.1 s while alarmed) and runs the action of the current state, which
/// returns the state of the next step.</summary>
public class CAIBase : CWorldObjectBase
{
    /// <summary>The id of a creature's own name in its translations.</summary>
    public const int NameTextId = 1;

    /// <summary>The hub's word after an experience amount ("+ 10 XP").</summary>
    public const int ExperienceTextId = 29;

    public const float AlarmedTickSeconds = 0.1f;

    public string enemyName = "Creature";
    public BIItemCollectionTranslations? translations;
    public int experienceForKill = 10;
    [NotCopied] public WaitSeconds? shortWait;
    [NotCopied] public WaitSeconds? fastWait;
    public NavMeshAgent? agent;
    public GameObject? player;
    public ZPlayerInteraction? playerInteraction;
    public Animator? animController;
    public EAIActions currentAction;
    public float aiTickRate = 1f;
    public float attackDelayTime = 1f;
    public bool isAttacking;
    public bool isAlarmed;
    public bool isAlarmedAgainstPlayer;
    public bool isSpeaking;
    public string SoundEvent_impact_sharp = "";
    [NotCopied] public SoundInstance? SoundEventInstance_impact_sharp;
    public string SoundEvent_impact_blunt = "";
    [NotCopied] public SoundInstance? SoundEventInstance_impact_blunt;
    public CQuestDialogueDataBase? questDialogue;
    public float defaultHealth;
    public int ticksToAutoDestroy;
    public int ticksToAutoDestroyDone;
    public bool isDead;

    [NotCopied]
    private Routine? tickChain;

    /// <summary>This creature's share of the threat meter is in: raised on its alarm, taken back once when it
    /// stands down, whatever else set <see cref="isAlarmed"/>.</summary>
    [NotCopied]
    private bool threatRaised;

    [NotCopied]
    private bool noCycleLogged;

    /// <summary>The name the enemy health bar shows.</summary>
    public string DisplayName
    {
        get
        {
            var name = translations.IsAlive() ? translations.GetTranslationNameFor(NameTextId) : "";
            return name.Length > 0 ? name : enemyName;
        }
    }

    /// <summary>The creature holds a share of the threat meter.</summary>
    public bool RaisedThreat => threatRaised;

    protected static CGameManager? Hub => CGameManager.HasManager ? CGameManager.manager : null;

    /// <summary>The hub's day/night cycle; without one (logged once) every test counts as day.</summary>
    protected CDayNightCycle? Cycle
    {
        get
        {
            var cycle = Hub?.dayNightCycle;
            if (cycle.IsAlive())
            {
                return cycle;
            }

            if (!noCycleLogged)
            {
                noCycleLogged = true;
                Log.Warning(GameObject.Name + ": no day/night cycle in the scene; it is day for this creature.");
            }

            return null;
        }
    }

    /// <summary>Night by the hub's cycle; day without one.</summary>
    protected bool IsNight => Cycle?.IsNight() == true;

    /// <summary>Creation, once before the first enable.</summary>
    protected override void OnCreate()
    {
        translations = GetComponent<BIItemCollectionTranslations>();
        fastWait = new WaitSeconds(AlarmedTickSeconds);
        shortWait = new WaitSeconds(aiTickRate);
        StartTickChain();
        defaultHealth = TemplateHealth();
        InitAwake();
        AfterAwake();
    }

    /// <summary>Every enable, the first right after creation. Replaces the world object's: a creature that died
    /// comes back as its corpse.</summary>
    protected override void OnEnable()
    {
        ticksToAutoDestroyDone = ticksToAutoDestroy;
        StartTickChain();
        TriggerStealth(true);
    }

    protected override void OnDisable()
    {
        TriggerStealth(false);
        StopAllRoutines();
        tickChain = null;
        StandDown();
    }

    /// <summary>The full health. A pooled creature runs its creation only after the world copied its record in,
    /// so the catalog's template tells it; a creature of no catalog has its own at creation.</summary>
    protected float TemplateHealth()
    {
        var world = Hub?.world;
        foreach (var entry in world.IsAlive() ? world.aiobjects ?? [] : [])
        {
            var template = entry?.prefab;
            if (template.IsAlive() && template.Name == GameObject.Name && template.GetComponent<CWorldObjectBase>() is { } original)
            {
                return original.parameters.health;
            }
        }

        return parameters.health;
    }

    public virtual void InitAwake()
    {
        var hub = Hub;
        player = hub?.playerObject;
        if (player.IsAlive())
        {
            playerInteraction = hub!.playerInteraction;
        }

        agent = GetComponent<NavMeshAgent>();
        currentAction = EAIActions.idle;
        OwnSound(ref SoundEventInstance_impact_sharp, SoundEvent_impact_sharp);
        OwnSound(ref SoundEventInstance_impact_blunt, SoundEvent_impact_blunt);
    }

    /// <summary>Starts the tick chain unless it runs: a creature never steps twice a period.</summary>
    private void StartTickChain()
    {
        if (tickChain is { IsDone: false })
        {
            return;
        }

        tickChain = StartRoutine(TickChain());
    }

    private IEnumerator TickChain()
    {
        while (true)
        {
            yield return isAlarmed ? fastWait : shortWait;
            StateMachine();
        }
    }

    /// <summary>One step: the action of the current state, whose answer is the state of the next step. A state
    /// outside the machine's eight leaves the creature standing.</summary>
    public virtual void StateMachine()
    {
        switch (currentAction)
        {
            case EAIActions.idle:
                currentAction = ActionIdle();
                break;
            case EAIActions.walk:
                currentAction = ActionWalk();
                break;
            case EAIActions.attack:
                currentAction = ActionAttack();
                break;
            case EAIActions.death:
                currentAction = ActionDeath();
                break;
            case EAIActions.stagger:
                currentAction = ActionStagger();
                break;
            case EAIActions.search:
                currentAction = ActionSearch();
                break;
            case EAIActions.eat:
                currentAction = ActionEat();
                break;
            case EAIActions.speak:
                currentAction = ActionSpeak();
                break;
        }
    }

    public virtual EAIActions ActionIdle() => EAIActions.idle;

    public virtual EAIActions ActionWalk() => EAIActions.idle;

    public virtual EAIActions ActionAttack() => EAIActions.idle;

    public virtual EAIActions ActionStagger() => EAIActions.idle;

    public virtual EAIActions ActionDeath() => EAIActions.idle;

    public virtual EAIActions ActionSearch() => EAIActions.idle;

    public virtual EAIActions ActionEat() => EAIActions.idle;

    public virtual EAIActions ActionSpeak() => EAIActions.idle;

    /// <summary>A dialogue opens (true, the dialogue) or closes (false, none) through this creature.</summary>
    public virtual void InitiateSpeak(bool speak, CQuestDialogueDataBase? baseD)
    {
        isSpeaking = speak;
        questDialogue = baseD;
    }

    /// <summary>A hook of the stealth volumes; no creature acts on it.</summary>
    public virtual void TriggerStealth(bool isTriggered)
    {
    }

    /// <summary>Becomes alarmed; the first alarm since it last stood down raises the threat meter once.</summary>
    public void Alarm(bool raiseThreat = true)
    {
        if (raiseThreat && !threatRaised && Cycle is { } cycle)
        {
            threatRaised = true;
            cycle.EnemySpotted();
        }

        isAlarmed = true;
    }

    /// <summary>Gives back its share of the threat meter, once, when it holds one.</summary>
    public void StandDown()
    {
        if (!threatRaised)
        {
            return;
        }

        threatRaised = false;
        var cycle = Hub?.dayNightCycle;
        if (cycle.IsAlive() && cycle.IsActiveAndEnabled)
        {
            cycle.EnemyDespotted();
        }
    }

    /// <summary>A melee hit by the player lands: the sharp impact, without a position.</summary>
    public void PlayImpactSoundSharp() => PlaySound(SoundEventInstance_impact_sharp);

    public void PlayImpactSoundBlunt() => PlaySound(SoundEventInstance_impact_blunt);

    protected static void PlaySound(SoundInstance? sound)
    {
        if (sound != null && sound.IsValid())
        {
            sound.Start();
        }
    }

    /// <summary>Starts a sound where the creature stands.</summary>
    protected void StartHere(SoundInstance? sound)
    {
        if (sound != null && sound.IsValid())
        {
            sound.Set3DAttributes(Transform.Position);
            sound.Start();
        }
    }

    /// <summary>Whether a hit came from the player.</summary>
    protected bool IsFromPlayer(CDamage damage)
    {
        var sender = damage.sender;
        if (!sender.IsAlive())
        {
            return false;
        }

        var hubPlayer = Hub?.playerObject;
        return sender == player || (hubPlayer.IsAlive() && sender == hubPlayer);
    }

    /// <summary>The enemy health bar shows this creature's name and health.</summary>
    protected void ShowHealthBar(string name)
    {
        var bar = Hub?.enemyHealthBarShower;
        if (bar.IsAlive())
        {
            bar.ShowEnemy(name, parameters.health, defaultHealth);
        }
    }

    /// <summary>Damage as it floats over a creature: "- 20 ", "- 12.5 ".</summary>
    public static string DamageText(float damage) => "- " + damage.ToString(CultureInfo.InvariantCulture) + " ";

    protected static void ShowDamage(float damage, Transform at, Vector3 shift, Color color) =>
        FloatingTextController.CreateFloatingText(DamageText(damage), at, shift, color);

    /// <summary>The kill's experience: "+ 10 XP" over the player and the points to his statistics.</summary>
    protected void GrantKillExperience(Vector3 shift)
    {
        var hub = Hub;
        if (hub == null || experienceForKill <= 0)
        {
            return;
        }

        var word = hub.translations.IsAlive() ? hub.translations.GetTranslationNameFor(ExperienceTextId) : "";
        if (hub.playerObject.IsAlive())
        {
            FloatingTextController.CreateFloatingText("+ " + experienceForKill.ToString(CultureInfo.InvariantCulture) + " " + word,
                hub.playerObject.Transform, shift, hub.colorExperienceRecieved);
        }

        if (hub.playerStats.IsAlive())
        {
            hub.playerStats.AddExperience(experienceForKill);
        }
    }
}
