using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Crafting;

/// <summary>A plant picked by a tap: harvested at once when the player is close enough.</summary>
public class CGatherableObjectSimple : CGatherableObject
{
    public const float Reach = 4f;

    public GameObject? spawnTemplate;
    public int spawnCount = 1;

    public void MouseClick(Vector3 point)
    {
        var player = CGameManager.HasManager ? CGameManager.manager!.playerObject : null;
        if (parameters.health <= 0f || !player.IsAlive() || Vector3.Distance(player.Transform.Position, Transform.Position) > Reach)
        {
            return;
        }

        var collider = GetComponent<Collider>();
        if (collider.IsAlive())
        {
            collider.Enabled = false;
        }

        parameters.health = 0f;
        ShowHarvested(true);
        for (var i = 0; i < spawnCount; i++)
        {
            Drop(spawnTemplate);
        }

        GrantExperience(experienceForGathering);
    }
}
