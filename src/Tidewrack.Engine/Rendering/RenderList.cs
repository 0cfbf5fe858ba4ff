using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>What the host draws, kept up to date as renderers appear, change and vanish instead of being gathered
/// every frame. Renderers that may move are a plain list the host culls one by one. Static mesh renderers
/// (<see cref="MeshRenderer.Static"/>) are merged twice: into the cells of a grid of <see cref="CellSize"/> units
/// in X and Z, and into groups of <see cref="GroupCells"/> × <see cref="GroupCells"/> cells. The host culls the
/// groups, draws a far one whole and a near one cell by cell, so a frame costs what is in view, not what the
/// scene holds.</summary>
public sealed class RenderList : IEngineSystem
{
    public const float CellSize = 16f;

    public const int GroupCells = 8;

    /// <summary>Frames a static renderer found moved must keep still before it is merged again.</summary>
    public const int SettleFrames = 30;

    private readonly List<Renderer> moving = new();
    private readonly List<MeshRenderer> placing = new();
    private readonly List<StaticMember> idle = new();
    private readonly List<StaticMember> changed = new();
    private readonly Dictionary<(int X, int Z), StaticRegion> cells = new();
    private readonly Dictionary<(int X, int Z), StaticRegion> groups = new();
    private readonly List<StaticRegion> regions = new();
    private readonly List<StaticBatch> retired = new();
    private int lastFrame = -1;

    public static RenderList Of(Engine engine) => engine.GetOrAddSystem(() => new RenderList());

    /// <summary>The render list of the running engine, or null when none runs.</summary>
    public static RenderList? Current => Engine.HasCurrent ? Of(Engine.Current) : null;

    /// <summary>Enabled renderers that are not merged: the moving ones, and static ones found moved.</summary>
    public IReadOnlyList<Renderer> Moving => moving;

    /// <summary>The groups of cells and the regions of oversized triangles, that hold static geometry or did;
    /// empty ones have no batches.</summary>
    public IReadOnlyList<StaticRegion> Regions => regions;

    /// <summary>Batches replaced since the host last called <see cref="ClearRetired"/>: their copies can go.</summary>
    public IReadOnlyList<StaticBatch> Retired => retired;

    public void ClearRetired() => retired.Clear();

    internal void Add(Renderer renderer)
    {
        if (renderer is MeshRenderer m && Merges(m))
        {
            placing.Add(m);
        }
        else
        {
            AddMoving(renderer);
        }
    }

    internal void Remove(Renderer renderer)
    {
        if (renderer.movingSlot > 0)
        {
            // Swap the last one into the gap: order among moving renderers does not matter.
            var i = renderer.movingSlot - 1;
            var last = moving[^1];
            moving[i] = last;
            last.movingSlot = i + 1;
            moving.RemoveAt(moving.Count - 1);
            renderer.movingSlot = 0;
        }

        if (renderer is MeshRenderer m)
        {
            placing.Remove(m);
            if (m.member != null)
            {
                Unplace(m.member);
                idle.Remove(m.member);
                m.member = null;
            }
        }
    }

    // A static renderer is merged unless its material glows: a glow is drawn per renderer, so such ones (chests
    // that light up as the player comes near) are drawn on their own.
    private static bool Merges(MeshRenderer renderer) =>
        renderer.Static && !renderer.Material.HasColor(Material.XRayColorProperty);

    private void AddMoving(Renderer renderer)
    {
        if (renderer.movingSlot == 0)
        {
            moving.Add(renderer);
            renderer.movingSlot = moving.Count;
        }
    }

    /// <summary>Places the static renderers that appeared or changed since the last call, and those that had
    /// nothing to draw and now have; true when there were any. The host calls it before it draws, so a renderer
    /// set up right after it was enabled is merged as it was set up.</summary>
    public bool Update()
    {
        // Made static after it was enabled, or found moved and still again for a while: merged again.
        // Looked at once a frame however often the host calls.
        var frame = Time.FrameCount;
        for (var i = frame == lastFrame ? -1 : moving.Count - 1; i >= 0; i--)
        {
            if (moving[i] is MeshRenderer m && Merges(m) && (m.member == null || m.member.Settled()))
            {
                Remove(m);
                placing.Add(m);
            }
        }

        lastFrame = frame;
        var any = placing.Count > 0;
        for (var i = idle.Count - 1; i >= 0; i--)
        {
            if (idle[i].Changed)
            {
                var member = idle[i];
                idle.RemoveAt(i);
                Place(member);
                any = true;
            }
        }

        foreach (var m in placing)
        {
            m.member ??= new StaticMember(m);
            Place(m.member);
        }

        placing.Clear();
        return any;
    }

