using System.Globalization;
using System.Text;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>
/// Splits label text into lines of styled runs. Markup: <c>&lt;color=NAME&gt;</c> or <c>&lt;color=#RRGGBB[AA]&gt;</c>
/// … <c>&lt;/color&gt;</c>, and <c>&lt;size=N&gt;</c> (canvas units, or <c>N%</c> of the size in force) …
/// <c>&lt;/size&gt;</c>; tags nest, each closing tag ends the latest open tag of its kind, and an unclosed tag lasts
/// to the end of the text, across line breaks. What is not a well-formed tag stays as text: unknown tags, bad
/// values, and a closing tag with nothing open. A newline ('\n', or "\r\n") breaks the line.
/// </summary>
public static class RichText
{
    /// <summary>Parses <paramref name="text"/> with markup.</summary>
    public static List<RichTextLine> Parse(string text, Color color, float size) => Parse(text, color, size, rich: true);

    /// <summary>Parses <paramref name="text"/>; without <paramref name="rich"/> only line breaks count.</summary>
    public static List<RichTextLine> Parse(string text, Color color, float size, bool rich)
    {
        var lines = new List<RichTextLine>();
        var runs = new List<RichTextRun>();
        var colors = new List<Color>();
        var sizes = new List<float>();
        var sb = new StringBuilder();
        var curColor = color;
        var curSize = size;

        void Flush()
        {
            if (sb.Length > 0)
            {
                runs.Add(new RichTextRun(sb.ToString(), curColor, curSize, colors.Count > 0));
                sb.Clear();
            }
        }

        void EndLine()
        {
            Flush();
            var lineSize = 0f;
            foreach (var r in runs)
            {
                lineSize = MathF.Max(lineSize, r.Size);
            }

            lines.Add(new RichTextLine(runs.ToArray(), runs.Count == 0 ? curSize : lineSize));
            runs.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
            {
                i++;
                continue;
            }

            if (ch == '\n')
            {
                EndLine();
                i++;
                continue;
            }

            if (rich && ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, curColor, curSize, out var kind, out var newColor, out var newSize) && (kind > 0 || (kind == -1 ? colors.Count > 0 : sizes.Count > 0)))
                    {
                        Flush();
                        switch (kind)
                        {
                            case 1:
                                colors.Add(curColor);
                                curColor = newColor;
                                break;
                            case 2:
                                sizes.Add(curSize);
                                curSize = newSize;
                                break;
                            case -1:
                                curColor = colors[^1];
                                colors.RemoveAt(colors.Count - 1);
                                break;
                            case -2:
                                curSize = sizes[^1];
                                sizes.RemoveAt(sizes.Count - 1);
                                break;
                        }

                        i = close + 1;
                        continue;
                    }
                }
            }

            sb.Append(ch);
            i++;
        }

        EndLine();
        return lines;
    }

    /// <summary>Reads one tag: kind 1 opens a colour, 2 a size, -1 closes a colour, -2 a size.</summary>
    private static bool TryTag(ReadOnlySpan<char> tag, Color curColor, float curSize, out int kind, out Color color, out float size)
    {
        kind = 0;
        color = curColor;
        size = curSize;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            kind = -1;
            return true;
        }

        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            kind = -2;
            return true;
        }

        var eq = tag.IndexOf('=');
        if (eq <= 0)
        {
            return false;
        }

        var name = tag[..eq].Trim();
        var value = Unquote(tag[(eq + 1)..].Trim());
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            kind = 1;
            return NamedColors.TryParse(value, out color);
        }

        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = 2;
            var percent = value.Length > 0 && value[^1] == '%';
            var number = percent ? value[..^1] : value;
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !(n > 0f) || float.IsInfinity(n))
            {
                return false;
            }

            size = percent ? curSize * n / 100f : n;
            return true;
        }

        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
