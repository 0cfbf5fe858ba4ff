/*
 * Drives sliders, toggles, input fields and scroll views through the pointer and keyboard state
 * and checks their values, events and visible parts. NewSlider and NewList build the shared
 * fixtures on the canvas of UiTest, and Center turns offsets from the screen centre into pointer
 * positions. Positions in the tests are therefore tied to the sizes set in those helpers. Raw
 * input set on Input.State takes effect when the host steps.
 */
using System.Numerics;

namespace Tidewrack.Engine.Tests.UI;

public sealed class WidgetTests : UiTest
{
    private Slider NewSlider(float max, bool whole)
    {
        // The track is 200 wide and centred, so it runs from -100 to 100 in Center coordinates;
        // the pointer test relies on that.
        var track = Panel("Slider", Canvas, Vector2.Zero, new Vector2(200, 20));
        var slider = track.GameObject.AddComponent<Slider>();
        var fill = Rect("Fill", track, Vector2.Zero, Vector2.Zero);
        fill.AnchoredPosition = Vector2.Zero;
        slider.fillRect = fill;
        slider.wholeNumbers = whole;
        slider.MaxValue = max;
        return slider;
    }

    [Theory]
    [InlineData(5f, true, 2.5f, 2f)] // halves go to the even neighbour
    [InlineData(7f, true, 3.5f, 4f)]
    [InlineData(5f, false, 2.5f, 2.5f)]
    [InlineData(5f, false, 9f, 5f)]
    [InlineData(5f, false, -1f, 0f)]
    public void Setting_a_slider_clamps_rounds_and_raises_value_changed(float max, bool whole, float set, float expected)
    {
        var slider = NewSlider(max, whole);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = set;
        slider.Value = set; // raised again for the same value

        // Both assignments must be reported, with the clamped and rounded value and not the one
        // passed in. For 2.5 on a whole slider of 5 that is 2 twice, and the fill then ends at 2 /
        // 5 = 0.4 of the track.
        Assert.Equal(new[] { expected, expected }, seen);
        Assert.Equal(expected / max, slider.fillRect!.AnchorMax.X, 4);
    }

    [Fact]
    public void Setting_a_slider_without_notify_is_silent_and_a_listener_that_sets_it_does_not_loop()
    {
        var slider = NewSlider(10, true);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(v =>
        {
            seen.Add(v);
            // Setting the slider from inside its own listener must store the value without raising
            // the event again. Equal values are raised too, so without that rule even the clamp at
            // 10 would not end the recursion.
            slider.Value = v + 1;
        });

        slider.SetValueWithoutNotify(3);
        slider.Value = 4;

        // The silent 3 is missing, 4 is heard once, and the 5 set by the listener is kept unheard.
        Assert.Equal(new[] { 4f }, seen);
        Assert.Equal(5f, slider.Value);
    }

