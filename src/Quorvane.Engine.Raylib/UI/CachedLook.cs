using System.Numerics;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>
/// What the interface knows about one element's cached picture: the look it shows, where it was painted, and the
/// look seen last frame (a look that changes every frame is drawn directly instead of painted again and again).
/// </summary>
internal sealed class CachedLook<TKey>
    where TKey : struct, IEquatable<TKey>
{
    public UiPicture? Picture;

    /// <summary>The look in <see cref="Picture"/>, valid once <see cref="Made"/>.</summary>
    public TKey Key;

    public bool Made;

    /// <summary>The look asked for last frame.</summary>
    public TKey Seen;

    /// <summary>The element's anchor in screen pixels when it was painted, and last frame.</summary>
    public Vector2 Anchor;

    public Vector2 LastAnchor;

    /// <summary>The picture's top-left in screen pixels when it was painted (whole pixels).</summary>
    public Vector2 TopLeft;

    /// <summary>The pixels of <see cref="Picture"/> in use.</summary>
    public int Width;

    public int Height;

    /// <summary>Where it goes this frame: <see cref="TopLeft"/> moved as far as the anchor moved.</summary>
    public Vector2 DrawAt;

    public void Release()
    {
        Picture?.Release();
        Picture = null;
        Made = false;
    }
}
