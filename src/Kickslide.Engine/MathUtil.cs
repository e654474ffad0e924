using System.Numerics;

namespace Engine;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation that turns +z into <paramref name="forward"/> keeping <paramref name="up"/> up.</summary>
    public static Quaternion LookRotation(Vec3 forward, Vec3 up)
    {
        var f = Vec3.Normalize(forward);
        var r = Vec3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Looking straight up or down: any right vector perpendicular to f will do.
            r = Vec3.Cross(Vec3.UnitZ, f);
            if (r.LengthSquared() < 1e-10f) r = Vec3.UnitX;
        }
        r = Vec3.Normalize(r);
        var u = Vec3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Shortest rotation turning <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vec3 from, Vec3 to)
    {
        var a = Vec3.Normalize(from);
        var b = Vec3.Normalize(to);
        var dot = Vec3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vec3.Cross(Vec3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vec3.Cross(Vec3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vec3.Normalize(axis), MathF.PI);
        }
        var c = Vec3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1 + dot));
    }

    /// <summary>Heading about world up in degrees, 0 ≤ yaw &lt; 360, 0 facing +z and 90 facing +x.</summary>
    public static float Yaw(Quaternion q)
    {
        var f = Vec3.Transform(Vec3.UnitZ, q);
        if (f.X * f.X + f.Z * f.Z < 1e-12f) return 0f;
        var yaw = MathF.Atan2(f.X, f.Z) * Rad2Deg;
        if (yaw < 0) yaw += 360f;
        if (yaw >= 360f) yaw -= 360f;
        return yaw;
    }

    public static Quaternion YawRotation(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vec3.UnitY, degrees * Deg2Rad);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
}
