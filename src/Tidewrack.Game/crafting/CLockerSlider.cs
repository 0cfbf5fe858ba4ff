using Tidewrack.Engine;

namespace Tidewrack.Game.Crafting;

/// <summary>One slider of the lock-picking game.</summary>
public class CLockerSlider : Component
{
    public float slideSpeed = 0.05f;
    public float lockDistance = 0.25f;
}
