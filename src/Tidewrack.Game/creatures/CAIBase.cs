using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;
using Tidewrack.Game.Quests;

namespace Tidewrack.Game.Creatures;

/// <summary>The base of every creature that thinks in steps: what they share of the player, their alarm,
/// their impact sounds and how a hit on them is shown.</summary>
public class CAIBase : CWorldObjectBase
{
    /// <summary>The id of a creature's own name in its translations.</summary>
    public const int NameTextId = 1;

    /// <summary>The hub's word after an experience amount ("+ 10 XP").</summary>
    public const int ExperienceTextId = 29;

    public string enemyName = "Creature";
    public BIItemCollectionTranslations? translations;
    public int experienceForKill = 10;
    public NavMeshAgent? agent;
    public GameObject? player;
    public ZPlayerInteraction? playerInteraction;
    public Animator? animController;
    public EAIActions currentAction;
    public float aiTickRate = 1f;
    public bool isAlarmed;
    public bool isAlarmedAgainstPlayer;
    public bool isSpeaking;
    public string SoundEvent_impact_sharp = "";
    [NotCopied] public SoundInstance? SoundEventInstance_impact_sharp;
    public string SoundEvent_impact_blunt = "";
    [NotCopied] public SoundInstance? SoundEventInstance_impact_blunt;
    public CQuestDialogueDataBase? questDialogue;
    public float defaultHealth;
    public bool isDead;

    /// <summary>The name the enemy health bar shows.</summary>
    public string DisplayName
    {
        get
        {
            var name = translations.IsAlive() ? translations.GetTranslationNameFor(NameTextId) : "";
            return name.Length > 0 ? name : enemyName;
        }
    }

    protected static CGameManager? Hub => CGameManager.HasManager ? CGameManager.manager : null;

    protected override void OnCreate()
    {
        translations = GetComponent<BIItemCollectionTranslations>();
        defaultHealth = parameters.health;
        InitAwake();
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

    /// <summary>Hunts what hit it.</summary>
    protected void TakeAsTarget(GameObject sender, ref GameObject? target, ref Vector3 targetVec)
    {
        target = sender;
        targetVec = sender.Transform.Position;
        isAlarmed = true;
    }
}
