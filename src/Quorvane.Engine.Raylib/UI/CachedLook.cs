using System.Numerics;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>
/// What the interface knows about one element's cached picture: the look it shows, its slot in the picture atlas,
/// where it was painted, and the look seen last frame (a look that changes frame after frame is drawn directly
/// instead of painted again and again).
/// </summary>
internal sealed class CachedLook<TKey>
    where TKey : struct, IEquatable<TKey>
{
    /// <summary>The look in the slot, valid while <see cref="Made"/> and the atlas is still of <see cref="Generation"/>.</summary>
    public TKey Key;

    public bool Made;

    public int Generation;

    /// <summary>The look asked for last frame.</summary>
    public TKey Seen;

    /// <summary>Frames in a row the look asked for has changed.</summary>
    public int Changes;

    /// <summary>The slot: its top-left in the atlas and its rounded size.</summary>
    public int SlotX;

    public int SlotY;

    public int SlotWidth;

    public int SlotHeight;

    /// <summary>The element's anchor in screen pixels when it was painted, and last frame.</summary>
    public Vector2 Anchor;

    public Vector2 LastAnchor;

    /// <summary>The picture's top-left in screen pixels when it was painted (whole pixels).</summary>
    public Vector2 TopLeft;

    /// <summary>The pixels of the slot in use.</summary>
    public int Width;

    public int Height;

    /// <summary>Where it goes this frame: <see cref="TopLeft"/> moved as far as the anchor moved.</summary>
    public Vector2 DrawAt;

    /// <summary>Gives the slot up; the atlas reuses the space when it starts over.</summary>
    public void Release()
    {
        Made = false;
        SlotWidth = SlotHeight = 0;
    }
}
