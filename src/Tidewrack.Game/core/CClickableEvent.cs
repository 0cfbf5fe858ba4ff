using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>A tap on its object raises <see cref="clicked"/>, whose listeners the scene names.</summary>
public class CClickableEvent : Component
{
    public SceneEvent clicked = new();

    public void MouseClick() => clicked.Invoke();
}
