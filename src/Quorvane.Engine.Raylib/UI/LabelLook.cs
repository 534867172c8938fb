using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>Everything a label's finished picture depends on except where it stands and how faded it is.</summary>
internal readonly record struct LabelLook(
    IReadOnlyList<RichTextLine> Lines,
    Color Color,
    Color EffectColor,
    TextEffect Effect,
    float EffectDistance,
    float FontSize,
    FontWeight Weight,
    float LetterSpacing,
    float LineSpacing,
    TextAlignment Alignment,
    float Scale,
    float CanvasScale,
    Color OutlineColor,
    float OutlineDistance) : ILook<LabelLook>
{
    // Lines are compared by what they say and how, not by which label laid them out.
    public bool LooksLike(in LabelLook other) => (this with { Lines = other.Lines }).Equals(other) && SameLines(Lines, other.Lines);

    private static bool SameLines(IReadOnlyList<RichTextLine> a, IReadOnlyList<RichTextLine> b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        if (a.Count != b.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (a[i].Size != b[i].Size || !a[i].RunArray.AsSpan().SequenceEqual(b[i].RunArray))
            {
                return false;
            }
        }

        return true;
    }
}
