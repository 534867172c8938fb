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
    float OutlineDistance);
