namespace Quorvane.Engine.UI;

/// <summary>
/// Breaks lines of styled runs at spaces so that each fits a width. A word wider than the width stays whole on a line
/// of its own; spaces at a break are dropped; an empty line stays an empty line.
/// </summary>
public static class TextWrap
{
    /// <param name="measure">The width of a piece of text drawn in the style of the given run.</param>
    public static List<RichTextLine> Wrap(IReadOnlyList<RichTextLine> lines, float maxWidth, Func<RichTextRun, string, float> measure)
    {
        var result = new List<RichTextLine>();
        var pieces = new List<RichTextRun>();
        foreach (var line in lines)
        {
            pieces.Clear();
            var width = 0f;
            var atBreak = false;
            foreach (var run in line.Runs)
            {
                var text = run.Text;
                var i = 0;
                while (i < text.Length)
                {
                    var wordEnd = i;
                    while (wordEnd < text.Length && text[wordEnd] != ' ')
                    {
                        wordEnd++;
                    }

                    var spaceEnd = wordEnd;
                    while (spaceEnd < text.Length && text[spaceEnd] == ' ')
                    {
                        spaceEnd++;
                    }

                    var word = text[i..wordEnd];
                    if (word.Length > 0 && width > 0f && width + measure(run, word) > maxWidth)
                    {
                        Flush(result, pieces, line.Size);
                        width = 0f;
                        atBreak = true;
                    }

                    // Spaces right after a break are dropped.
                    if (atBreak && word.Length == 0)
                    {
                        i = spaceEnd;
                        continue;
                    }

                    atBreak = false;
                    var piece = text[i..spaceEnd];
                    Append(pieces, run, piece);
                    width += measure(run, piece);
                    i = spaceEnd;
                }
            }

            Flush(result, pieces, line.Size);
        }

        return result;
    }

    private static void Append(List<RichTextRun> pieces, RichTextRun run, string piece)
    {
        if (pieces.Count > 0 && SameStyle(pieces[^1], run))
        {
            pieces[^1] = pieces[^1] with { Text = pieces[^1].Text + piece };
            return;
        }

        pieces.Add(run with { Text = piece });
    }

    private static bool SameStyle(RichTextRun a, RichTextRun b) => a.Color == b.Color && a.Size == b.Size && a.ColorTagged == b.ColorTagged;

    private static void Flush(List<RichTextLine> result, List<RichTextRun> pieces, float emptySize)
    {
        // Trailing spaces would push a centred line off its centre.
        while (pieces.Count > 0 && pieces[^1].Text.TrimEnd(' ').Length == 0)
        {
            pieces.RemoveAt(pieces.Count - 1);
        }

        if (pieces.Count > 0)
        {
            pieces[^1] = pieces[^1] with { Text = pieces[^1].Text.TrimEnd(' ') };
        }

        var size = 0f;
        foreach (var p in pieces)
        {
            size = MathF.Max(size, p.Size);
        }

        result.Add(new RichTextLine(pieces.ToArray(), pieces.Count == 0 ? emptySize : size));
        pieces.Clear();
    }
}
