/*
 * Holds a colour as four floats and offers blending, tolerant comparison and hex parsing. Nothing
 * here clamps the channels, so values outside 0..1 pass through. Parsing strips the '#', brings
 * each accepted form to six digits plus an alpha byte, and goes through TryParseHex6 to FromBytes.
 */
namespace Quorvane.Engine.Core;

/// <summary>An RGBA colour with channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>Equal within a tiny tolerance per channel, the comparison colours get everywhere in the engine.</summary>
    public bool Approximately(Color other, float tolerance = 1e-5f) =>
        MathF.Abs(R - other.R) <= tolerance && MathF.Abs(G - other.G) <= tolerance &&
        MathF.Abs(B - other.B) <= tolerance && MathF.Abs(A - other.A) <= tolerance;

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Does not clamp t: between channels 0 and 1, a t of 0.25 gives 0.25 and a t of 1.5 runs past
    /// the end to 1.5.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length < 2 || hex[0] != '#')
        {
            return false;
        }

        hex = hex[1..];
        if (hex.Length == 3)
        {
            // Each digit is doubled, so "#f80" reads as ff8800 and a single f reaches the full
            // 255.
            Span<char> wide = stackalloc char[6] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] };
            return TryParseHex6(wide, 255, out color);
        }

        if (hex.Length == 6)
        {
            return TryParseHex6(hex, 255, out color);
        }

        // Alpha is parsed first; if its two digits are bad, control falls to the final return with
        // color still default.
        if (hex.Length == 8 && byte.TryParse(hex[6..8], System.Globalization.NumberStyles.HexNumber, null, out var a))
        {
            return TryParseHex6(hex[..6], a, out color);
        }

        return false;
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    private static bool TryParseHex6(ReadOnlySpan<char> hex, byte alpha, out Color color)
    {
        color = default;
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var v))
        {
            return false;
        }

        // The casts keep the low 8 bits: for ff8800 the shift by 8 leaves ff88 and the cast 88,
        // which is 136 / 255, about 0.533.
        color = FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v, alpha);
        return true;
    }
}
