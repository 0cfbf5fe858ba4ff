using System.Numerics;

namespace Tidewrack.Engine.Tests.UI;

/// <summary>A camera at z = 10 looking down -Z, 1000 px focal length, centred on a 1280 × 720 screen.</summary>
public sealed class FixedCamera : IScreenProjector
{
    /// <summary>One world unit is 100 pixels at the plane z = 0.</summary>
    public bool WorldToScreen(Vector3 world, out Vector2 screen)
    {
        var depth = 10f - world.Z;
        screen = new Vector2(640 + world.X * 1000f / depth, 360 + world.Y * 1000f / depth);
        return depth > 0f;
    }

    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        origin = new Vector3(0, 0, 10);
        direction = Vector3.Normalize(new Vector3((screen.X - 640) / 1000f, (screen.Y - 360) / 1000f, -1f));
    }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;
}
