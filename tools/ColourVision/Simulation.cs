namespace ColourVision;

/// <summary>
/// How a picture looks to an eye without one kind of cone (Machado, Oliveira and Fernandes 2009, severity 1.0), and
/// without colour at all. The matrices act on linear RGB, so each pixel is decoded from sRGB first.
/// </summary>
public static class Simulation
{
    public static readonly string[] Views = { "original", "grayscale", "protanopia", "deuteranopia", "tritanopia" };

    private static readonly float[][] Matrices =
    {
        new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f },
        new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f },
        new[] { 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f },
    };

    /// <summary>The linear RGB of <paramref name="view"/> (an index of <see cref="Views"/>) for a linear RGB colour.</summary>
    public static (float R, float G, float B) Apply(int view, float r, float g, float b)
    {
        switch (view)
        {
            case 0:
                return (r, g, b);
            case 1:
                var y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
                return (y, y, y);
            default:
                var m = Matrices[view - 2];
                return (
                    Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0f, 1f),
                    Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0f, 1f),
                    Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0f, 1f));
        }
    }

    public static float ToLinear(byte c)
    {
        var v = c / 255f;
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    public static byte ToSrgb(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        var s = v <= 0.0031308f ? v * 12.92f : 1.055f * MathF.Pow(v, 1f / 2.4f) - 0.055f;
        return (byte)MathF.Round(s * 255f);
    }
}
