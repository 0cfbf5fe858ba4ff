using Tidewrack.Engine;

namespace Tidewrack.Game.Generation;

/// <summary>One slot of the fixed-size source array; disabled while it holds no source.</summary>
public sealed class NavMeshBuildSourceItem
{
    public bool disabled = true;
    public NavMeshBuildSource source;
}
