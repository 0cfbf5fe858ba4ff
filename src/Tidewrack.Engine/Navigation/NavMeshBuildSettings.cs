namespace Tidewrack.Engine;

/// <summary>How a navigation mesh is built for one kind of agent. Lengths in world units, angles in degrees.</summary>
public sealed class NavMeshBuildSettings
{
    public int AgentTypeId { get; set; }

    /// <summary>Width of a column of the height field; the mesh's horizontal detail.</summary>
    public float VoxelSize { get; set; } = 0.5f;

    /// <summary>Kept for callers that tune tiling; the builder makes one grid per build box.</summary>
    public int TileSize { get; set; } = 256;

    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Head room an agent needs above the floor.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Highest step between neighbouring floor cells an agent walks up or down.</summary>
    public float AgentClimb { get; set; } = 0.4f;

    /// <summary>Steepest walkable surface.</summary>
    public float AgentSlope { get; set; } = 45f;

    /// <summary>Connected pieces of floor smaller than this (square units) are dropped.</summary>
    public float MinRegionArea { get; set; } = 2f;

    public NavMeshBuildSettings Clone() => (NavMeshBuildSettings)MemberwiseClone();
}
