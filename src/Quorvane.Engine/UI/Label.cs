using Quorvane.Engine.Core;
using Quorvane.Engine.Tweening;

namespace Quorvane.Engine.UI;

/// <summary>
/// A text label in the element's rectangle. Rich text is on by default (see <see cref="RichText"/> for the markup);
/// '\n' breaks lines, and with <see cref="WordWrap"/> a line too wide for the rectangle breaks at spaces. Runs coloured by markup keep their colour but fade with the
/// label's alpha. Labels do not catch presses unless <see cref="RaycastTarget"/> is set.
/// </summary>
public sealed class Label : Behaviour, IAlphaTarget
{
    [NotCopied]
    private List<RichTextLine>? _lines;

    [NotCopied]
    private string? _parsedText;

    [NotCopied]
    private Color _parsedColor;

    [NotCopied]
    private float _parsedSize;

    [NotCopied]
    private bool _parsedRich;

    [NotCopied]
    private IReadOnlyList<RichTextLine>? _wrapSource;

    [NotCopied]
    private List<RichTextLine>? _wrapped;

    [NotCopied]
    private float _wrapWidth;

    public string Text { get; set; } = "";

    /// <summary>Lines wider than the rectangle break at spaces (off: they run past its edges).</summary>
    public bool WordWrap { get; set; }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool RichText { get; set; } = true;

    public FontWeight Weight { get; set; } = FontWeight.Bold;

    /// <summary>A soft shadow by default, so white text reads on a light sky.</summary>
    public TextEffect Effect { get; set; } = TextEffect.Shadow;

    public Color EffectColor { get; set; } = new(0.08f, 0.1f, 0.24f, 0.35f);

    /// <summary>Shadow drop and outline width as a fraction of the font size.</summary>
    public float EffectDistance { get; set; } = 0.06f;

    /// <summary>Line height as a multiple of the line's size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Extra space between letters, as a fraction of the font size.</summary>
    public float LetterSpacing { get; set; }

    public bool RaycastTarget { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The text split into lines of styled runs; parsed again only after a change.</summary>
    public IReadOnlyList<RichTextLine> Lines
    {
        get
        {
            var text = Text ?? "";
            if (_lines is null || !string.Equals(_parsedText, text, StringComparison.Ordinal) || _parsedSize != FontSize || _parsedRich != RichText)
            {
                _lines = UI.RichText.Parse(text, Color, FontSize, RichText);
                _parsedText = text;
                _parsedColor = Color;
                _parsedSize = FontSize;
                _parsedRich = RichText;
            }
            else if (_parsedColor != Color)
            {
                // A fade or a recolour: restyle the untagged runs in place rather than parse or break them again.
                _parsedColor = Color;
                Restyle(_lines, Color);
                if (_wrapped is not null && ReferenceEquals(_wrapSource, _lines))
                {
                    Restyle(_wrapped, Color);
                }
            }

            return _lines;
        }
    }

    /// <summary>
    /// The lines as drawn in <paramref name="width"/>: <see cref="Lines"/>, broken at spaces with <see cref="WordWrap"/>.
    /// Null when they must be broken again (the text, its style or the width changed): call <see cref="Rewrap"/>.
    /// </summary>
    public IReadOnlyList<RichTextLine>? WrappedFor(float width)
    {
        var lines = Lines;
        if (!WordWrap)
        {
            return lines;
        }

        return _wrapped is not null && ReferenceEquals(_wrapSource, lines) && _wrapWidth == width ? _wrapped : null;
    }

    /// <summary>Breaks the lines for <paramref name="width"/> and keeps them until something changes.</summary>
    public IReadOnlyList<RichTextLine> Rewrap(float width, Func<RichTextRun, string, float> measure)
    {
        var lines = Lines;
        _wrapped = TextWrap.Wrap(lines, width, measure);
        _wrapSource = lines;
        _wrapWidth = width;
        return _wrapped;
    }

    private static void Restyle(List<RichTextLine> lines, Color color)
    {
        foreach (var line in lines)
        {
            var runs = line.RunArray;
            for (var k = 0; k < runs.Length; k++)
            {
                if (!runs[k].ColorTagged)
                {
                    runs[k] = runs[k] with { Color = color };
                }
            }
        }
    }
}
