/*
 * Parses one JSON body in a single forward pass over its bytes, building no tree. TryRead makes a
 * Reader, whose Root collects the members of a root object; Value, SkipNested, String and Number
 * consume what they check and leave the cursor just past it. A breach of the grammar throws a
 * FormatException, which TryRead turns into false with a message. Nested values are checked as
 * strictly as outer ones but yield no text. Lone surrogates pass the reader, so callers ask
 * IsWhole about the strings they use.
 */
using System.Text;

namespace Quorvane.Remote;

/// <summary>
/// Reads a JSON object's members in document order, scalars with their text and nested values skipped whole. Strict
/// JSON (RFC 8259: no comments, no trailing commas, valid UTF-8, nesting at most <see cref="MaxDepth"/> deep), for a
/// settings document of a few hundred bytes: a game that never loads a JSON library for it spares that library's
/// code.
/// </summary>
internal static class FlatJsonObject
{
    /// <summary>Objects and arrays nested deeper than this (the root is 1) make the body no JSON at all.</summary>
    public const int MaxDepth = 8;

    /// <summary>
    /// Throws on a malformed sequence, which Decode relies on; Encoding.UTF8 would put U+FFFD there
    /// and let the string through.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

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

    /// <summary>A member: a string's value, a number's text as written, nothing for the others.</summary>
    public readonly record struct Member(string Name, Kind Kind, string Text);

