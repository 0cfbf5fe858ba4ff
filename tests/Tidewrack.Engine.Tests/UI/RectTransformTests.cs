/*
 * Checks the arithmetic between anchors, local units and screen pixels. Most cases place one
 * rectangle, change the screen size, anchors or transform, and compare the screen rectangle with
 * values worked out by hand. At 1280 x 720 the canvas scale is 1 and the centre is (640, 360); at
 * 2560 x 1440 the scale is 2.
 */
using System.Numerics;

namespace Tidewrack.Engine.Tests.UI;

public sealed class RectTransformTests : UiTest
{
    /// <summary>
    /// At 1280 x 1440 the width ratio is 1 and the height ratio 2, and match picks between them. At
    /// 2560 x 720 with 0.5 the result is the square root of 2 * 1, not the average 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1280, 1440, 0f, 1f)]
    [InlineData(1280, 1440, 1f, 2f)]
    [InlineData(2560, 720, 0.5f, 1.41421356f)]
    public void The_screen_canvas_scales_from_its_reference_resolution(int width, int height, float match, float scale)
    {
        Screen.SetSize(width, height);
        Canvas.MatchWidthOrHeight = match;
        Canvas.ForceUpdateCanvases();

        Assert.Equal(scale, Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(width, height) / scale, Canvas.RectTransform.Size);
        Assert.Equal(new UiRect(0, 0, width, height), Canvas.RectTransform.ScreenRect);
    }

    /// <summary>
    /// The pivot lies at 1280 + 2 * 100 = 1480 and 720 + 2 * 50 = 820. The origin maps to -1480 / 2
    /// = -740 and -820 / 2 = -410; a point outside the rectangle still converts.
    /// </summary>
    [Theory]
    [InlineData(1480f, 820f, 0f, 0f)] // the pivot
    [InlineData(1280f, 720f, -100f, -50f)] // the bottom left corner
    [InlineData(1680f, 920f, 100f, 50f)] // the top right corner
    [InlineData(0f, 0f, -740f, -410f)]
    public void Screen_points_map_to_local_points_under_a_scaled_canvas(float sx, float sy, float lx, float ly)
    {
        Screen.SetSize(2560, 1440);
        var rt = Rect("Panel", Canvas, new Vector2(100, 50), new Vector2(200, 100));

        Assert.True(rt.ScreenPointToLocalPoint(new Vector2(sx, sy), out var local));
        Assert.Equal(new Vector2(lx, ly), local);
        Assert.Equal(new UiRect(1280, 720, 400, 200), rt.ScreenRect);
    }

    [Fact]
    public void A_window_resize_moves_anchored_children_with_the_canvas()
    {
        var corner = Rect("Corner", Canvas, new Vector2(-10, -10), new Vector2(20, 20));
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        Assert.Equal(new UiRect(1250, 690, 20, 20), corner.ScreenRect);

        Screen.SetSize(1920, 1080);
        Host.Step();

        // The scale is now 1.5: the 10-unit margin becomes 15 px and the side 30 px, so x = 1920 -
        // 15 - 30 = 1875.
        Assert.Equal(new UiRect(1875, 1035, 30, 30), corner.ScreenRect);
    }

    [Fact]
    public void Stretched_anchors_take_the_parent_size_plus_the_size_delta()
    {
        var panel = Rect("Panel", Canvas, Vector2.Zero, new Vector2(400, 300));
        var inner = Rect("Inner", panel, Vector2.Zero, new Vector2(-20, -40));
        inner.AnchorMin = Vector2.Zero;
        inner.AnchorMax = Vector2.One;

        Assert.Equal(new Vector2(380, 260), inner.Size);
        inner.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        // The delta is relative to the stretched parent width: 100 - 400 = -300. The vertical part
        // stays untouched.
        Assert.Equal(new Vector2(-300, -40), inner.SizeDelta);
        Assert.Equal(new UiRect(590, 230, 100, 260), inner.ScreenRect);
    }

    [Fact]
    public void Moving_the_transform_carries_over_into_the_anchored_position()
    {
        Screen.SetSize(2560, 1440);
        var ghost = Rect("Ghost", Canvas, Vector2.Zero, new Vector2(50, 50));

        ghost.Transform.Position = new Vector3(1000 + 32, 500 - 32, 0); // screen pixels, as a drag ghost follows the mouse
        Host.Step();

        // Offset from the canvas centre divided by the scale: (1032 - 1280) / 2 = -124 and (468 -
        // 720) / 2 = -126.
        Assert.Equal(new Vector2(-124, -126), ghost.AnchoredPosition);
        Assert.Equal(new Vector3(1032, 468, 0), ghost.Transform.Position);
    }

    [Fact]
    public void Local_scale_of_the_transform_scales_the_rectangle_on_screen()
    {
        var bar = Rect("Bar", Canvas, Vector2.Zero, new Vector2(100, 10));
        bar.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);

        // Shrinks around the central pivot, from 615 to 665, so 24 px off centre is inside and 26
        // px is outside.
        Assert.Equal(new UiRect(615, 355, 50, 10), bar.ScreenRect);
        Assert.True(bar.ContainsScreenPoint(Center(24, 0)));
        Assert.False(bar.ContainsScreenPoint(Center(26, 0)));
    }

    [Fact]
    public void A_world_space_label_is_reached_through_the_camera()
    {
        var label = WorldLabel(new Vector2(2, 1), 1f);
        // Without a projector a world-space rectangle has no place on screen.
        Assert.Null(label.RectTransform.ScreenRect);

        UiSystem.Of(Engine).Projector = new FixedCamera();

        Assert.Equal(new UiRect(640, 310, 200, 100), label.RectTransform.ScreenRect);
        // The point is 50 px right of and 40 px above the centre (740, 360); at 100 px per unit
        // that is 0.5 and 0.4.
        Assert.True(label.RectTransform.ScreenPointToLocalPoint(new Vector2(790, 400), out var local));
        Assert.Equal(0.5f, local.X, 4);
        Assert.Equal(0.4f, local.Y, 4);
    }
}
