using System.Numerics;
using EngineColor = Quorvane.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Quorvane.Engine.Raylib.Rendering;

/// <summary>Conversions between the engine's 0..1 colours and raylib's bytes.</summary>
public static class RaylibColors
{
    public static RlColor ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RlColor ToRaylib(EngineColor c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    public static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
