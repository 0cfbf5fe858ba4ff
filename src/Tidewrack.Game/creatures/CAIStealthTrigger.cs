using Tidewrack.Engine;

namespace Tidewrack.Game.Creatures;

/// <summary>A trigger volume that tells the creatures walking in and out of it; no creature acts on it yet.</summary>
public class CAIStealthTrigger : Component
{
    protected override void OnTriggerEnter(Collider other) => Tell(other, true);

    protected override void OnTriggerExit(Collider other) => Tell(other, false);

    private static void Tell(Collider other, bool isTriggered)
    {
        if (other.IsAlive() && other.GameObject.GetComponent<CAIBase>() is { } creature)
        {
            creature.TriggerStealth(isTriggered);
        }
    }
}
