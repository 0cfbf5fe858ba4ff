using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>A spawn point on a monument; the one on the third monument is the bunker's way out.</summary>
public class CSpawnPoint : Component
{
    public Transform? spawnPoint;
}