    /// <summary>
    /// The members of the object <paramref name="body"/> holds; false with <paramref name="problem"/> when it is not
    /// JSON, or with <paramref name="root"/> the kind it is when that is not an object.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> body, List<Member> members, out Kind root, out string? problem)
    {
        // Members read before a failure stay in the list, so it means nothing when the result is
        // false: {"a":1,} adds a, then fails at byte 7.
        var reader = new Reader(body);
        try
        {
            root = reader.Root(members);
            problem = null;
            // False with a null problem means valid JSON of another kind: [1] gives Array.
            return root == Kind.Object;
        }
        catch (FormatException e)
        {
            // Only fills the out parameter; the non-null problem tells this from a body that is
            // the literal null.
            root = Kind.Null;
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// False when an escape in the string spelt half a character (a lone surrogate): such a string has no text to
    /// give, and one the document reads makes it no document.
    /// </summary>
    public static bool IsWhole(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            // A high surrogate and the low one after it form one character, so both are stepped
            // over: D83D DE00 passes, while D83D alone or DE00 first does not.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(s[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A ref struct because it holds a span. A copy would advance its own cursor, so the methods
    /// all work on the one local in TryRead.
    /// </summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _text;
        private int _at;

        public Reader(ReadOnlySpan<byte> text)
        {
            _text = text;
            _at = 0;
        }

        public Kind Root(List<Member> members)
        {
            SkipSpace();
            Kind kind;
            if (Peek() == '{')
            {
                kind = Kind.Object;
                ReadMembers(members);
            }
            else
            {
                // An empty body also comes here: Value falls through to Number, which fails at
                // byte 0.
                kind = Value(1, out _);
            }

            SkipSpace();
            // The body must be exactly one value: "{} {}" fails at byte 3.
            if (_at < _text.Length)
            {
                throw Fail("something follows the value");
            }

            return kind;
        }

        /// <summary>
        /// Expects the cursor on the opening brace and leaves it after the closing one.
        /// </summary>
        private void ReadMembers(List<Member> members)
        {
            _at++;
            SkipSpace();
            // An empty object is accepted only here, before the loop; after a comma a name must
            // follow, which rules out a trailing comma.
            if (Peek() == '}')
            {
                _at++;
                return;
            }

            while (true)
            {
                SkipSpace();
                if (Peek() != '"')
                {
                    throw Fail("a member name is not a string");
                }

                var name = String();
                SkipSpace();
                Expect(':');
                // The root object is level 1, so its members' values are at level 2.
                var kind = Value(2, out var text);
                // A repeated name is added again, in order; which one counts is left to the
                // caller.
                members.Add(new Member(name, kind, text));
                SkipSpace();
                if (Peek() == ',')
                {
                    _at++;
                    continue;
                }

                Expect('}');
                return;
            }
        }

        /// <summary>One value at <paramref name="depth"/> (objects and arrays skipped to their end).</summary>
        private Kind Value(int depth, out string text)
        {
            SkipSpace();
            text = "";
            switch (Peek())
            {
                case '{':
                case '[':
                    var kind = Peek() == '{' ? Kind.Object : Kind.Array;
                    SkipNested(depth);
                    return kind;
                case '"':
                    text = String();
                    return Kind.String;
                case 't':
                    Word("true"u8);
                    return Kind.True;
                case 'f':
                    Word("false"u8);
                    return Kind.False;
                case 'n':
                    Word("null"u8);
                    return Kind.Null;
                // Whatever starts no other value, the end of the body included, goes to Number,
                // which rejects it.
                default:
                    text = Number();
                    return Kind.Number;
            }
        }

        private void SkipNested(int depth)
        {
            // Checked before descending, so the recursion between Value and SkipNested stays
            // bounded whatever the body holds; a stack overflow could not be caught. Eight nested
            // arrays pass and the ninth fails.
            if (depth > MaxDepth)
            {
                throw Fail($"values are nested more than {MaxDepth} deep");
            }

            var close = Peek() == '{' ? '}' : ']';
            _at++;
            SkipSpace();
            if (Peek() == close)
            {
                _at++;
                return;
            }

            while (true)
            {
                // Objects and arrays share this loop; only objects have a name and colon before
                // each value.
                if (close == '}')
                {
                    SkipSpace();
                    if (Peek() != '"')
                    {
                        throw Fail("a member name is not a string");
                    }

                    _ = String();
                    SkipSpace();
                    Expect(':');
                }

                _ = Value(depth + 1, out _);
                SkipSpace();
                if (Peek() == ',')
                {
                    _at++;
                    SkipSpace();
                    continue;
                }

                Expect(close);
                return;
            }
        }

        /// <summary>
        /// Starts on the opening quote and ends past the closing one. Plain runs are decoded whole
        /// and joined around the escapes: for a\nb the builder gets "a", then a line feed, then the
        /// tail "b".
        /// </summary>
        private string String()
        {
            _at++;
            var start = _at;
            StringBuilder? escaped = null;
            while (true)
            {
                if (_at >= _text.Length)
                {
                    throw Fail("a string is not closed");
                }

                // Single bytes can be compared because UTF-8 builds longer characters only from
                // bytes of 0x80 and up, so none of them looks like a quote or backslash.
                var b = _text[_at];
                if (b == '"')
                {
                    var tail = Decode(_text[start.._at]);
                    _at++;
                    return escaped is null ? tail : escaped.Append(tail).ToString();
                }

                if (b < 0x20)
                {
                    throw Fail("a control character is not escaped in a string");
                }

                if (b != '\\')
                {
                    _at++;
                    continue;
                }

                // Built at the first escape, so a string without one costs no builder.
                escaped ??= new StringBuilder();
                escaped.Append(Decode(_text[start.._at]));
                _at++;
                escaped.Append(Escape());
                // The next run begins after the escape, or its raw letters would be decoded as
                // text too.
                start = _at;
            }
        }

        private char Escape()
        {
            // The end of the body reads as 0, which no case matches, so a cut-off escape fails.
            var e = _at < _text.Length ? _text[_at++] : (byte)0;
            switch (e)
            {
                case (byte)'"': return '"';
                case (byte)'\\': return '\\';
                case (byte)'/': return '/';
                case (byte)'b': return '\b';
                case (byte)'f': return '\f';
                case (byte)'n': return '\n';
                case (byte)'r': return '\r';
                case (byte)'t': return '\t';
                case (byte)'u':
                    var unit = 0;
                    for (var i = 0; i < 4; i++)
                    {
                        var d = _at < _text.Length ? HexDigit(_text[_at++]) : -1;
                        if (d < 0)
                        {
                            throw Fail("a \\u escape has fewer than four hex digits");
                        }

                        // Each digit shifts the earlier ones up four bits: 00e9 goes 0, 0, 14,
                        // 233, which is é.
                        unit = (unit << 4) | d;
                    }

                    // This is one UTF-16 unit; a character beyond U+FFFF takes two escapes in a
                    // row, and their pairing is not checked here.
                    return (char)unit;
                default:
                    throw Fail("a string has an unknown escape");
            }
        }

        private string Number()
        {
            var start = _at;
            if (Peek() == '-')
            {
                _at++;
            }

            // A leading zero stands alone: for 01 only the 0 is taken, and the 1 then fails the
            // caller's check for a comma or the end.
            if (Peek() == '0')
            {
                _at++;
            }
            else if (!Digits())
            {
                throw Fail("a value is not one JSON has");
            }

            if (Peek() == '.')
            {
                _at++;
                if (!Digits())
                {
                    throw Fail("a number has no digits after its point");
                }
            }

            if (Peek() is 'e' or 'E')
            {
                _at++;
                if (Peek() is '+' or '-')
                {
                    _at++;
                }

                if (!Digits())
                {
                    throw Fail("a number has no digits in its exponent");
                }
            }

            // Only ASCII bytes were accepted above. The text stays as written, so the reader of
            // the member decides on range and whole numbers.
            return Encoding.ASCII.GetString(_text[start.._at]);
        }

        /// <summary>
        /// Takes a run of digits and returns false when there was none.
        /// </summary>
        private bool Digits()
        {
            var start = _at;
            while (Peek() is >= '0' and <= '9')
            {
                _at++;
            }

            return _at > start;
        }

        /// <summary>
        /// Matches a prefix only; in truex the x is caught by whatever check comes next.
        /// </summary>
        private void Word(ReadOnlySpan<byte> word)
        {
            if (!_text[_at..].StartsWith(word))
            {
                throw Fail("a value is not one JSON has");
            }

            _at += word.Length;
        }

        private void Expect(char c)
        {
            if (Peek() != c)
            {
                throw Fail(_at >= _text.Length ? "the body ends inside a value" : $"'{c}' was expected");
            }

            _at++;
        }

        private void SkipSpace()
        {
            while (_at < _text.Length && _text[_at] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r')
            {
                _at++;
            }
        }

        // The end reads as a character no JSON has, so every check past it fails.
        private readonly char Peek() => _at < _text.Length ? (char)_text[_at] : '\0';

        /// <summary>
        /// Reports the cursor's offset in bytes, not characters.
        /// </summary>
        private readonly FormatException Fail(string what) => new($"{what} at byte {_at}");

        /// <summary>
        /// Callers decode before moving past the quote or backslash, so the offset in the error is
        /// the end of the run, not the bad byte.
        /// </summary>
        private readonly string Decode(ReadOnlySpan<byte> bytes)
        {
            try
            {
                return StrictUtf8.GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                throw Fail("a string is not valid UTF-8");
            }
        }

        private static int HexDigit(byte b) => b switch
        {
            >= (byte)'0' and <= (byte)'9' => b - '0',
            >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
            >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
            _ => -1,
        };
    }
}
