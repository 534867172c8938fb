using System.Globalization;
using System.Text;

namespace Quorvane.Common;

/// <summary>
/// Text from outside (a settings document's value, a server's redirect) made fit for one line of the log: control
/// and format characters spelt as \uXXXX, so no value can end a line and forge the next, and anything past
/// <see cref="MaxLength"/> characters cut off with a note of the full length.
/// </summary>
public static class LogText
{
    public const int MaxLength = 200;

    public static string Of(string? text)
    {
        if (text is null)
        {
            return "";
        }

        var whole = text.Length <= MaxLength;
        var end = whole ? text.Length : MaxLength;
        if (!whole && char.IsHighSurrogate(text[end - 1]))
        {
            end--;
        }

        var plain = whole;
        for (var i = 0; i < end && plain; i++)
        {
            plain = !Escaped(text, i);
        }

        if (plain)
        {
            return text;
        }

        var line = new StringBuilder(end + 40);
        for (var i = 0; i < end; i++)
        {
            if (Escaped(text, i))
            {
                line.Append("\\u").Append(((int)text[i]).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                line.Append(text[i]);
            }
        }

        if (!whole)
        {
            line.Append("... (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        }

        return line.ToString();
    }

    // Line and paragraph separators and bidirectional overrides are format characters; half a surrogate pair
    // cannot be written as UTF-8.
    private static bool Escaped(string text, int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c))
        {
            return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        }

        if (char.IsLowSurrogate(c))
        {
            return i == 0 || !char.IsHighSurrogate(text[i - 1]);
        }

        return char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }
}
