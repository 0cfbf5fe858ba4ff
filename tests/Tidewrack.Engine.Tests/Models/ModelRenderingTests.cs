/*
 * Follows models from JSON files through ModelLibrary into what the renderers hand over for
 * drawing. The constructor writes a crate, a man and a hound into a data folder of the test's own,
 * and the tests fetch them by name. Crates and a ball go through MeshRenderer, either as single
 * draw items or, when static, merged into the batches of RenderList. The figures go through
 * FigureRenderer, where Middle locates a bone in a given state and time so that poses can be
 * compared by position.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Models;

namespace Tidewrack.Engine.Tests.Models;

/// <summary>Renderers that draw models: one shared mesh per model, merged like the built-in shapes when static,
/// and a figure drawn bone by bone.</summary>
public sealed class ModelRenderingTests : EngineTest
{
    public ModelRenderingTests()
        : base(ownDataFolder: true)
    {
        // The library is shared and keeps what it has loaded, so it is emptied before this test's
        // files are written and again in Dispose.
        ModelLibrary.Clear();
        var folder = Path.Combine(DataPath, ModelLibrary.Folder);
        Directory.CreateDirectory(folder);
        // One box of 12 triangles in mid grey; the batch test relies on both.
        File.WriteAllText(Path.Combine(folder, "Crate.json"), """{ "parts": [ { "shape": "box", "color": [0.5, 0.5, 0.5] } ] }""");
        // Five named bones and one part without a name, which becomes the bone "body": six in all,
        // as the figure test expects.
        File.WriteAllText(Path.Combine(folder, "Man.json"), """
            { "parts": [
              { "shape": "box", "position": [0, 0.9, 0], "size": [0.4, 0.8, 0.3] },
              { "shape": "sphere", "position": [0, 1.55, 0], "size": [0.3, 0.3, 0.3], "bone": "head" },
              { "shape": "capsule", "position": [-0.3, 0.95, 0], "size": [0.12, 0.55, 0.12], "bone": "armL" },
              { "shape": "capsule", "position": [0.3, 0.95, 0], "size": [0.12, 0.55, 0.12], "bone": "armR" },
              { "shape": "box", "position": [-0.12, 0.4, 0], "size": [0.15, 0.8, 0.15], "bone": "legL" },
              { "shape": "box", "position": [0.12, 0.4, 0], "size": [0.15, 0.8, 0.15], "bone": "legR" }
            ] }
            """);
        // Six named bones and the body make seven. The model faces +Z: the head is at 0.6 and the
        // tail at -0.65.
        File.WriteAllText(Path.Combine(folder, "Hound.json"), """
            { "parts": [
              { "shape": "box", "position": [0, 0.65, 0], "size": [0.4, 0.35, 1.0] },
              { "shape": "box", "position": [0, 0.85, 0.6], "size": [0.3, 0.3, 0.3], "bone": "head" },
              { "shape": "box", "position": [0, 0.7, -0.65], "size": [0.08, 0.08, 0.4], "bone": "tail" },
              { "shape": "box", "position": [-0.13, 0.28, 0.33], "size": [0.1, 0.56, 0.1], "bone": "legFL" },
              { "shape": "box", "position": [0.13, 0.28, 0.33], "size": [0.1, 0.56, 0.1], "bone": "legFR" },
              { "shape": "box", "position": [-0.13, 0.28, -0.33], "size": [0.1, 0.56, 0.1], "bone": "legBL" },
              { "shape": "box", "position": [0.13, 0.28, -0.33], "size": [0.1, 0.56, 0.1], "bone": "legBR" }
            ] }
            """);
    }

    public override void Dispose()
    {
        ModelLibrary.Clear();
        base.Dispose();
    }

    [Fact]
    public void CopiesOfATemplateShareTheOneMeshTheirModelWasBuiltInto()
    {
        var template = new GameObject("CrateTemplate");
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.Model = ModelLibrary.Get("Crate");
        var a = GameObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = GameObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        // One copy gets its model through cloning and the other asks the library again; both ways
        // must lead to the same mesh.
        b.Model = ModelLibrary.Get("Crate");
        Host.Step();

        Assert.Same(renderer.Model, a.Model);
        Assert.Same(a.DrawnMesh, b.DrawnMesh);
        // Three because the template is a live object and is drawn along with its two copies.
        // Comparing by reference rules out equal but separate meshes.
        Assert.Equal(3, Renderer.CollectAll(0f).Count(i => ReferenceEquals(i.Mesh, renderer.Model!.Mesh)));
    }

    [Fact]
    public void StaticModelsMergeIntoOneClosedBatchTintedByTheirMaterial()
    {
        for (var i = 0; i < 3; i++)
        {
            var r = new GameObject("Crate" + i).AddComponent<MeshRenderer>();
            r.Model = ModelLibrary.Get("Crate");
            r.Static = true;
            r.Material.Color = new Color(1f, 0.5f, 1f);
            r.Transform.Position = new Vector3(2 * i, 0, 1);
        }

        Host.Step();
        var list = RenderList.Of(Engine);
        list.Update();
        // Static renderers must not be listed as moving as well, or they would be drawn twice.
        Assert.Empty(list.Moving);
        var batch = Assert.Single(list.Regions.Where(r => !r.IsEmpty).SelectMany(r => r.Batches));
        Assert.True(batch.Closed);
        var chunk = Assert.Single(batch.Build(0));
        // Three crates of 12 triangles each.
        Assert.Equal(36, chunk.Indices.Length / 3);
        // The material's tint is multiplied into the vertex colours: (0.5, 0.5, 0.5) times (1,
        // 0.5, 1) gives (0.5, 0.25, 0.5).
        Assert.All(chunk.Colors!, c => Assert.Equal(new Color(0.5f, 0.25f, 0.5f), c));

        // A box has no facets to lose: the same at every level.
        Assert.Equal(chunk.Indices.Length, Assert.Single(batch.Build(2)).Indices.Length);
    }

    [Fact]
    public void SmallOnScreenAStaticModelIsDrawnWithFewerFacetsRound()
    {
        // Has to be written before the Get below, since a missing model is remembered as empty.
        File.WriteAllText(Path.Combine(DataPath, ModelLibrary.Folder, "Ball.json"), """{ "parts": [ { "shape": "sphere", "segments": 12 } ] }""");
        var ball = ModelLibrary.Get("Ball");
        var r = new GameObject("Ball").AddComponent<MeshRenderer>();
        r.Model = ball;
        r.Static = true;
        Host.Step();
        var list = RenderList.Of(Engine);
        list.Update();
        var batch = Assert.Single(list.Regions.Where(g => !g.IsEmpty).SelectMany(g => g.Batches));

        // A level may be split into several chunks, so their triangles are added up before they
        // are compared with the model's own mesh at that level.
        var triangles = Enumerable.Range(0, PrimitiveMeshes.Levels).Select(level => batch.Build(level).Sum(c => c.Indices.Length / 3)).ToList();
        Assert.Equal(Enumerable.Range(0, PrimitiveMeshes.Levels).Select(level => ball.MeshAt(level).TriangleCount), triangles);
        Assert.Equal(ball.Mesh.TriangleCount, triangles[0]);
        Assert.True(triangles[0] > triangles[1] && triangles[1] > triangles[2], string.Join(", ", triangles));
    }

    // Where a bone's mesh is drawn: the middle of its bounds in the world.
    private static Vector3 Middle(FigureRenderer figure, string bone, string state, float time)
    {
        // The state stays set on the figure after the call, so each caller passes the state it
        // wants.
        figure.State = state;
        var drawn = new List<DrawItem>();
        figure.CollectDrawItems(drawn, time);
        var mesh = figure.Model!.Bone(bone)!;
        // Single also asserts that the bone is drawn exactly once. The bounds are in model space,
        // and the item's World matrix carries their centre into the scene.
        return Vector3.Transform(mesh.Bounds.Center, drawn.Single(i => ReferenceEquals(i.Mesh, mesh)).World);
    }

    [Theory]
    [InlineData("Man", FigureKind.Biped, 1.8f, 6)]
    [InlineData("Hound", FigureKind.FourLegged, 0.9f, 7)]
    public void AFigureWithAModelDrawsEachOfItsBonesTheHeadUntextured(string model, FigureKind kind, float height, int bones)
    {
        var figure = new GameObject(model).AddComponent<FigureRenderer>();
        (figure.Model, figure.Kind, figure.Height) = (ModelLibrary.Get(model), kind, height);
        // Gives the material a texture, so that its absence on the head means something.
        figure.Material.MainTexture = new Texture2D(2, 2);
        figure.Transform.Position = new Vector3(5, 0, 0);
        var drawn = new List<DrawItem>();
        figure.CollectDrawItems(drawn, 0.1f);

        Assert.Equal(bones, drawn.Count);
        Assert.Null(drawn.Single(i => ReferenceEquals(i.Mesh, figure.Model!.Bone("head"))).Texture);
        // All bones but the head carry the texture.
        Assert.Equal(bones - 1, drawn.Count(i => i.Texture != null));

        // At rest each bone stands where it was modelled, on the figure's origin.
        Assert.Equal(5f + figure.Model!.Bone("head")!.Bounds.Center.X, Middle(figure, "head", "idle", 0f).X, 3);
    }

    [Fact]
    public void AFourLeggedModelWalksOnDiagonalPairsLungesToAttackAndLiesDownDead()
    {
        var hound = new GameObject("Hound").AddComponent<FigureRenderer>();
        (hound.Model, hound.Kind, hound.Height) = (ModelLibrary.Get("Hound"), FigureKind.FourLegged, 0.9f);

        // A quarter stride in: the front left and back right feet go one way, the other pair the other.
        var t = 1f / 6f;
        // How far a foot has swung forward (+) or back (-) from its place at rest.
        float Foot(string leg) => Middle(hound, leg, "walk", t).Z - Middle(hound, leg, "idle", 0f).Z;
        // Rules out legs that do not move at all, for which the equalities below would hold as
        // well.
        Assert.True(MathF.Abs(Foot("legFL")) > 0.05f);
        Assert.Equal(Foot("legFL"), Foot("legBR"), 3);
        Assert.Equal(Foot("legFR"), Foot("legBL"), 3);
        Assert.Equal(-Foot("legFL"), Foot("legFR"), 3);

        // Both are taken at time 0.1, so idle motion cannot account for the difference.
        Assert.True(Middle(hound, "head", "attack", 0.1f).Z > Middle(hound, "head", "idle", 0.1f).Z + 0.1f);
        // The body is modelled with its centre at 0.65: dead it must sink below 0.3, while
        // standing it stays above 0.6.
        Assert.True(Middle(hound, "body", "dead", 0f).Y < 0.3f);
        Assert.True(Middle(hound, "body", "idle", 0f).Y > 0.6f);
    }
}
