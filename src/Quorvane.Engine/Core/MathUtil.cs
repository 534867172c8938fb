using System.Numerics;

namespace Quorvane.Engine.Core;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    /// <summary>A rotation about the vertical axis by <paramref name="degrees"/>; positive turns x toward -z, as seen from above counter-clockwise.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    /// <summary>Yaw of a rotation in degrees, in (-180, 180].</summary>
    public static float YawOf(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(-forward.Z, forward.X) * Rad2Deg;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}
