using System.Globalization;
using System.Text;

namespace Quorvane.Remote;

/// <summary>
/// A remote settings document: a flat JSON object of the known keys. Reads are strict: a value of the wrong type or
/// out of its key's range counts as absent (the reader's default) and is reported once by name; unknown keys are
/// ignored. A body that is not a JSON object, or is larger than <see cref="MaxBytes"/>, is no document at all.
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

        var members = new List<FlatJsonObject.Member>();
        if (!FlatJsonObject.TryRead(body, members, out var root, out var notJson))
        {
            problem = notJson is not null
                ? $"the body is not JSON ({notJson})"
                : $"the body is a JSON {root.ToString().ToLowerInvariant()}, not an object";
            return null;
        }

        var doc = new RemoteDocument();
        var rejected = new List<string>();
        foreach (var member in members)
        {
            if (!FlatJsonObject.IsWhole(member.Name))
            {
                problem = "the body is not JSON (a member name escapes half a character)";
                return null;
            }

            if (RemoteKeys.Find(member.Name) is not { } key)
            {
                continue;
            }

            if (key.Kind == RemoteValueKind.String && member.Kind == FlatJsonObject.Kind.String && !FlatJsonObject.IsWhole(member.Text))
            {
                problem = $"the body is not JSON (the value of \"{key.Name}\" escapes half a character)";
                return null;
            }

            if (!doc.Take(key, member))
            {
                rejected.Add(key.Name);
            }
        }

        doc.Rejected = rejected;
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
                _strings[key.Name] = value.Text;
                return true;
            case RemoteValueKind.Int when value.Kind == FlatJsonObject.Kind.Number && IsInt32(value.Text, out var n) && n >= key.Min && n <= key.Max:
                _ints[key.Name] = n;
                return true;
            case RemoteValueKind.Bool when value.Kind is FlatJsonObject.Kind.True or FlatJsonObject.Kind.False:
                _bools[key.Name] = value.Kind == FlatJsonObject.Kind.True;
                return true;
            default:
                return false;
        }
    }

    // Whole numbers only, as written: 3.0 and 3e0 are numbers but no int.
    private static bool IsInt32(string text, out int n) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);
}
