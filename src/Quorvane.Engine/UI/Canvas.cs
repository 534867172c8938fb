using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>
/// The root of an interface tree. A canvas always spans the reference area, 1080 × 1920 canvas units with the origin
/// at the top left and y down, whatever its own transform says; the window fits it in with bars. Canvases draw in
/// <see cref="SortOrder"/>, then creation order, each one over the previous.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    public static UiRect ReferenceRect => new(0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>Higher draws later, on top, and is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Takes the back key (Esc) while this is the topmost active canvas that has one: the key then reaches nothing
    /// beneath it (see <see cref="UiSystem"/>).
    /// </summary>
    public Action? OnBack { get; set; }

    internal override void Attached(World world) => world.Ui.Register(this);

    internal override void Detached(World world) => world.Ui.Unregister(this);
}
