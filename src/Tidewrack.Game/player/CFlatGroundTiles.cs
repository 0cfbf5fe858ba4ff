/*
 * Builds a square floor once, when the component is created. TileMesh makes a single mesh, which
 * all the tiles share for both drawing and collision. Each tile becomes a child of this object and
 * differs from the others only in name, place and colour.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Player;

/// <summary>Lays a flat checkered floor of triangle-mesh tiles around its object, for scenes that stand in
/// for the island until it is generated.</summary>
public class CFlatGroundTiles : Component
{
    public int tilesPerSide = 6;
    public float tileSize = 10f;
    public int quadsPerTile = 4;
    public Color colorA = new(0.55f, 0.72f, 0.4f);
    public Color colorB = new(0.5f, 0.66f, 0.36f);

    protected override void OnCreate()
    {
        // The negated test also rejects a NaN size, which a plain "<= 0" would let through.
        if (tilesPerSide < 1 || quadsPerTile < 1 || !(tileSize > 0f))
        {
            Log.Error($"CFlatGroundTiles on '{GameObject.Name}': tiles, quads and size must be positive.");
            return;
        }

        var mesh = TileMesh(tileSize, quadsPerTile);
        var layer = Layers.NameToLayer("Ground");
        // Tiles extend from their corner, so with 6 tiles of 10 the corners run from -30 to 20 and
        // the floor ends at 30.
        var half = tilesPerSide * tileSize * 0.5f;
        for (var x = 0; x < tilesPerSide; x++)
        {
            for (var z = 0; z < tilesPerSide; z++)
            {
                var tile = new GameObject($"Tile {x} {z}") { Layer = layer < 0 ? 0 : layer };
                tile.Transform.SetParent(Transform, false);
                tile.Transform.LocalPosition = new Vector3(x * tileSize - half, 0f, z * tileSize - half);
                tile.AddComponent<MeshCollider>().Mesh = mesh;
                var renderer = tile.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material.Color = (x + z) % 2 == 0 ? colorA : colorB;
            }
        }
    }

    /// <summary>A square from the origin to (size, 0, size) cut into quads.</summary>
    public static Mesh TileMesh(float size, int quads)
    {
        // Quads share their edge points: 4 quads need 5 points a side, 25 in all.
        var n = quads + 1;
        var vertices = new Vector3[n * n];
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                vertices[i * n + j] = new Vector3(i * size / quads, 0f, j * size / quads);
            }
        }

        var triangles = new List<int>(quads * quads * 6);
        for (var i = 0; i < quads; i++)
        {
            for (var j = 0; j < quads; j++)
            {
                var a = i * n + j;
                var b = a + 1;
                var c = a + n;
                var d = c + 1;
                // Both triangles wind the same way, with (b - a) x (d - a) pointing up. For the
                // first of 4 quads a side, a, b, c, d are 0, 1, 5, 6, giving 0, 1, 6 and 0, 6, 5.
                triangles.AddRange(new[] { a, b, d, a, d, c });
            }
        }

        var mesh = new Mesh("FlatTile") { Vertices = vertices, Triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
