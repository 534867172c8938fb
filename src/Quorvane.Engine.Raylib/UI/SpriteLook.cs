using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>Everything an image's painted picture (its sprite and outline) depends on except where it stands and its fade.</summary>
internal readonly record struct SpriteLook(
    Sprite Sprite,
    Color Color,
    float Width,
    float Height,
    float MinScale,
    float CanvasScale,
    Color OutlineColor,
    float OutlineWidth) : ILook<SpriteLook>
{
    public bool LooksLike(in SpriteLook other) => Equals(other);
}
