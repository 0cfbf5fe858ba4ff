using System.Numerics;
using Tidewrack.Engine;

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
}
