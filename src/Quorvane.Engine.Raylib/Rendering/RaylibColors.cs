using System.Numerics;
using EngineColor = Quorvane.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Quorvane.Engine.Raylib.Rendering;

/// <summary>The one conversion between the engine's 0..1 colours and raylib's bytes, for the scene and the interface.</summary>
public static class RaylibColors
{
    public static RlColor ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RlColor ToRaylib(EngineColor c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    public static RlColor WithAlpha(RlColor c, byte a) => new(c.R, c.G, c.B, a);

    /// <summary>The colour times its alpha, as premultiplied blending takes it.</summary>
    public static RlColor Premultiplied(RlColor c) => new((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);

    public static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>0..1 to 0..255, rounding half up; out of range and NaN clamp to the ends.</summary>
    public static byte ToByte(float v) => v > 0f ? v < 1f ? (byte)((v * 255f) + 0.5f) : (byte)255 : (byte)0;
}
