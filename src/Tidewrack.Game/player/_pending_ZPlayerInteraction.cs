using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Player;

/// <summary>Stand-ins for the controller members the inventory uses, until the controller itself lands;
/// drop this file when it does.</summary>
public partial class ZPlayerInteraction
{
    public ZPlayerWeaponType currentWeaponType = ZPlayerWeaponType.melee;
    public float itemPickRadius = 3f;
    public bool actionsLock;
    public bool raftLock;
    public EBIItemTechType techLevelAround;

    public void LockActions(bool b) => actionsLock = b;
}
