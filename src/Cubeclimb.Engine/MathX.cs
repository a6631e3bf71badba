using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>
/// The vector and rotation helpers the game's rules are written with. Angles in degrees
/// unless a name says otherwise; Euler angles use the engine's convention (yaw about y,
/// then pitch about x, then roll about z, i.e. q = yaw * pitch * roll).
/// </summary>
public static class MathX
{
    /// <summary>Degrees in one radian.</summary>
    public const float Rad2Deg = 57.29578f;
    /// <summary>Radians in one degree.</summary>
    public const float Deg2Rad = 0.017453292f;

    /// <summary><paramref name="t"/> clamped to [0, 1] (NaN passes through).</summary>
    public static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    /// <summary>Rotation from Euler angles in degrees.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/>.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>Linear quaternion blend with the factor clamped to [0, 1], normalised, along the shorter way.</summary>
    public static Quaternion LerpRotation(Quaternion a, Quaternion b, float t)
    {
        t = Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        var q = new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
        return Quaternion.Normalize(q);
    }

    /// <summary>Unit vector of <paramref name="v"/>; a (near) zero vector stays zero.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>
    /// Spherical interpolation of two vectors taken from the origin: the direction turns
    /// along the shorter arc while the length is blended linearly. The factor is clamped.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        Vector3 dir;
        if (dot > 0.9995f)
        {
            dir = Normalized(Vector3.Lerp(da, db, t));
        }
        else
        {
            var rel = db - da * dot;
            if (rel.LengthSquared() < 1e-12f)
            {
                // Opposite directions: any perpendicular axis will do.
                rel = MathF.Abs(da.X) < 0.9f ? Vector3.Cross(da, Vector3.UnitX) : Vector3.Cross(da, Vector3.UnitY);
            }
            rel = Vector3.Normalize(rel);
            dir = da * MathF.Cos(theta) + rel * MathF.Sin(theta);
        }
        return dir * (la + (lb - la) * t);
    }

    /// <summary>Rotation whose forward (+z) points along <paramref name="forward"/> with world up kept.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        forward = Normalized(forward);
        if (forward == Vector3.Zero) return Quaternion.Identity;
        float yaw = MathF.Atan2(forward.X, forward.Z);
        float pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        return Quaternion.Normalize(
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch));
    }

    /// <summary>Pitch of a rotation in degrees (rotation about x), as Euler() would take it back.</summary>
    public static float PitchDegrees(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return -MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * Rad2Deg;
    }
}
