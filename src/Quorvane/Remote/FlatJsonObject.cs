using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Quorvane.Remote;

/// <summary>
/// Reads a JSON object's members in document order, scalars with their text and nested values skipped whole, through
/// the runtime's <see cref="Utf8JsonReader"/>: strict JSON (RFC 8259: no comments, no trailing commas, one value,
/// valid UTF-8 in every string), nesting at most <see cref="MaxDepth"/> deep.
/// </summary>
internal static class FlatJsonObject
{
    /// <summary>Objects and arrays nested deeper than this (the root is 1) make the body no JSON at all.</summary>
    public const int MaxDepth = 8;

    private static readonly JsonReaderOptions Strict = new()
    {
        MaxDepth = MaxDepth,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    public enum Kind
    {
        Object,
        Array,
        String,
        Number,
        True,
        False,
        Null,
    }

    /// <summary>
    /// A member: a string's value, a number's text as written, nothing for the others. A name or string whose escapes
    /// spell half a character (a lone surrogate) has no text to give: it is null, and one the document reads makes
    /// it no document.
    /// </summary>
    public readonly record struct Member(string? Name, Kind Kind, string? Text);

    /// <summary>
    /// The members of the object <paramref name="body"/> holds; false with <paramref name="problem"/> when it is not
    /// JSON, or with <paramref name="root"/> the kind it is when that is not an object.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> body, List<Member> members, out Kind root, out string? problem)
    {
        var reader = new Utf8JsonReader(body, Strict);
        try
        {
            root = Root(ref reader, members);

            // Anything after the value, even a second one, throws here.
            if (reader.Read())
            {
                throw new JsonException("something follows the value");
            }

            problem = null;
            return root == Kind.Object;
        }
        catch (JsonException e)
        {
            root = Kind.Null;
            problem = e.Message;
            return false;
        }
    }

    private static Kind Root(ref Utf8JsonReader reader, List<Member> members)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            return Value(ref reader);
        }

        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = Text(ref reader);
            reader.Read();
            var kind = Value(ref reader);
            var text = kind switch
            {
                Kind.String => Text(ref reader),
                Kind.Number => Encoding.ASCII.GetString(reader.ValueSpan),
                _ => "",
            };
            members.Add(new Member(name, kind, text));
        }

        return Kind.Object;
    }

    /// <summary>The kind of the value at the reader; an object or array is read to its end, its strings checked too.</summary>
    private static Kind Value(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
                var kind = reader.TokenType == JsonTokenType.StartObject ? Kind.Object : Kind.Array;
                var depth = reader.CurrentDepth;
                while (reader.Read() && reader.CurrentDepth > depth)
                {
                    if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName)
                    {
                        CheckUtf8(ref reader);
                    }
                }

                return kind;
            case JsonTokenType.String:
                CheckUtf8(ref reader);
                return Kind.String;
            case JsonTokenType.Number:
                return Kind.Number;
            case JsonTokenType.True:
                return Kind.True;
            case JsonTokenType.False:
                return Kind.False;
            default:
                return Kind.Null;
        }
    }

    /// <summary>The string at the reader, or null when its escapes spell half a character.</summary>
    private static string? Text(ref Utf8JsonReader reader)
    {
        CheckUtf8(ref reader);
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    // Escapes are ASCII, so the raw bytes of any string are valid UTF-8 exactly when its text is.
    private static void CheckUtf8(ref Utf8JsonReader reader)
    {
        if (!Utf8.IsValid(reader.ValueSpan))
        {
            throw new JsonException($"a string is not valid UTF-8 at byte {reader.TokenStartIndex}");
        }
    }
}
