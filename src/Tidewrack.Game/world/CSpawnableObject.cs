using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>Decoration placed by island generation; optionally shaken up a little where it lands.</summary>
public class CSpawnableObject : Component
{
    public float cellSpawnType = 0.25f;
    public int spawnChance = 10;
    public bool randomizePositionOnSpawn;

    protected override void OnStart()
    {
        if (!randomizePositionOnSpawn)
        {
            return;
        }

        // Drawn in this order: size, then the shift along x and z, then the turn.
        var r = Rand.Range(-1f, 1f);
        Transform.LocalScale += new Vector3(r, r, r);
        var dx = Rand.Range(-1f, 1f);
        var dz = Rand.Range(-1f, 1f);
        Transform.Position += new Vector3(dx, 0f, dz);
        Transform.Rotate(new Vector3(0f, Rand.Range(0f, 360f), 0f));
    }
}
