using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Result of a navigation-mesh query.</summary>
public struct NavMeshHit
{
    public Vector3 Position { get; set; }

    public Vector3 Normal { get; set; }

    public float Distance { get; set; }

    /// <summary>Area bit of the cell hit.</summary>
    public int Mask { get; set; }

    public bool Hit { get; set; }
}
