/*
 * Builds and controls the on-screen strip that FbBannerAd and OvantaSandbox use for their banners.
 * The constructor creates it hidden at the bottom; the owner then calls Place and SetVisible, and
 * finally Destroy. Loading and ad state stay with the owner, which hears of presses through the
 * callback it passed in.
 */
using System.Numerics;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;
using Quorvane.Platform.Ads;

namespace Quorvane.Sandbox;

/// <summary>
/// One banner's strip: the full width of the canvas, <see cref="AdScreen.BannerHeight"/> tall, at the bottom or the
/// top, naming its network and identifier. A press on it goes to its network.
/// </summary>
internal sealed class BannerStrip
{
    private readonly GameObject _strip;
    private readonly RectTransform _rect;

    public BannerStrip(GameObject bannerCanvas, string network, string identifier, Action pressed)
    {
        // The zero anchor, position and size are placeholders that Place overwrites below.
        var button = UiFactory.CreateButton(bannerCanvas, "AdBanner", Vector2.Zero, Vector2.Zero, Vector2.Zero, Palette.Card, Sprite.Rectangle, pressed);
        button.PressedColor = new Color(0.85f, 0.85f, 0.9f, 1f);
        _strip = button.GameObject;
        _rect = _strip.GetComponent<RectTransform>()!;
        _strip.GetComponent<Image>()!.Color = Palette.Card.WithAlpha(1f);

        var badge = UiFactory.CreateImage(_strip, "AdBadge", new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(200, 66), Palette.Accent, Sprite.Pill);
        badge.RaycastTarget = false;
        UiFactory.CreateLabel(badge.GameObject, "AdBadgeText", "TEST AD", 32, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 66));

        // Y grows downwards, so -26 sets the network name above the strip's middle and 34 sets the
        // identifier below it.
        var name = UiFactory.CreateLabel(_strip, "AdNetwork", network + " banner", 52, new Vector2(0, 0.5f), new Vector2(270, -26), new Vector2(760, 66));
        name.Alignment = TextAlignment.MiddleLeft;
        var id = UiFactory.CreateLabel(_strip, "AdIdentifier", identifier, 30, new Vector2(0, 0.5f), new Vector2(270, 34), new Vector2(790, 44));
        id.Alignment = TextAlignment.MiddleLeft;
        id.Weight = FontWeight.Regular;
        id.Effect = TextEffect.None;
        id.Color = new Color(1, 1, 1, 0.7f);

        Place(atTop: false);
        _strip.SetActive(false);
    }

    public void Place(bool atTop)
    {
        // With atTop false, y is 1: anchors and pivot all sit on the canvas's bottom edge, so the
        // strip rises from it. The zero width delta then means exactly the canvas's width.
        var y = atTop ? 0f : 1f;
        _rect.AnchorMin = new Vector2(0, y);
        _rect.AnchorMax = new Vector2(1, y);
        _rect.Pivot = new Vector2(0.5f, y);
        _rect.AnchoredPosition = Vector2.Zero;
        _rect.SizeDelta = new Vector2(0, AdScreen.BannerHeight);
    }

    public void SetVisible(bool visible)
    {
        // The scene object may have been destroyed by other means while the owner still holds this
        // strip.
        if (_strip.IsAlive)
        {
            _strip.SetActive(visible);
        }
    }

    public void Destroy() => _strip.World?.DestroyImmediate(_strip);
}
