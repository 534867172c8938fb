/*
 * Turns the value of a rich text colour tag into a Color, sending text that starts with '#' to the
 * hex parser and looking up the rest in a fixed table; on false, RichText leaves the tag in the
 * label as plain text.
 */
using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>The colour names rich text understands.</summary>
public static class NamedColors
{
    /// <summary>
    /// The comparer must also accept character spans, or the lookup in TryParse throws.
    /// </summary>
    private static readonly Dictionary<string, Color> ByName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Hex(0x000000),
        ["white"] = Hex(0xFFFFFF),
        ["red"] = Hex(0xFF0000),
        ["green"] = Hex(0x008000),
        ["lime"] = Hex(0x00FF00),
        ["blue"] = Hex(0x0000FF),
        ["yellow"] = Hex(0xFFFF00),
        ["orange"] = Hex(0xFFA500),
        ["cyan"] = Hex(0x00FFFF),
        ["aqua"] = Hex(0x00FFFF),
        ["magenta"] = Hex(0xFF00FF),
        ["fuchsia"] = Hex(0xFF00FF),
        ["purple"] = Hex(0x800080),
        ["grey"] = Hex(0x808080),
        ["gray"] = Hex(0x808080),
        ["silver"] = Hex(0xC0C0C0),
        ["brown"] = Hex(0xA52A2A),
        ["maroon"] = Hex(0x800000),
        ["navy"] = Hex(0x000080),
        ["olive"] = Hex(0x808000),
        ["teal"] = Hex(0x008080),
        ["pink"] = Hex(0xFFC0CB),
        ["gold"] = Hex(0xFFD700),
        ["lightblue"] = Hex(0xADD8E6),
        ["darkblue"] = Hex(0x00008B),
    };

    /// <summary>A colour by name (case-insensitive) or by "#rgb", "#rrggbb", "#rrggbbaa".</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        // The length test comes first so that empty text is not indexed; it goes on to the table
        // and yields false.
        if (text.Length > 0 && text[0] == '#')
        {
            return Color.TryParseHex(text, out color);
        }

        // Searches by span, so no string is allocated per tag.
        return ByName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out color);
    }

    /// <summary>
    /// Each cast keeps the low eight bits: 0xFFA500 gives 0xFF, 0xA5 and 0x00.
    /// </summary>
    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
