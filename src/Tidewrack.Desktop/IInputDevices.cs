using System.Numerics;
using Raylib_cs;

namespace Tidewrack.Desktop;

/// <summary>The raw reads of keyboard and mouse that <see cref="DesktopInput"/> maps into the engine's input,
/// as they stand after the window's last event poll.</summary>
internal interface IInputDevices
{
    /// <summary>Called once per poll of the mapping, before any read.</summary>
    void BeginPoll();

    bool IsFocused { get; }

    int ScreenWidth { get; }

    /// <summary>Window pixels, origin at the top left.</summary>
    Vector2 MousePosition { get; }

    Vector2 MouseDelta { get; }

    Vector2 WheelMove { get; }

    bool IsKeyDown(KeyboardKey key);

    /// <summary>The key went down during the last event poll, also when it is already up again.</summary>
    bool WasKeyPressed(KeyboardKey key);

    bool IsMouseDown(MouseButton button);

    /// <summary>The button went down during the last event poll, also when it is already up again.</summary>
    bool WasMousePressed(MouseButton button);

    /// <summary>The next character typed since the last poll; 0 when there is none left.</summary>
    int NextTypedChar();
}
