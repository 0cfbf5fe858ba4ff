using Tidewrack.Engine;

namespace Tidewrack.Game.Generation;

/// <summary>Placeholder until its subsystem is built; the hub and scenes already refer to it.</summary>
public class CMapDrawer : Component
{
}
