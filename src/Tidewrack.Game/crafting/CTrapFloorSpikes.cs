/*
 * Setup puts the spikes at their local origin and prepares the mask and sound; each Attack then
 * sends one hit to the colliders in range and applies it to the trap.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Crafting;

/// <summary>Floor spikes: one strike hurts everything on them and wears the trap itself.</summary>
public class CTrapFloorSpikes : CBuildableItem
{
    public float damage = 20f;
    public float attackRadius = 1f;
    public int attackMask;
    public Transform? spikes;
    public string SoundEvent_attack = "";
    [NotCopied] public SoundInstance? SoundEventInstance_attack;

    public override void AfterAwake()
    {
        base.AfterAwake();
        if (spikes != null)
        {
            spikes.LocalPosition = System.Numerics.Vector3.Zero;
        }

        parameters.armed = false;
        attackMask = Layers.GetMask("Attackable");
        OwnSound(ref SoundEventInstance_attack, SoundEvent_attack);
    }

    public void Attack()
    {
        var hit = new CDamage(damage, GameObject);
        // An object with several colliders inside the sphere gets the message once for each of
        // them.
        foreach (var collider in Physics.OverlapSphere(Transform.Position, attackRadius, attackMask))
        {
            collider.GameObject.SendMessage(CDamage.Message, hit, SendMessageOptions.DontRequireReceiver);
        }

        SoundEventInstance_attack?.Start();
        // The trap loses health on every strike, 20 by default, even when the sphere found
        // nothing.
        TakeDamage(hit);
    }
}
