/*
 * Checks what game code reads from Input when values come from two sides: virtual axes and buttons
 * raised through Input itself, and device state the host puts into Input.State. Host.Step runs
 * frames and is what makes host changes visible, while a virtual axis reads its new value at once.
 * ButtonWatcher notes the button's state once per frame, and LateRaiser acts later in the same
 * frame, so the tests can compare the recorded frames with the order of events.
 */
using System.Numerics;

// Not in a namespace named after the folder: that would hide the Input class.
namespace Tidewrack.Engine.Tests;

public sealed class InputTests : EngineTest
{
    /// <summary>Reads a button every frame, as the player controller does.</summary>
    public sealed class ButtonWatcher : Component
    {
        public string name = "PressStick";
        public List<string> frames = new();

        /// <summary>
        /// Adds one entry per frame, with the letters in fixed order: D for pressed, H for held, U
        /// for released, and an empty string when none applies.
        /// </summary>
        protected internal override void OnUpdate() =>
            frames.Add($"{(Input.GetButtonDown(name) ? "D" : "")}{(Input.GetButton(name) ? "H" : "")}{(Input.GetButtonUp(name) ? "U" : "")}");
    }

    /// <summary>Raises a release of the button in one frame, after the watcher has read it, as a stick's handler might.</summary>
    [ExecutionOrder(100)]
    public sealed class LateRaiser : Component
    {
        public int atFrame;

        protected internal override void OnUpdate()
        {
            // The exact match makes the release happen in a single frame.
            if (Time.FrameCount == atFrame)
            {
                Input.ReleaseButton("PressStick");
            }
        }
    }

    [Fact]
    public void The_newest_axis_registration_wins_and_unregistering_restores_the_one_below()
    {
        var first = Input.RegisterVirtualAxis("Horizontal");
        first.Update(0.25f);
        var second = Input.RegisterVirtualAxis("Horizontal");
        second.Update(-1f);
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));

        // By name, the newest registration goes: second is out and first, still at 0.25, answers
        // again.
        Input.UnregisterVirtualAxis("Horizontal");
        Assert.False(second.IsRegistered);
        Assert.Equal(0.25f, Input.GetAxis("Horizontal"));

        // Setting by name writes to the registration in front, which is now first.
        Input.SetAxis("Horizontal", 0.5f);
        Assert.Equal(0.5f, first.Value);
        first.Unregister();
        Assert.False(Input.AxisExists("Horizontal"));
        // Reading an axis that no longer exists gives 0 instead of throwing.
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Unregistering_an_older_axis_keeps_the_newest_in_front()
    {
        var older = Input.RegisterVirtualAxis("VerticalA");
        var newer = Input.RegisterVirtualAxis("VerticalA");
        newer.Update(0.75f);

        // Unregistering through the object removes that very registration, even from beneath
        // another.
        older.Unregister();

        Assert.Equal(0.75f, Input.GetAxisRaw("VerticalA"));
    }

    [Fact]
    public void Host_axis_values_add_to_the_stick_within_one_and_change_only_between_frames()
    {
        var stick = Input.RegisterVirtualAxis("Vertical");
        stick.Update(0.75f);
        Input.State.SetAxis("Vertical", 1f); // the host maps W here
        // The host's 1 waits for the next frame, so only the stick counts here.
        Assert.Equal(0.75f, Input.GetAxisRaw("Vertical"));

        Host.Step();

        // 0.75 + 1 = 1.75 is limited to 1. Below, the stick's new value counts without a step:
        // -0.5 + 1 = 0.5.
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        stick.Update(-0.5f);
        Assert.Equal(0.5f, Input.GetAxisRaw("Vertical"));
    }

    /// <summary>
    /// The mistake must show up as an error in the log that names the axis, not as an exception.
    /// </summary>
    [Fact]
    public void Setting_an_axis_nobody_registered_is_logged()
    {
        Input.SetAxis("HorizontalView", 1f);

        Assert.Contains(LogCapture.Errors, e => e.Contains("HorizontalView", StringComparison.Ordinal));
    }

    [Fact]
    public void A_raised_press_or_release_is_seen_by_every_reader_for_exactly_one_frame()
    {
        var watcher = new GameObject("Player").AddComponent<ButtonWatcher>();
        new GameObject("Stick").AddComponent<LateRaiser>().atFrame = 2;
        Host.Step(2); // frames 1 and 2; the release is raised at the end of frame 2
        Input.PressButton("PressStick");
        Host.Step(); // frame 3: press and release both show
        Host.Step(2);

        // The release comes after the watcher has read frame 2, so it shows in frame 3 together
        // with the press made between the frames. The press was raised last, so the button stays
        // held in frames 4 and 5.
        Assert.Equal(new[] { "", "", "DHU", "H", "H" }, watcher.frames);
    }

    [Fact]
    public void Host_buttons_and_keys_are_down_for_one_frame_and_held_until_released()
    {
        var watcher = new GameObject("Player").AddComponent<ButtonWatcher>();
        // Must be set before the first step, or the first entry would be about the default button.
        watcher.name = "Jump";
        Input.State.SetButton("Jump", true);
        Input.State.SetKey(KeyCode.Escape, true);
        Host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        Input.State.SetButton("Jump", false);
        Input.State.SetKey(KeyCode.Escape, false);
        Host.Step();

        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        // In the frame of the release the button is no longer held, hence "U" without an H.
        Assert.Equal(new[] { "DH", "H", "U" }, watcher.frames);
    }

    /// <summary>
    /// The release is put off by a frame so that a quick tap is not lost: frame 1 shows the press,
    /// frame 2 the release, and frame 3 has no touch left.
    /// </summary>
    [Fact]
    public void A_press_and_release_between_two_frames_still_counts_once()
    {
        Input.State.SetMouseButton(0, true);
        Input.State.SetMouseButton(0, false);
        Input.State.SetKey(KeyCode.Return, true);
        Input.State.SetKey(KeyCode.Return, false);

        Host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKeyDown(KeyCode.Return));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void The_mouse_is_touch_zero_with_phases_and_deltas()
    {
        var phases = new List<string>();
        // Records a frame as one "finger:phase:delta X" entry per touch.
        void Frame()
        {
            Host.Step();
            phases.Add(string.Join(",", Input.Touches.Select(t => $"{t.FingerId}:{t.Phase}:{t.DeltaPosition.X}")));
        }

        Input.State.MousePosition = new Vector2(100, 100);
        Input.State.SetMouseButton(0, true);
        Frame();
        Input.State.MousePosition = new Vector2(130, 100);
        Input.State.SetTouch(3, new Vector2(500, 500));
        Frame();
        Frame();
        Input.State.SetMouseButton(0, false);
        Input.State.CancelTouch(3);
        Frame();
        Frame();

        // The mouse moves from 100 to 130, hence 30; a new touch starts with delta 0. Ended and
        // canceled touches are listed for one last frame, then the list is empty.
        Assert.Equal(new[] { "0:Began:0", "0:Moved:30,3:Began:0", "0:Stationary:0,3:Stationary:0", "0:Ended:0,3:Canceled:0", "" }, phases);
        // The pointer keeps its position after its touch has gone.
        Assert.Equal(new Vector2(130, 100), Input.MousePosition);
    }

    [Fact]
    public void Typed_text_is_there_for_one_frame_without_control_characters()
    {
        // The backspace and the line feed must be dropped, while the accented letter stays.
        Input.State.AddTypedText("Ab\b\u00e9\n");
        Host.Step();
        Assert.Equal("Ab\u00e9", Input.InputString);
        Host.Step();
        Assert.Equal("", Input.InputString);
    }
}
