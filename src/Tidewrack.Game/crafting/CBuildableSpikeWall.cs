/*
 * Extends the ordinary damage handling with a return hit on the sender, which is dealt even when
 * the blow destroys the wall.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Crafting;

/// <summary>A spike wall hurts back whoever hits it.</summary>
public class CBuildableSpikeWall : CBuildableItem
{
    public float damageBack = 10f;

    public override void TakeDamage(CDamage damage)
    {
        var attacker = damage.sender;
        base.TakeDamage(damage);
        // The wall never answers itself, and a sender without a handler is tolerated.
        if (attacker.IsAlive() && attacker != GameObject)
        {
            attacker.SendMessage(CDamage.Message, new CDamage(damageBack, GameObject), SendMessageOptions.DontRequireReceiver);
        }
    }
}
