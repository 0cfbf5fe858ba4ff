/*
 * Stateless scalar and vector arithmetic, with angles taken and returned in degrees. The angle
 * helpers build on each other: LerpAngle uses DeltaAngle, which wraps through Repeat. SmoothDamp
 * alone carries something between calls, in the velocity its caller keeps and passes back. Several
 * vector helpers test for tiny lengths first, so that degenerate input gives a plain value instead
 * of a division by zero.
 */
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Scalar helpers the game leans on. Rounding sends halves to the even neighbour.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest normal float, not the rounding step near 1.
    /// </summary>
    public const float Epsilon = 1.17549435E-38f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;

    public static float Clamp01(float v) => Clamp(v, 0f, 1f);

    /// <summary>The largest scale a matrix gives along any of its three axes: a bounding sphere's radius grows by it.</summary>
    public static float MaxScale(in Matrix4x4 m) =>
        MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Also works with a above b: from 10 to 0, the value 2.5 gives 0.75. Equal ends would divide
    /// by zero, so they give 0.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>
    /// The tolerance is a millionth of the larger magnitude, so 1000 and 1000.0005 match while 0
    /// and 1e-7 do not.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>
    /// Floor comes before the cast, which alone would cut towards zero: -1.5 gives -2.
    /// </summary>
    public static int FloorToInt(float v) => (int)MathF.Floor(v);

    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);

    /// <summary>
    /// Floor makes negatives wrap upward: -30 over 360 gives 330. The clamp catches rounding just
    /// outside the range.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>
    /// Folds a wrap of twice the length: 5 with length 3 gives 3 - |5 - 3| = 1.
    /// </summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Shortest signed difference between two angles in degrees.</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10, -340 wraps to 20; from 10 to 350, 340 becomes -20. Opposite angles give
        // +180.
        var d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>
    /// The result is not wrapped: 350 to 10 at t = 1 gives 370.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>
    /// Follows a critically damped spring towards the target; keep one velocity per smoothed value
    /// and pass it back on each call.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Approximates e^-x without an exponential: x = 1 gives about 0.368.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // The two comparisons agree when the step has reached or passed the target, so the result
        // stops there instead of overshooting.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = (result - target) / deltaTime;
        }

        return result;
    }
}

/// <summary>Vector helpers the numerics library lacks.</summary>
public static class Vec
{
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Back = -Vector3.UnitZ;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Down = -Vector3.UnitY;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;

    public static float Magnitude(this Vector3 v) => v.Length();

    /// <summary>Unit vector, or zero for a (near) zero vector instead of NaN.</summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        var l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        var l = v.Length();
        return l > 1e-5f ? v / l : Vector2.Zero;
    }

    /// <summary>Unsigned angle in degrees.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        // Rounding can push the cosine slightly past 1, where Acos returns NaN, hence the clamp.
        return d < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * MathX.Rad2Deg;
    }

    /// <summary>Angle from a to b about an axis, positive when turning the way a positive yaw does about +Y.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        // Zero, as for parallel vectors, keeps the angle positive. Forward to Right about Up gives
        // +90.
        var sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return sign < 0 ? -angle : angle;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var l = d.Length();
        // The zero test prevents 0/0 when maxDelta is negative and the points coincide.
        return l <= maxDelta || l == 0f ? target : current + d / l * maxDelta;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        var l = v.Length();
        return l > max ? v / l * max : v;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        var n2 = normal.LengthSquared();
        // Dividing by the squared length lets the normal be any length: (1,2,3) against (0,2,0)
        // gives (1,0,3).
        return n2 < 1e-15f ? v : v - normal * (Vector3.Dot(v, normal) / n2);
    }

    public static Vector3 Flat(this Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
}
