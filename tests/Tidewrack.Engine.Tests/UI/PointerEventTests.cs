/*
 * Drives simulated mouse and touch input through the event system and checks which objects hear of
 * it, and in what order. Tests place panels on the canvas, attach logging components, move the
 * pointer or set touches frame by frame, and compare the collected lines. Components that must be
 * ordered against each other are given one shared list. `Chooser` stands at the far end of wired
 * button and trigger calls, and `WorldTapWatcher` checks the other side: what game code sees when
 * the interface has or has not taken the press.
 */
using System.Numerics;

namespace Tidewrack.Engine.Tests.UI;

public sealed class PointerEventTests : UiTest
{
    /// <summary>
    /// Target for listeners wired by method name. Each method records its parameter type along with
    /// the value, so a call that reached the wrong method shows up in `calls`.
    /// </summary>
    public sealed class Chooser : Component
    {
        public List<string> calls = new();

        public void Choose(int option) => calls.Add("int " + option);

        public void Pick(string name) => calls.Add("string " + name);

        public void Close() => calls.Add("none");

        /// <summary>
        /// Throws before recording anything, so `calls` shows only what ran besides it.
        /// </summary>
        public void Fail() => throw new InvalidOperationException("broken handler");
    }

    /// <summary>Counts what the world sees of the primary pointer, as the player controller reads it.</summary>
    public sealed class WorldTapWatcher : Component
    {
        public int downs;
        public int ups;
        /// <summary>
        /// Sampled only in a frame where the primary touch has ended, and overwritten by a later
        /// ending; it stays false if no touch ends.
        /// </summary>
        public bool overWidgetAtUp;

        protected internal override void OnUpdate()
        {
            // Adds one for a frame in which the tap began, so a press reported in two frames would
            // count twice and fail the tests.
            downs += Input.WorldTapDown ? 1 : 0;
            if (Input.WorldTapUp)
            {
                ups++;
            }

            if (Input.TryGetPrimaryTouch(out var t) && t.Phase == TouchPhase.Ended)
            {
                overWidgetAtUp = EventSystem.IsPointerOverWidget(t.FingerId);
            }
        }
    }

    /// <summary>
    /// The bound argument must suit the method's parameter; null goes with the method that takes
    /// none. The listener added in code must run as well, once, beside the wired one.
    /// </summary>
    [Theory]
    [InlineData("Choose", 3, "int 3")]
    [InlineData("Pick", "wood", "string wood")]
    [InlineData("Close", null, "none")]
    public void A_click_calls_the_wired_method_with_its_bound_argument(string method, object? argument, string expected)
    {
        var target = new GameObject("Dialogue").AddComponent<Chooser>();
        var button = Panel("Option", Canvas, Vector2.Zero, new Vector2(200, 60)).GameObject.AddComponent<Button>();
        button.OnClick.AddPersistentListener(target.GameObject, method, argument);
        var runtime = 0;
        button.OnClick.AddListener(() => runtime++);

        Pointer.Click(Center(90, 20));

        Assert.Equal(new[] { expected }, target.calls);
        Assert.Equal(1, runtime);
    }

    /// <summary>
    /// Three clicks, one call: the first is stopped by the button's own flag, the second by the
    /// group above it, and the third passes.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_or_under_a_locked_group_does_not_click()
    {
        var target = new GameObject("Dialogue").AddComponent<Chooser>();
        var panel = Panel("Panel", Canvas, Vector2.Zero, new Vector2(400, 400));
        var button = Panel("Option", panel, Vector2.Zero, new Vector2(200, 60)).GameObject.AddComponent<Button>();
        button.OnClick.AddPersistentListener(target.GameObject, "Close");

        button.Interactable = false;
        Pointer.Click(Center());
        // Restored before the group is locked, so that the second click can be stopped only by the
        // group.
        button.Interactable = true;
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Pointer.Click(Center());
        group.Interactable = true;
        Pointer.Click(Center());

        Assert.Equal(new[] { "none" }, target.calls);
    }

