using System.Numerics;

namespace Tidewrack.Desktop;

/// <summary>Where the desktop's keys and mouse go each frame: the engine's input state.</summary>
internal interface IInputSink
{
    void SetAxis(string name, float value);

    void SetButton(string name, bool held);

    /// <summary>The mouse as touch 0, in pixels from the bottom left; <paramref name="down"/> is the left button.</summary>
    void SetPointer(Vector2 position, bool down, Vector2 scroll);

    void SetKey(string name, bool held);
}
