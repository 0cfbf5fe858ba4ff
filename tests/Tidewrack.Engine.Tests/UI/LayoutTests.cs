/*
 * Checks where layout groups put their children and that the resulting rectangles are what the
 * pointer hits. Each test builds a small tree under the canvas, lets a layout pass run through a
 * host step, a forced canvas update or a click, and then compares positions as text. `Corners`
 * produces that text, so expected strings read as x,y,widthxheight from the parent's top-left
 * corner.
 */
using System.Numerics;

namespace Tidewrack.Engine.Tests.UI;

public sealed class LayoutTests : UiTest
{
    /// <summary>Top-left corners of the children on screen, y measured down from the parent's top edge.</summary>
    private static string Corners(RectTransform parent)
    {
        // Screen y grows upwards, so subtracting a child's `YMax` from the parent's gives the
        // distance down from the top edge.
        var top = parent.ScreenRect!.Value;
        return string.Join(" ", parent.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c =>
        {
            var r = c.GameObject.GetComponent<RectTransform>()!.ScreenRect!.Value;
            return $"{r.X - top.X},{top.YMax - r.YMax},{r.Width}x{r.Height}";
        }));
    }

    /// <summary>
    /// The width is 300 - 10 - 20 = 270, whatever the row asked for. The hidden second row takes
    /// neither height nor spacing, so the third starts at 5 + 50 + 4 = 59.
    /// </summary>
    [Fact]
    public void A_vertical_group_stacks_active_children_from_the_top_inside_its_padding()
    {
        var list = Rect("List", Canvas, Vector2.Zero, new Vector2(300, 400));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset { left = 10, right = 20, top = 5 };
        group.Spacing = 4;
        foreach (var h in new[] { 50f, 30f, 70f })
        {
            Rect("Row", list, new Vector2(123, 45), new Vector2(10, h));
        }

        list.Transform.GetChild(1).GameObject.SetActive(false);
        Host.Step();

        Assert.Equal("10,5,270x50 10,59,270x70", Corners(list));
    }

    /// <summary>
    /// Cells repeat every 50 + 10 = 60 units. Three fixed columns overflow the 110 width; two fixed
    /// rows for five cells also need three columns.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, "0,0 60,0 120,0 0,60 60,60")]
    [InlineData(GridConstraint.FixedRowCount, 2, "0,0 60,0 120,0 0,60 60,60")]
    [InlineData(GridConstraint.Flexible, 0, "0,0 60,0 0,60 60,60 0,120")] // 110 wide: two cells fit
    public void A_grid_fills_rows_of_cells(GridConstraint constraint, int count, string expected)
    {
        var grid = Rect("Grid", Canvas, Vector2.Zero, new Vector2(110, 300));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(50, 50);
        layout.Spacing = new Vector2(10, 10);
        layout.Constraint = constraint;
        if (count > 0)
        {
            layout.ConstraintCount = count;
        }

        for (var i = 0; i < 5; i++)
        {
            Panel("Cell" + i, grid, Vector2.Zero, new Vector2(10, 10));
        }

        Canvas.ForceUpdateCanvases();

        // Keeps x and y and drops the size field.
        Assert.Equal(expected, string.Join(" ", Corners(grid).Split(' ').Select(c => string.Join(",", c.Split(',').Take(2)))));
    }

    /// <summary>
    /// Height becomes 10 + 2 * 40 + 10 = 100. Three columns take 120 of 200, leaving 40 on the
    /// left; the lone fourth cell lines up with the first column instead of being centred itself.
    /// </summary>
    [Fact]
    public void A_fitted_grid_grows_with_its_cells_and_centres_them()
    {
        var grid = Rect("Grid", Canvas, Vector2.Zero, new Vector2(200, 10));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(40, 40);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.Padding = new RectOffset { top = 10, bottom = 10 };
        grid.GameObject.AddComponent<ContentSizeFitter>();
        for (var i = 0; i < 4; i++)
        {
            Panel("Cell", grid, Vector2.Zero, Vector2.One);
        }

        Host.Step();

        Assert.Equal(100f, grid.Size.Y);
        Assert.StartsWith("40,10,40x40 80,10,40x40 120,10,40x40 40,50,40x40", Corners(grid), StringComparison.Ordinal);
    }

    [Fact]
    public void Cells_made_from_a_template_are_laid_out_and_take_the_pointer()
    {
        var template = GameObject.CreateTemplate("Cell");
        var rt = template.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(10, 10);
        template.AddComponent<Image>();
        var log = template.AddComponent<EventLog>();
        var grid = Rect("Grid", Canvas, Vector2.Zero, new Vector2(300, 100));
        grid.GameObject.AddComponent<GridLayoutGroup>().CellSize = new Vector2(100, 100);
        var lines = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var cell = GameObject.Instantiate(template, grid.Transform);
            cell.Name = "Cell" + i;
            // One shared list replaces the instances' own, while the template keeps its list,
            // which must stay empty.
            cell.GetComponent<EventLog>()!.lines = lines;
        }

        // The three cells span 300 units around the centre, so an offset of 120 lies in the third.
        // Cells left at 10x10 would not fill that spot.
        Pointer.Click(Center(120, 0));

        Assert.Equal(new[] { "Cell2:down", "Cell2:up", "Cell2:click" }, lines);
        Assert.Empty(log.lines);
    }
}
