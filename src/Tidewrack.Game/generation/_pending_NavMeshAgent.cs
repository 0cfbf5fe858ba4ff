/*
 * Places its transform directly at the given position and always returns true.
 */
using System.Numerics;

namespace Tidewrack.Engine;

public sealed class NavMeshAgent : Component
{
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        return true;
    }
}
