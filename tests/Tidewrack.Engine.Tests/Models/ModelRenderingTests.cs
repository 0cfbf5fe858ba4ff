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

        // Models are the same at every level of detail; only built-in shapes get coarser.
        Assert.Equal(chunk.Indices.Length, Assert.Single(batch.Build(2)).Indices.Length);
    }

    [Fact]
    public void AFigureWithAModelDrawsEachBoneItHasPosedAndMakesNoGarbage()
    {
        var go = new GameObject("Walker");
        var figure = go.AddComponent<FigureRenderer>();
        figure.Model = ModelLibrary.Get("Man");
        figure.State = "walk";
        figure.Material.MainTexture = new Texture2D(1, 1);
        Host.Step();
        var items = new List<DrawItem>();
        figure.CollectDrawItems(items, 0.1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            items.Clear();
            figure.CollectDrawItems(items, 0.1f + i * 0.05f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(6, items.Count);
        Assert.Single(items, i => i.Texture == null);
        Assert.Same(figure.Model!.Bone("head"), items.Single(i => i.Texture == null).Mesh);

        // Mid-stride the legs swing opposite ways about the hips; the feet leave their places at rest.
        items.Clear();
        figure.CollectDrawItems(items, 1f / 6f);
        var foot = new Vector3(-0.12f, 0f, 0f);
        var left = Vector3.Transform(foot, items.Single(i => i.Mesh == figure.Model.Bone("legL")).World);
        var right = Vector3.Transform(foot with { X = 0.12f }, items.Single(i => i.Mesh == figure.Model.Bone("legR")).World);
        Assert.True(MathF.Abs(left.Z) > 0.1f && MathF.Sign(left.Z) == -MathF.Sign(right.Z), $"feet at {left} and {right}");
    }
}
