/*
 * Turns the colour map, a square grid where 0 is water and any other value is a surface, into the
 * island's meshes. The shore-wall and skirt builders compare each cell with its four neighbours,
 * collect quads in a QuadList and let ToMesh settle the winding; only the walls bevel their
 * corners by the gap. The ground builder does without QuadList: for each surface material and
 * block it instantiates a tile, fills its mesh from the cells of that exact value and tints it.
 * The map has to be final beforehand, since nothing here follows later changes to it.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Generation;

namespace Tidewrack.Game.World;

/// <summary>The island's solid shape from the colour map: shore walls, the visible skirt and the ground tiles.</summary>
public partial class CWorld
{
    /// <summary>Cells per side of one ground tile block.</summary>
    public const int GroundBlockCells = 100;

    /// <summary>Base of a skirt quad standing on a water cell.</summary>
    public const float WaterSkirtBase = -0.6f;

    /// <summary>
    /// The region spans every cell, so all walls land in one mesh; a map without land gives an
    /// empty mesh, not null.
    /// </summary>
    public Mesh GenerateBorderMesh(List<List<MapCell>> cellMap, int cellCount, float cellSize, float cellSizeGap, float cellHeight, bool flip) =>
        GenerateBorderMesh(cellMap, cellCount, cellSize, cellSizeGap, cellHeight, flip, new CellRegion(0, cellCount, 0, cellCount), "ShoreWall");

    /// <summary>The shore walls cut along the ground blocks, one mesh per block that has shore; together they hold
    /// the quads of the whole wall. The local navigation rebuild then reads only the pieces near its box.</summary>
    public List<Mesh> GenerateBorderMeshPieces(List<List<MapCell>> cellMap, int cellCount, float cellSize, float cellSizeGap, float cellHeight, bool flip)
    {
        var pieces = new List<Mesh>();
        // Integer division with an inclusive loop end covers a partial last block: 250 cells give
        // blocks = 2 and rows 0, 1 and 2, the last holding cells 200 to 249. With exactly 200
        // cells, row 2 starts past the map, its cell loops never run and the empty piece is
        // dropped below.
        var blocks = cellCount / GroundBlockCells;
        for (var j = 0; j <= blocks; j++)
        {
            for (var k = 0; k <= blocks; k++)
            {
                var region = new CellRegion(GroundBlockCells * j, GroundBlockCells * (j + 1), GroundBlockCells * k, GroundBlockCells * (k + 1));
                var piece = GenerateBorderMesh(cellMap, cellCount, cellSize, cellSizeGap, cellHeight, flip, region, "ShoreWall " + j + "," + k);
                // Open water, or land with neither water nor the map edge beside it, yields no
                // triangles and so no piece. A position in the list therefore does not tell which
                // block it is; the mesh name does.
                if (piece.Triangles.Length > 0)
                {
                    pieces.Add(piece);
                }
            }
        }

        return pieces;
    }

    /// <summary>The walls of the land cells inside <paramref name="region"/>; neighbours are looked up on the whole map.</summary>
    private static Mesh GenerateBorderMesh(List<List<MapCell>> cellMap, int cellCount, float cellSize, float cellSizeGap, float cellHeight, bool flip,
        CellRegion region, string name)
    {
        var n = cellCount;
        var c = cellSize;
        var g = cellSizeGap;
        var h = cellHeight;
        var quads = new QuadList();
        // Any non-zero value is land here, including the 0.75 that the skirt builder treats apart.
        // There is no range check, so each use tests the map edge first.
        bool Land(int a, int b) => cellMap[a][b].cellType != 0f;

        for (var x = region.X0; x < Math.Min(n, region.X1); x++)
        {
            for (var z = region.Z0; z < Math.Min(n, region.Z1); z++)
            {
                if (!Land(x, z))
                {
                    continue;
                }

                // Cells are centred on x * c: with c = 2, cell 5 spans 9 to 11.
                float x0 = x * c - c / 2, x1 = x * c + c / 2, z0 = z * c - c / 2, z1 = z * c + c / 2;
                // x >= 2 on the lower left, not x >= 1: the lower-left corner of the first land column stays on the ground.
                var gLL = x >= 2 && z >= 1 && Land(x - 1, z - 1) ? g : 0f;
                // Each of these four values is how far the walls pull back from one corner. It is
                // non-zero only when the diagonal cell there is land, because the walls of the two
                // cells then meet through a bevel instead of at the bare corner.
                var gUL = x >= 1 && z + 1 < n && Land(x - 1, z + 1) ? g : 0f;
                var gLR = x + 1 < n && z >= 1 && Land(x + 1, z - 1) ? g : 0f;
                var gUR = x + 1 < n && z + 1 < n && Land(x + 1, z + 1) ? g : 0f;

                if (x == 0 || !Land(x - 1, z))
                {
                    // The index order is the reverse of the one on the x1 side, so opposite walls
                    // of a cell face away from each other.
                    var b = quads.Add(new(x0, 0, z0 + gLL), new(x0, 0, z1 - gUL), new(x0, h, z1 - gUL), new(x0, h, z0 + gLL), 3, 1, 0, 3, 2, 1);
                    // Next free vertex index relative to the quad: its corners are 0 to 3 and a
                    // first bevel takes 4 and 5, so a second one starts at 6, or at 4 when there
                    // was no first.
                    var k = 4;
                    if (gUL != 0f)
                    {
                        quads.AddPiece(b, new(x0 - gUL, 0, z1), new(x0 - gUL, h, z1), 5, 4, 1, 5, 1, 2);
                        k = 6;
                    }

                    // The bevel spans the water corner to the diagonal cell's wall. For cell (5,5)
                    // with c = 2, g = 0.6, land at (4,4) and water at (4,5), this wall starts at z
                    // = 9.6 and the bevel runs to (8.4, 9), just where the upper wall of (4,4)
                    // stops.
                    if (gLL != 0f)
                    {
                        quads.AddPiece(b, new(x0 - gLL, 0, z0), new(x0 - gLL, h, z0), k, k + 1, 3, k, 3, 0);
                    }
                }

                if (z == 0 || !Land(x, z - 1))
                {
                    // Walls along the z edges are only shortened. The bevel at a cut corner comes
                    // from the x-side wall of the diagonal cell, so adding one here would lay a
                    // second over it.
                    quads.Add(new(x0 + gLL, 0, z0), new(x1 - gLR, 0, z0), new(x1 - gLR, h, z0), new(x0 + gLL, h, z0), 0, 1, 3, 1, 2, 3);
                }

                if (x + 1 == n || !Land(x + 1, z))
                {
                    var b = quads.Add(new(x1, 0, z0 + gLR), new(x1, 0, z1 - gUR), new(x1, h, z1 - gUR), new(x1, h, z0 + gLR), 0, 1, 3, 1, 2, 3);
                    var k = 4;
                    // Here the lower corner comes first, so it is the one with fixed indices 4 and
                    // 5, and the upper one uses k.
                    if (gLR != 0f)
                    {
                        quads.AddPiece(b, new(x1 + gLR, 0, z0), new(x1 + gLR, h, z0), 5, 4, 0, 5, 0, 3);
                        k = 6;
                    }

                    if (gUR != 0f)
                    {
                        quads.AddPiece(b, new(x1 + gUR, 0, z1), new(x1 + gUR, h, z1), k, k + 1, 2, k, 2, 1);
                    }
                }

                if (z + 1 == n || !Land(x, z + 1))
                {
                    quads.Add(new(x0 + gUL, 0, z1), new(x1 - gUR, 0, z1), new(x1 - gUR, h, z1), new(x0 + gUL, h, z1), 3, 1, 0, 3, 2, 1);
                }
            }
        }

        var mesh = quads.ToMesh(name, flip);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Cells x0 ≤ x &lt; x1, z0 ≤ z &lt; z1.</summary>
    private readonly record struct CellRegion(int X0, int X1, int Z0, int Z1);

    /// <summary>The gap is not used: the skirt runs along full cell edges. Surface 0.75 shows no face toward water.</summary>
    public Mesh GenerateBorderMeshGraphic(List<List<MapCell>> cellMap, int cellCount, float cellSize, float cellSizeGap, float cellHeight, bool flip)
    {
        var n = cellCount;
        var c = cellSize;
        var h = cellHeight;
        var quads = new QuadList();
        // Exact comparisons split the cells into three kinds: water, surface 0.75 and all other
        // land.
        bool W(int a, int b) => cellMap[a][b].cellType == 0f;
        bool S(int a, int b) => cellMap[a][b].cellType == 0.75f;

        for (var x = 0; x < n; x++)
        {
            for (var z = 0; z < n; z++)
            {
                var selfW = W(x, z);
                var selfS = S(x, z);
                // Decides whether this cell draws the face toward one neighbour, so that a
                // boundary gets one quad and not two. Other land draws toward water, and both
                // other land and water draw toward 0.75; a 0.75 cell draws only at the map edge.
                // Between water and 0.75 the quad thus belongs to the water cell. Testing edge
                // first keeps W and S from indexing off the map.
                bool Faces(int a, int b, bool edge) => edge || (W(a, b) && !selfW && !selfS) || (S(a, b) && !selfS);

                float x0 = x * c - c / 2, x1 = x * c + c / 2, z0 = z * c - c / 2, z1 = z * c + c / 2;
                // Faces owned by a water cell stand lower: with h = 5 they run from -0.6 to 4.4
                // instead of 0 to 5.
                var y0 = selfW ? WaterSkirtBase : 0f;
                var y1 = y0 + h;
                if (Faces(x - 1, z, x == 0))
                {
                    quads.Add(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), 3, 1, 0, 3, 2, 1);
                }

                if (Faces(x, z - 1, z == 0))
                {
                    quads.Add(new(x0, y0, z0), new(x1, y0, z0), new(x1, y1, z0), new(x0, y1, z0), 0, 1, 3, 1, 2, 3);
                }

                if (Faces(x + 1, z, x + 1 == n))
                {
                    quads.Add(new(x1, y0, z0), new(x1, y0, z1), new(x1, y1, z1), new(x1, y1, z0), 0, 1, 3, 1, 2, 3);
                }

                if (Faces(x, z + 1, z + 1 == n))
                {
                    quads.Add(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), 3, 1, 0, 3, 2, 1);
                }
            }
        }

        var mesh = quads.ToMesh("ShoreSkirt", flip);
        mesh.RecalculateBounds();
        // Each quad has four vertices of its own, so a normal worked out per vertex belongs to a
        // single flat face.
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>One tile object per surface material and block of 100 × 100 cells, also where the block has no
    /// cell of that surface; each block takes one tint from the whole of its material's list.</summary>
    public void GenerateGroundNavMesh(GameObject? groundPrefab, Transform? groundTransform, List<List<MapCell>> cellMap, int cellCount,
        float cellSize, float cellSizeGap, float cellHeight, bool flip)
    {
        if (groundPrefab == null)
        {
            Log.Error("Ground tiles: no ground template set on " + GameObject.Name);
            return;
        }

        var n = cellCount;
        var c = cellSize;
        var s = shiftUVTextureCellSize;
        var blocks = n / GroundBlockCells;
        foreach (var m in surfaceMaterials ?? Array.Empty<CSurfaceMaterial>())
        {
            if (m == null)
            {
                continue;
            }

            for (var j = 0; j <= blocks; j++)
            {
                for (var k = 0; k <= blocks; k++)
                {
                    // Made before any cell is looked at, so a 250-cell map gives nine tiles per
                    // material, even if some end up with empty meshes.
                    var tile = GameObject.Instantiate(groundPrefab, groundTransform);
                    var vertices = new List<Vector3>();
                    var uv = new List<Vector2>();
                    var indices = new List<int>();
                    var v = 0;
                    var level = m.materialWorldLevel;
                    for (var x = GroundBlockCells * j; x < GroundBlockCells * (j + 1); x++)
                    {
                        for (var z = GroundBlockCells * k; z < GroundBlockCells * (k + 1); z++)
                        {
                            // The loops run the full 100 cells, so a block reaching past the map
                            // must skip here before cellMap is indexed.
                            if (x >= n || z >= n)
                            {
                                continue;
                            }

                            var type = cellMap[x][z].cellType;
                            // The match is exact: a value that no material carries gets no ground,
                            // and two materials with the same value would both cover the cell.
                            // Water is refused even for a material whose value is 0.
                            if (type == 0f || type != m.materialColor)
                            {
                                continue;
                            }

                            // In the tile's own coordinates cell 5 with c = 2 covers 10 to 12,
                            // from its corner, whereas the wall builders centre cells.
                            // Neighbouring cells share no vertices because each has its own UVs.
                            vertices.Add(new Vector3(x * c, level, z * c));
                            vertices.Add(new Vector3(x * c + c, level, z * c));
                            vertices.Add(new Vector3(x * c + c, level, z * c + c));
                            vertices.Add(new Vector3(x * c, level, z * c + c));
                            indices.AddRange([v, v + 1, v + 2, v, v + 2, v + 3]);
                            // The draw gives 0 or 1, so a cell shows one of two side-by-side
                            // strips of the texture, from 0 to s or from s to 2s.
                            var u = Rand.Range(0, 2) * s;
                            uv.Add(new Vector2(u, 0));
                            uv.Add(new Vector2(u + s, 0));
                            uv.Add(new Vector2(u + s, 1));
                            uv.Add(new Vector2(u, 1));
                            v += 4;
                        }
                    }

                    // Always reversed, whatever the flip flag: the tiles face up with this winding.
                    indices.Reverse();
                    var mesh = new Mesh { Name = "Ground " + m.materialColor.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + j + "," + k };
                    mesh.Vertices = vertices.ToArray();
                    mesh.UV = uv.ToArray();
                    mesh.Triangles = indices.ToArray();
                    mesh.RecalculateBounds();
                    mesh.RecalculateNormals();

                    // A renderer or collider already on the template is kept and only given the
                    // new mesh.
                    var renderer = tile.GetComponent<MeshRenderer>() ?? tile.AddComponent<MeshRenderer>();
                    renderer.Mesh = mesh;
                    renderer.Static = true;
                    var collider = tile.GetComponent<MeshCollider>() ?? tile.AddComponent<MeshCollider>();
                    collider.Mesh = mesh;
                    TintGroundTile(renderer, m);
                }
            }
        }
    }

    /// <summary>Builds nothing: the walkable tiles are the visible ground too.</summary>
    public void GenerateGroundMesh(GameObject? groundPrefab, Transform? groundTransform, List<List<MapCell>> cellMap, int cellCount,
        float cellSize, float cellSizeGap, float cellHeight, bool flip)
    {
    }

    /// <summary>
    /// Draws one colour per tile, so neighbouring blocks of one material can differ in tint. A
    /// material without colours logs once per tile and uses up no random number.
    /// </summary>
    private static void TintGroundTile(MeshRenderer renderer, CSurfaceMaterial material)
    {
        if (material.colors == null || material.colors.Length == 0)
        {
            Log.Error("Surface material " + material.materialColor.ToString(System.Globalization.CultureInfo.InvariantCulture) + " has no colours; its ground stays untinted");
            return;
        }

        renderer.Material.SetColor("_Color", material.colors[Rand.Range(0, material.colors.Length)]);
    }

    /// <summary>Vertices and index triples of the shore builders, indices relative to each quad's first vertex.</summary>
    private sealed class QuadList
    {
        private readonly List<Vector3> vertices = new();
        private readonly List<int> indices = new();

        /// <summary>
        /// Returns the absolute index of the first corner, which AddPiece needs to attach bevels to
        /// this quad.
        /// </summary>
        public int Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, params int[] triangles)
        {
            var start = vertices.Count;
            vertices.Add(a);
            vertices.Add(b);
            vertices.Add(c);
            vertices.Add(d);
            foreach (var t in triangles)
            {
                indices.Add(start + t);
            }

            return start;
        }

        /// <summary>Two more vertices of the quad starting at <paramref name="start"/> with their triangles.</summary>
        public void AddPiece(int start, Vector3 a, Vector3 b, params int[] triangles)
        {
            // Has to be called before the next quad is added: the relative indices 4 to 7 reach
            // these vertices only while they directly follow the quad's own four.
            vertices.Add(a);
            vertices.Add(b);
            foreach (var t in triangles)
            {
                indices.Add(start + t);
            }
        }

        public Mesh ToMesh(string name, bool flip)
        {
            // Reversing the whole list turns every triangle over, since its length is a multiple
            // of three: 0,1,3,1,2,3 becomes 3,2,1,3,1,0. The list is changed in place, so ToMesh
            // is meant to be called once per QuadList.
            if (flip)
            {
                indices.Reverse();
            }

            return new Mesh { Name = name, Vertices = vertices.ToArray(), Triangles = indices.ToArray() };
        }
    }
}
