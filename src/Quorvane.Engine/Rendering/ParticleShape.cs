namespace Quorvane.Engine.Rendering;

public enum ParticleShape
{
    /// <summary>Small spinning cubes, shaded by the world's light.</summary>
    Cube,

    /// <summary>Flat squares that always face the camera.</summary>
    Quad,
}
