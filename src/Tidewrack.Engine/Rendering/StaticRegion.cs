namespace Tidewrack.Engine;

/// <summary>The static geometry of one grid cell of the render list, of one group of cells, or the oversized
/// triangles of one renderer, merged into a few batches: one per texture and kind (closed shapes, open meshes).
/// The host culls a region by its <see cref="Bounds"/> and draws its batches; a group near the eye it draws
/// through its <see cref="Cells"/> instead, so what is close is culled finely and what is far costs few draws.</summary>
public sealed class StaticRegion
{
    private readonly List<Entry> entries = new();
    private readonly List<StaticBatch> batches = new();
    private readonly List<StaticBatch> retired;
    private readonly List<StaticRegion> cells = new();
    private bool dirty;
    private int phase;

    internal StaticRegion(bool inGrid, List<StaticBatch> retired)
    {
        InGrid = inGrid;
        this.retired = retired;
    }

    /// <summary>False for a region holding one renderer's triangles too large for any cell.</summary>
    public bool InGrid { get; }

    /// <summary>For a group, its cells (each made when something was first placed in it); none for a cell.</summary>
    public IReadOnlyList<StaticRegion> Cells => cells;

    internal void AddCell(StaticRegion cell) => cells.Add(cell);

    /// <summary>Which quarter of the members <see cref="RenderList.Refresh"/> looks at closely this time.</summary>
    internal int NextPhase() => phase++ & 3;

    /// <summary>World bounds of everything in the region; may be larger than that until the region is next built.</summary>
    public Bounds Bounds { get; private set; }

    public bool IsEmpty => entries.Count == 0;

    /// <summary>The largest world half-size among its closed shapes and models: how coarse a level of detail its shapes
    /// can take (a model is the same at every level).</summary>
    public float ShapeRadius { get; private set; }

    /// <summary>The merged batches, rebuilt first when members came or went.</summary>
    public IReadOnlyList<StaticBatch> Batches
    {
        get
        {
            if (dirty)
            {
                Build();
            }

            return batches;
        }
    }

    internal int MemberCount => entries.Count;

    internal StaticMember MemberAt(int i) => entries[i].Member;

    /// <summary>Adds a member's triangles (all of them when <paramref name="triangles"/> is null).</summary>
    internal void Add(StaticMember member, List<int>? triangles, Bounds bounds)
    {
        Bounds = entries.Count == 0 ? bounds : Encapsulated(Bounds, bounds);
        entries.Add(new Entry(member, triangles, bounds));
        member.Regions.Add(this);
        if (member.IsClosed && triangles == null)
        {
            ShapeRadius = MathF.Max(ShapeRadius, MaxComponent(bounds.Extents));
        }

        dirty = true;
    }

    internal void Remove(StaticMember member)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Member == member)
            {
                entries.RemoveAt(i);
            }
        }

        dirty = true;
    }

    /// <summary>Hands every batch to the retired list; the region draws nothing until it is next built.</summary>
    internal void Retire()
    {
        retired.AddRange(batches);
        batches.Clear();
        dirty = entries.Count > 0;
    }

    private static Bounds Encapsulated(Bounds a, Bounds b)
    {
        a.Encapsulate(b);
        return a;
    }

    private static float MaxComponent(System.Numerics.Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    /// <summary>Groups the members by texture and kind into fresh batches; the old ones go to the retired list for
    /// the host to free.</summary>
    private void Build()
    {
        Retire();
        Bounds = default;
        ShapeRadius = 0f;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            Bounds = i == 0 ? e.Bounds : Encapsulated(Bounds, e.Bounds);
            var closed = e.Member.IsClosed;
            if (closed && e.Triangles == null)
            {
                ShapeRadius = MathF.Max(ShapeRadius, MaxComponent(e.Bounds.Extents));
            }

            BatchFor(e.Member.Texture, closed).Add(e.Member, e.Triangles);
        }

        dirty = false;
    }

    private StaticBatch BatchFor(Texture2D? texture, bool closed)
    {
        foreach (var b in batches)
        {
            if (b.Texture == texture && b.Closed == closed)
            {
                return b;
            }
        }

        var batch = new StaticBatch(texture, closed);
        batches.Add(batch);
        return batch;
    }

    private readonly record struct Entry(StaticMember Member, List<int>? Triangles, Bounds Bounds);
}
