namespace Quorvane.Engine.Raylib.UI;

/// <summary>One glyph of an atlas: its codepoint, where it sits relative to the pen, its advance, and its pixels' rectangle in the atlas (padding excluded).</summary>
internal readonly record struct GlyphMetrics(int Value, int OffsetX, int OffsetY, int AdvanceX, int X, int Y, int Width, int Height);
