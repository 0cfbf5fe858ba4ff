using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A perspective view from its object along the object's forward (+Z) axis. Screen points have their
/// origin at the bottom left with y growing upward, in pixels of the <see cref="Screen"/>.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in ascending depth; the main one is drawn by the host.</summary>
    public float Depth;

    /// <summary>The enabled camera tagged "MainCamera", or else the first enabled camera; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            // By index: asked several times a frame, and a foreach over the read-only list would box.
            var all = EnabledComponents<Camera>.Current;
            for (var i = 0; i < all.Count; i++)
            {
                if (all[i].CompareTag(MainCameraTag))
                {
                    return all[i];
                }
            }

            return all.Count > 0 ? all[0] : null;
        }
    }

    protected internal override void OnEnable() => EnabledComponents<Camera>.Of(Engine.Current).Add(this);

    protected internal override void OnDisable() => EnabledComponents<Camera>.Of(Engine.Current).Remove(this);

    public static Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    public float Aspect => ScreenSize.X / ScreenSize.Y;

    private float TanHalfFov => MathF.Tan(MathX.Clamp(FieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);

    /// <summary>World point to screen: x and y in pixels from the bottom left, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        var ndcX = local.X / (z * TanHalfFov * Aspect);
        var ndcY = local.Y / (z * TanHalfFov);
        return new Vector3((ndcX + 1f) * 0.5f * ScreenSize.X, (ndcY + 1f) * 0.5f * ScreenSize.Y, local.Z);
    }

    /// <summary>The ray from the camera through a screen point (bottom-left origin, y upward).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) =>
        Physics.ScreenPointToRay(Transform.Position, Transform.Rotation, FieldOfView, Aspect, screenPoint, ScreenSize);

    /// <summary>False when a sphere lies wholly outside the view (beyond a side, nearer than the near plane or
    /// farther than the far one); the host skips drawing what the camera cannot see.</summary>
    public bool CanSee(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (p.Z < NearClipPlane - radius || p.Z > FarClipPlane + radius)
        {
            return false;
        }

        var tanV = TanHalfFov;
        var tanH = tanV * Aspect;
        var sideH = (MathF.Abs(p.X) - p.Z * tanH) / MathF.Sqrt(1f + tanH * tanH);
        var sideV = (MathF.Abs(p.Y) - p.Z * tanV) / MathF.Sqrt(1f + tanV * tanV);
        return sideH <= radius && sideV <= radius;
    }

    /// <summary>True when a sphere lies wholly inside the view: within every side, the near plane and the far one.</summary>
    public bool SeesWhole(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (p.Z < NearClipPlane + radius || p.Z > FarClipPlane - radius)
        {
            return false;
        }

        var tanV = TanHalfFov;
        var tanH = tanV * Aspect;
        var sideH = (MathF.Abs(p.X) - p.Z * tanH) / MathF.Sqrt(1f + tanH * tanH);
        var sideV = (MathF.Abs(p.Y) - p.Z * tanV) / MathF.Sqrt(1f + tanV * tanV);
        return sideH <= -radius && sideV <= -radius;
    }

    /// <summary>Screen point with a distance in front of the camera back to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ndcX = screen.X / ScreenSize.X * 2f - 1f;
        var ndcY = screen.Y / ScreenSize.Y * 2f - 1f;
        var local = new Vector3(ndcX * TanHalfFov * Aspect * screen.Z, ndcY * TanHalfFov * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }
}
