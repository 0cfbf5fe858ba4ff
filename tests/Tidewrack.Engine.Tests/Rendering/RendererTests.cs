using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Rendering;

public sealed class RendererTests : EngineTest
{
    private static MeshRenderer Make(string name, PrimitiveShape shape)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.Shape = shape;
        return r;
    }

    [Fact]
    public void OnlyEnabledRenderersOnActiveLiveObjectsAreDrawn()
    {
        var box = Make("Box", PrimitiveShape.Box);
        var off = Make("Off", PrimitiveShape.Sphere);
        var hidden = Make("Hidden", PrimitiveShape.Cone);
        var gone = Make("Gone", PrimitiveShape.Cylinder);
        var empty = Make("Empty", PrimitiveShape.None);
        box.Material.Color = Color.Red;
        box.Transform.Position = new Vector3(1, 2, 3);

        off.Enabled = false;
        hidden.GameObject.SetActive(false);
        GameObject.Destroy(gone.GameObject);
        Host.Step();

        var items = Renderer.CollectAll(0f);
        var item = Assert.Single(items);
        Assert.Same(PrimitiveMeshes.Get(PrimitiveShape.Box), item.Mesh);
        Assert.Equal(Color.Red, item.Color);
        Assert.Equal(new Vector3(1, 2, 3), item.World.Translation);
        Assert.Equal(new Renderer[] { box, empty }, Renderer.Visible);
    }

    [Theory]
    [InlineData("pickup")]
    [InlineData("run")]
    public void FigureStatesLeanTheHeadForward(string state)
    {
        static Vector3 Head(string s) => FigureRenderer.Pose(s, 0.1f, 1.8f).Single(p => p.IsHead).Local.Translation;

        Assert.True(Head(state).Z > Head("idle").Z + 0.1f);
        Assert.Equal(Head("idle"), Head("no-such-state"));
        Assert.Equal(2 * Head("idle").Y, FigureRenderer.Pose("idle", 0.1f, 3.6f).Single(p => p.IsHead).Local.Translation.Y, 3);
    }

    [Fact]
    public void A_figure_posed_by_its_animator_is_drawn_without_garbage()
    {
        var go = new GameObject("Player");
        go.AddComponent<Animator>().GraphName = "Player";
        var figure = go.AddComponent<FigureRenderer>();
        Host.Step(3);
        var items = new List<DrawItem>();
        figure.CollectDrawItems(items, 0.5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            items.Clear();
            figure.CollectDrawItems(items, i * 0.1f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, items.Count);
        Assert.Single(items, item => item.Color == figure.HeadColor);
    }

    [Theory]
    [InlineData("Run", "run")]
    [InlineData("Walk", "walk")]
    [InlineData("MeleeAttack", "attack")]
    [InlineData("Shoot", "attack")]
    [InlineData("PickItem", "pickup")]
    [InlineData("FastDeath", "dead")]
    [InlineData("Idle", "idle")]
    [InlineData("Rafting", "idle")]
    public void AnimatorStatesPickAPose(string stateName, string pose) => Assert.Equal(pose, FigureRenderer.PoseOf(stateName));

    [Theory]
    [InlineData(false, FogMode.Linear, 50f, 0f)]
    [InlineData(true, FogMode.Linear, 5f, 0f)]
    [InlineData(true, FogMode.Linear, 30f, 0.5f)]
    [InlineData(true, FogMode.Linear, 80f, 1f)]
    [InlineData(true, FogMode.Exponential, 50f, 0.39347f)]
    [InlineData(true, FogMode.ExponentialSquared, 100f, 0.63212f)]
    public void FogCoversByDistance(bool on, FogMode mode, float distance, float expected)
    {
        RenderSettings.Reset();
        RenderSettings.Fog = on;
        RenderSettings.FogMode = mode;
        RenderSettings.FogStartDistance = 10f;
        RenderSettings.FogEndDistance = 50f;
        RenderSettings.FogDensity = 0.01f;

        Assert.Equal(expected, RenderSettings.FogAmount(distance), 4);
        RenderSettings.Reset();
    }
}
