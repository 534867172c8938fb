using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>
/// A stretch of one line drawn in one colour and size (canvas units). <see cref="ColorTagged"/> tells a colour set by
/// markup from the label's own colour.
/// </summary>
public readonly record struct RichTextRun(string Text, Color Color, float Size, bool ColorTagged = false);
