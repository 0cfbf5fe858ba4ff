/*
 * Measures allocated bytes over many simulated frames and expects exactly zero. Both tests first
 * run some frames unmeasured, so that one-time work such as compiling methods or growing buffers
 * is done, and then pass the frames to `Measure`. Since zero would also result if nothing ran,
 * each test then checks visible results: drag counts, fitted sizes or the contents of draw
 * commands.
 */
using System.Numerics;

namespace Tidewrack.Engine.Tests.UI;

/// <summary>Frames of a laid-out interface make no garbage: the layout pass, the hover hit test, a drag under way and
/// the host's draw list, while bars fill, a panel fades and a scroll view moves its rows.</summary>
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
        // The grid is 200 wide and centred at 200, so its first 40-unit cell has its centre at
        // (120, 80).
        var cell = Center(200 - 80, 80);
        Pointer.MoveTo(cell);
        // Warm-up for hovering. This move and the measured one end 3 and 6 px from the centre,
        // well inside the cell's 20 px half-width, so the hovered object does not change.
        Pointer.Glide(cell + new Vector2(3, 0), 10);

        var hovering = Measure(() => Pointer.Glide(cell + new Vector2(6, 0), 100));

        Pointer.Down(Center(0, -250));
        Pointer.Glide(Center(40, -250), 10); // the drag begins
        // 80 px in 100 steps moves the pointer 0.8 px per frame, so each frame still has a drag to
        // deliver.
        var dragging = Measure(() => Pointer.Glide(Center(-40, -250), 100));
        Pointer.Up();

        // Both numbers go into one string so that a failure shows them together.
        Assert.Equal("hovering 0, dragging 0", $"hovering {hovering}, dragging {dragging}");
        // 100 measured steps plus up to 10 from the warm-up, of which the first may still be under
        // the drag threshold.
        Assert.InRange(stick.drags, 100, 110);
        Assert.Equal(5 * 30 + 4 * 4, list.Rect.Height); // the fitter and the group did run
    }

    [Fact]
    public void The_draw_list_of_a_changing_interface_allocates_nothing_and_shows_each_change()
    {
        var bar = Panel("Bar", Canvas, new Vector2(-300, 200), new Vector2(200, 20));
        bar.FillMethod = ImageFillMethod.Horizontal;
        var fading = Panel("Fading", Canvas, new Vector2(0, 200), new Vector2(100, 100));
        var group = fading.GameObject.AddComponent<CanvasGroup>();
        var label = Rect("Label", fading, Vector2.Zero, new Vector2(100, 40)).GameObject.AddComponent<Text>();
        label.Value = "<b>Wood</b> 12";
        var view = Panel("View", Canvas, new Vector2(0, -150), new Vector2(200, 100));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var rows = Rect("Rows", view, Vector2.Zero, new Vector2(200, 300));
        scroll.Content = rows;
        Panel("Row", rows, Vector2.Zero, new Vector2(180, 30));
        var list = new List<UiDrawCommand>();
        // Refills the same list on each draw, which is why the state to compare against is copied
        // with `ToArray` below.
        Host.Draw = () => UiDrawList.Build(Engine, list);
        Host.Step(3);
        var before = list.ToArray();

        var frame = 0;
        var allocated = Measure(() =>
        {
            for (; frame < 100; frame++)
            {
                bar.FillAmount = frame / 100f;
                group.Alpha = 1f - frame / 200f;
                rows.AnchoredPosition = new Vector2(0, frame);
                Host.Step();
            }
        });

        Assert.Equal(0, allocated);
        // Compared by reference: equal but newly created commands would fail.
        Assert.Equal(before, list.ToArray(), ReferenceEqualityComparer.Instance); // the same commands, set again
        var barCommand = list.OfType<UiRectCommand>().Single(c => c.Source.Name == "Bar");
        // The last pass has `frame` = 99, giving a fill of 0.99 and a group alpha of 1 - 99 / 200
        // = 0.505, which the text colour below must carry.
        Assert.Equal(200f * 0.99f, barCommand.Rect.Width, 3);
        var text = Assert.Single(list.OfType<UiTextCommand>());
        Assert.Equal(0.505f, text.Pieces[0].Color.A, 3);
        Assert.Equal("Wood 12", string.Concat(text.Pieces.Select(p => p.Text)));

        // A new text is laid out again; hidden, the label leaves the list.
        label.Value = "Stone 3";
        Host.Step();
        Assert.Equal("Stone 3", string.Concat(Assert.Single(list.OfType<UiTextCommand>()).Pieces.Select(p => p.Text)));
        // A fully transparent group must drop its text command, not emit one with zero alpha.
        group.Alpha = 0f;
        Host.Step();
        Assert.Empty(list.OfType<UiTextCommand>());
    }

    /// <summary>
    /// The counter only grows, so a collection in between does not disturb the difference. It
    /// covers the calling thread alone: work done on other threads goes unnoticed.
    /// </summary>
    private static long Measure(Action frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private sealed class DragCounter : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// A plain counter, because building log strings as `EventLog` does would itself allocate
        /// in the measured frames.
        /// </summary>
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
