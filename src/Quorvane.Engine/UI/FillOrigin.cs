namespace Quorvane.Engine.UI;

/// <summary>Where a fill starts: the edge a band grows from, or the direction a radial sweep starts toward.</summary>
public enum FillOrigin
{
    /// <summary>Left for horizontal, bottom for vertical, top for radial fills.</summary>
    Default,
    Left,
    Right,
    Top,
    Bottom,
}
