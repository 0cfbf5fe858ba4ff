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

    /// <summary>The lowest and highest points of a pose's parts, from the corners of their unit boxes.</summary>
    private static (float Low, float High) Extent(IEnumerable<(PrimitiveShape Shape, Matrix4x4 Local, bool IsHead)> parts)
    {
        var ys = parts.SelectMany(p => new[] { -0.5f, 0.5f }.SelectMany(x => new[] { -1f, 1f }.SelectMany(y => new[] { -0.5f, 0.5f }
            .Select(z => Vector3.Transform(new Vector3(x, p.Shape == PrimitiveShape.Capsule ? y : y / 2f, z), p.Local).Y)))).ToArray();
        return (ys.Min(), ys.Max());
    }

    [Fact]
    public void A_four_legged_figure_stands_on_four_legs_lunges_with_its_head_and_lies_down_dead()
    {
        var idle = FourLeggedFigure.Pose("idle", 0.1f, 0.9f);
        Assert.Equal(8, idle.Count);
        Assert.Equal(4, idle.Count(p => p.Shape == PrimitiveShape.Capsule && p.Local.Translation.Y < 0.5f));
        var (low, high) = Extent(idle);
        Assert.InRange(low, -0.05f, 0.1f);
        Assert.InRange(high, 0.85f, 1.1f);

        static float Head(string s) => FourLeggedFigure.Pose(s, 0.1f, 0.9f).First(p => p.IsHead).Local.Translation.Z;
        Assert.True(Head("attack") > Head("idle") + 0.1f);
        Assert.True(Extent(FourLeggedFigure.Pose("dead", 0f, 0.9f)).High < 0.7f);
        Assert.Equal(2 * Extent(idle).High, Extent(FourLeggedFigure.Pose("idle", 0.1f, 1.8f)).High, 3);

        var wolf = new GameObject("Wolf").AddComponent<FigureRenderer>();
        (wolf.Kind, wolf.Height) = (FigureKind.FourLegged, 0.9f);
        var drawn = new List<DrawItem>();
        wolf.CollectDrawItems(drawn, 0.1f);
        Assert.Equal(8, drawn.Count);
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
