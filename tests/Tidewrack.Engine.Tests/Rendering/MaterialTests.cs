/*
 * Checks that a material's named values can be set, read back and listed, that a tint multiplies
 * the drawn colour, and that a copied object's material is independent of its source. The tint
 * test places a renderer, steps the host and reads the result from Renderer.CollectAll, so it
 * covers the way from material to draw item.
 */
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Rendering;

public sealed class MaterialTests : EngineTest
{
    [Fact]
    public void NamedColoursAreSetReadAndReported()
    {
        var m = new Material(Color.Red);

        Assert.True(m.HasColor("_Color"));
        Assert.False(m.HasColor("_XRayColor"));
        // A colour that was never set reads as white, although HasColor denies it.
        Assert.Equal(Color.White, m.GetColor("_XRayColor"));

        m.SetColor("_XRayColor", Color.Green);
        m.SetColor("_TintColor", Color.Blue);
        m.SetFloat("_Speed", 2.5f);

        Assert.Equal(Color.Red, m.Color);
        Assert.Equal(Color.Green, m.GetColor("_XRayColor"));
        Assert.Equal(Color.Blue, m.GetColor("_TintColor"));
        Assert.Equal(2.5f, m.GetFloat("_Speed"));
        Assert.True(m.HasProperty("_Speed"));
        Assert.Equal(new[] { "_Color", "_TintColor", "_XRayColor" }, m.Colors.Keys.Order());
    }

    [Fact]
    public void ATintColourIsDrawnTimesTheMainColour()
    {
        var sea = new GameObject("Sea").AddComponent<MeshRenderer>();
        sea.Shape = PrimitiveShape.Plane;
        sea.Material.Color = new Color(0.2f, 0.5f, 1f, 1f);
        Host.Step();
        Assert.Equal(new Color(0.2f, 0.5f, 1f, 1f), Renderer.CollectAll(0f).Single().Color);

        sea.Material.SetColor("_TintColor", new Color(0.5f, 0.5f, 0.25f, 1f));

        // Multiplied channel by channel: 0.2 × 0.5 = 0.1, 0.5 × 0.5 = 0.25 and 1 × 0.25 = 0.25. No
        // host step is needed after setting the tint.
        Assert.Equal(new Color(0.1f, 0.25f, 0.25f, 1f), Renderer.CollectAll(0f).Single().Color);
    }

    [Fact]
    public void CopiedObjectsGetTheirOwnMaterialButShareTheTexture()
    {
        var texture = new Texture2D(2, 2);
        var original = new GameObject("Rock");
        var renderer = original.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Sphere;
        renderer.Material.MainTexture = texture;
        renderer.Material.SetColor("_XRayColor", Color.Gray);

        var copy = GameObject.Instantiate(original).GetComponent<MeshRenderer>()!;
        copy.Material.SetColor("_XRayColor", Color.Yellow);
        copy.Material.Color = Color.Black;

        Assert.NotSame(renderer.Material, copy.Material);
        Assert.Equal(Color.Gray, renderer.Material.GetColor("_XRayColor"));
        // The source's main colour was never set, so it must still be the default white.
        Assert.Equal(Color.White, renderer.Material.Color);
        Assert.Same(texture, copy.Material.MainTexture);
    }
}
