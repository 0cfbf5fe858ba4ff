using System.Collections;
using Tidewrack.Engine;

namespace Tidewrack.Game.Generation;

/// <summary>Rebuilds the navigation mesh around its tracked node on request, a delay after it is asked.</summary>
public class LocalNavMeshBuilder : Component
{
    /// <summary>The node the mesh is built around (the player).</summary>
    public Transform? tracked;

    /// <summary>Rebuilds finished since the scene started.</summary>
    [NonSerialized]
    public int rebuildCount;

    public IEnumerator RunOnce(float time)
    {
        yield return new WaitSeconds(time);
        Rebuild();
    }

    /// <summary>The rebuild itself; the mesh collection comes with the navigation builder's own work.</summary>
    protected virtual void Rebuild() => rebuildCount++;
}
