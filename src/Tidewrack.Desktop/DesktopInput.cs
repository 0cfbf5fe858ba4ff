using System.Numerics;
using Raylib_cs;

namespace Tidewrack.Desktop;

/// <summary>The desktop's controls (listed in the README under "Controls"): keys and mouse read once a frame
/// and handed to the engine's input as axes, buttons and touch 0.</summary>
internal sealed class DesktopInput
{
    /// <summary>Pixels of right-button drag per frame that turn the view stick fully.</summary>
    public const float ViewDragPixels = 12f;

    public static readonly (string Button, KeyboardKey[] Keys, MouseButton[] Mouse)[] Buttons =
    {
        ("OpenInventory", new[] { KeyboardKey.I, KeyboardKey.Tab }, Array.Empty<MouseButton>()),
        ("PickItems", new[] { KeyboardKey.E }, Array.Empty<MouseButton>()),
        ("Jump", new[] { KeyboardKey.Space }, Array.Empty<MouseButton>()),
        ("Fire1", new[] { KeyboardKey.F, KeyboardKey.LeftControl }, Array.Empty<MouseButton>()),
        ("AttackShort", new[] { KeyboardKey.F }, new[] { MouseButton.Middle }),
        ("AttackShortL", new[] { KeyboardKey.G }, Array.Empty<MouseButton>()),
    };

    private readonly IInputSink sink;

    public DesktopInput(IInputSink sink) => this.sink = sink;

    /// <summary>Reads the devices and feeds the sink; call before the engine's frame.</summary>
    public void Poll(int width, int height)
    {
        sink.SetAxis("Horizontal", Axis(KeyboardKey.D, KeyboardKey.Right) - Axis(KeyboardKey.A, KeyboardKey.Left));
        sink.SetAxis("Vertical", Axis(KeyboardKey.W, KeyboardKey.Up) - Axis(KeyboardKey.S, KeyboardKey.Down));

        var mouse = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        var dragging = Raylib.IsMouseButtonDown(MouseButton.Right);
        sink.SetAxis("HorizontalView", dragging ? Math.Clamp(delta.X / ViewDragPixels, -1f, 1f) : 0f);
        sink.SetAxis("VerticalView", dragging ? Math.Clamp(-delta.Y / ViewDragPixels, -1f, 1f) : 0f);

        // The attack stick points from the middle of the window to the mouse while an attack key is held.
        var aiming = Raylib.IsKeyDown(KeyboardKey.F) || Raylib.IsMouseButtonDown(MouseButton.Middle);
        var aim = new Vector2(mouse.X - width * 0.5f, height * 0.5f - mouse.Y);
        aim = aiming && aim.LengthSquared() > 1f ? Vector2.Normalize(aim) : Vector2.Zero;
        sink.SetAxis("HorizontalA", aim.X);
        sink.SetAxis("VerticalA", aim.Y);

        foreach (var (button, keys, buttons) in Buttons)
        {
            sink.SetButton(button, keys.Any(k => Raylib.IsKeyDown(k)) || buttons.Any(m => Raylib.IsMouseButtonDown(m)));
        }

        sink.SetKey("Escape", Raylib.IsKeyDown(KeyboardKey.Escape));
        sink.SetPointer(new Vector2(mouse.X, height - mouse.Y), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMouseWheelMoveV());
    }

    private static float Axis(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;
}
