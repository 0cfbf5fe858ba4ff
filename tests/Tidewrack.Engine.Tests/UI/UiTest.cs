using System.Numerics;

namespace Tidewrack.Engine.Tests.UI;

/// <summary>An engine with a screen-space canvas and a pointer script driving it through the input state.</summary>
public abstract class UiTest : EngineTest
{
    protected UiTest()
    {
        Screen.ResetSize();
        Pointer = new PointerScript(Host);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    protected Canvas Canvas { get; }

    protected PointerScript Pointer { get; }

    /// <summary>A rectangle centred on its anchor point in the middle of the parent.</summary>
    protected static RectTransform Rect(string name, Component parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle with an image that catches the pointer.</summary>
    protected static Image Panel(string name, Component parent, Vector2 position, Vector2 size)
    {
        var rt = Rect(name, parent, position, size);
        return rt.GameObject.AddComponent<Image>();
    }

    /// <summary>A world-space canvas of that size (its own units) and uniform scale, its pivot at world (1, 0, 0).</summary>
    protected static Canvas WorldLabel(Vector2 size, float scale)
    {
        var canvas = new GameObject("Label").AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = size;
        canvas.Transform.LocalScale = new Vector3(scale, scale, scale);
        canvas.Transform.Position = new Vector3(1, 0, 0);
        return canvas;
    }

    /// <summary>Screen point of a canvas point given from the screen centre (canvas scale 1 at 1280 × 720).</summary>
    protected static Vector2 Center(float x = 0, float y = 0) => new(640 + x, 360 + y);

    public override void Dispose()
    {
        Screen.ResetSize();
        TextLayout.Measurer = HeadlessTextMeasurer.Instance;
        base.Dispose();
    }
}
