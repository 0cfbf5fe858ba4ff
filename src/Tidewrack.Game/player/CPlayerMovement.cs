using Tidewrack.Engine;

namespace Tidewrack.Game.Player;

/// <summary>Placeholder for the older player controller; the quest registry keeps a reference to it.</summary>
public class CPlayerMovement : Component
{
}
