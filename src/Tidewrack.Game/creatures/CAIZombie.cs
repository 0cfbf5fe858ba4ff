using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Creatures;

/// <summary>The island's zombie: here what a hit does to it; its senses and states come with the creatures.</summary>
public class CAIZombie : CAIBase
{
    public Vector3 currentTargetVec;
    public GameObject? currentTarget;
    public Vector3 floatingTextShift = new(0f, 3f, 0f);
    public Color floatingTextColorHealth = Color.Red;
    public string SoundEvent_Zombie_TakeDamage = "";
    [NotCopied] public SoundInstance? SoundEventInstance_Zombie_TakeDamage;

    public override void InitAwake()
    {
        base.InitAwake();
        OwnSound(ref SoundEventInstance_Zombie_TakeDamage, SoundEvent_Zombie_TakeDamage);
    }

    /// <summary>Loses the damage; the player's hits sound and show the health bar; whoever of the player or
    /// an "NPC" hit it becomes its target; a kill by the player pays experience and counts.</summary>
    public void TakeDamage(CDamage damage)
    {
        if (isDead)
        {
            return;
        }

        parameters.health -= damage.damage;
        var byPlayer = IsFromPlayer(damage);
        if (byPlayer && Hub?.enemyHealthBarShower.IsAlive() == true)
        {
            StartHere(SoundEventInstance_Zombie_TakeDamage);
            ShowHealthBar(DisplayName);
        }

        ShowDamage(damage.damage, Transform, floatingTextShift, floatingTextColorHealth);
        if (byPlayer || (damage.sender.IsAlive() && damage.sender.CompareTag("NPC")))
        {
            TakeAsTarget(damage.sender!, ref currentTarget, ref currentTargetVec);
        }

        if (parameters.health > 0f)
        {
            return;
        }

        isDead = true;
        currentAction = EAIActions.death;
        animController?.SetTrigger("Death");
        if (byPlayer)
        {
            GrantKillExperience(floatingTextShift);
            var stats = Hub?.playerStats;
            if (stats.IsAlive())
            {
                stats.parameters.killedZombies++;
            }
        }

        isAlarmed = false;
    }
}
