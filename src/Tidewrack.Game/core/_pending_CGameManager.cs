/*
 * Publishes one component through a static field so that other code can reach the player, world
 * and save objects it holds. The latest instance created takes the field over, and HasManager
 * should be asked before the field is used.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Generation;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Core;

[ExecutionOrder(-1000)]
public class CGameManager : Component
{
    public static CGameManager? manager;

    public GameObject? playerCamera;
    public GameObject? playerObject;
    public Transform? playerObjectTransform;
    public CDayNightCycle? dayNightCycle;
    public CWorld? world;
    public CMapDrawer? mapDrawer;
    public GameObject? uiSavingMessage;
    public CInteriorsBase? interiorsBase;
    public CWorldObjectBase? defaultCWOBPrefab;
    public CWorldsManager? worldsManager;
    public CSavesManager? savesManager;

    public static bool HasManager => manager.IsAlive();

    protected override void OnCreate()
    {
        manager = this;
        if (playerObject.IsAlive())
        {
            // Taken once at creation; assigning another playerObject later does not update it.
            playerObjectTransform = playerObject.Transform;
        }
    }
}
