namespace Quorvane.Engine.Rendering;

/// <summary>The pictures a <see cref="SpriteRenderer"/> can show; drawn by our own code, see <see cref="DecalShapes"/>.</summary>
public enum DecalShape
{
    /// <summary>A round splash with a wavy edge and a few droplets around it.</summary>
    Splash,

    /// <summary>A disc fading out toward its edge, for shadows.</summary>
    SoftDisc,

    /// <summary>A disc with a crisp edge.</summary>
    Disc,

    /// <summary>The whole square.</summary>
    Square,
}
