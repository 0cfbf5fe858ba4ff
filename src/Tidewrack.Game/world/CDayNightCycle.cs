using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>Placeholder until its subsystem is built; the hub and scenes already refer to it.</summary>
public class CDayNightCycle : Component
{
    /// <summary>Game seconds before this scene was loaded, carried over in the world record.</summary>
    public float timeFromGameStart;
}
