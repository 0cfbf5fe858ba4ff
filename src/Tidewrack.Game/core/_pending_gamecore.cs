using Tidewrack.Engine;
using Tidewrack.Game.Generation;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Core;

// Temporary until the gamecore branch lands on main; deleted at that merge.
public class CGameManager : Component
{
    public static CGameManager? manager;
    public GameObject? playerObject;
    public Transform? playerObjectTransform;
    public CDayNightCycle? dayNightCycle;
    public CWorld? world;
    public CInteriorsBase? interiorsBase;

    protected override void OnCreate() => manager = this;
}
