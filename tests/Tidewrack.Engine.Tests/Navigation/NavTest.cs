using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Navigation;

/// <summary>Island-like fixtures: ground tiles of 1-unit quads, walls, and agents on them.</summary>
public abstract class NavTest : EngineTest
{
    protected static readonly Bounds Box = new(Vector3.Zero, new Vector3(80f, 20f, 80f));

    /// <summary>A tile of nx × nz unit quads with its corner at (x0, y, z0); <paramref name="skip"/> leaves quads out.</summary>
    protected static NavMeshBuildSource Tile(float x0, float z0, int nx, int nz, float y = 0f, Func<float, float, float>? height = null,
        Func<float, float, bool>? skip = null, int area = NavMesh.WalkableArea)
    {
        var verts = new Vector3[(nx + 1) * (nz + 1)];
        for (var z = 0; z <= nz; z++)
        {
            for (var x = 0; x <= nx; x++)
            {
                verts[x + z * (nx + 1)] = new Vector3(x, height?.Invoke(x0 + x, z0 + z) ?? 0f, z);
            }
        }

        var tris = new List<int>();
        for (var z = 0; z < nz; z++)
        {
            for (var x = 0; x < nx; x++)
            {
                if (skip != null && skip(x0 + x + 0.5f, z0 + z + 0.5f))
                {
                    continue;
                }

                var v = x + z * (nx + 1);
                tris.AddRange(new[] { v, v + 1, v + nx + 2, v, v + nx + 2, v + nx + 1 });
            }
        }

        return NavMeshBuildSource.FromMesh(verts, tris.ToArray(), Matrix4x4.CreateTranslation(x0, y, z0), area);
    }

    /// <summary>Ground from -half to +half on both axes, in 20 × 20 tiles.</summary>
    protected static List<NavMeshBuildSource> Ground(float half = 20f, Func<float, float, float>? height = null, Func<float, float, bool>? skip = null)
    {
        var list = new List<NavMeshBuildSource>();
        for (var x = -half; x < half; x += 20f)
        {
            for (var z = -half; z < half; z += 20f)
            {
                list.Add(Tile(x, z, 20, 20, 0f, height, skip));
            }
        }

        return list;
    }

    /// <summary>Twelve triangles of a box, as a mesh source.</summary>
    protected static NavMeshBuildSource BoxMesh(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        var v = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            v[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        }

        int[] t =
        {
            0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1,
            2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3,
        };
        return NavMeshBuildSource.FromMesh(v, t, Matrix4x4.CreateTranslation(center));
    }

    /// <summary>One upright quad with no thickness and no top, like a shore wall.</summary>
    protected static NavMeshBuildSource ThinWall(Vector3 a, Vector3 b, float height)
    {
        var v = new[] { a, b, b + new Vector3(0, height, 0), a + new Vector3(0, height, 0) };
        return NavMeshBuildSource.FromMesh(v, new[] { 0, 1, 2, 0, 2, 3 }, Matrix4x4.Identity);
    }

    protected static NavMeshDataInstance Bake(IEnumerable<NavMeshBuildSource> sources, NavMeshBuildSettings? settings = null)
    {
        var data = NavMeshBuilder.BuildNavMeshData(settings ?? NavMesh.GetSettingsById(0), sources.ToList(), Box, Vector3.Zero, Quaternion.Identity);
        return NavMesh.AddNavMeshData(data);
    }

    protected NavMeshAgent Agent(Vector3 position, string name = "Agent")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.AddComponent<NavMeshAgent>();
    }

    /// <summary>Steps until the agent has no path left, handing every frame's position to <paramref name="each"/>.</summary>
    protected bool WalkToEnd(NavMeshAgent agent, Action<Vector3, Vector3>? each = null, int maxFrames = 3000)
    {
        var prev = agent.Transform.Position;
        for (var i = 0; i < maxFrames; i++)
        {
            if (!agent.HasPath)
            {
                return true;
            }

            Host.Step();
            var now = agent.Transform.Position;
            each?.Invoke(prev, now);
            prev = now;
        }

        return !agent.HasPath;
    }

    /// <summary>Whether the segment a–b comes into the rectangle |x - cx| &lt; hx, |z - cz| &lt; hz (sampled finely).</summary>
    protected static bool Enters(Vector3 a, Vector3 b, float cx, float cz, float hx, float hz)
    {
        for (var i = 0; i <= 20; i++)
        {
            var p = Vector3.Lerp(a, b, i / 20f);
            if (MathF.Abs(p.X - cx) < hx && MathF.Abs(p.Z - cz) < hz)
            {
                return true;
            }
        }

        return false;
    }
}
