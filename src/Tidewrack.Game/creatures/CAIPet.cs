using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Creatures;

/// <summary>The player's pet: here what a hit does to it; its fetching and biting come with the creatures.</summary>
public class CAIPet : CAIBase
{
    public string SoundEvent_TakePlayerDamage = "";
    [NotCopied] public SoundInstance? SoundEventInstance_TakePlayerDamage;

    public override void AfterAwake() => OwnSound(ref SoundEventInstance_TakePlayerDamage, SoundEvent_TakePlayerDamage);

    /// <summary>Loses the damage; at none left the pet is gone.</summary>
    public void TakeDamage(CDamage damage)
    {
        parameters.health -= damage.damage;
        if (damage.sender.IsAlive() && damage.sender.CompareTag("Player"))
        {
            StartHere(SoundEventInstance_TakePlayerDamage);
        }

        if (parameters.health <= 0f)
        {
            parameters.health = 0f;
            GameObject.Destroy(GameObject);
        }

        ShowDamage(damage.damage, Transform, System.Numerics.Vector3.Zero, Color.Red);
    }
}
