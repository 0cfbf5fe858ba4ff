using System.Numerics;
using Raylib_cs;

namespace Tidewrack.Desktop;

/// <summary>The keyboard and mouse as Raylib sees them.</summary>
internal sealed class RaylibInputDevices : IInputDevices
{
    public static readonly RaylibInputDevices Instance = new();

    // Raylib's key codes end at 348; the room above costs nothing.
    private readonly bool[] pressedKeys = new bool[512];

    // Opened with the first poll, once the window is there; it lives as long as the process, as the window does.
    private X11ButtonPresses? clicks;
    private bool clicksTried;

    private RaylibInputDevices()
    {
    }

    public bool IsFocused => Raylib.IsWindowFocused();

    public int ScreenWidth => Raylib.GetScreenWidth();

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public Vector2 MouseDelta => Raylib.GetMouseDelta();

    public Vector2 WheelMove => Raylib.GetMouseWheelMoveV();

    /// <summary>Takes in Raylib's queue of keys pressed during the last poll. IsKeyPressed compares the state
    /// before and after the poll, so it misses a key that went down and up within it; the queue does not.</summary>
    public void BeginPoll()
    {
        if (!clicksTried)
        {
            clicksTried = true;
            clicks = X11ButtonPresses.TryOpen();
        }

        clicks?.Poll();
        Array.Clear(pressedKeys);
        for (int key; (key = Raylib.GetKeyPressed()) != 0;)
        {
            if ((uint)key < (uint)pressedKeys.Length)
            {
                pressedKeys[key] = true;
            }
        }
    }

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool WasKeyPressed(KeyboardKey key) =>
        ((uint)key < (uint)pressedKeys.Length && pressedKeys[(int)key]) || Raylib.IsKeyPressed(key);

    public bool IsMouseDown(MouseButton button) => Raylib.IsMouseButtonDown(button);

    /// <summary>Raylib keeps no queue of mouse presses, so a click that went down and up within one poll is taken
    /// from the X server's own report. That one counts only when Raylib saw the button neither down nor let go
    /// (else it is the same press, read a poll apart) and the pointer is over the window.</summary>
    public bool WasMousePressed(MouseButton button) =>
        Raylib.IsMouseButtonPressed(button) ||
        (clicks != null && clicks.WasPressed(button) && !Raylib.IsMouseButtonDown(button) &&
         !Raylib.IsMouseButtonReleased(button) && Raylib.IsCursorOnScreen());

    public int NextTypedChar() => Raylib.GetCharPressed();
}
