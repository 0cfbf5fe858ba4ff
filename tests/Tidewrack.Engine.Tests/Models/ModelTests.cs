/*
 * Checks the way from model JSON to mesh, both directly through Model.Parse and by name through
 * ModelLibrary. Write puts files into the test's own data folder for the library to find, and
 * Parts wraps part objects into a whole document. Good models are held to AssertClosedAndOutward,
 * which examines the geometry alone and so serves every shape and level of detail. Bad ones must
 * leave exactly one error in LogCapture, with Model.Parse returning null and the library handing
 * out the shared Model.Empty.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Models;

namespace Tidewrack.Engine.Tests.Models;

/// <summary>Model files read into closed, flat-shaded meshes; faults refused with the file and the JSON path.</summary>
public sealed class ModelTests : EngineTest
{
    public ModelTests()
        : base(ownDataFolder: true)
    {
        // The library remembers models by name, and several tests reuse the name "Broken" with
        // different content.
        ModelLibrary.Clear();
    }

    public override void Dispose()
    {
        ModelLibrary.Clear();
        base.Dispose();
    }

    private void Write(string name, string json)
    {
        var path = Path.Combine(DataPath, ModelLibrary.Folder, name + ".json");
        // The name may contain a folder, as "parts/Block" does, so the file's own parent is
        // created and not just the model folder.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    private static string Parts(params string[] parts) => "{ \"parts\": [ " + string.Join(", ", parts) + " ] }";

    /// <summary>Every directed edge has its reverse (by position), and the enclosed volume is positive: a closed
    /// surface whose faces all turn outward; flat shaded, or smooth with every normal on its faces' side.</summary>
    internal static void AssertClosedAndOutward(Mesh mesh, string what, bool flat = true)
    {
        // Counts how often each directed edge occurs. In a closed surface two neighbouring faces
        // run along their common edge in opposite directions.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var volume = 0.0;
        for (var i = 0; i < t.Length; i += 3)
        {
            // Flat shading gives each face its own vertices, so corners are matched by rounded
            // position and not by index.
            Vector3 a = Snap(v[t[i]]), b = Snap(v[t[i + 1]]), c = Snap(v[t[i + 2]]);
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                edges[(p, q)] = edges.GetValueOrDefault((p, q)) + 1;
            }

            // The signed volume of the tetrahedron between the triangle and the origin. Over a
            // closed surface the sum is the enclosed volume, wherever the solid stands: 1 for a
            // unit box, -1 if its faces turned inward.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }

        // An edge may occur more than once, as where solids touch, provided its reverse occurs
        // just as often. Three examples are enough for the message.
        var open = edges.Where(e => edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) != e.Value).Take(3).ToList();
        Assert.True(open.Count == 0, $"{what}: open or doubly-wound edges, e.g. {string.Join("; ", open.Select(e => e.Key))}");
        Assert.True(volume > 0.0, $"{what}: faces turn inward (volume {volume})");
        Assert.True(mesh.Closed, $"{what}: not marked closed");

        // Flat: every vertex carries its face's normal; smooth: no normal turns back from a face it belongs to (a sharp
        // corner may stand nearly square to one of its faces).
        for (var i = 0; i < t.Length; i += 3)
        {
            // Taken from the unrounded positions, as rounding would tilt the normals of small
            // faces.
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            for (var k = 0; k < 3; k++)
            {
                var dot = Vector3.Dot(face, mesh.Normals[t[i + k]]);
                // 0.999 allows about 2.6 degrees between the two normals, -0.25 about 104 degrees.
                Assert.True(flat ? dot > 0.999f : dot > -0.25f, $"{what}: a vertex normal is not its face's ({dot})");
            }
        }
    }

    /// <summary>
    /// Four decimals absorb the rounding errors of rotated parts. Adding 0f turns the negative zero
    /// that rounding can leave into plain zero.
    /// </summary>
    private static Vector3 Snap(Vector3 p) => new(MathF.Round(p.X, 4) + 0f, MathF.Round(p.Y, 4) + 0f, MathF.Round(p.Z, 4) + 0f);

    /// <summary>
    /// The last two cases are the same tetrahedron with each face listed in reverse. Both must come
    /// out facing outward, so the file's winding order does not matter.
    /// </summary>
    [Theory]
    [InlineData("""{ "shape": "box", "size": [1, 2, 3] }""")]
    [InlineData("""{ "shape": "box", "size": [1, 2, 3], "rough": 0.3, "rotation": [10, 20, 30] }""")]
    [InlineData("""{ "shape": "cylinder", "segments": 5, "top": 0.4, "size": [1, 2, 1], "rough": 0.2 }""")]
    [InlineData("""{ "shape": "cone", "segments": 7, "size": [1, 1, 2] }""")]
    [InlineData("""{ "shape": "sphere", "segments": 3, "size": [1, 1, 1] }""")]
    [InlineData("""{ "shape": "sphere", "segments": 9, "size": [2, 1, 1], "rough": 0.4, "vary": 0.2 }""")]
    [InlineData("""{ "shape": "capsule", "segments": 7, "size": [0.5, 2, 0.3] }""")]
    [InlineData("""{ "shape": "capsule", "segments": 8, "size": [1, 0.5, 1] }""")]
    [InlineData("""{ "shape": "wedge", "size": [2, 1, 1] }""")]
    [InlineData("""{ "shape": "wedge", "top": 0.5, "size": [2, 1, 1], "rotation": [0, 45, 0], "position": [3, 0, 1] }""")]
    [InlineData("""{ "shape": "mesh", "vertices": [[0, 0, 0], [1, 0, 0], [0, 0, 1], [0, 1, 0]], "faces": [[0, 1, 2], [0, 3, 1], [0, 2, 3], [1, 3, 2]] }""")]
    [InlineData("""{ "shape": "mesh", "vertices": [[0, 0, 0], [1, 0, 0], [0, 0, 1], [0, 1, 0]], "faces": [[0, 2, 1], [0, 1, 3], [0, 3, 2], [1, 2, 3]] }""")]
    public void EveryShapeIsAClosedOutwardFacingFlatShadedSolid(string part)
    {
        var model = Model.Parse(Parts(part), "shape");
        Assert.NotNull(model);
        // A part that was accepted with a complaint would fail here.
        Assert.Empty(LogCapture.Errors);
        AssertClosedAndOutward(model.Mesh, part);
    }

    /// <summary>
    /// Six sides at full detail: the cylinder has 12 side triangles and 6 per cap, 24 in all. With
    /// 4 sides it has 8 + 2 * 2 = 12, with 3 sides 6 + 2 * 1 = 8. The cone has a single cap and one
    /// triangle per side: 12, 6 and 4.
    /// </summary>
    [Theory]
    [InlineData("cylinder", 0.55f, 24, 12, 8)] // caps round a middle at full detail, then fans: 4 and 3 sides
    [InlineData("cone", 0f, 12, 6, 4)]
    public void AwayFromFullDetailFlatCapsAreFansFromOneCorner(string shape, float top, int full, int coarser, int coarsest)
    {
        // The invariant culture keeps the decimal point in 0.55, where another culture could write
        // a comma and break the JSON.
        var model = Model.Parse(Parts(FormattableString.Invariant(
            $$"""{ "shape": "{{shape}}", "segments": 6, "top": {{top}}, "size": [1, 2, 1], "rough": 0.1, "vary": 0.2 }""")), shape)!;

        Assert.Equal(new[] { full, coarser, coarsest }, Enumerable.Range(0, 3).Select(l => model.MeshAt(l).TriangleCount));
        for (var level = 0; level < 3; level++)
        {
            // The coarsest level may be smooth shaded, so only the looser test of normals applies
            // to it.
            AssertClosedAndOutward(model.MeshAt(level), $"{shape} at level {level}", flat: level < 2);
        }
    }

    [Fact]
    public void PartsArePlacedTurnedSizedAndColouredAndBonesKeepTheirOwnParts()
    {
        var model = Model.Parse(Parts(
            """{ "shape": "box", "position": [0, 1, 0], "size": [2, 2, 2], "color": "#ff0000" }""",
            """{ "shape": "box", "position": [5, 0, 0], "rotation": [0, 90, 0], "size": [1, 1, 4], "color": [0, 0, 1, 0.5], "bone": "armL" }"""), "placed")!;

        Assert.Equal(24, model.Mesh.TriangleCount);
        // The first part names no bone and therefore belongs to "body".
        Assert.Equal(new[] { "armL", "body" }, model.BoneNames.Order());
        Assert.Equal(Bounds.FromMinMax(new Vector3(-1, 0, -1), new Vector3(1, 2, 1)), model.Bone("body")!.Bounds);
        var arm = model.Bone("armL")!;
        // The quarter turn about Y lays the length of 4 along X: 5 - 2 = 3 to 5 + 2 = 7. The turn
        // brings rounding errors, hence the comparer, while the unturned body is compared exactly.
        Assert.Equal(new Vector3(3, -0.5f, -0.5f), arm.Bounds.Min, new Vec3Comparer());
        Assert.Equal(new Vector3(7, 0.5f, 0.5f), arm.Bounds.Max, new Vec3Comparer());
        Assert.All(model.Bone("body")!.Colors, c => Assert.Equal(new Color(1, 0, 0), c));
        Assert.All(arm.Colors, c => Assert.Equal(new Color(0, 0, 1, 0.5f), c));
        // A bone the model does not have is null, not an empty mesh.
        Assert.Null(model.Bone("head"));
    }

    [Fact]
    public void AnIncludedModelIsPlacedScaledAndTintedAndSharedByName()
    {
        Write("parts/Block", Parts("""{ "shape": "box", "color": [1, 0.5, 0.5] }"""));
        Write("Pair", Parts(
            """{ "shape": "model", "model": "parts/Block" }""",
            """{ "shape": "model", "model": "parts/Block", "position": [0, 3, 0], "scale": [2, 1, 1], "rotation": [0, 90, 0], "color": [0.5, 1, 1] }"""));

        var pair = ModelLibrary.Get("Pair");
        Assert.Empty(LogCapture.Errors);
        Assert.Equal(24, pair.Mesh.TriangleCount);
        // The second block is scaled to 2 along X before it is turned, so the long side ends up
        // along Z, from -1 to 1. Its centre at height 3 puts the top at 3.5.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -1f), pair.Mesh.Bounds.Min, new Vec3Comparer());
        Assert.Equal(new Vector3(0.5f, 3.5f, 1f), pair.Mesh.Bounds.Max, new Vec3Comparer());
        // The tint multiplies the block's own colour: (1, 0.5, 0.5) times (0.5, 1, 1).
        Assert.Contains(new Color(0.5f, 0.5f, 0.5f), pair.Mesh.Colors);
        AssertClosedAndOutward(pair.Mesh, "Pair");
        Assert.Same(ModelLibrary.Get("parts/Block"), ModelLibrary.Get("parts/Block"));
    }

    [Theory]
    [InlineData("[]", "$: expected an object with \"parts\"")]
    [InlineData("""{ "parts": [] }""", "$.parts: expected 1 to 512 parts, found 0")]
    [InlineData("""{ "part": [] }""", "$.part: unknown key 'part' (expected parts)")]
    [InlineData("""{ "parts": [ { "size": [1, 1, 1] } ] }""", "$.parts[0].shape: missing (box, cylinder, cone, sphere, capsule, wedge, mesh or model)")]
    [InlineData("""{ "parts": [ { "shape": "torus" } ] }""", "$.parts[0].shape: unknown shape \"torus\"")]
    [InlineData("""{ "parts": [ { "shape": "box" }, { "shape": "box", "colour": [1, 0, 0] } ] }""", "$.parts[1].colour: unknown key 'colour' for a box part")]
    [InlineData("""{ "parts": [ { "shape": "box", "segments": 8 } ] }""", "$.parts[0].segments: unknown key 'segments' for a box part")]
    [InlineData("""{ "parts": [ { "shape": "box", "size": [1, 0, 1] } ] }""", "$.parts[0].size: every value must be above 0")]
    [InlineData("""{ "parts": [ { "shape": "box", "size": [1, 1] } ] }""", "$.parts[0].size: expected three numbers [x, y, z]")]
    [InlineData("""{ "parts": [ { "shape": "box", "position": [0, "up", 0] } ] }""", "$.parts[0].position[1]: expected a number, found \"up\"")]
    [InlineData("""{ "parts": [ { "shape": "sphere", "segments": 2 } ] }""", "$.parts[0].segments: expected a whole number from 3 to 32, found 2")]
    [InlineData("""{ "parts": [ { "shape": "sphere", "segments": 6.5 } ] }""", "$.parts[0].segments: expected a whole number from 3 to 32, found 6.5")]
    [InlineData("""{ "parts": [ { "shape": "box", "color": [1, 2, 0] } ] }""", "$.parts[0].color[1]: expected a number from 0 to 1, found 2")]
    [InlineData("""{ "parts": [ { "shape": "box", "color": "#12345" } ] }""", "$.parts[0].color: expected \"#rrggbb\"")]
    [InlineData("""{ "parts": [ { "shape": "mesh", "vertices": [[0,0,0],[1,0,0],[0,1,0],[0,0,1]], "faces": [[0,1,2],[0,1,3],[0,2,3],[1,2,9]] } ] }""",
        "$.parts[0].faces[3][2]: vertex 9 does not exist (the part has 4)")]
    [InlineData("""{ "parts": [ { "shape": "model" } ] }""", "$.parts[0].model: missing: the name of the model to include")]
    [InlineData("""{ "parts": [ { "shape": "model", "model": "Nowhere" } ] }""", "$.parts[0].model: no model 'Nowhere'")]
    [InlineData("""{ "parts": [ { "shape": "model", "model": "../Outside" } ] }""", "$.parts[0].model: path '../Outside' is refused")]
    [InlineData("""{ "parts": [ { "shape": "model", "model": "Broken" } ] }""", "$.parts[0].model: model 'Broken' includes itself")]
    [InlineData("""{ "parts": [ { "shape": "sphere", "segments": 32, "size": [1, 1, 1] } """, "$: not JSON")]
    public void AMalformedFileIsRefusedWithOneErrorNamingTheFileAndThePath(string json, string fault)
    {
        // The name matters: the case that includes "Broken" refers to this very file and so makes
        // a cycle.
        Write("Broken", json);
        var path = Path.Combine(DataPath, ModelLibrary.Folder, "Broken.json");

        var model = ModelLibrary.Get("Broken");

        Assert.Same(Model.Empty, model);
        // A fault in an included model must not add a second error of its own.
        var error = Assert.Single(LogCapture.Errors);
        Assert.StartsWith($"Model 'Broken' ({path}) is malformed: ", error);
        Assert.Contains(fault, error);

        // Asked for again, it is the same empty model and no second error.
        Assert.Same(model, ModelLibrary.Get("Broken"));
        Assert.Single(LogCapture.Errors);
    }

    [Fact]
    public void TooManyTrianglesAreRefused()
    {
        // 25 spheres pass the limit of 20000 as soon as each has more than 800 triangles, while 25
        // parts are well within the 512 allowed.
        var spheres = Enumerable.Repeat("""{ "shape": "sphere", "segments": 32 }""", 25).ToArray();
        // No such file is written; the last argument only tells Parse what to call its source.
        Assert.Null(Model.Parse(Parts(spheres), "Heavy", "heavy.json"));
        Assert.Contains("has more than 20000 triangles", Assert.Single(LogCapture.Errors));
    }

    [Fact]
    public void AMissingModelIsOneErrorAndDrawsNothing()
    {
        Assert.Same(Model.Empty, ModelLibrary.Get("trees/Nowhere"));
        // The second request must not log again, which the Single below checks.
        Assert.Same(Model.Empty, ModelLibrary.Get("trees/Nowhere"));
        Assert.Equal($"Model 'trees/Nowhere' not found: {Path.Combine(DataPath, ModelLibrary.Folder, "trees/Nowhere")}.json", Assert.Single(LogCapture.Errors));
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Equal within a distance of 0.0001, for positions that have been through a rotation.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that count as equal need equal hashes, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
