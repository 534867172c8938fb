namespace Quorvane.Engine.UI;

/// <summary>One line of a label: its runs in order, and the size that sets its height.</summary>
public sealed class RichTextLine
{
    internal RichTextLine(RichTextRun[] runs, float size)
    {
        RunArray = runs;
        Size = size;
    }

    public IReadOnlyList<RichTextRun> Runs => RunArray;

    internal RichTextRun[] RunArray { get; }

    /// <summary>The largest run size, or for an empty line the size in force where it stands.</summary>
    public float Size { get; }

    /// <summary>The line's characters without markup.</summary>
    public string PlainText
    {
        get
        {
            if (Runs.Count == 1)
            {
                return Runs[0].Text;
            }

            var sb = new System.Text.StringBuilder();
            for (var i = 0; i < Runs.Count; i++)
            {
                sb.Append(Runs[i].Text);
            }

            return sb.ToString();
        }
    }

    public override string ToString() => PlainText;
}