    /// <summary>
    /// The order on release is up on the source, drop on the target, then end on the source, so a
    /// drop handler runs before the source cleans up in its end handler.
    /// </summary>
    [Fact]
    public void A_drag_past_the_threshold_begins_drags_then_releases_up_drop_end_and_no_click()
    {
        var source = Panel("Cell", Canvas, new Vector2(-200, 0), new Vector2(80, 80)).GameObject.AddComponent<EventLog>();
        var target = Panel("Slot", Canvas, new Vector2(200, 0), new Vector2(80, 80)).GameObject.AddComponent<EventLog>();
        target.lines = source.lines;

        Pointer.Down(Center(-200));
        Pointer.Glide(Center(-196), 1); // 4 px: under the threshold, no drag yet
        Assert.Equal(new[] { "Cell:down" }, source.lines);
        // Four steps of 99 px. The first crosses the threshold and yields both begin and drag, so
        // four drag lines follow one begin.
        Pointer.Glide(Center(200), 4);
        Pointer.Up();

        Assert.Equal(
            new[] { "Cell:down", "Cell:begin", "Cell:drag", "Cell:drag", "Cell:drag", "Cell:drag", "Cell:up", "Slot:drop from Cell", "Cell:end" },
            source.lines);
        // From -196 to 200 is 396: the 4 px moved before the drag began are not reported in any
        // delta.
        Assert.Equal(new Vector2(396, 0), source.dragDeltas.Aggregate(Vector2.Zero, (a, b) => a + b));
    }

    [Fact]
    public void A_drag_released_over_nothing_ends_without_a_drop()
    {
        var source = Panel("Cell", Canvas, Vector2.Zero, new Vector2(80, 80)).GameObject.AddComponent<EventLog>();

        Pointer.Drag(Center(), Center(300, 200));

        // Drag lines are filtered out because their number depends on the step count; `Skip(2)`
        // then passes over down and begin. A drop would appear between up and end.
        Assert.Equal("Cell:up,Cell:end", string.Join(",", source.lines.Where(l => !l.EndsWith(":drag", StringComparison.Ordinal)).Skip(2)));
    }

    /// <summary>
    /// The factors 0.6 and 0.8 give an offset exactly `distance` long: 9 becomes (5.4, 7.2), so the
    /// threshold is tested on a slanted path.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(9f)]
    public void A_press_moved_less_than_the_threshold_is_a_click(float distance)
    {
        var log = Panel("Cell", Canvas, Vector2.Zero, new Vector2(80, 80)).GameObject.AddComponent<EventLog>();

        Pointer.Drag(Center(), Center(distance * 0.6f, distance * 0.8f), steps: 3);

        Assert.Equal(new[] { "Cell:down", "Cell:up", "Cell:click" }, log.lines);
    }

    [Fact]
    public void A_release_away_from_the_pressed_widget_is_no_click()
    {
        var log = Panel("Cell", Canvas, Vector2.Zero, new Vector2(80, 80)).GameObject.AddComponent<EventLog>();
        // Raised far above the 300 px move so that no drag starts; the click is then missing only
        // because the release lies off the 80 px widget.
        EventSystem.PixelDragThreshold = 1000f;

        Pointer.Drag(Center(), Center(300), steps: 2);

        Assert.Equal(new[] { "Cell:down", "Cell:up" }, log.lines);
    }

    /// <summary>
    /// The button covers 100 px to each side of the centre, so x = 400 is clear of it. The world
    /// sees a tap exactly where the interface does not claim the pointer.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)] // on the widget
    [InlineData(400f, 0f, true)] // on empty screen
    public void A_pointer_on_a_widget_is_no_tap_on_the_world(float x, float y, bool worldTap)
    {
        Panel("Button", Canvas, Vector2.Zero, new Vector2(200, 200));
        var watcher = new GameObject("Player").AddComponent<WorldTapWatcher>();

        Pointer.Click(Center(x, y));
        Pointer.MoveTo(Center(x, y));

        Assert.Equal(worldTap ? 1 : 0, watcher.downs);
        Assert.Equal(worldTap ? 1 : 0, watcher.ups);
        Assert.Equal(!worldTap, watcher.overWidgetAtUp);
    }

    /// <summary>
    /// Where the press began decides. If the first release counted as a world tap, `ups` would be 2
    /// after the second gesture.
    /// </summary>
    [Fact]
    public void A_press_that_starts_on_a_widget_stays_taken_when_released_over_the_world()
    {
        Panel("Button", Canvas, Vector2.Zero, new Vector2(100, 100));
        var watcher = new GameObject("Player").AddComponent<WorldTapWatcher>();

        Pointer.Drag(Center(), Center(500, 300));
        Pointer.Click(Center(500, 300)); // the next press on the world is a tap again

        Assert.Equal(1, watcher.ups);
    }

    /// <summary>
    /// The icon is hit but handles nothing, so the events climb to the cell, which has a handler
    /// but no image of its own.
    /// </summary>
    [Fact]
    public void Events_bubble_to_the_nearest_object_above_with_a_handler()
    {
        var cell = Rect("Cell", Canvas, Vector2.Zero, new Vector2(100, 100));
        var log = cell.GameObject.AddComponent<EventLog>();
        Panel("Icon", cell, Vector2.Zero, new Vector2(60, 60));

        Pointer.Click(Center());

        Assert.Equal(new[] { "Cell:down", "Cell:up", "Cell:click" }, log.lines);
    }

