/*
 * Answers each projection query from whatever Camera.Main is at the time of the call, keeping no
 * camera of its own, with fixed fallbacks when there is none.
 */
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The main camera as the interface sees it, for world-space canvases.</summary>
public sealed class CameraProjector : IScreenProjector
{
    public static readonly CameraProjector Instance = new();

    public Quaternion Rotation => Camera.Main?.Transform.Rotation ?? Quaternion.Identity;

    public bool WorldToScreen(Vector3 world, out Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            screen = default;
            return false;
        }

        var p = cam.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        // False still leaves coordinates in screen when the projected Z is zero or less, so check
        // the result before using them.
        return p.Z > 0f;
    }

    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            // No failure is reported here: the caller gets an ordinary-looking ray from the world
            // origin along +Z.
            origin = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }

        var ray = cam.ScreenPointToRay(screen);
        origin = ray.Origin;
        direction = ray.Direction;
    }
}
