/*
 * Builds a checkered grid mesh once, in OnCreate, from the public fields, and hands it to the
 * object's renderer, adding one if needed. Fields changed after that have no effect on the mesh.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Desktop;

/// <summary>Gives the object's renderer a run-time mesh of n × n flat tiles with vertex colours,
/// four vertices and two triangles each, as the island's ground is built.</summary>
public sealed class SmokeTiles : Component
{
    public int Count = 3;

    public float Size = 1f;

    public Color Light = new(0.85f, 0.78f, 0.55f);

    public Color Dark = new(0.6f, 0.5f, 0.35f);

    protected internal override void OnCreate()
    {
        var renderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        for (var x = 0; x < Count; x++)
        {
            for (var z = 0; z < Count; z++)
            {
                // Index of this tile's first corner. With Count 3, tile x = 1, z = 2 starts at 20;
                // tiles share no vertices, so each keeps one flat colour.
                var v = vertices.Count;
                vertices.AddRange(new[]
                {
                    new Vector3(x * Size, 0, z * Size), new Vector3(x * Size + Size, 0, z * Size),
                    new Vector3(x * Size + Size, 0, z * Size + Size), new Vector3(x * Size, 0, z * Size + Size),
                });
                var c = (x + z) % 2 == 0 ? Light : Dark;
                colors.AddRange(new[] { c, c, c, c });
                // Both triangles wind the same way, with their edge cross product along +Y;
                // reversing the order would turn the tiles to face down.
                triangles.AddRange(new[] { v, v + 2, v + 1, v, v + 3, v + 2 });
            }
        }

        var mesh = new Mesh { Name = "Tiles", Vertices = vertices.ToArray(), Triangles = triangles.ToArray(), Colors = colors.ToArray() };
        // Needs the vertices and triangles already set, as the normals and bounds are worked out
        // from them.
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        renderer.Mesh = mesh;
    }
}