    /// <summary>Checks the members of a region about to be drawn: one that moved is drawn as a moving renderer
    /// until it has kept still for <see cref="SettleFrames"/> frames, one whose mesh or look changed is merged again
    /// at the next <see cref="Update"/>.</summary>
    public void Refresh(StaticRegion region)
    {
        // A move is looked for every time; the look (mesh, colour, texture) of a quarter of the members in turn,
        // which notices a change within four frames at a quarter of the cost.
        var phase = region.NextPhase();
        for (var i = 0; i < region.MemberCount; i++)
        {
            var member = region.MemberAt(i);
            if (member.Moved || ((i & 3) == phase && (member.Changed || !Merges(member.Renderer))))
            {
                changed.Add(member);
            }
        }

        foreach (var member in changed)
        {
            if (member.Regions.Count == 0)
            {
                continue; // already taken out through another of its regions
            }

            Unplace(member);
            var r = member.Renderer;
            if (member.Moved || !Merges(r))
            {
                member.Loosen();
                AddMoving(r);
            }
            else
            {
                placing.Add(r);
            }
        }

        changed.Clear();
    }

    private void Place(StaticMember member)
    {
        Unplace(member);
        member.Take();
        if (member.IsEmpty)
        {
            idle.Add(member);
            return;
        }

        var mesh = member.Source!;
        var world = member.World;
        var bounds = WorldBounds(mesh, world);
        if (MathF.Max(bounds.Size.X, bounds.Size.Z) <= CellSize)
        {
            var cell = CellOf(bounds.Center);
            CellAt(cell).Add(member, null, bounds);
            GroupAt(GroupOf(cell)).Add(member, null, bounds);
            return;
        }

        // Too wide for one cell: each triangle goes to the cell (and group) of its middle, or, when it is itself
        // too wide, to a region of the renderer's own.
        var byCell = new Dictionary<(int, int), (List<int> Triangles, Bounds Bounds)>();
        var byGroup = new Dictionary<(int, int), (List<int> Triangles, Bounds Bounds)>();
        List<int>? oversized = null;
        var oversizedBounds = default(Bounds);
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length)
            {
                continue;
            }

            var pa = Vector3.Transform(v[a], world);
            var pb = Vector3.Transform(v[b], world);
            var pc = Vector3.Transform(v[c], world);
            var tb = Bounds.FromMinMax(Vector3.Min(pa, Vector3.Min(pb, pc)), Vector3.Max(pa, Vector3.Max(pb, pc)));
            if (MathF.Max(tb.Size.X, tb.Size.Z) > CellSize)
            {
                oversizedBounds = oversized == null ? tb : Grown(oversizedBounds, tb);
                (oversized ??= new List<int>()).Add(t);
                continue;
            }

            var cell = CellOf((pa + pb + pc) / 3f);
            Collect(byCell, cell, t, tb);
            Collect(byGroup, GroupOf(cell), t, tb);
        }

        foreach (var (cell, entry) in byCell)
        {
            CellAt(cell).Add(member, entry.Triangles, entry.Bounds);
        }

        foreach (var (group, entry) in byGroup)
        {
            GroupAt(group).Add(member, entry.Triangles, entry.Bounds);
        }

        if (oversized != null)
        {
            var own = new StaticRegion(false, retired);
            regions.Add(own);
            own.Add(member, oversized, oversizedBounds);
        }
    }

    private static void Collect(Dictionary<(int, int), (List<int> Triangles, Bounds Bounds)> into, (int, int) key, int triangle, Bounds bounds)
    {
        if (into.TryGetValue(key, out var entry))
        {
            entry.Triangles.Add(triangle);
            into[key] = (entry.Triangles, Grown(entry.Bounds, bounds));
        }
        else
        {
            into[key] = (new List<int> { triangle }, bounds);
        }
    }

    private void Unplace(StaticMember member)
    {
        foreach (var region in member.Regions)
        {
            region.Remove(member);
            if (!region.InGrid && region.IsEmpty)
            {
                regions.Remove(region);
                region.Retire();
            }
        }

        member.Regions.Clear();
    }

    private StaticRegion CellAt((int X, int Z) cell)
    {
        if (!cells.TryGetValue(cell, out var region))
        {
            region = new StaticRegion(true, retired);
            cells[cell] = region;
            GroupAt(GroupOf(cell)).AddCell(region);
        }

        return region;
    }

    private StaticRegion GroupAt((int X, int Z) group)
    {
        if (!groups.TryGetValue(group, out var region))
        {
            region = new StaticRegion(true, retired);
            groups[group] = region;
            regions.Add(region);
        }

        return region;
    }

    public static (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    private static (int X, int Z) GroupOf((int X, int Z) cell) => (FloorDiv(cell.X, GroupCells), FloorDiv(cell.Z, GroupCells));

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    private static Bounds Grown(Bounds a, Bounds b)
    {
        a.Encapsulate(b);
        return a;
    }

    /// <summary>The mesh's bounds carried into the world (their eight corners), or the transformed vertices' when
    /// the mesh has no bounds set.</summary>
    public static Bounds WorldBounds(Mesh mesh, Matrix4x4 world)
    {
        var local = mesh.Bounds;
        if (local.Size == Vector3.Zero && mesh.Vertices.Length > 0)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in mesh.Vertices)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            local = Bounds.FromMinMax(min, max);
        }

        var wmin = new Vector3(float.MaxValue);
        var wmax = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y, (i & 4) == 0 ? local.Min.Z : local.Max.Z);
            var p = Vector3.Transform(corner, world);
            wmin = Vector3.Min(wmin, p);
            wmax = Vector3.Max(wmax, p);
        }

        return Bounds.FromMinMax(wmin, wmax);
    }
}
