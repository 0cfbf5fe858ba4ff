using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Generation;

/// <summary>The interiors of one island. So far only what the world record carries: where the player leaves
/// the interior he is in, and the bunker's way out.</summary>
public class CInteriorsBase : Component
{
    public static CInteriorsBase? instance;

    /// <summary>Zero while the player is outside.</summary>
    public Vector3 currentExitPoint;

    public Transform? bunkerExitTransform;

    protected override void OnCreate() => instance = this;

    /// <summary>The saved states of the items of every interior, in interior order; none while no interior is set up.</summary>
    public List<CWorldObjectBaseParameters> DetachItemsFromAllInteriors() => new();

    /// <summary>Hands the saved item states back to the interiors; nothing holds items yet.</summary>
    public void UpdateParametersForItemsInInteriors(List<CWorldObjectBaseParameters>? interiorsDetaches)
    {
    }
}
