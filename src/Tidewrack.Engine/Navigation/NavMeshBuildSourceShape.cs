/*
 * Tells triangle-mesh build sources from box ones.
 */
namespace Tidewrack.Engine;

public enum NavMeshBuildSourceShape
{
    /// <summary>
    /// Zero, so a default source is a mesh.
    /// </summary>
    Mesh = 0,
    Box = 1,
}
