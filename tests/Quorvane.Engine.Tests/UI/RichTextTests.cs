/*
 * Tests the parser that turns text with colour and size tags into lines of styled runs, and the
 * label that uses it. Table cases write the expected result as a compact string, and Describe
 * renders the parsed lines into the same form, with NameOf turning colours back into Palette
 * names. Malformed or unknown tags are expected to stay in the text as written, so the parser has
 * to accept such input without failing.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

public sealed class RichTextTests
{
    private static readonly Color Base = new(0.1f, 0.2f, 0.3f);
    private const float Size = 40f;

    /// <summary>
    /// Names the colours that expected strings may use. A new case with another colour needs an
    /// entry here, or NameOf will print the raw value and the comparison will fail.
    /// </summary>
    private static readonly Dictionary<string, Color> Palette = new()
    {
        ["base"] = Base,
        ["red"] = new(1, 0, 0),
        ["yellow"] = new(1, 1, 0),
        ["hex"] = Color.FromBytes(0x12, 0x34, 0x56),
        ["hexa"] = Color.FromBytes(0xFF, 0x88, 0x00, 0x80),
        ["short"] = Color.FromBytes(0xFF, 0xAA, 0x00),
    };

    // Each run written as text|colour|size; lines separated by " / ".
    public static TheoryData<string, string, string> Cases => new()
    {
        { "plain", "Score 12", "Score 12|base|40" },
        { "named colour", "a<color=red>b</color>c", "a|base|40 b|red|40 c|base|40" },
        { "colour names ignore case", "<color=Yellow>x</color>", "x|yellow|40" },
        { "hex colour", "<color=#123456>x</color>", "x|hex|40" },
        { "hex colour with alpha", "<color=#FF880080>x</color>", "x|hexa|40" },
        { "short hex", "<color=#fa0>x</color>", "x|short|40" },
        { "quoted value", "<color=\"red\">x</color>", "x|red|40" },
        { "absolute size", "<size=80>BIG</size> small", "BIG|base|80  small|base|40" },
        { "percent size", "<size=50%>half</size>", "half|base|20" },
        { "nesting", "<color=red>r<size=60>R<color=yellow>Y</color>R</size>r</color>", "r|red|40 R|red|60 Y|yellow|60 R|red|60 r|red|40" },
        { "closing ends the latest of its kind", "<color=red><size=60>a</color>b</size>c", "a|red|60 b|base|60 c|base|40" },
        { "unclosed tag lasts to the end, across lines", "x<color=red>y\nz", "x|base|40 y|red|40 / z|red|40" },
        { "unknown tag kept as text", "<b>bold</b>", "<b>bold</b>|base|40" },
        { "bad colour kept as text", "<color=nope>x", "<color=nope>x|base|40" },
        { "bad size kept as text", "<size=-4>x<size=abc>", "<size=-4>x<size=abc>|base|40" },
        { "stray closing tag kept as text", "a</color>b</size>", "a</color>b</size>|base|40" },
        { "lone brackets kept", "1 < 2 > 0", "1 < 2 > 0|base|40" },
        { "bracket before a tag", "<<color=red>x", "<|base|40 x|red|40" },
        { "line breaks, blank line and CRLF", "one\n\ntwo\r\nthree", "one|base|40 /  / two|base|40 / three|base|40" },
        { "empty tags make no runs", "<color=red></color>x", "x|base|40" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MarkupBecomesStyledRunsPerLine(string why, string text, string expected)
    {
        var lines = RichText.Parse(text, Base, Size);

        Assert.True(Describe(lines) == expected, $"{why}: got \"{Describe(lines)}\"");
    }

    [Fact]
    public void WithoutRichTextTagsAreLiteralButLinesStillBreak()
    {
        // With rich off the tags stay in the run text and have no effect on its colour, but the
        // newline still splits the text in two.
        var lines = RichText.Parse("<color=red>a</color>\nb", Base, Size, rich: false);

        Assert.Equal("<color=red>a</color>|base|40 / b|base|40", Describe(lines));
    }

    [Fact]
    public void ALineIsAsTallAsItsLargestRunAndAnEmptyLineTakesTheSizeInForce()
    {
        var lines = RichText.Parse("a<size=90>B</size>\n\n<size=70>", Base, Size);

        // The first line takes 90 from its larger run. The blank second line falls back to 40
        // because the size tag was closed, and the third has no text at all but follows an open
        // tag, so it takes 70.
        Assert.Equal([90f, 40f, 70f], lines.Select(l => l.Size));
    }

    [Fact]
    public void ALabelRecoloursItsUntaggedRunsWithoutLosingTaggedColours()
    {
        var s = new UiScene();
        var label = UiFactory.CreateLabel(s.Root, "score", "Best <color=red>12</color>", 40, new(0.5f, 0.5f), default, new(400, 100));
        Assert.Equal(2, label.Lines[0].Runs.Count);

        // Set after Lines was first read, so runs already built with the old label colour must
        // show the new one on the next read.
        label.Color = Color.White;

        Assert.Equal(Color.White, label.Lines[0].Runs[0].Color);
        Assert.Equal(new Color(1, 0, 0), label.Lines[0].Runs[1].Color);
        Assert.Equal("Best 12", label.Lines[0].PlainText);
    }

    /// <summary>
    /// Joins runs with one space and lines with " / ". Sizes are printed with at most two decimals,
    /// so 40 appears as "40".
    /// </summary>
    private static string Describe(IReadOnlyList<RichTextLine> lines) =>
        string.Join(" / ", lines.Select(l => string.Join(" ", l.Runs.Select(r => $"{r.Text}|{NameOf(r.Color)}|{r.Size:0.##}"))));

    private static string NameOf(Color c)
    {
        foreach (var (name, value) in Palette)
        {
            // The tolerance absorbs float rounding but is smaller than one byte step, 1/255 or
            // about 0.004, so neighbouring hex colours are still told apart.
            if (value.Approximately(c, 1e-3f))
            {
                return name;
            }
        }

        // An unlisted colour is returned as its own text, so the failure message shows what the
        // parser produced.
        return c.ToString();
    }
}