    /// <summary>
    /// Pairs of a setup name, matched by string in the test below, and the name of the object that
    /// must get the click.
    /// </summary>
    public static TheoryData<string, string> Stacks => new()
    {
        { "later sibling", "Top" },
        { "sort order", "Bottom" },
        { "not a target", "Bottom" },
        { "group lets through", "Bottom" },
        { "inactive", "Bottom" },
        { "disabled image", "Bottom" },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void The_topmost_catching_widget_takes_the_pointer(string setup, string expected)
    {
        var bottom = Panel("Bottom", Canvas, Vector2.Zero, new Vector2(100, 100));
        var topCanvas = Canvas;
        if (setup == "sort order")
        {
            // A second canvas ordered below the main one: its panel loses although it was created
            // later.
            topCanvas = new GameObject("Under").AddComponent<Canvas>();
            topCanvas.SortOrder = -1;
        }

        var top = Panel("Top", topCanvas, Vector2.Zero, new Vector2(100, 100));
        // "later sibling" and "sort order" need no case: the first is the plain arrangement, the
        // second was set up through the canvas above.
        switch (setup)
        {
            case "not a target": top.RaycastTarget = false; break;
            case "group lets through": top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "inactive": top.GameObject.SetActive(false); break;
            case "disabled image": top.Enabled = false; break;
        }

        var log = new List<string>();
        foreach (var img in new[] { bottom, top })
        {
            img.GameObject.AddComponent<EventLog>().lines = log;
        }

        Pointer.Click(Center());

        // Click is the last event of the gesture, so the final line names the winner. The raycast
        // below must put the same object first, which keeps hit testing and event delivery in
        // agreement.
        Assert.Equal(expected + ":click", log[^1]);
        Assert.Equal(expected, EventSystem.RaycastAll(Center())[0].GameObject!.Name);
    }

    /// <summary>
    /// The failing listener is wired first, so the "none" from the second proves that the exception
    /// did not stop the rest of the list.
    /// </summary>
    [Fact]
    public void A_failing_handler_is_logged_and_the_gesture_goes_on()
    {
        var target = new GameObject("Dialogue").AddComponent<Chooser>();
        var button = Panel("Option", Canvas, Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Button>();
        button.OnClick.AddPersistentListener(target.GameObject, "Fail");
        button.OnClick.AddPersistentListener(target.GameObject, "Close");

        Pointer.Click(Center());
        Host.Step();

        Assert.Contains(LogCapture.Errors, e => e.Contains("broken handler", StringComparison.Ordinal));
        Assert.Equal(new[] { "none" }, target.calls);
    }

    /// <summary>
    /// Only click is wired on the trigger, so down, up and the drag events pass it and reach the
    /// view. The click itself must not show up in the view's log, and the later drag must not add a
    /// second call.
    /// </summary>
    [Fact]
    public void Scene_wired_triggers_take_only_their_own_events_and_let_drags_bubble()
    {
        var view = Rect("View", Canvas, Vector2.Zero, new Vector2(300, 300));
        var viewLog = view.GameObject.AddComponent<EventLog>();
        var cell = Panel("Cell", view, Vector2.Zero, new Vector2(100, 100));
        var trigger = cell.GameObject.AddComponent<EventTrigger>();
        var target = new GameObject("Grid").AddComponent<Chooser>();
        trigger.onPointerClick.AddPersistentListener(target.GameObject, "Close");

        Pointer.Click(Center());
        Pointer.Drag(Center(), Center(0, 100));

        Assert.Equal(new[] { "none" }, target.calls);
        Assert.Equal("View:down,View:up,View:down,View:begin", string.Join(",", viewLog.lines.Take(4)));
        Assert.Equal("View:end", viewLog.lines[^1]);
    }

    /// <summary>
    /// Press and drag belong to different objects here, so the button gets its up before the view's
    /// begin. Where one object handles both, as in the threshold test above, up comes only at the
    /// release.
    /// </summary>
    [Fact]
    public void A_drag_taken_by_an_outer_view_lifts_the_inner_press_first_and_clicks_nothing()
    {
        var log = new List<string>();
        var view = Rect("View", Canvas, Vector2.Zero, new Vector2(300, 300));
        view.GameObject.AddComponent<DragOnly>().lines = log;
        var cell = Panel("Button", view, Vector2.Zero, new Vector2(100, 100));
        cell.GameObject.AddComponent<ClickOnly>().lines = log;

        Pointer.Drag(Center(), Center(0, 100), steps: 2);

        Assert.Equal(new[] { "Button:down", "Button:up", "View:begin", "View:end" }, log);
    }

    /// <summary>
    /// The mirror case: the press counts as a world tap going down, but releasing over a widget
    /// suppresses the matching up.
    /// </summary>
    [Fact]
    public void A_press_on_the_world_released_over_a_widget_is_no_tap_either()
    {
        Panel("Button", Canvas, Vector2.Zero, new Vector2(100, 100));
        var watcher = new GameObject("Player").AddComponent<WorldTapWatcher>();

        Pointer.Drag(Center(400, 0), Center());

        Assert.Equal(1, watcher.downs);
        Assert.Equal(0, watcher.ups);
    }

    [Fact]
    public void A_canceled_touch_lifts_and_ends_its_drag_without_drop_or_click()
    {
        var source = Panel("Stick", Canvas, new Vector2(-200, 0), new Vector2(200, 200)).GameObject.AddComponent<EventLog>();
        Panel("Slot", Canvas, new Vector2(200, 0), new Vector2(200, 200)).GameObject.AddComponent<EventLog>().lines = source.lines;
        // Keeps the mouse from adding a touch of its own next to finger 5.
        Input.State.MouseAsTouch = false;
        Input.State.SetTouch(5, Center(-200));
        Host.Step();
        Input.State.SetTouch(5, Center(200));
        Host.Step();
        // The finger is over the slot at this moment, so an ordinary release would have dropped
        // there; a cancel gives only up and end.
        Input.State.CancelTouch(5);
        Host.Step();

        Assert.Equal(new[] { "Stick:down", "Stick:begin", "Stick:drag", "Stick:up", "Stick:end" }, source.lines);
    }

    [Fact]
    public void Two_fingers_make_two_independent_gestures()
    {
        var stick = Panel("Stick", Canvas, new Vector2(-400, 0), new Vector2(300, 300)).GameObject.AddComponent<EventLog>();
        var button = Panel("Attack", Canvas, new Vector2(400, 0), new Vector2(100, 100)).GameObject.AddComponent<EventLog>();
        button.lines = stick.lines;
        Input.State.SetTouch(1, Center(-400));
        Host.Step();
        // Both fingers change before one step, so their events fall into the same frame, with the
        // stick's lines first.
        Input.State.SetTouch(1, Center(-350));
        Input.State.SetTouch(2, Center(400));
        Host.Step();
        Input.State.EndTouch(2);
        Host.Step();
        Input.State.EndTouch(1);
        Host.Step();

        // Finger 1 rests while finger 2 lifts, and a resting finger sends no further drag. It is
        // released still over the stick, which therefore receives a drop from itself.
        Assert.Equal(
            new[] { "Stick:down", "Stick:begin", "Stick:drag", "Attack:down", "Attack:up", "Attack:click", "Stick:up", "Stick:drop from Stick", "Stick:end" },
            stick.lines);
    }

    public sealed class HoverLog : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> lines = new();

        public void OnPointerEnter(PointerEventData eventData) => lines.Add("enter " + Name);

        public void OnPointerExit(PointerEventData eventData) => lines.Add("exit " + Name);
    }

    /// <summary>
    /// A ends at x = -50 and B starts at 50, so the pointer leaves one before it enters the other.
    /// The last move ends over nothing, which must also clear the over-widget state.
    /// </summary>
    [Fact]
    public void The_mouse_enters_and_leaves_widgets_without_a_press()
    {
        var a = Panel("A", Canvas, new Vector2(-100, 0), new Vector2(100, 100)).GameObject.AddComponent<HoverLog>();
        Panel("B", Canvas, new Vector2(100, 0), new Vector2(100, 100)).GameObject.AddComponent<HoverLog>().lines = a.lines;

        Pointer.MoveTo(Center(-100));
        Pointer.Click(Center(-90)); // pressing where it already hovers enters nothing again
        Pointer.MoveTo(Center(100));
        Pointer.MoveTo(Center(0, 300));

        Assert.Equal(new[] { "enter A", "exit A", "enter B", "exit B" }, a.lines);
        Assert.False(EventSystem.IsPointerOverWidget());
    }

    /// <summary>
    /// Has no press handlers, and `ClickOnly` has no drag handlers, so together they split one
    /// gesture between two objects. The logged names are fixed text and do not follow the object's
    /// name.
    /// </summary>
    public sealed class DragOnly : Component, IBeginDragHandler, IEndDragHandler
    {
        public List<string> lines = new();

        public void OnBeginDrag(PointerEventData eventData) => lines.Add("View:begin");

        public void OnEndDrag(PointerEventData eventData) => lines.Add("View:end");
    }

    public sealed class ClickOnly : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> lines = new();

        public void OnPointerDown(PointerEventData eventData) => lines.Add("Button:down");

        public void OnPointerUp(PointerEventData eventData) => lines.Add("Button:up");

        public void OnPointerClick(PointerEventData eventData) => lines.Add("Button:click");
    }
}
