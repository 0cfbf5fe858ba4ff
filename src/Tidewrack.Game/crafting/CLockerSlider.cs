using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Crafting;

/// <summary>One slider of the lock-picking game.</summary>
public class CLockerSlider : Component
{
    public float slideSpeed = 0.05f;
    public float lockDistance = 0.25f;

    /// <summary>The stretch of the slider's track that catches the pick, as wide as <see cref="lockDistance"/>
    /// of the track, in its middle.</summary>
    public RectTransform? catchZone;

    /// <summary>Shows the catch range on the track.</summary>
    public void ShowSettings()
    {
        if (catchZone == null || !catchZone.GameObject.IsAlive())
        {
            return;
        }

        var half = Math.Clamp(lockDistance, 0f, 1f) / 2f;
        catchZone.AnchorMin = new Vector2(0.5f - half, 0f);
        catchZone.AnchorMax = new Vector2(0.5f + half, 1f);
        catchZone.SizeDelta = Vector2.Zero;
        catchZone.AnchoredPosition = Vector2.Zero;
    }
}
