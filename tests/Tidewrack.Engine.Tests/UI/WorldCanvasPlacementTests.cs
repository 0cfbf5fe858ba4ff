/*
 * Checks that UI layout leaves a position alone when it was set through the transform, for a
 * canvas standing in the world and for a child of a screen canvas.
 */
using System.Numerics;

namespace Tidewrack.Engine.Tests.UI;

public sealed class WorldCanvasPlacementTests : UiTest
{
    [Fact]
    public void AFreeStandingWorldCanvasKeepsThePlaceItsTemplateGaveIt()
    {
        var template = GameObject.CreateTemplate("Label");
        template.Transform.Position = new Vector3(0, 2.5f, 4);
        template.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 40);
        template.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;

        var label = GameObject.Instantiate(template);
        // Stepping gives layout the chance to move or resize the label, which has no parent
        // rectangle to be placed in.
        Host.Step(2);

        Assert.Equal(new Vector3(0, 2.5f, 4), label.Transform.Position);
        Assert.Equal(new Vector2(300, 40), label.GetComponent<RectTransform>()!.Rect.Size);
    }

    [Fact]
    public void AMoveRightAfterInstantiateIsKeptByTheNextLayout()
    {
        var template = GameObject.CreateTemplate("Popup");
        template.AddComponent<RectTransform>().anchoredPosition = new Vector2(5, 5);
        var popup = GameObject.Instantiate(template, Canvas.Transform);
        // Moved before any layout has run, so the new position must win over the template's
        // anchored (5, 5).
        popup.Transform.Position = new Vector3(200, 300, 0);
        Host.Step(2);
        Assert.Equal(new Vector3(200, 300, 0), popup.Transform.Position);
    }
}
