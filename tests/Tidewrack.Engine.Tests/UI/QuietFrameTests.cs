using System.Numerics;

namespace Tidewrack.Engine.Tests.UI;

/// <summary>Frames of a laid-out interface make no garbage: the layout pass, the hover hit test and a drag under way.</summary>
public sealed class QuietFrameTests : UiTest
{
    [Fact]
    public void Layout_hover_and_a_drag_under_way_allocate_nothing_per_frame()
    {
        var list = Rect("List", Canvas, new Vector2(-200, 0), new Vector2(300, 100));
        list.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 4;
        list.GameObject.AddComponent<ContentSizeFitter>();
        list.GameObject.AddComponent<CanvasGroup>();
        for (var i = 0; i < 5; i++)
        {
            Panel("Row" + i, list, Vector2.Zero, new Vector2(10, 30));
        }

        var grid = Rect("Grid", Canvas, new Vector2(200, 0), new Vector2(200, 200));
        grid.GameObject.AddComponent<GridLayoutGroup>().CellSize = new Vector2(40, 40);
        for (var i = 0; i < 12; i++)
        {
            Panel("Cell" + i, grid, Vector2.Zero, new Vector2(10, 10));
        }

        var stick = Panel("Stick", Canvas, new Vector2(0, -250), new Vector2(200, 200)).GameObject.AddComponent<DragCounter>();
        var cell = Center(200 - 80, 80);
        Pointer.MoveTo(cell);
        Pointer.Glide(cell + new Vector2(3, 0), 10);

        var hovering = Measure(() => Pointer.Glide(cell + new Vector2(6, 0), 100));

        Pointer.Down(Center(0, -250));
        Pointer.Glide(Center(40, -250), 10); // the drag begins
        var dragging = Measure(() => Pointer.Glide(Center(-40, -250), 100));
        Pointer.Up();

        Assert.Equal("hovering 0, dragging 0", $"hovering {hovering}, dragging {dragging}");
        Assert.InRange(stick.drags, 100, 110);
        Assert.Equal(5 * 30 + 4 * 4, list.Rect.Height); // the fitter and the group did run
    }

    private static long Measure(Action frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private sealed class DragCounter : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int drags;

        public void OnBeginDrag(PointerEventData eventData)
        {
        }

        public void OnDrag(PointerEventData eventData) => drags++;

        public void OnEndDrag(PointerEventData eventData)
        {
        }
    }
}
