using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The widget under a screen point: its object and picture.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject.IsAlive();
}
