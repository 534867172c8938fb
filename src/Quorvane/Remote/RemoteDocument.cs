using System.Globalization;
using System.Text;
using Quorvane.Common;

namespace Quorvane.Remote;

/// <summary>
/// A remote settings document: a flat JSON object of the known keys. Reads are strict: a value of the wrong type or
/// out of its key's range counts as absent (the reader's default) and is reported once by name; unknown keys are
/// ignored. A key given more than once keeps its last good value. A body that is not a JSON object, or is larger
/// than <see cref="MaxBytes"/>, is no document at all; a UTF-8 byte order mark before it is allowed and skipped.
/// </summary>
public sealed class RemoteDocument
{
    /// <summary>The largest body taken: settings are a few hundred bytes; anything near this is not ours.</summary>
    public const int MaxBytes = 64 * 1024;

    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    private RemoteDocument()
    {
    }

    /// <summary>The keys present with a value of the wrong type or out of range, in document order.</summary>
    public IReadOnlyList<string> Rejected { get; private set; } = Array.Empty<string>();

    /// <summary>What the log should say of this document: every value not taken, every key given twice and which value holds.</summary>
    public IReadOnlyList<string> Warnings { get; private set; } = Array.Empty<string>();

    /// <summary>An empty document: every read gives its default.</summary>
    public static RemoteDocument Empty { get; } = new();

    /// <summary>Parses <paramref name="body"/>; null with a reason when it is no settings document.</summary>
    public static RemoteDocument? TryParse(ReadOnlySpan<byte> body, out string? problem)
    {
        problem = null;
        if (body.Length > MaxBytes)
        {
            problem = $"the body is {body.Length} bytes, over the {MaxBytes} a settings document may have";
            return null;
        }

        if (body.StartsWith(ByteOrderMark))
        {
            body = body[ByteOrderMark.Length..];
        }

        var members = new List<FlatJsonObject.Member>();
        if (!FlatJsonObject.TryRead(body, members, out var root, out var notJson))
        {
            problem = notJson is not null
                ? $"the body is not JSON ({LogText.Of(notJson)})"
                : $"the body is a JSON {root.ToString().ToLowerInvariant()}, not an object";
            return null;
        }

        var doc = new RemoteDocument();
        var rejected = new List<string>();
        var warnings = new List<string>();
        Dictionary<string, (int Count, string? Applied)>? given = null;
        foreach (var member in members)
        {
            if (member.Name is null)
            {
                problem = "the body is not JSON (a member name escapes half a character)";
                return null;
            }

            if (RemoteKeys.Find(member.Name) is not { } key)
            {
                continue;
            }

            if (key.Kind == RemoteValueKind.String && member.Kind == FlatJsonObject.Kind.String && member.Text is null)
            {
                problem = $"the body is not JSON (the value of \"{key.Name}\" escapes half a character)";
                return null;
            }

            var taken = doc.Take(key, member);
            if (!taken)
            {
                rejected.Add(key.Name);
                warnings.Add($"Remote settings: \"{key.Name}\" has a value of the wrong type or out of range; using its default");
            }

            given ??= new Dictionary<string, (int, string?)>(StringComparer.Ordinal);
            var (count, applied) = given.GetValueOrDefault(key.Name);
            given[key.Name] = (count + 1, taken ? Shown(member) : applied);
        }

        if (given is not null)
        {
            foreach (var (name, (count, applied)) in given)
            {
                if (count > 1)
                {
                    warnings.Add(applied is null
                        ? $"Remote settings: \"{name}\" is given {count} times and no value is good; using its default"
                        : $"Remote settings: \"{name}\" is given {count} times; using the last good value, {applied}");
                }
            }
        }

        doc.Rejected = rejected;
        doc.Warnings = warnings;
        return doc;
    }

    public static RemoteDocument? TryParse(string body, out string? problem) => TryParse(Encoding.UTF8.GetBytes(body), out problem);

    public string GetString(string key, string defaultValue) => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public bool GetBool(string key, bool defaultValue) => _bools.TryGetValue(key, out var v) ? v : defaultValue;

    private bool Take(RemoteKey key, FlatJsonObject.Member value)
    {
        // A key given twice keeps its last good value, as a JSON reader that keeps the last one would.
        switch (key.Kind)
        {
            case RemoteValueKind.String when value.Kind == FlatJsonObject.Kind.String:
                _strings[key.Name] = value.Text!;
                return true;
            case RemoteValueKind.Int when value.Kind == FlatJsonObject.Kind.Number && IsInt32(value.Text!, out var n) && n >= key.Min && n <= key.Max:
                _ints[key.Name] = n;
                return true;
            case RemoteValueKind.Bool when value.Kind is FlatJsonObject.Kind.True or FlatJsonObject.Kind.False:
                _bools[key.Name] = value.Kind == FlatJsonObject.Kind.True;
                return true;
            default:
                return false;
        }
    }

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static string Shown(FlatJsonObject.Member value) => value.Kind switch
    {
        FlatJsonObject.Kind.String => "\"" + LogText.Of(value.Text) + "\"",
        FlatJsonObject.Kind.True => "true",
        FlatJsonObject.Kind.False => "false",
        _ => LogText.Of(value.Text),
    };

    // Whole numbers only, as written: 3.0 and 3e0 are numbers but no int.
    private static bool IsInt32(string text, out int n) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);
}
