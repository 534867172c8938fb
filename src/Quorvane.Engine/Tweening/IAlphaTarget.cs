namespace Quorvane.Engine.Tweening;

/// <summary>Something whose opacity a tween can drive: interface images and labels, sprites in the world.</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity, 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
