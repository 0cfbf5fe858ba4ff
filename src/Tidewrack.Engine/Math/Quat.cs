/*
 * Builds, measures and takes apart rotations, with angles in degrees at the interface and radians
 * inside. Everything here is stateless. Euler and ToEuler are inverses as rotations, though the
 * angles that come back may differ from those put in. LookRotation and FromToRotation work from
 * directions, each handling the parallel cases where its cross product vanishes. RotateTowards
 * rests on Angle, including its cut-off for nearly equal rotations.
 */
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Quaternion helpers in degrees. Euler angles apply roll (Z), then pitch (X), then yaw (Y).</summary>
public static class Quat
{
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathX.Deg2Rad, x * MathX.Deg2Rad, z * MathX.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler degrees of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // The rNN are entries (row, column) of the rotation matrix for column vectors; r12 is
        // minus the sine of the pitch. The clamp stops rounding past 1 from making Asin return
        // NaN.
        var r12 = 2 * (y * z - w * x);
        var sx = Math.Clamp(-r12, -1f, 1f);
        float ex, ey, ez;
        ex = MathF.Asin(sx);
        if (MathF.Abs(sx) < 0.99999f)
        {
            var r02 = 2 * (x * z + w * y);
            var r22 = 1 - 2 * (x * x + y * y);
            var r10 = 2 * (x * y + w * z);
            var r11 = 1 - 2 * (x * x + z * z);
            ey = MathF.Atan2(r02, r22);
            ez = MathF.Atan2(r10, r11);
        }
        else
        {
            // At a pitch of ±90 yaw and roll turn about the same axis and the other branch's Atan2
            // arguments shrink to nothing. Roll is set to 0 and yaw takes the whole turn: pitch
            // 90, yaw 50, roll 20 comes back as 90, 30, 0.
            var r20 = 2 * (x * z - w * y);
            var r00 = 1 - 2 * (y * y + z * z);
            ey = MathF.Atan2(-r20, r00);
            ez = 0;
        }

        return new Vector3(Wrap360(ex * MathX.Rad2Deg), Wrap360(ey * MathX.Rad2Deg), Wrap360(ez * MathX.Rad2Deg));
    }

    private static float Wrap360(float a)
    {
        // The remainder keeps the sign of a, so -390 becomes -30 here and 330 below.
        a %= 360f;
        if (a < 0)
        {
            a += 360f;
        }

        // Keep 359.99999 from showing up where 0 was meant.
        return a >= 359.9995f ? 0f : a;
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);

    /// <summary>The rotation whose +Z looks along <paramref name="forward"/> with +Y as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: pick any right vector.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            // The second cross leaves the part of the chosen axis at right angles to f: for f =
            // +Y, r ends as +X.
            r = Vector3.Cross(f, r);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so the rows are where X, Y and Z end up.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value.
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * MathX.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        // Angle gives exactly 0 below about 0.16 degrees, so this snaps to the target and avoids
        // dividing by zero. With 90 degrees to go and a maximum of 30, Slerp gets 1/3.
        return angle == 0f ? to : Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var d = Vector3.Dot(a, b);
        if (d > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (d < -0.999999f)
        {
            // Opposite vectors have no single axis between them, and the formula below would give
            // a zero quaternion. Any axis at right angles to a serves; UnitY steps in when a lies
            // along X.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var c = Vector3.Cross(a, b);
        // The cross has length sin θ and w is 1 + cos θ, which normalizes to the half-angle form
        // without trigonometry: at 90 degrees both are 1 and become 0.7071.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1 + d));
    }

    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
