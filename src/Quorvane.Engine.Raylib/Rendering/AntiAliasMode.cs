namespace Quorvane.Engine.Raylib.Rendering;

/// <summary>How ring and ball edges are smoothed.</summary>
public enum AntiAliasMode
{
    /// <summary>Chosen by the renderer: multisampling on a hardware GL, on a software one the pass the frame can afford, or none.</summary>
    Auto,

    /// <summary>4× multisampling of the window's own surface.</summary>
    Msaa,

    /// <summary>One full-screen pass over the 3D picture that blurs its edges along their direction; the interface stays sharp.</summary>
    Fxaa,

    Off,
}
