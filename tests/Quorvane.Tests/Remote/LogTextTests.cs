/*
 * Pins LogText.Of by comparing whole output strings, so the spelling of escapes, the point of the
 * cut and the wording of the note all have to match exactly.
 */
using Quorvane.Common;

namespace Quorvane.Tests.Remote;

/// <summary>Outside text on its way to the log: one line, at most a couple of hundred characters, the rest said in a note.</summary>
public sealed class LogTextTests
{
    /// <summary>
    /// The cut counts characters of the input, not of the escaped output: 60,000 line feeds keep
    /// 200 escapes, 1,200 characters in all. After 199 x's a cut at 200 would split the emoji's
    /// surrogate pair, so it falls at 199, while the note still counts 199 + 2 + 4 = 205.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "1.2.0", "1.2.0" },
        { "", "" },
        { "héllo ✓ 😀", "héllo ✓ 😀" },
        { "1.0\n2027-01-04 [Info] forged", "1.0\\u000a2027-01-04 [Info] forged" },
        { "a\r\tb\u0000\u007f\u0085", "a\\u000d\\u0009b\\u0000\\u007f\\u0085" },
        { "\u202Egnp.exe\u2028next", "\\u202egnp.exe\\u2028next" },
        { new string('x', 200), new string('x', 200) },
        { new string('x', 201), new string('x', 200) + "... (201 characters)" },
        { new string('x', 199) + "😀" + "tail", new string('x', 199) + "... (205 characters)" },
        { new string('\n', 60_000), string.Concat(Enumerable.Repeat("\\u000a", 200)) + "... (60000 characters)" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Control_characters_are_spelt_out_and_long_text_is_cut(string text, string logged) => Assert.Equal(logged, LogText.Of(text));

    [Fact]
    public void Half_a_surrogate_pair_is_spelt_out_too()
    {
        Assert.Equal("lone \\ud83d half", LogText.Of("lone \ud83d half"));
        Assert.Equal("\\ude00", LogText.Of("\ude00"));
    }
}
