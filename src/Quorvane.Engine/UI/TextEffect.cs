namespace Quorvane.Engine.UI;

/// <summary>What a label draws behind its letters so they read on any background.</summary>
[Flags]
public enum TextEffect
{
    None = 0,

    /// <summary>A soft dark copy below the letters.</summary>
    Shadow = 1,

    /// <summary>A dark rim around the letters.</summary>
    Outline = 2,
}
