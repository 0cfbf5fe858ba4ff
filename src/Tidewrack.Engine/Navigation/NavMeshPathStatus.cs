namespace Tidewrack.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete = 0,

    /// <summary>The destination is out of reach; the path ends at the nearest point that is not.</summary>
    Partial = 1,

    Invalid = 2,
}
