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
        ModelLibrary.Clear();
        var folder = Path.Combine(DataPath, ModelLibrary.Folder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Crate.json"), """{ "parts": [ { "shape": "box", "color": [0.5, 0.5, 0.5] } ] }""");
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
        b.Model = ModelLibrary.Get("Crate");
        Host.Step();

        Assert.Same(renderer.Model, a.Model);
        Assert.Same(a.DrawnMesh, b.DrawnMesh);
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
        Assert.Empty(list.Moving);
        var batch = Assert.Single(list.Regions.Where(r => !r.IsEmpty).SelectMany(r => r.Batches));
        Assert.True(batch.Closed);
        var chunk = Assert.Single(batch.Build(0));
        Assert.Equal(36, chunk.Indices.Length / 3);
        Assert.All(chunk.Colors!, c => Assert.Equal(new Color(0.5f, 0.25f, 0.5f), c));

        // A box has no facets to lose: the same at every level.
        Assert.Equal(chunk.Indices.Length, Assert.Single(batch.Build(2)).Indices.Length);
    }

    [Fact]
    public void SmallOnScreenAStaticModelIsDrawnWithFewerFacetsRound()
    {
        File.WriteAllText(Path.Combine(DataPath, ModelLibrary.Folder, "Ball.json"), """{ "parts": [ { "shape": "sphere", "segments": 12 } ] }""");
        var ball = ModelLibrary.Get("Ball");
        var r = new GameObject("Ball").AddComponent<MeshRenderer>();
        r.Model = ball;
        r.Static = true;
        Host.Step();
        var list = RenderList.Of(Engine);
        list.Update();
        var batch = Assert.Single(list.Regions.Where(g => !g.IsEmpty).SelectMany(g => g.Batches));

        var triangles = Enumerable.Range(0, PrimitiveMeshes.Levels).Select(level => batch.Build(level).Sum(c => c.Indices.Length / 3)).ToList();
        Assert.Equal(Enumerable.Range(0, PrimitiveMeshes.Levels).Select(level => ball.MeshAt(level).TriangleCount), triangles);
        Assert.Equal(ball.Mesh.TriangleCount, triangles[0]);
        Assert.True(triangles[0] > triangles[1] && triangles[1] > triangles[2], string.Join(", ", triangles));
    }
}
