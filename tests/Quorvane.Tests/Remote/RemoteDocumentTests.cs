/*
 * Runs RemoteDocument.TryParse and JsonDocument over the same bytes and demands the same verdict,
 * the same values and the same rejected keys. AssertAlike does the comparing: Reference and Values
 * build the expected side, Read draws the actual side out through the document's getters. A fixed
 * list of bodies and 5,000 mutated ones go through it. The other tests cover what that comparison
 * does not look at, such as the problem texts and the warnings for repeated keys.
 */
using System.Text;
using System.Text.Json;
using Quorvane.Remote;

namespace Quorvane.Tests.Remote;

/// <summary>
/// The settings document read without a JSON library, held against the framework's own JSON reader: every body
/// either reader takes, the other must take the same way, down to each key's value and what was rejected.
/// </summary>
public sealed class RemoteDocumentTests
{
    /// <summary>
    /// The nested bodies sit near the depth limit of 8 set in Reference: an object around seven
    /// arrays is exactly 8 deep and still taken, while the bodies that are arrays at the root yield
    /// null whatever their depth. 3.0 and 1e0 are valid JSON, but TryGetInt32 takes neither, so
    /// their keys count as rejected and the document stands.
    /// </summary>
    public static TheoryData<string> Bodies => new()
    {
        """{"ADS_Source":4,"AdFrequency":3,"Version":"1.2.0","Is_interstital_Alter":true,"ADS_BannerID":"ca-app-pub-1/2"}""",
        " \r\n\t{ \"Version\" : \"2\" , \"ADS_Source\" : 2 } \n",
        "{}",
        """{"Version":"a\"b\\c\/d\b\f\n\r\t\u00e9\ud83d\ude00"}""",
        """{"Version":"héllo ✓"}""",
        """{"junk":{"a":[1,2,{"b":null}],"c":"}"},"ADS_Source":1}""",
        """{"ADS_Source":[4],"Version":{"v":"1"},"Is_interstital_Alter":"true","AdFrequency":null}""",
        """{"AdFrequency":-0,"ADS_Source":3.0,"FirstADShow":1e0,"CurentBannerADS":-1}""",
        """{"AdFrequency":2147483647,"ADS_Source":5}""",
        """{"AdFrequency":2147483648}""",
        """{"AdFrequency":-2147483648}""",
        """{"ADS_Source":1,"ADS_Source":"x","ADS_Source":2,"ADS_Source":9}""",
        """{"j":[[[[[[1]]]]]]}""",
        """{"j":[[[[[[[1]]]]]]]}""",
        """[[[[[[[[1]]]]]]]]""",
        """[[[[[[[[[1]]]]]]]]]""",
        "[]",
        "\"text\"",
        "12",
        "true",
        "null",
        "",
        "   ",
        "{",
        "{\"Version\"",
        "{\"Version\":}",
        "{\"Version\":\"1\",}",
        "{\"Version\":\"1\"} x",
        "{\"Version\":\"1\"}{}",
        "{/* no */\"Version\":\"1\"}",
        "{'Version':'1'}",
        "{Version:\"1\"}",
        "{\"AdFrequency\":01}",
        "{\"AdFrequency\":+1}",
        "{\"AdFrequency\":1.}",
        "{\"AdFrequency\":.5}",
        "{\"AdFrequency\":1e}",
        "{\"AdFrequency\":-}",
        "{\"AdFrequency\":NaN}",
        "{\"Is_interstital_Alter\":tru}",
        "{\"Is_interstital_Alter\":True}",
        "{\"Version\":\"tab\there\"}",
        "{\"Version\":\"\\x\"}",
        "{\"Version\":\"\\u12\"}",
        "{\"Version\":\"open}",
        "{\"Version\":\"1\" \"ADS_Source\":1}",
        "\uFEFF{\"Version\":\"1\"}",
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_reads_as_the_framework_reader_reads_it(string body) => AssertAlike(Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// The bodies are bytes because a C# string could not carry these faults through UTF-8
    /// encoding. 0xC3 opens a two-byte sequence but a quote follows it, and 0xFF occurs nowhere in
    /// UTF-8. The second body shows that a key is checked as well as a value.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'V', (byte)'e', (byte)'r', (byte)'s', (byte)'i', (byte)'o', (byte)'n', (byte)'"', (byte)':', (byte)'"', 0xC3, (byte)'"', (byte)'}' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}' })]
    public void A_string_that_is_not_utf8_is_no_document(byte[] body)
    {
        Assert.Null(RemoteDocument.TryParse(body, out var problem));
        Assert.Contains("not JSON", problem);
    }

    /// <summary>
    /// A key has to be decoded before it can be looked up, so a lone half there spoils the body. In
    /// the last row both halves go undecoded: junk is no known key, and AdFrequency wants a number,
    /// so its string is turned down by type alone.
    /// </summary>
    [Theory]
    [InlineData("{\"Version\":\"\\ud83d\"}", false)]
    [InlineData("{\"Version\":\"\\ude00x\"}", false)]
    [InlineData("{\"\\ud83d\":1}", false)]
    [InlineData("{\"Version\":\"\\ud83d\\ude00\"}", true)]
    [InlineData("{\"junk\":\"\\ud83d\",\"AdFrequency\":\"\\ud83d\"}", true)]
    public void Half_a_character_spelt_by_an_escape_spoils_the_document_only_where_it_is_read(string body, bool taken)
    {
        Assert.Equal(taken, RemoteDocument.TryParse(body, out var problem) is not null);
        Assert.True(taken || problem!.Contains("half a character", StringComparison.Ordinal), problem);
    }

    [Theory]
    [InlineData("[1]", "array")]
    [InlineData("\"s\"", "string")]
    [InlineData("-3", "number")]
    [InlineData("false", "false")]
    [InlineData("null", "null")]
    public void A_body_that_is_not_an_object_says_what_it_is(string body, string kind)
    {
        Assert.Null(RemoteDocument.TryParse(body, out var problem));
        Assert.Equal($"the body is a JSON {kind}, not an object", problem);
    }

    /// <summary>
    /// A value of the wrong type counts as an occurrence but does not displace an earlier good one:
    /// "1.2.0" followed by 7 still reads "1.2.0" and reports 2 times. The row with a line feed
    /// shows that the warning escapes the value while GetString returns it raw.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"Version\":\"1.2.0\"}", "1.2.0", null)]
    [InlineData("\uFEFF \n{\"Version\":\"1.2.0\"}", "1.2.0", null)]
    [InlineData("{\"Version\":\"1\",\"Version\":7,\"Version\":\"1.2.0\"}", "1.2.0", "\"Version\" is given 3 times; using the last good value, \"1.2.0\"")]
    [InlineData("{\"Version\":\"1.2.0\",\"Version\":7}", "1.2.0", "\"Version\" is given 2 times; using the last good value, \"1.2.0\"")]
    [InlineData("{\"Version\":7,\"Version\":false}", "", "\"Version\" is given 2 times and no value is good; using its default")]
    [InlineData("{\"Version\":\"1\",\"Version\":\"a\\nb\"}", "a\nb", "\"Version\" is given 2 times; using the last good value, \"a\\u000ab\"")]
    [InlineData("{\"ADS_Source\":1,\"ADS_Source\":\"x\",\"ADS_Source\":-2}", "", "\"ADS_Source\" is given 3 times; using the last good value, -2")]
    public void A_byte_order_mark_is_skipped_and_a_key_given_twice_says_which_value_holds(string body, string version, string? warning)
    {
        var doc = RemoteDocument.TryParse(body, out var problem);
        Assert.True(doc is not null, problem);
        Assert.Equal(version, doc!.GetString("Version", ""));
        // Only the repeated-key warnings are compared here; a row that expects none requires the
        // whole list to be empty.
        var given = doc.Warnings.Where(w => w.Contains("is given", StringComparison.Ordinal)).ToList();
        if (warning is null)
        {
            Assert.Empty(doc.Warnings);
        }
        else
        {
            Assert.Equal("Remote settings: " + warning, Assert.Single(given));
        }
    }

    /// <summary>
    /// After one leading mark is dropped, a second mark or a trailing one is neither JSON
    /// whitespace nor a token, so the body is refused.
    /// </summary>
    [Fact]
    public void A_byte_order_mark_only_counts_before_the_document()
    {
        Assert.Null(RemoteDocument.TryParse("{\"Version\":\"1\"}\uFEFF", out _));
        Assert.Null(RemoteDocument.TryParse("\uFEFF\uFEFF{\"Version\":\"1\"}", out _));
    }

    [Fact]
    public void Mutated_documents_read_as_the_framework_reader_reads_them()
    {
        // The fixed seed gives the same bodies on each run, so a failure can be repeated;
        // AssertAlike puts the failing body in its message.
        var random = new Random(2024);
        var pieces = new[] { "{", "}", "[", "]", ":", ",", "\"", "\\", "null", "true", "false", "-", "0", "01", "1e", "2147483648", ".5", "\\u00e9", "\\ud83d", "é", " ", "\t", "x" };
        var good = """{"ADS_Source":4,"AdFrequency":3,"Version":"1.2.0","Is_interstital_Alter":true,"ADS_BannerID":"ca-app-pub-1/2","junk":[1,{"a":"\u00e9"}]}""";
        for (var i = 0; i < 5_000; i++)
        {
            var chars = good.ToList();
            // One to four edits, as the upper bound of Next is exclusive: few enough that some
            // bodies stay valid and the values get compared too.
            for (var m = random.Next(1, 5); m > 0; m--)
            {
                // The position may equal the length, which lets an insertion append. A removal has
                // no character there, so it is pulled back to the last one.
                var at = random.Next(chars.Count + 1);
                if (random.Next(3) == 0 && chars.Count > 0)
                {
                    chars.RemoveAt(Math.Min(at, chars.Count - 1));
                }
                else
                {
                    chars.InsertRange(at, pieces[random.Next(pieces.Length)]);
                }
            }

            AssertAlike(Encoding.UTF8.GetBytes(new string(chars.ToArray())));
        }
    }

    /// <summary>
    /// Both readers must first agree on whether the body is a document at all; values are compared
    /// only when both took it.
    /// </summary>
    private static void AssertAlike(byte[] body)
    {
        var expected = Reference(body);
        var actual = RemoteDocument.TryParse(body, out var problem);
        var text = Encoding.UTF8.GetString(body);
        Assert.True((expected is null) == (actual is null), $"{text}: framework {(expected is null ? "refuses" : "takes")} it, ours {problem ?? "takes it"}");
        if (expected is null || actual is null)
        {
            return;
        }

        // Values adds a name at each bad occurrence, so a key given twice with bad values is
        // expected twice.
        Assert.Equal(expected.Value.Rejected, actual.Rejected);
        foreach (var key in RemoteKeys.All)
        {
            // An absent or rejected key is null on both sides: GetValueOrDefault finds no entry,
            // and Read sees the two defaults come back different.
            Assert.Equal(expected.Value.Values.GetValueOrDefault(key.Name), Read(actual, key));
        }
    }

    // Present when two different defaults read the same.
    private static object? Read(RemoteDocument doc, RemoteKey key) => key.Kind switch
    {
        RemoteValueKind.String => doc.GetString(key.Name, "a") is var s && s == doc.GetString(key.Name, "b") ? s : null,
        RemoteValueKind.Int => doc.GetInt(key.Name, 1) is var n && n == doc.GetInt(key.Name, 2) ? n : null,
        _ => doc.GetBool(key.Name, false) is var v && v == doc.GetBool(key.Name, true) ? v : null,
    };

    /// <summary>What the document holds as the framework's reader sees it: null when that reader takes no object.</summary>
    private static (Dictionary<string, object> Values, List<string> Rejected)? Reference(byte[] body)
    {
        // A byte order mark may be ignored (RFC 8259), as the framework's stream reader does; its span reader does not.
        if (body.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }))
        {
            // Takes off one mark only, so a body with two still starts with a mark and the parser
            // refuses it.
            body = body[3..];
        }

        JsonDocument json;
        try
        {
            // The framework's default depth is 64; 8 has to equal the limit RemoteDocument keeps
            // or the two would disagree on deep bodies. Comments and trailing commas stay refused
            // by default, as the bodies above expect.
            json = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException)
        {
            return null;
        }

        // The elements are valid only until the document is disposed. Values copies out strings,
        // ints and bools, so its result may outlive this block.
        using (json)
        {
            if (json.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            try
            {
                // Parsing leaves strings undecoded; p.Name and GetString unescape them later,
                // which is why the walk belongs inside the try.
                return Values(json.RootElement);
            }
            catch (InvalidOperationException)
            {
                // A lone surrogate read as a string: nothing was ever taken from such a body.
                return null;
            }
        }
    }

    private static (Dictionary<string, object> Values, List<string> Rejected) Values(JsonElement root)
    {
        var values = new Dictionary<string, object>();
        var rejected = new List<string>();
        foreach (var p in root.EnumerateObject())
        {
            // An unknown key is skipped before its value is read, so a lone surrogate below it
            // does no harm.
            if (RemoteKeys.Find(p.Name) is not { } key)
            {
                continue;
            }

            // A failed guard falls through to null. 2147483648 for an Int key is a JSON number,
            // but TryGetInt32 fails on it, and the key is rejected rather than clamped.
            object? value = key.Kind switch
            {
                RemoteValueKind.String when p.Value.ValueKind == JsonValueKind.String => p.Value.GetString(),
                RemoteValueKind.Int when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n) && n >= key.Min && n <= key.Max => n,
                RemoteValueKind.Bool when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False => p.Value.GetBoolean(),
                _ => null,
            };
            if (value is null)
            {
                rejected.Add(key.Name);
            }
            else
            {
                // Overwriting makes the last good value win; a bad one later only adds to the
                // rejected list and leaves this entry alone.
                values[key.Name] = value;
            }
        }

        return (values, rejected);
    }
}
