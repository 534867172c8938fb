using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>
/// A rim drawn around the Image (or else the Label) of the same object, <see cref="Distance"/> canvas units wide;
/// game code switches it with <see cref="Behaviour.Enabled"/>, for example to mark the chosen item.
/// </summary>
public sealed class Outline : Behaviour
{
    public Color Color { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Width of the rim horizontally and vertically, in canvas units.</summary>
    public Vector2 Distance { get; set; } = new(6f, 6f);
}
