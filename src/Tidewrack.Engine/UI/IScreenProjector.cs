using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The camera as the interface needs it for world-space canvases; whoever owns the scene camera
/// sets <see cref="UiSystem.Projector"/>. Screen points are pixels with y growing upward.</summary>
public interface IScreenProjector
{
    /// <summary>False when the point is behind the camera.</summary>
    bool WorldToScreen(Vector3 world, out Vector2 screen);

    /// <summary>The ray from the camera through a screen point.</summary>
    void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction);

    /// <summary>The camera's rotation; world canvases that face the camera take it.</summary>
    Quaternion Rotation { get; }
}
