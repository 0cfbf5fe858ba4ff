using Tidewrack.Engine;

namespace Tidewrack.Game.Player;

/// <summary>Placeholder until its subsystem is built; the hub and scenes already refer to it.</summary>
public partial class ZPlayerInteraction : Component
{
}
