using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Crafting;

/// <summary>The zone around a work bench or machine: crafting there may use its tech level.</summary>
public class CTechTrigger : Component
{
    public EBIItemTechType techType;

    protected override void OnTriggerEnter(Collider other) => Set(other, techType);

    protected override void OnTriggerExit(Collider other) => Set(other, EBIItemTechType.none);

    private static void Set(Collider other, EBIItemTechType tech)
    {
        if (!other.GameObject.CompareTag("Player"))
        {
            return;
        }

        var controller = other.GameObject.GetComponent<ZPlayerInteraction>();
        if (controller.IsAlive())
        {
            controller.techLevelAround = tech;
        }
    }
}
