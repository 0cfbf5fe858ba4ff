/*
 * Lays out small interfaces, steps the host and checks the commands that UiDrawList.Build returns
 * for drawing. Positions go in as offsets from the screen centre with y upwards and come out as
 * pixels from the top left with y downwards. Changes are followed by Host.Step before Build is
 * called. Tests that leave the screen size alone expect a centre of (640, 360) and one pixel per
 * canvas unit.
 */
using System.Numerics;

namespace Tidewrack.Engine.Tests.UI;

public sealed class DrawListTests : UiTest
{
    [Fact]
    public void Pictures_come_back_to_front_in_top_left_pixels_with_their_tint_and_group_alpha()
    {
        // At this size each canvas unit is 2 px: Back is 400 by 200 around the centre (1280, 720),
        // so its corner is (1080, 620).
        Screen.SetSize(2560, 1440);
        var back = Panel("Back", Canvas, Vector2.Zero, new Vector2(200, 100));
        back.Sprite = new Sprite("frame");
        back.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var front = Panel("Front", Canvas, new Vector2(0, 300), new Vector2(50, 50));
        front.Color = new Color(1, 0, 0, 0.8f);
        // A fully transparent picture must produce no command.
        Panel("Invisible", Canvas, Vector2.Zero, new Vector2(50, 50)).Color = Color.Clear;
        Host.Step();

        var rects = UiDrawList.Build(Engine).OfType<UiRectCommand>().ToList();

        Assert.Equal(new[] { "Back", "Front" }, rects.Select(r => r.Source.Name));
        Assert.Equal(new UiRect(1080, 620, 400, 200), rects[0].Rect);
        Assert.Equal("frame", rects[0].Sprite?.Name);
        Assert.Equal(0.5f, rects[0].Color.A);
        Assert.Equal(new UiRect(1230, 70, 100, 100), rects[1].Rect); // 600 px above the centre is near the top
        Assert.Equal(0.8f, rects[1].Color.A);
    }

    /// <summary>
    /// The 100 by 40 bar has its corner at (590, 340) and is a quarter full. Origin 0 fills from
    /// the left or the bottom, 1 from the right or the top: for Horizontal 1, x is 590 + 75 = 665
    /// and u is 0.75. Uv is cut along with the rectangle, with v counted from the top, so the
    /// picture is not squeezed.
    /// </summary>
    [Theory]
    [InlineData(ImageFillMethod.Horizontal, 0, 590f, 340f, 25f, 40f, 0f, 0f, 0.25f, 1f)]
    [InlineData(ImageFillMethod.Horizontal, 1, 665f, 340f, 25f, 40f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(ImageFillMethod.Vertical, 0, 590f, 370f, 100f, 10f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(ImageFillMethod.Vertical, 1, 590f, 340f, 100f, 10f, 0f, 0f, 1f, 0.25f)]
    public void Straight_fills_are_cut_down_to_the_filled_part(ImageFillMethod method, int origin,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var bar = Panel("Health", Canvas, Vector2.Zero, new Vector2(100, 40));
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = 0.25f;
        Host.Step();

        var cmd = Assert.Single(UiDrawList.Build(Engine).OfType<UiRectCommand>());

        Assert.Equal(new UiRect(x, y, w, h), cmd.Rect);
        Assert.Equal(new UiRect(u, v, uw, vh), cmd.Uv);
        // The cut is already in Rect and Uv, so the command asks for no further fill.
        Assert.Equal(ImageFillMethod.None, cmd.FillMethod);
    }

    [Fact]
    public void A_scroll_view_clips_its_rows_between_clip_commands()
    {
        var view = Panel("View", Canvas, Vector2.Zero, new Vector2(200, 100));
        view.GameObject.AddComponent<ScrollRect>();
        Panel("Row", view, Vector2.Zero, new Vector2(200, 300));
        Host.Step();

        // A clip command with a rectangle starts clipping and one with null ends it. View's own
        // picture comes before the clip, so only the row is cut.
        static IEnumerable<string> Kinds(List<UiDrawCommand> list) => list.Select(c => c switch
        {
            UiClipCommand { Rect: { } r } => $"clip {r.X},{r.Y},{r.Width}x{r.Height}",
            UiClipCommand => "unclip",
            UiRectCommand r => r.Source.Name,
            _ => "?",
        });

        Assert.Equal(new[] { "View", "clip 540,310,200x100", "Row", "unclip" }, Kinds(UiDrawList.Build(Engine)));

        // The host's list kept from frame to frame is emptied first.
        var kept = new List<UiDrawCommand> { new UiClipCommand(null) };
        UiDrawList.Build(Engine, kept);
        UiDrawList.Build(Engine, kept);
        Assert.Equal(new[] { "View", "clip 540,310,200x100", "Row", "unclip" }, Kinds(kept));
    }

    [Fact]
    public void A_label_is_wrapped_aligned_and_scaled_into_pieces()
    {
        Screen.SetSize(2560, 1440);
        var label = Rect("Label", Canvas, Vector2.Zero, new Vector2(50, 100)).GameObject.AddComponent<Text>();
        label.FontSize = 10;
        label.Alignment = TextAnchor.UpperRight;
        label.Value = "aaaa <color=red>bbbb</color> cc";
        Host.Step();

        var cmd = Assert.Single(UiDrawList.Build(Engine).OfType<UiTextCommand>());

        // 20 px letters are 10 px wide: "aaaa bbbb" is 90 px of a 100 px box, "cc" wraps onto a 24 px lower line.
        Assert.Equal(new UiRect(1230, 620, 100, 200), cmd.Rect);
        // Right alignment ends each line at x 1330, so 90 px start at 1240 and 20 px at 1310. The
        // colour tag splits the first line into pieces; 'aaaa ' keeps its space, hence two spaces
        // before its @, and the space before cc is dropped at the wrap.
        Assert.Equal(
            new[] { "aaaa  @1240,620 20", "bbbb @1290,620 20", "cc @1310,644 20" },
            cmd.Pieces.Select(p => $"{p.Text} @{p.X},{p.Y} {p.Size}"));
        Assert.Equal(Color.Red, cmd.Pieces[1].Color);
    }

    [Fact]
    public void A_world_space_label_faces_the_camera_and_is_drawn_where_it_projects()
    {
        var canvas = WorldLabel(new Vector2(200, 100), 0.01f);
        var name = Rect("Name", canvas, Vector2.Zero, new Vector2(200, 100)).GameObject.AddComponent<Text>();
        name.FontSize = 20;
        name.Value = "Crab";
        Host.Step();
        Assert.Empty(UiDrawList.Build(Engine).OfType<UiTextCommand>()); // no camera yet

        var camera = new FixedCamera { Rotation = Quat.Euler(0, 0, 180) };
        UiSystem.Of(Engine).Projector = camera;
        Host.Step();
        var text = Assert.Single(UiDrawList.Build(Engine).OfType<UiTextCommand>());

        // Nothing in the test turns the canvas itself, so this rotation must come from the camera.
        Assert.Equal(camera.Rotation, canvas.Transform.Rotation);
        Assert.Equal(new UiRect(640, 310, 200, 100), text.Rect); // a half roll about its centre keeps its bounds
        Assert.Equal(20f, text.Pieces[0].Size, 3);
    }
}
