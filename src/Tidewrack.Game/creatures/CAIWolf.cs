using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Creatures;

/// <summary>The wild wolf: here what a hit does to it; its senses and states come with the creatures.</summary>
public class CAIWolf : CAIBase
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

    /// <summary>Every hit sounds; the player's show the health bar; the player or a tagged character that
    /// hits it becomes its target; its death pays experience to the player whoever dealt the blow.</summary>
    public void TakeDamage(CDamage damage)
    {
        if (isDead)
        {
            return;
        }

        PlaySound(SoundEventInstance_Zombie_TakeDamage);
        parameters.health -= damage.damage;
        var byPlayer = IsFromPlayer(damage);
        if (byPlayer)
        {
            ShowHealthBar(DisplayName);
        }

        ShowDamage(damage.damage, Transform, floatingTextShift, floatingTextColorHealth);
        var sender = damage.sender;
        var aggressive = sender.IsAlive() && sender.CompareTag("AgressiveNPC");
        if (byPlayer || (sender.IsAlive() && sender.CompareTag("NPC")) || (aggressive && currentAction != EAIActions.attack))
        {
            TakeAsTarget(sender!, ref currentTarget, ref currentTargetVec);
        }
        else if (aggressive)
        {
            isAlarmed = true;
        }

        if (parameters.health > 0f)
        {
            return;
        }

        isDead = true;
        parameters.destroyNeeded = true;
        currentAction = EAIActions.death;
        animController?.SetTrigger("Death");
        GrantKillExperience(floatingTextShift);
    }
}