    [Fact]
    public void Pressing_and_dragging_along_a_slider_sets_its_value()
    {
        var slider = NewSlider(10, true);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        Pointer.Down(Center(-50)); // a quarter along the fill area
        Pointer.Glide(Center(100), 2);
        Pointer.Up();

        // The press at -50 is 50 / 200 = 0.25 of the track, or 2.5 of 10, which rounds to the even
        // 2. The glide ends at the right edge, so the value finishes at the maximum.
        Assert.Equal(2f, seen[0]);
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_a_tap_shows_its_mark_and_reports()
    {
        var box = Panel("Shadows", Canvas, Vector2.Zero, new Vector2(40, 40));
        var mark = Panel("Mark", box, Vector2.Zero, new Vector2(30, 30));
        // The mark covers the middle of the box; taken out of raycasts, it lets the tap land on
        // the box that carries the toggle.
        mark.RaycastTarget = false;
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Graphic = mark;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        // Assigning the graphic to a toggle that is off must hide it at once, with no step in
        // between.
        Assert.False(mark.Enabled);

        Pointer.Click(Center());
        Assert.True(mark.Enabled);
        Pointer.Click(Center());
        toggle.SetIsOnWithoutNotify(true);

        // Two taps give true and false. The last change is silent, so the toggle ends on although
        // the last reported value is false.
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void An_input_field_takes_the_keyboard_on_a_tap_keeps_its_limit_and_submits_on_return()
    {
        var box = Panel("Name", Canvas, Vector2.Zero, new Vector2(300, 40));
        var label = Rect("Text", box, Vector2.Zero, new Vector2(300, 40)).GameObject.AddComponent<Text>();
        var field = box.GameObject.AddComponent<InputField>();
        field.textComponent = label;
        field.CharacterLimit = 5;
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);

        // Typed before the tap that gives focus, so none of it may turn up in the value.
        Input.State.AddTypedText("lost"); // not focused yet
        Pointer.Click(Center());
        Assert.True(field.IsFocused);
        Input.State.AddTypedText("Camp <7>");
        Host.Step();
        // The limit of 5 counts the space: "Camp <7>" is cut after "Camp ", before the bracket.
        Assert.Equal("Camp ", field.Value);
        Input.State.SetKey(KeyCode.Backspace, true);
        Host.Step();
        // Backspace is released and Return pressed ahead of the same step, so that step sees only
        // Return. One character, the trailing space, has gone by then, which leaves "Camp" to
        // submit.
        Input.State.SetKey(KeyCode.Backspace, false);
        Input.State.SetKey(KeyCode.Return, true);
        Host.Step();

        Assert.Equal(new[] { "Camp" }, submitted);
        Assert.False(field.IsFocused);
        Assert.Equal("Camp", label.Value);
    }

    [Fact]
    public void A_press_elsewhere_takes_the_keyboard_from_an_input_field()
    {
        var field = Panel("Name", Canvas, Vector2.Zero, new Vector2(300, 40)).GameObject.AddComponent<InputField>();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        Pointer.Click(Center());
        // The field reaches only 20 above and below the centre, so a press 200 above misses it and
        // lands on empty canvas. Editing must end exactly once.
        Pointer.Click(Center(0, 200));

        Assert.False(field.IsFocused);
        Assert.Single(ended);
    }

    [Fact]
    public void While_a_field_has_the_keyboard_the_keys_mapped_to_axes_and_buttons_rest()
    {
        Panel("Name", Canvas, Vector2.Zero, new Vector2(300, 40)).GameObject.AddComponent<InputField>();
        // The axis and button are set before the field gets focus and are not released in this
        // test. The zero and false read below thus come from the focus and not from the input
        // state.
        Input.State.SetAxis("Horizontal", 1f);
        Input.State.SetButton("OpenInventory", true);
        Pointer.Click(Center());
        Host.Step();
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        Assert.False(Input.GetButton("OpenInventory"));

        Input.State.SetKey(KeyCode.Escape, true);
        // Escape gives the keyboard back. The button is still held, and it must then read as a new
        // press, not merely as held.
        Host.Step(2);

        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.True(Input.GetButtonDown("OpenInventory"));
    }

    private (ScrollRect View, RectTransform Content) NewList(int rows)
    {
        var view = Panel("List", Canvas, Vector2.Zero, new Vector2(200, 300));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Rect("Content", view, Vector2.Zero, new Vector2(0, 0));
        // Anchored along the top edge of the view with its pivot there, the content stretches to
        // the view's width and grows downwards, so an anchored position of zero means scrolled to
        // the top.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.GameObject.AddComponent<VerticalLayoutGroup>();
        content.GameObject.AddComponent<ContentSizeFitter>();
        for (var i = 0; i < rows; i++)
        {
            Panel("Row" + i, content, Vector2.Zero, new Vector2(0, 100));
        }

        scroll.Content = content;
        // The step runs the layout, which gives the content its height (6 rows of 100 make 600)
        // before a test reads sizes or scrolls.
        Host.Step();
        return (scroll, content);
    }

    [Fact]
    public void A_scroll_view_drags_its_rows_and_stops_at_the_ends()
    {
        var (view, content) = NewList(6);
        Assert.Equal(600f, content.Size.Y);
        Assert.Equal(1f, view.VerticalNormalizedPosition);

        Pointer.Drag(Center(0, -100), Center(0, 50)); // up by 150: the rows move up
        // Content of 600 in a view of 300 leaves 300 to scroll, so 150 gives 1 - 150 / 300 = 0.5.
        // The next drag asks for 240 with 150 left and must stop at 0.
        Assert.Equal(0.5f, view.VerticalNormalizedPosition, 4);
        Pointer.Drag(Center(0, -100), Center(0, 140));
        Assert.Equal(0f, view.VerticalNormalizedPosition, 4);

        view.VerticalNormalizedPosition = 1f;
        Assert.Equal(new Vector2(0, 0), content.AnchoredPosition);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_for_the_pointer()
    {
        var (view, _) = NewList(6);
        view.VerticalNormalizedPosition = 1f;

        // The view spans -150 to 150 and Row0 its top 100 units, so the point at 100 is the middle
        // of that row. The row must come before the list's own panel in the hits.
        var hit = EventSystem.RaycastAll(Center(0, 100))[0].GameObject!.Name;
        var below = EventSystem.RaycastAll(Center(0, -200));

        Assert.Equal("Row0", hit);
        Assert.Empty(below); // row 3 lies there, but outside the view
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_view_under_the_pointer()
    {
        var (view, _) = NewList(6);
        Input.State.MousePosition = Center();
        Input.State.AddScroll(new Vector2(0, -3)); // towards the user: further down the list
        Host.Step();

        // Three units of scroll move the list by 60 of its 300 units of travel, 20 for each unit:
        // 1 - 60 / 300 = 0.8.
        Assert.Equal(0.8f, view.VerticalNormalizedPosition, 4);
    }
}
