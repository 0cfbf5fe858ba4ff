using System.Numerics;

using Tidewrack.Engine;

namespace Tidewrack.Game.Tests.Player;

/// <summary>Plays the mouse (touch 0) through the input state the host writes, one frame per step.</summary>
public sealed class PointerScript
{
    private readonly HeadlessHost host;

    public PointerScript(HeadlessHost host) => this.host = host;

    private static InputState State => Input.State;

    public void MoveTo(Vector2 position)
    {
        State.MousePosition = position;
        host.Step();
    }

    public void Down(Vector2 position)
    {
        State.MousePosition = position;
        State.SetMouseButton(0, true);
        host.Step();
    }

    public void Up()
    {
        State.SetMouseButton(0, false);
        host.Step();
    }

    /// <summary>Moves in equal steps, one frame each, with the button as it is.</summary>
    public void Glide(Vector2 to, int steps)
    {
        var from = State.MousePosition;
        for (var i = 1; i <= steps; i++)
        {
            State.MousePosition = Vector2.Lerp(from, to, i / (float)steps);
            host.Step();
        }
    }

    public void Click(Vector2 position)
    {
        Down(position);
        Up();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Down(from);
        Glide(to, steps);
        Up();
    }
}
