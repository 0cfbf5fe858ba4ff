/*
 * Checks what renderers hand over for drawing: which ones are collected, how figures are posed and
 * simplified with distance, how animator states map to poses, and how fog grows. Figure tests read
 * Pose directly for the geometry, or call CollectDrawItems with a list that they clear and use
 * again. The latter also measure allocation, after a first call has done the one-time work. Fog
 * settings are static, so that test resets them before and after.
 */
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
        // An enabled renderer without a shape counts as visible but yields no draw item, which is
        // why Visible holds two renderers and CollectAll gives one item.
        var empty = Make("Empty", PrimitiveShape.None);
        box.Material.Color = Color.Red;
        box.Transform.Position = new Vector3(1, 2, 3);

        off.Enabled = false;
        hidden.GameObject.SetActive(false);
        GameObject.Destroy(gone.GameObject);
        // Carries out the destruction asked for above, before anything is collected.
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

        // Forward is +Z, and the head has to be more than 0.1 units further along than at idle.
        Assert.True(Head(state).Z > Head("idle").Z + 0.1f);
        // An unknown state gives the idle pose instead of failing.
        Assert.Equal(Head("idle"), Head("no-such-state"));
        // Poses scale with the figure's height: 3.6 is twice 1.8, so the head sits twice as high.
        Assert.Equal(2 * Head("idle").Y, FigureRenderer.Pose("idle", 0.1f, 3.6f).Single(p => p.IsHead).Local.Translation.Y, 3);
    }

    [Fact]
    public void A_figure_posed_by_its_animator_is_drawn_without_garbage()
    {
        var go = new GameObject("Player");
        go.AddComponent<Animator>().GraphName = "Player";
        var figure = go.AddComponent<FigureRenderer>();
        // The animator needs host steps to reach a state before the figure can take its pose from
        // it.
        Host.Step(3);
        var items = new List<DrawItem>();
        // Fills the list and whatever the figure keeps, so that the loop below measures repeated
        // drawing only.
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
    [InlineData(5f, 0, true)] // some 137 pixels in radius
    [InlineData(57f, 1, true)] // 10 pixels
    [InlineData(188f, 2, true)] // 3 pixels
    [InlineData(562f, 2, false)] // one pixel: too small to show a pose
    public void A_figure_small_on_screen_is_drawn_coarser_and_at_the_last_at_rest_in_two_pieces(float distance, int level, bool posed)
    {
        var model = Tidewrack.Engine.Models.ModelLibrary.Get("figures/Zombie");
        var figure = new GameObject("Zombie").AddComponent<FigureRenderer>();
        figure.Model = model;
        figure.Material.MainTexture = new Texture2D(2, 2);
        // The eye stands the given distance behind the figure at a height of 0.9, so distance
        // alone changes the figure's size on screen.
        var view = new ViewScale(new Vector3(0, 0.9f, -distance), 623.5f);
        var items = new List<DrawItem>();
        figure.CollectDrawItems(items, 0.3f, view);

        if (posed)
        {
            var bones = new[] { "body", "head", "armL", "armR", "legL", "legR" };
            // Six bones in a fixed order, each at the detail the distance calls for. The head goes
            // without the texture; the other five carry it.
            Assert.Equal(bones.Select(b => model.Bone(b, level)), items.Select(i => i.Mesh));
            Assert.Equal(bones.Select(b => b == "head" ? null : figure.Material.MainTexture), items.Select(i => i.Texture));
            Assert.True(level == 0 || items.Sum(i => i.Mesh.TriangleCount) < model.Mesh.TriangleCount);
        }
        else
        {
            // At rest the figure needs two draws instead of six. The head stays a piece of its own
            // because it is drawn without the texture.
            Assert.Equal(new[] { model.Without("head", level), model.Bone("head", level) }, items.Select(i => i.Mesh));
            Assert.Equal(new[] { figure.Material.MainTexture, null }, items.Select(i => i.Texture));
            // One matrix places both pieces, as no bone moves by itself.
            Assert.Equal(items[0].World, items[1].World);
            // The two pieces together have as many triangles as the whole model at this level, so
            // none is missing or drawn twice.
            Assert.Equal(model.MeshAt(level).TriangleCount, items.Sum(i => i.Mesh.TriangleCount));

            // Fallen, it lies as its body does.
            figure.State = "dead";
            items.Clear();
            figure.CollectDrawItems(items, 0.3f, view);
            // World bounds, not mesh bounds: the mesh is the same as when standing, and only the
            // matrix lays it down.
            Assert.True(RenderList.WorldBounds(items[0].Mesh, items[0].World).Max.Y < 1f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            items.Clear();
            figure.CollectDrawItems(items, i * 0.1f, view);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>The lowest and highest points of a pose's parts, from the corners of their unit boxes.</summary>
    private static (float Low, float High) Extent(IEnumerable<(PrimitiveShape Shape, Matrix4x4 Local, bool IsHead)> parts)
    {
        // Takes the eight corners of each part's box through its matrix and keeps their heights. A
        // capsule's corners are at y = ±1 because it is two units tall; for other shapes y is
        // halved to ±0.5.
        var ys = parts.SelectMany(p => new[] { -0.5f, 0.5f }.SelectMany(x => new[] { -1f, 1f }.SelectMany(y => new[] { -0.5f, 0.5f }
            .Select(z => Vector3.Transform(new Vector3(x, p.Shape == PrimitiveShape.Capsule ? y : y / 2f, z), p.Local).Y)))).ToArray();
        return (ys.Min(), ys.Max());
    }

    [Fact]
    public void A_four_legged_figure_stands_on_four_legs_lunges_with_its_head_and_lies_down_dead()
    {
        var idle = FourLeggedFigure.Pose("idle", 0.1f, 0.9f);
        Assert.Equal(8, idle.Count);
        // The legs are told from the other parts by being capsules with their centre below 0.5.
        Assert.Equal(4, idle.Count(p => p.Shape == PrimitiveShape.Capsule && p.Local.Translation.Y < 0.5f));
        var (low, high) = Extent(idle);
        // The feet may miss the ground by a little, and the top must be near the height of 0.9
        // asked for.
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
        // One draw item for each of the pose's eight parts, so Kind really selects the four-legged
        // pose.
        Assert.Equal(8, drawn.Count);
    }

    /// <summary>
    /// Several states can share a pose, as both attacks do, and a state without one of its own,
    /// such as Rafting, falls back to idle.
    /// </summary>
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

    /// <summary>
    /// Linear fog runs from 10 to 50, so 30 gives (30 - 10) / 40 = 0.5, and distances outside are
    /// held to 0 and 1. Exponential gives 1 - e^(-0.01 × 50) = 0.39347; squared gives 1 - e^(-(0.01
    /// × 100)²) = 0.63212. With fog off the amount is 0 at a distance that would otherwise be fully
    /// covered.
    /// </summary>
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
