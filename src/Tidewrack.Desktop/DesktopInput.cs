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

    /// <summary>Reads the devices into <paramref name="state"/>; call between frames. Screen y is flipped to grow upward.</summary>
    public static void Poll(InputState state, int height)
    {
        if (!Raylib.IsWindowFocused())
        {
            state.ReleaseAll();
            return;
        }

        state.SetAxis("Horizontal", Held(KeyboardKey.D, KeyboardKey.Right) - Held(KeyboardKey.A, KeyboardKey.Left));
        state.SetAxis("Vertical", Held(KeyboardKey.W, KeyboardKey.Up) - Held(KeyboardKey.S, KeyboardKey.Down));

        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        var delta = Raylib.GetMouseDelta();
        var dragging = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.SetAxis("HorizontalView", dragging ? Math.Clamp(delta.X / ViewDragPixels, -1f, 1f) : 0f);
        state.SetAxis("VerticalView", dragging ? Math.Clamp(-delta.Y / ViewDragPixels, -1f, 1f) : 0f);

        // The attack stick points from the middle of the window toward the mouse while an attack key is held.
        var aiming = Raylib.IsKeyDown(KeyboardKey.F) || Raylib.IsMouseButtonDown(MouseButton.Middle);
        var aim = pointer - new Vector2(Raylib.GetScreenWidth() * 0.5f, height * 0.5f);
        aim = aiming && aim.LengthSquared() > 1f ? Vector2.Normalize(aim) : Vector2.Zero;
        state.SetAxis("HorizontalA", aim.X);
        state.SetAxis("VerticalA", aim.Y);

        // A tap that began and ended within one frame still counts as held for that frame.
        foreach (var (button, keys, buttons) in Buttons)
        {
            var held = keys.Any(k => Raylib.IsKeyDown(k)) || buttons.Any(m => Raylib.IsMouseButtonDown(m));
            var tapped = keys.Any(k => Raylib.IsKeyPressed(k)) || buttons.Any(m => Raylib.IsMouseButtonPressed(m));
            state.SetButton(button, held || tapped);
            state.SetButton(button, held);
        }

        foreach (var (code, key) in Keys)
        {
            var held = Raylib.IsKeyDown(key);
            state.SetKey(code, held || Raylib.IsKeyPressed(key));
            state.SetKey(code, held);
        }

        for (int ch; (ch = Raylib.GetCharPressed()) != 0;)
        {
            state.AddTypedText(char.ConvertFromUtf32(ch));
        }

        state.MousePosition = pointer;
        var mouseButtons = new[] { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
        for (var i = 0; i < mouseButtons.Length; i++)
        {
            var held = Raylib.IsMouseButtonDown(mouseButtons[i]);
            state.SetMouseButton(i, held || Raylib.IsMouseButtonPressed(mouseButtons[i]));
            state.SetMouseButton(i, held);
        }
        state.AddScroll(Raylib.GetMouseWheelMoveV());
    }

    private static float Held(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;
}
