/*
 * Checks how TextWrap breaks parsed rich text into lines, and how Label caches the result. Both
 * take the measuring function as an argument, so the tests pass Measure and need no font: a text's
 * width is its length times the run's size. Label splits the work in two, with WrappedFor
 * returning the cached lines or null and Rewrap computing and storing them for a width.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

public sealed class TextWrapTests
{
    // Every character is as wide as its run's size: easy widths to reason about.
    private static float Measure(RichTextRun run, string text) => text.Length * run.Size;

    /// <summary>
    /// At size 10, a width of 80 holds eight characters: "one two" takes 70 and fits, while adding
    /// " three" makes 130 and breaks. A word wider than the line stays whole on its own line, a run
    /// of spaces at a break vanishes, and an empty line in the source is kept.
    /// </summary>
    [Theory]
    [InlineData("one two three", 200f, new[] { "one two three" })]
    [InlineData("one two three", 80f, new[] { "one two", "three" })]
    [InlineData("one two three", 30f, new[] { "one", "two", "three" })]
    [InlineData("unbreakable words", 20f, new[] { "unbreakable", "words" })]
    [InlineData("a  b", 10f, new[] { "a", "b" })]
    [InlineData("first\n\nthird line", 50f, new[] { "first", "", "third", "line" })]
    public void Lines_break_at_spaces_to_fit_the_width(string text, float width, string[] expected)
    {
        var lines = TextWrap.Wrap(RichText.Parse(text, Color.White, 10f), width, Measure);
        Assert.Equal(expected, lines.Select(l => l.PlainText));
    }

    [Fact]
    public void Styles_are_kept_across_a_break_and_a_line_is_as_tall_as_its_largest_run()
    {
        // "big news" measures 8 times 10, or 80, and "small print here" 16 times 5, also 80. Each
        // fits in 90 but not both together, so the break falls on the space between the two
        // styles.
        var parsed = RichText.Parse("<color=yellow>big news</color> <size=5>small print here</size>", Color.White, 10f);
        var lines = TextWrap.Wrap(parsed, 90f, Measure);

        Assert.Equal(new[] { "big news", "small print here" }, lines.Select(l => l.PlainText));
        Assert.True(lines[0].Runs[0].ColorTagged);
        Assert.Equal(10f, lines[0].Size);
        Assert.Equal(5f, lines[1].Size);
        Assert.All(lines[1].Runs, r => Assert.Equal(5f, r.Size));
    }

    [Fact]
    public void A_label_breaks_again_only_when_its_text_or_width_changes()
    {
        var label = GameObject.CreateTemplate("Label").AddComponent<Label>();
        label.WordWrap = true;
        label.FontSize = 100f;
        label.Text = "one two three";
        Assert.Null(label.WrappedFor(800f));
        var first = label.Rewrap(800f, Measure);
        Assert.Equal(new[] { "one two", "three" }, first.Select(l => l.PlainText));
        Assert.Same(first, label.WrappedFor(800f));
        // The cache answers only for the width it was made for, so the caller must call Rewrap
        // again for 300.
        Assert.Null(label.WrappedFor(300f));
        label.Text = "four five";
        Assert.Null(label.WrappedFor(800f));

        // With wrapping off, the lines come back without a Rewrap, and the text stays whole though
        // 30 is far too narrow for it.
        label.WordWrap = false;
        Assert.Equal(new[] { "four five" }, label.WrappedFor(30f)!.Select(l => l.PlainText));
    }
}
