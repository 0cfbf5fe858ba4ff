using Tidewrack.Engine;

namespace Tidewrack.Game.Generation;

/// <summary>Marks walkable geometry for the local navigation mesh. Its drawn mesh and its collider (a mesh collider,
/// else a box collider) are in the shared registries exactly while the object is shown.</summary>
public class NavMeshSourceTag : Component
{
    public static readonly List<MeshRenderer> m_Meshes = new();
    public static readonly List<MeshCollider> m_Colliders = new();
    public static readonly List<BoxCollider> b_Colliders = new();
    public static readonly List<Component> m_Terrains = new();

    [NotCopied]
    public MeshRenderer? mesh;

    [NotCopied]
    public MeshCollider? mcol;

    [NotCopied]
    public BoxCollider? bcol;

    [NotCopied]
    public Component? terrain;

    protected override void OnCreate()
    {
        mesh = GetComponent<MeshRenderer>();
        mcol = GetComponent<MeshCollider>();
        bcol = GetComponent<BoxCollider>();
    }

    protected override void OnEnable() => Register(true);

    protected override void OnDisable() => Register(false);

    /// <summary>One entry per shown tag: the drawn mesh, and the mesh collider or else the box collider.</summary>
    private void Register(bool add)
    {
        Change(m_Meshes, mesh, add);
        if (mcol != null)
        {
            Change(m_Colliders, mcol, add);
        }
        else
        {
            Change(b_Colliders, bcol, add);
        }
    }

    private static void Change<T>(List<T> registry, T? entry, bool add)
        where T : class
    {
        if (entry == null)
        {
            return;
        }

        if (add)
        {
            registry.Add(entry);
        }
        else
        {
            registry.Remove(entry);
        }
    }

    /// <summary>Fills <paramref name="sources"/> in one go.</summary>
    public static void Collect(List<NavMeshBuildSource> sources)
    {
        var walk = CollectEnumerated(sources);
        while (walk.MoveNext())
        {
        }
    }

    /// <summary>Meshes, then mesh colliders; one frame's pause after every <see cref="SourcesPerFrame"/> sources.
    /// Entries of destroyed objects are dropped on the way.</summary>
    public static System.Collections.IEnumerator CollectEnumerated(List<NavMeshBuildSource> sources)
    {
        sources.Clear();
        var count = 0;
        foreach (var shape in Snapshot())
        {
            if (!shape.owner.IsAlive())
            {
                continue;
            }

            var m = shape.mesh;
            if (m == null)
            {
                continue;
            }

            sources.Add(NavMeshBuildSource.FromMesh(m, shape.owner.Transform.LocalToWorldMatrix));
            if (++count == SourcesPerFrame)
            {
                count = 0;
                yield return null;
            }
        }
    }

    public const int SourcesPerFrame = 21;

    /// <summary>Fills the given slots with every shown registered shape (boxes too) and marks the rest disabled.</summary>
    public static void CollectArray(NavMeshBuildSourceItem[] sources)
    {
        foreach (var slot in sources)
        {
            slot.disabled = true;
        }

        var next = 0;
        void Put(NavMeshBuildSource source)
        {
            if (next < sources.Length)
            {
                sources[next].source = source;
                sources[next].disabled = false;
                next++;
            }
        }

        foreach (var shape in Snapshot())
        {
            if (shape.owner.IsAlive() && shape.owner.GameObject.ActiveInHierarchy && shape.mesh != null)
            {
                Put(NavMeshBuildSource.FromMesh(shape.mesh, shape.owner.Transform.LocalToWorldMatrix));
            }
        }

        foreach (var box in b_Colliders)
        {
            if (box.IsAlive() && box.GameObject.ActiveInHierarchy)
            {
                Put(NavMeshBuildSource.FromBox(box.Size, box.Transform.LocalToWorldMatrix));
            }
        }
    }

    /// <summary>The registered meshes then mesh colliders, with dead entries taken out of the registries.</summary>
    private static List<(Component owner, Mesh? mesh)> Snapshot()
    {
        m_Meshes.RemoveAll(m => !m.IsAlive());
        m_Colliders.RemoveAll(c => !c.IsAlive());
        b_Colliders.RemoveAll(b => !b.IsAlive());
        var list = new List<(Component, Mesh?)>(m_Meshes.Count + m_Colliders.Count);
        foreach (var m in m_Meshes)
        {
            list.Add((m, m.Mesh));
        }

        foreach (var c in m_Colliders)
        {
            list.Add((c, c.Mesh));
        }

        return list;
    }
}
