using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Creatures;

namespace Tidewrack.Game.Player;

/// <summary>Passes hits on a collider of its own to the pigeon on another object.</summary>
public class CDamageResender : Component
{
    public GameObject? resendTo;

    public void TakeDamage(CDamage damage)
    {
        var pigeon = resendTo.IsAlive() ? resendTo.GetComponent<CAIPigeon>() : null;
        if (pigeon.IsAlive())
        {
            pigeon.TakeDamage(damage);
        }
    }
}
