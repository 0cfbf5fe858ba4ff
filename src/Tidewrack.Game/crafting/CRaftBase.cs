using Tidewrack.Engine;

namespace Tidewrack.Game.Crafting;

/// <summary>Placeholder until its subsystem is built; the hub and scenes already refer to it.</summary>
public class CRaftBase : Component
{
    /// <summary>Puts the player on the nearest land cell; the raft's own issue fills it in.</summary>
    public virtual void LeaveRaft()
    {
    }
}
