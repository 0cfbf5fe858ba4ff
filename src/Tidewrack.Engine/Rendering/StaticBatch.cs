namespace Tidewrack.Engine;

/// <summary>Static geometry of one region that draws in one go: one texture, and either closed shapes and models (back
/// faces culled, coarser levels of detail when small on screen) or open meshes (flat ground merged into large quads).
/// Colours are baked into the vertices, positions and normals into world space.</summary>
public sealed class StaticBatch
{
    private readonly List<(StaticMember Member, List<int>? Triangles)> parts = new();

    internal StaticBatch(Texture2D? texture, bool closed)
    {
        Texture = texture;
        Closed = closed;
    }

    public Texture2D? Texture { get; }

    /// <summary>Closed shapes and models only: their back faces never show, so they may be culled.</summary>
    public bool Closed { get; }

    /// <summary>How many levels of detail <see cref="Build"/> can make: those of the shapes, else one.</summary>
    public int Levels => Closed ? PrimitiveMeshes.Levels : 1;

    /// <summary>Whatever the host keeps for this batch (its copy on the graphics card).</summary>
    public object? HostData { get; set; }

    internal void Add(StaticMember member, List<int>? triangles) => parts.Add((member, triangles));

    /// <summary>The merged geometry at a level of detail, in chunks of at most 65,535 vertices; built anew on each
    /// call. A mirrored member's closed shape has its winding turned back. Flat-shaded triangles (a model's facets,
    /// a box's sides) come in flat chunks of their own, where they share their corners.</summary>
    public List<MeshChunk> Build(int level)
    {
        var builder = new ChunkBuilder(MeshChunk.MaxVertices, Texture != null, true, true);
        Fill(builder, new FlatQuadMerger(), level);
        return builder.Chunks;
    }

    /// <summary>The same handed to <paramref name="sink"/> chunk by chunk from buffers kept between calls, so
    /// building for the graphics card leaves no garbage.</summary>
    public void Build(int level, IChunkSink sink)
    {
        SharedBuilder.Start(MeshChunk.MaxVertices, Texture != null, true, sink, true);
        Fill(SharedBuilder, SharedFlat, level);
    }

    // The game draws from one thread; one set of buffers serves every batch.
    private static readonly ChunkBuilder SharedBuilder = new(MeshChunk.MaxVertices, false, true);
    private static readonly FlatQuadMerger SharedFlat = new();

    private void Fill(ChunkBuilder builder, FlatQuadMerger merger, int level)
    {
        // Flat untextured ground is merged into large quads; a texture would need its cells' coordinates.
        var flat = !Closed && Texture == null ? merger : null;
        foreach (var (member, triangles) in parts)
        {
            // A member split by triangles is drawn whole: its triangles index its full mesh.
            var mesh = triangles != null ? member.Source : member.IsShape ? PrimitiveMeshes.Get(member.Shape, level) : member.SourceAt(level);
            if (mesh != null)
            {
                var rest = flat?.Take(mesh, triangles, member.World, member.Color) ?? triangles;
                builder.Add(mesh, rest, member.World, member.Color, Closed && member.Mirrored);
            }
        }

        flat?.Emit(builder);
        builder.Flush();
    }
}
