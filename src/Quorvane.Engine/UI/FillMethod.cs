namespace Quorvane.Engine.UI;

/// <summary>How an image shows only part of itself by <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>A band growing from the left or right edge. A rectangle or rounded rectangle shrinks instead, keeping its round ends, like a progress bar.</summary>
    Horizontal,

    /// <summary>A band growing from the bottom or top edge (rectangles shrink, as for Horizontal).</summary>
    Vertical,

    /// <summary>A pie wedge sweeping a full turn from <see cref="Image.FillOrigin"/>.</summary>
    Radial360,
}
