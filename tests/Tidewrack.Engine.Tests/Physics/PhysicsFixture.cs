using System.Numerics;

namespace Tidewrack.Engine.Tests.PhysicsTests;

/// <summary>Small worlds for the physics tests: ground tiles and shore walls built the way the island
/// builds them (quads of 2 units, both windings for the wall), bodies and plain colliders.</summary>
internal static class PhysicsFixture
{
    /// <summary>A flat tile of <paramref name="cells"/> × <paramref name="cells"/> quads of 2 units at height y,
    /// its corner at (x0, z0), wound the way the island's tiles are (index list reversed).</summary>
    public static MeshCollider Tile(float x0, float z0, float y, int cells, int layer = 0)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (var x = 0; x < cells; x++)
        {
            for (var z = 0; z < cells; z++)
            {
                var v = verts.Count;
                verts.Add(new Vector3(x0 + x * 2, y, z0 + z * 2));
                verts.Add(new Vector3(x0 + x * 2 + 2, y, z0 + z * 2));
                verts.Add(new Vector3(x0 + x * 2 + 2, y, z0 + z * 2 + 2));
                verts.Add(new Vector3(x0 + x * 2, y, z0 + z * 2 + 2));
                tris.AddRange(new[] { v, v + 1, v + 2, v, v + 2, v + 3 });
            }
        }

        tris.Reverse();
        var mesh = new Mesh("tile") { Vertices = verts.ToArray(), Triangles = tris.ToArray() };
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        var go = new GameObject("Tile") { Layer = layer };
        var mc = go.AddComponent<MeshCollider>();
        mc.Mesh = mesh;
        return mc;
    }

    /// <summary>A vertical wall in the plane x = <paramref name="x"/>, 5 units high, from z0 to z1, one
    /// quad per 2 units, with both windings as the shore wall has.</summary>
    public static MeshCollider Wall(float x, float z0, float z1, float height = 5f)
    {
        var corners = new List<Vector2>();
        var z = z0;
        for (; z < z1; z += 2)
        {
            corners.Add(new Vector2(x, z));
        }

        corners.Add(new Vector2(x, z));
        return WallOf(corners, height);
    }

    /// <summary>A shore wall 5 units high along the path through <paramref name="corners"/> (x, z), one quad
    /// per leg, with both windings.</summary>
    public static MeshCollider WallAlong(params Vector2[] corners) => WallOf(corners, 5f);

    private static MeshCollider WallOf(IReadOnlyList<Vector2> corners, float height)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (var i = 0; i + 1 < corners.Count; i++)
        {
            var (a, b) = (corners[i], corners[i + 1]);
            var v = verts.Count;
            verts.Add(new Vector3(a.X, 0, a.Y));
            verts.Add(new Vector3(b.X, 0, b.Y));
            verts.Add(new Vector3(b.X, height, b.Y));
            verts.Add(new Vector3(a.X, height, a.Y));
            tris.AddRange(new[] { v + 3, v + 1, v, v + 3, v + 2, v + 1 });
        }

        var one = tris.ToArray();
        tris.Reverse();
        var mesh = new Mesh("wall") { Vertices = verts.ToArray(), Triangles = one.Concat(tris).ToArray() };
        var go = new GameObject("Wall");
        var mc = go.AddComponent<MeshCollider>();
        mc.Mesh = mesh;
        return mc;
    }

    public static Rigidbody Capsule(string name, Vector3 position, float radius = 0.5f, float height = 2f, bool kinematic = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var cap = go.AddComponent<CapsuleCollider>();
        cap.Radius = radius;
        cap.Height = height;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }
}
