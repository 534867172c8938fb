using System.Globalization;
using System.Text;

namespace Quorvane.Tests.Notifications;

/// <summary>
/// Reads a unit file as systemd does, independently of the game's writer: one setting per line, a value's words split
/// at unquoted whitespace, double or single quotes around a word, C-style escapes, then <c>%%</c> to <c>%</c> (any
/// other specifier is an error here: the game writes none), and on a command line after its first word <c>$$</c> to
/// <c>$</c> (any other variable is an error).
/// </summary>
public static class UnitFileReader
{
    /// <summary>Every value of <paramref name="key"/> in <paramref name="section"/>, in order.</summary>
    public static IReadOnlyList<string> Values(string unit, string section, string key)
    {
        var values = new List<string>();
        var current = string.Empty;
        foreach (var line in unit.Split('\n'))
        {
            Assert.DoesNotContain('\r', line);
            Assert.False(line.EndsWith('\\'), $"a line continues on the next: {line}");
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                current = line[1..^1];
            }
            else if (current == section && line.StartsWith(key + "=", StringComparison.Ordinal))
            {
                values.Add(line[(key.Length + 1)..]);
            }
        }

        return values;
    }

    /// <summary>The argument list of an <c>ExecStart=</c> value, as the manager hands it to the program.</summary>
    public static string[] CommandLine(string value) => Words(value).Select((w, i) => i == 0 ? Specifiers(w) : Variables(Specifiers(w))).ToArray();

    /// <summary>The assignments of an <c>Environment=</c> value.</summary>
    public static Dictionary<string, string> Environment(string value) => Words(value)
        .Select(Specifiers)
        .Select(w => w.Split('=', 2))
        .ToDictionary(p => p[0], p => p[1]);

    private static List<string> Words(string value)
    {
        var words = new List<string>();
        var i = 0;
        while (true)
        {
            while (i < value.Length && value[i] is ' ' or '\t')
            {
                i++;
            }

            if (i == value.Length)
            {
                return words;
            }

            var word = new StringBuilder();
            while (i < value.Length && value[i] is not (' ' or '\t'))
            {
                var c = value[i++];
                if (c is '"' or '\'')
                {
                    while (true)
                    {
                        Assert.True(i < value.Length, $"unbalanced quoting: {value}");
                        var q = value[i++];
                        if (q == c)
                        {
                            break;
                        }

                        if (q == '\\')
                        {
                            i = Escape(value, i, word);
                        }
                        else
                        {
                            word.Append(q);
                        }
                    }
                }
                else if (c == '\\')
                {
                    i = Escape(value, i, word);
                }
                else
                {
                    word.Append(c);
                }
            }

            words.Add(word.ToString());
        }
    }

    private static int Escape(string value, int i, StringBuilder word)
    {
        Assert.True(i < value.Length, $"a backslash ends the value: {value}");
        var c = value[i++];
        switch (c)
        {
            case 'n':
                word.Append('\n');
                return i;
            case 't':
                word.Append('\t');
                return i;
            case 'x':
                word.Append((char)int.Parse(value.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                return i + 2;
            case '\\' or '"' or '\'' or ' ':
                word.Append(c);
                return i;
            default:
                Assert.Fail($"unknown escape \\{c} in {value}");
                return i;
        }
    }

    private static string Specifiers(string word) => Doubled(word, '%');

    private static string Variables(string word) => Doubled(word, '$');

    // A doubled sign stands for itself; a single one would be expanded by the manager.
    private static string Doubled(string word, char sign)
    {
        var result = new StringBuilder();
        for (var i = 0; i < word.Length; i++)
        {
            if (word[i] != sign)
            {
                result.Append(word[i]);
                continue;
            }

            Assert.True(i + 1 < word.Length && word[i + 1] == sign, $"'{sign}' would be expanded in {word}");
            result.Append(sign);
            i++;
        }

        return result.ToString();
    }
}
