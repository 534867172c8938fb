namespace Quorvane.Engine.Rendering;

/// <summary>A mark the lit shader draws over a material's colour, so a surface reads without its hue.</summary>
public enum SurfacePattern
{
    None,

    /// <summary>Diagonal bands, every other one pushed toward the colour's opposite brightness.</summary>
    Stripes,
}
