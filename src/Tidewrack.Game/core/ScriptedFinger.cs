using System.Collections;
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>A finger that a demo scene's driver puts down, moves and lifts, as a player's would be, for the
/// window host and headless runs alike. It writes the input state just before the input system reads it, after
/// the host has written the devices, so nothing the host does (a window without focus releases every finger)
/// takes it away.</summary>
public sealed class ScriptedFinger : IEngineSystem
{
    /// <summary>A finger id no device uses.</summary>
    public const int FingerId = 7;

    private readonly InputState state;
    private bool down;
    private bool lifting;

    public ScriptedFinger(Tidewrack.Engine.Engine engine) => state = InputSystem.Of(engine).State;

    public int Order => -1100;

    public Vector2 Position { get; private set; }

    public bool IsDown => down;

    public static ScriptedFinger Of(Tidewrack.Engine.Engine engine) => engine.GetOrAddSystem(static e => new ScriptedFinger(e));

    public void Press(Vector2 at)
    {
        Position = at;
        down = true;
        lifting = false;
    }

    public void MoveTo(Vector2 at) => Position = at;

    public void Lift()
    {
        lifting = down;
        down = false;
    }

    /// <summary>Down and up again, as a tap: a routine step for a demo's script, with a frame to settle after.</summary>
    public IEnumerator Tap(Vector2 at)
    {
        Press(at);
        yield return null;
        Lift();
        yield return null;
        yield return null;
    }

    /// <summary>A routine step that lets <paramref name="count"/> frames pass.</summary>
    public static IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            yield return null;
        }
    }

    public void BeginFrame()
    {
        if (down)
        {
            state.SetTouch(FingerId, Position);
        }
        else if (lifting)
        {
            state.EndTouch(FingerId);
            lifting = false;
        }
    }

    public void SceneUnloaded()
    {
        if (down)
        {
            state.EndTouch(FingerId);
        }

        down = false;
        lifting = false;
    }
}
