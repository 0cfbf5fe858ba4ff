using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Scene queries and settings of the running engine's <see cref="PhysicsWorld"/>.
/// Results come in a fixed order: hits by distance, then by collider instance id; overlaps by
/// instance id. Masks are bit masks of layer numbers (bit n = layer n).</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>Layer 2 ("Ignore Raycast") is left out of rays and casts unless a mask names it.</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private static PhysicsWorld World => PhysicsWorld.Of(Engine.Current);

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    public static int GetLayerCollisionMask(int layer) => World.GetLayerCollisionMask(layer);

    public static void SyncTransforms() => World.SyncTransforms();

    // --- rays ----------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggers);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggers);

    /// <summary>Whether anything lies on the segment from start to end; the hit is the one nearest start.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        var len = d.Length();
        if (len < 1e-6f)
        {
            hit = default;
            return false;
        }

        return World.Raycast(start, d, out hit, len, layerMask, queryTriggers);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggers);

    // --- shapes --------------------------------------------------------------------------------

    /// <summary>Colliders touching the sphere, triggers included unless asked otherwise, in instance-id
    /// (creation) order.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapCapsule(center, center, radius, layerMask, queryTriggers);

    /// <summary>The same into <paramref name="results"/> (cleared first); returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapCapsule(center, center, radius, layerMask, queryTriggers, results);

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapCapsule(point0, point1, radius, layerMask, queryTriggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapCapsule(center, center, radius, layerMask, queryTriggers).Length > 0;

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.CapsuleCast(origin, origin, radius, direction, out hit, maxDistance, layerMask, queryTriggers);

    public static bool CapsuleCast(Vector3 point0, Vector3 point1, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.CapsuleCast(point0, point1, radius, direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="point"/>.</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider) => collider.ClosestPoint(point);

    // --- cameras -------------------------------------------------------------------------------

    /// <summary>The ray from a perspective camera through a screen point. Screen y grows upward from the
    /// bottom-left corner; <paramref name="fovDegrees"/> is the vertical field of view; an aspect of 0 or
    /// less is taken from the screen size. The camera looks along its +Z with +X to the right.</summary>
    public static Ray ScreenPointToRay(Vector3 cameraPosition, Quaternion cameraRotation, float fovDegrees, float aspect,
        Vector2 screenPoint, Vector2 screenSize)
    {
        var w = MathF.Max(1f, screenSize.X);
        var h = MathF.Max(1f, screenSize.Y);
        if (aspect <= 0f)
        {
            aspect = w / h;
        }

        var x = screenPoint.X / w * 2f - 1f;
        var y = screenPoint.Y / h * 2f - 1f;
        var tan = MathF.Tan(fovDegrees * 0.5f * MathX.Deg2Rad);
        var local = new Vector3(x * tan * aspect, y * tan, 1f);
        return new Ray(cameraPosition, Vector3.Transform(local, cameraRotation));
    }
}
