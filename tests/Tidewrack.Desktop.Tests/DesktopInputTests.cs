/*
 * Checks how DesktopInput.Poll turns key and mouse states into what the engine's Input reports,
 * frame by frame. A test sets up the fake devices with Press, runs Frame, and reads a triple of
 * pressed, held and released. The fake keeps presses apart from keys held down: Frame empties the
 * presses after one poll, while held keys stay until LetGo. A press without a held key therefore
 * stands for a tap that began and ended between two polls.
 */
using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;

namespace Tidewrack.Desktop.Tests;

/// <summary>The window's keys and mouse mapped into the engine's input, read from a fake of the devices.</summary>
public sealed class DesktopInputTests : EngineTest
{
    /// <summary>
    /// Passed to each poll, and used to work out the expected touch position, whose y is counted
    /// from the other edge.
    /// </summary>
    private const int Height = 720;

    /// <summary>
    /// xUnit builds the class anew for each test case, so each case begins with no key down.
    /// </summary>
    private readonly FakeDevices devices = new();

    /// <summary>One poll of the mapping and one engine frame; the presses seen in that poll end with it.</summary>
    private void Frame()
    {
        // The poll must come before the engine step, and the presses are cleared only after it, so
        // one press reaches exactly one poll.
        DesktopInput.Poll(devices, Input.State, Height);
        Host.Step();
        devices.PressedKeys.Clear();
        devices.PressedButtons.Clear();
    }

    /// <summary>What a reader sees: pressed this frame, held, released this frame.</summary>
    private static (bool Down, bool Held, bool Up) Read(string probe)
    {
        // The first word picks the kind of reading and the second its name or number: "mouse 0"
        // reads mouse button 0, "key Return" the engine's Return key.
        var parts = probe.Split(' ');
        return parts[0] switch
        {
            "button" => (Input.GetButtonDown(parts[1]), Input.GetButton(parts[1]), Input.GetButtonUp(parts[1])),
            "key" => Read(Enum.Parse<KeyCode>(parts[1])),
            "mouse" => Read(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)),
            _ => throw new ArgumentException(probe),
        };
    }

    private static (bool, bool, bool) Read(KeyCode key) => (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key));

    private static (bool, bool, bool) Read(int mouse) =>
        (Input.GetMouseButtonDown(mouse), Input.GetMouseButton(mouse), Input.GetMouseButtonUp(mouse));

    /// <summary>Presses a key ("E") or mouse button ("mouse Left") for the next poll; held or already let go.</summary>
    private void Press(string input, bool held)
    {
        if (input.StartsWith("mouse ", StringComparison.Ordinal))
        {
            // What follows the prefix is parsed as the device library's own name, so "mouse Left"
            // gives MouseButton.Left; an unknown name throws.
            var button = Enum.Parse<MouseButton>(input["mouse ".Length..]);
            devices.PressedButtons.Add(button);
            // A held input goes into both sets, as a key that has just gone down is both newly
            // pressed and down.
            if (held)
            {
                devices.DownButtons.Add(button);
            }
        }
        else
        {
            var key = Enum.Parse<KeyboardKey>(input);
            devices.PressedKeys.Add(key);
            if (held)
            {
                devices.DownKeys.Add(key);
            }
        }
    }

    /// <summary>
    /// Only empties the held sets; the release shows in Input after the next Frame.
    /// </summary>
    private void LetGo()
    {
        devices.DownKeys.Clear();
        devices.DownButtons.Clear();
    }

    /// <summary>
    /// The left side is the device's name and the right side the probe for Read. The names can
    /// differ, as Enter on the device is Return in the engine.
    /// </summary>
    public static TheoryData<string, string> Taps => new()
    {
        { "E", "button PickItems" },
        { "Space", "button Jump" },
        { "LeftControl", "button Fire1" },
        { "mouse Middle", "button AttackShort" },
        { "Escape", "key Escape" },
        { "Enter", "key Return" },
        { "A", "key A" },
        { "mouse Left", "mouse 0" },
        { "mouse Right", "mouse 1" },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_within_one_poll_is_pressed_for_one_frame_and_released_the_next(string input, string probe)
    {
        // An idle frame first, so that the press is a change from a state already polled.
        Frame();
        Press(input, held: false);
        Frame();
        // Held must be true although the fake never reports the key as down; the press alone has
        // to carry it for this frame.
        Assert.Equal((true, true, false), Read(probe));

        Frame();
        Assert.Equal((false, false, true), Read(probe));

        Frame();
        // The release also lasts a single frame.
        Assert.Equal((false, false, false), Read(probe));
    }

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_press_held_over_frames_is_one_press_and_one_release(string input, string probe)
    {
        Press(input, held: true);
        // Collects one triple for each of three held frames and one after letting go, so a
        // repeated press or an early release would show in the comparison.
        var seen = new List<(bool, bool, bool)>();
        for (var i = 0; i < 3; i++)
        {
            Frame();
            seen.Add(Read(probe));
        }

        LetGo();
        Frame();
        seen.Add(Read(probe));
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, true, false), (false, false, true) }, seen);
    }

    [Fact]
    public void A_click_within_one_poll_is_a_tap_on_the_world_where_the_mouse_is()
    {
        devices.MousePosition = new Vector2(300, 200);
        Frame();
        Press("mouse Left", held: false);
        Frame();
        Assert.True(Input.TryGetPrimaryTouch(out var touch));
        // The fake mouse is at y 200 and the touch is expected at 720 - 200 = 520, while x stays
        // 300.
        Assert.Equal((TouchPhase.Began, new Vector2(300, Height - 200)), (touch.Phase, touch.Position));
        Assert.True(Input.WorldTapDown);

        Frame();
        // The touch is still listed in the frame where it ends, and is gone only in the one after.
        Assert.True(Input.TryGetPrimaryTouch(out touch));
        Assert.Equal(TouchPhase.Ended, touch.Phase);
        Assert.True(Input.WorldTapUp);

        Frame();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_movement_key_tapped_within_one_poll_moves_the_stick_for_one_frame()
    {
        Press("D", held: false);
        Frame();
        // D drives the horizontal axis to its full positive value even though the key was never
        // seen held.
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));

        Frame();
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
    }

    /// <summary>
    /// Stands in for the window's devices: tests change the four sets and the mouse position, and
    /// the rest is constant, with focus kept, no mouse movement or wheel, and no typed text.
    /// </summary>
    private sealed class FakeDevices : IInputDevices
    {
        public HashSet<KeyboardKey> DownKeys { get; } = new();

        public HashSet<KeyboardKey> PressedKeys { get; } = new();

        public HashSet<MouseButton> DownButtons { get; } = new();

        public HashSet<MouseButton> PressedButtons { get; } = new();

        public bool IsFocused => true;

        public int ScreenWidth => 1280;

        public Vector2 MousePosition { get; set; }

        public Vector2 MouseDelta => Vector2.Zero;

        public Vector2 WheelMove => Vector2.Zero;

        public void BeginPoll()
        {
        }

        public bool IsKeyDown(KeyboardKey key) => DownKeys.Contains(key);

        public bool WasKeyPressed(KeyboardKey key) => PressedKeys.Contains(key);

        public bool IsMouseDown(MouseButton button) => DownButtons.Contains(button);

        public bool WasMousePressed(MouseButton button) => PressedButtons.Contains(button);

        public int NextTypedChar() => 0;
    }
}
