using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Takes merged geometry a chunk at a time (at most 65,535 vertices, 16-bit indices), straight from the
/// builder's buffers: the spans hold only during the call. Colours and texture coordinates are empty when the
/// geometry has none. A flat chunk takes each triangle's normal and colour from its last corner (<see cref="MeshChunk.Flat"/>).</summary>
public interface IChunkSink
{
    void Take(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> colors,
        ReadOnlySpan<ushort> indices, bool flat);
}
