using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>Leaves its parent at creation, keeping its place. Interface shipped inside a template but placed
/// in the world (the chest buttons that come with the player) must not walk about with the template's owner.</summary>
public class CDetachFromParent : Component
{
    protected override void OnCreate() => Transform.SetParent(null, true);
}
