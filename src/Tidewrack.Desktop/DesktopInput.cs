using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine;

namespace Tidewrack.Desktop;

/// <summary>The desktop's controls (listed in the README under "Controls"): keys and mouse read between frames
/// into the engine's <see cref="InputState"/> as axes, buttons, keys and the mouse (touch 0).</summary>
internal static class DesktopInput
{
    /// <summary>Pixels of right-button drag in one frame that turn the view stick fully.</summary>
    public const float ViewDragPixels = 12f;

    private static readonly (string Button, KeyboardKey[] Keys, MouseButton[] Mouse)[] Buttons =
    {
        ("OpenInventory", new[] { KeyboardKey.I, KeyboardKey.Tab }, Array.Empty<MouseButton>()),
        ("PickItems", new[] { KeyboardKey.E }, Array.Empty<MouseButton>()),
        ("Jump", new[] { KeyboardKey.Space }, Array.Empty<MouseButton>()),
        ("Fire1", new[] { KeyboardKey.F, KeyboardKey.LeftControl }, Array.Empty<MouseButton>()),
        ("AttackShort", new[] { KeyboardKey.F }, new[] { MouseButton.Middle }),
        ("AttackShortL", new[] { KeyboardKey.G }, Array.Empty<MouseButton>()),
    };

    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeys();

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
        };
        for (var i = 0; i < 26; i++)
        {
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        return list.ToArray();
    }

    private static readonly MouseButton[] MouseButtons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    /// <summary>Reads Raylib's keyboard and mouse into <paramref name="state"/>; call between frames.</summary>
    public static void Poll(InputState state, int height) => Poll(RaylibInputDevices.Instance, state, height);

    /// <summary>Reads the devices into <paramref name="state"/>; call between frames. Screen y is flipped to grow upward.
    /// A key or button that went down since the last poll is reported held first and then as it is now: the state
    /// keeps one frame of press from the first, so a tap that began and ended between two frames is not lost.</summary>
    public static void Poll(IInputDevices devices, InputState state, int height)
    {
        devices.BeginPoll();
        if (!devices.IsFocused)
        {
            state.ReleaseAll();
            return;
        }

        state.SetAxis("Horizontal", Active(devices, KeyboardKey.D, KeyboardKey.Right) - Active(devices, KeyboardKey.A, KeyboardKey.Left));
        state.SetAxis("Vertical", Active(devices, KeyboardKey.W, KeyboardKey.Up) - Active(devices, KeyboardKey.S, KeyboardKey.Down));

        var mouse = devices.MousePosition;
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        var delta = devices.MouseDelta;
        var dragging = devices.IsMouseDown(MouseButton.Right);
        state.SetAxis("HorizontalView", dragging ? Math.Clamp(delta.X / ViewDragPixels, -1f, 1f) : 0f);
        state.SetAxis("VerticalView", dragging ? Math.Clamp(-delta.Y / ViewDragPixels, -1f, 1f) : 0f);

        // The attack stick points from the middle of the window toward the mouse while an attack key is held.
        var aiming = devices.IsKeyDown(KeyboardKey.F) || devices.IsMouseDown(MouseButton.Middle);
        var aim = pointer - new Vector2(devices.ScreenWidth * 0.5f, height * 0.5f);
        aim = aiming && aim.LengthSquared() > 1f ? Vector2.Normalize(aim) : Vector2.Zero;
        state.SetAxis("HorizontalA", aim.X);
        state.SetAxis("VerticalA", aim.Y);

        foreach (var (button, keys, buttons) in Buttons)
        {
            bool held = false, pressed = false;
            foreach (var key in keys)
            {
                held |= devices.IsKeyDown(key);
                pressed |= devices.WasKeyPressed(key);
            }

            foreach (var b in buttons)
            {
                held |= devices.IsMouseDown(b);
                pressed |= devices.WasMousePressed(b);
            }

            state.SetButton(button, held || pressed);
            state.SetButton(button, held);
        }

        foreach (var (code, key) in Keys)
        {
            var held = devices.IsKeyDown(key);
            state.SetKey(code, held || devices.WasKeyPressed(key));
            state.SetKey(code, held);
        }

        for (int ch; (ch = devices.NextTypedChar()) != 0;)
        {
            state.AddTypedText(char.ConvertFromUtf32(ch));
        }

        state.MousePosition = pointer;
        for (var i = 0; i < MouseButtons.Length; i++)
        {
            var held = devices.IsMouseDown(MouseButtons[i]);
            state.SetMouseButton(i, held || devices.WasMousePressed(MouseButtons[i]));
            state.SetMouseButton(i, held);
        }

        state.AddScroll(devices.WheelMove);
    }

    /// <summary>1 while either key is down or went down since the last poll, else 0.</summary>
    private static float Active(IInputDevices devices, KeyboardKey a, KeyboardKey b) =>
        devices.IsKeyDown(a) || devices.IsKeyDown(b) || devices.WasKeyPressed(a) || devices.WasKeyPressed(b) ? 1f : 0f;
}
