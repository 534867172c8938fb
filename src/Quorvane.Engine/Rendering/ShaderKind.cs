namespace Quorvane.Engine.Rendering;

/// <summary>How a material is drawn.</summary>
public enum ShaderKind
{
    /// <summary>Diffuse, hemisphere ambient, a shiny highlight, rim and fog toward the sky.</summary>
    Lit,

    /// <summary>The flat colour, no light.</summary>
    Unlit,

    /// <summary>The background: a vertical gradient from "_Bottom" to "_Top".</summary>
    Sky,

    /// <summary>Unlit and alpha blended, drawn after the solid geometry.</summary>
    Transparent,
}
