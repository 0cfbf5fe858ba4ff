using System.Collections;
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Generation;

/// <summary>Keeps the navigation mesh of a box around a tracked object, rebuilt on request from the tagged
/// geometry. Requests that come while one is waiting or running are merged into a single pending rebuild,
/// which collects a fresh source list when its time comes.</summary>
public class LocalNavMeshBuilder : Component
{
    public const int SourceArraySize = 1000;
    public const float CollectPause = 0.05f;

    public Transform? m_Tracked;
    public Vector3 m_Size = new(80, 20, 80);

    [NotCopied]
    public NavMeshData? m_NavMesh;

    [NotCopied]
    public NavMeshBuildOperation? m_Operation;

    [NotCopied]
    public NavMeshDataInstance m_Instance;

    [NotCopied]
    public List<NavMeshBuildSource> m_Sources = new();

    [NotCopied]
    public NavMeshBuildSourceItem[] m_SourcesArray = NewSourceArray();

    [NotCopied]
    private float? pendingDue;

    [NotCopied]
    private Routine? pending;

    /// <summary>Requested rebuilds started so far (merged requests count once; the build on enabling does not count).</summary>
    [NotCopied]
    public int rebuildCount;

    private static NavMeshBuildSourceItem[] NewSourceArray()
    {
        var array = new NavMeshBuildSourceItem[SourceArraySize];
        for (var i = 0; i < array.Length; i++)
        {
            array[i] = new NavMeshBuildSourceItem();
        }

        return array;
    }

    /// <summary>True while a rebuild is waiting for its time or collecting.</summary>
    public bool RebuildPending => pending != null && !pending.IsDone;

    protected override void OnEnable()
    {
        m_NavMesh = new NavMeshData();
        m_Instance = NavMesh.AddNavMeshData(m_NavMesh);
        if (m_Tracked == null)
        {
            m_Tracked = Transform;
        }

        UpdateNavMesh(false);
    }

    protected override void OnDisable()
    {
        m_Instance.Remove();
        pending = null;
        pendingDue = null;
    }

    /// <summary>Asks for a rebuild <paramref name="time"/> seconds from now and lasts that long for a caller that
    /// waits on it. The rebuild itself runs on the builder, merged with any other request still pending: it
    /// happens at the earliest time asked for.</summary>
    public IEnumerator RunOnce(float time)
    {
        Request(time);
        yield return new WaitSeconds(time);
    }

    /// <summary>Queues the merged rebuild; a request during a running collection makes one more after it.</summary>
    public void Request(float time)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var due = Time.Now + Math.Max(0f, time);
        if (pendingDue == null || due < pendingDue)
        {
            pendingDue = due;
        }

        if (!RebuildPending)
        {
            pending = StartRoutine(PendingRebuild());
        }
    }

    private IEnumerator PendingRebuild()
    {
        // An earlier request may move the due time forward while this waits.
        var due = new WaitUntil(() => pendingDue == null || Time.Now >= pendingDue.Value);
        while (pendingDue != null)
        {
            yield return due;
            pendingDue = null;
            yield return UpdateNavMeshEnumerated(true);
        }
    }

    /// <summary>Collects over several frames, then updates the data; a fresh list each time, so a build still
    /// reading the previous one is never disturbed.</summary>
    public IEnumerator UpdateNavMeshEnumerated(bool asyncUpdate)
    {
        rebuildCount++;
        var sources = new List<NavMeshBuildSource>();
        yield return NavMeshSourceTag.CollectEnumerated(sources);
        yield return new WaitSeconds(CollectPause);
        m_Sources = sources;
        var settings = NavMesh.GetSettingsById(0);
        settings.VoxelSize = 0.5f;
        settings.TileSize = 64;
        Update(settings, asyncUpdate);
    }

    public void UpdateNavMesh(bool asyncUpdate)
    {
        m_Sources = new List<NavMeshBuildSource>();
        NavMeshSourceTag.Collect(m_Sources);
        var settings = NavMesh.GetSettingsById(0);
        settings.MinRegionArea = 0f;
        Update(settings, asyncUpdate);
    }

    private void Update(NavMeshBuildSettings settings, bool asyncUpdate)
    {
        if (m_NavMesh == null)
        {
            return;
        }

        var bounds = QuantizedBounds();
        if (asyncUpdate)
        {
            m_Operation = NavMeshBuilder.UpdateNavMeshDataAsync(m_NavMesh, settings, m_Sources, bounds);
        }
        else
        {
            NavMeshBuilder.UpdateNavMeshData(m_NavMesh, settings, m_Sources, bounds);
        }
    }

    /// <summary>The build box: centred on the tracked point snapped down to a tenth of the size, at height 0.</summary>
    public Bounds QuantizedBounds()
    {
        var p = m_Tracked != null && m_Tracked.GameObject.IsAlive() ? m_Tracked.Position : Transform.Position;
        return new Bounds(Quantize(new Vector3(p.X, 0, p.Z), 0.1f * m_Size), m_Size);
    }

    public static Vector3 Quantize(Vector3 v, Vector3 quant) =>
        new(quant.X * MathF.Floor(v.X / quant.X), quant.Y * MathF.Floor(v.Y / quant.Y), quant.Z * MathF.Floor(v.Z / quant.Z));
}
