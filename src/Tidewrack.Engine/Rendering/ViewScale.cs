using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>How large things look from a camera: where its eye is and how many pixels a unit spans one unit in
/// front of it, so a renderer can draw what is small on screen with less.</summary>
public readonly record struct ViewScale(Vector3 Eye, float PixelsPerUnit)
{
    /// <summary>The view of a camera on a screen <paramref name="screenHeight"/> pixels high.</summary>
    public static ViewScale Of(Camera camera, int screenHeight) =>
        new(camera.Transform.Position, screenHeight * 0.5f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad));

    /// <summary>The radius in pixels of a sphere at its nearest to the eye; infinite when the eye is inside it.</summary>
    public float PixelRadius(Vector3 centre, float radius)
    {
        var distance = Vector3.Distance(centre, Eye) - radius;
        return distance > 0f ? radius * PixelsPerUnit / distance : float.PositiveInfinity;
    }

    /// <summary>The level of detail for a sphere of that size on screen (<see cref="PrimitiveMeshes.LevelFor"/>).</summary>
    public int LevelFor(Vector3 centre, float radius) => PrimitiveMeshes.LevelFor(PixelRadius(centre, radius));
}
