using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>Placeholder until its subsystem is built; the hub and scenes already refer to it.</summary>
public class CDayNightCycle : Component
{
}
