using System.Numerics;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;
using Quorvane.Platform.Ads;

namespace Quorvane.Sandbox;

/// <summary>
/// The full-screen test ad: a canvas over everything the game draws, a backdrop that takes every press, and a card
/// naming the network, the format and the identifier, with a countdown for rewarded videos and the close control.
/// Esc acts as the close control.
/// </summary>
internal sealed class FullScreenAdView
{
    /// <summary>Above any canvas the game makes.</summary>
    public const int SortOrder = 30_000;

    private static readonly Color Backdrop = new(0.03f, 0.035f, 0.09f, 0.97f);

    private readonly Canvas _canvas;
    private readonly Label _network;
    private readonly Label _format;
    private readonly Label _identifier;
    private readonly Label _countdown;
    // Shown in the countdown's place once the reward is earned; the countdown itself goes, so its absence means "paid".
    private readonly Label _earnedLine;
    private readonly Image _pictureIcon;
    private readonly Image _progress;
    private readonly GameObject _progressBar;
    private FullScreenShow? _show;
    private double _startedAt;
    private readonly double _countdownSeconds;
    private int _shownSecond = -1;
    private bool _earned;

    /// <param name="countdownSeconds">How long a rewarded video runs before it pays.</param>
    public FullScreenAdView(GameObject root, double countdownSeconds)
    {
        _countdownSeconds = countdownSeconds;
        var world = root.World!;
        _canvas = world.CreateObject("AdFullScreen", root.Transform).AddComponent<Canvas>();
        _canvas.SortOrder = SortOrder;
        _canvas.OnBack = Close;
        var top = _canvas.GameObject;
        top.AddComponent<RectTransform>().Stretch();

        // A press anywhere lands on this button (it does nothing), so it becomes the selection and the game's drag
        // beneath never starts.
        var backdrop = UiFactory.CreateImage(top, "AdBackdrop", Vector2.Zero, Vector2.Zero, Vector2.Zero, Backdrop);
        backdrop.GetComponent<RectTransform>()!.Stretch();
        var blocker = backdrop.GameObject.AddComponent<Button>();
        blocker.PressedColor = blocker.NormalColor;

        var center = new Vector2(0.5f, 0.5f);
        var topCenter = new Vector2(0.5f, 0f);
        var card = UiFactory.CreateButton(top, "AdCard", center, Vector2.Zero, new Vector2(960, 1240), Palette.Card, Sprite.RoundedRectangle(56), OnCardPressed);
        card.PressedColor = new Color(0.9f, 0.9f, 0.95f, 1f);
        var cardObject = card.GameObject;

        var badge = UiFactory.CreateImage(cardObject, "AdBadge", new Vector2(0, 0), new Vector2(48, 48), new Vector2(240, 76), Palette.Accent, Sprite.Pill);
        badge.RaycastTarget = false;
        UiFactory.CreateLabel(badge.GameObject, "AdBadgeText", "TEST AD", 38, center, Vector2.Zero, new Vector2(240, 76));

        var picture = UiFactory.CreateImage(cardObject, "AdPicture", topCenter, new Vector2(0, 210), new Vector2(300, 300), Palette.Blue, Sprite.Circle);
        picture.RaycastTarget = false;
        _pictureIcon = UiFactory.CreateIcon(picture.GameObject, "AdPictureIcon", SpriteKind.Video, Color.White, 0.5f);

        _network = UiFactory.CreateLabel(cardObject, "AdNetwork", "", 110, topCenter, new Vector2(0, 560), new Vector2(880, 130));
        _network.Effect = TextEffect.Outline;
        _format = UiFactory.CreateLabel(cardObject, "AdFormat", "", 60, topCenter, new Vector2(0, 700), new Vector2(880, 80));
        _format.Color = new Color(1, 1, 1, 0.8f);
        _identifier = UiFactory.CreateLabel(cardObject, "AdIdentifier", "", 30, topCenter, new Vector2(0, 800), new Vector2(900, 60));
        _identifier.Weight = FontWeight.Regular;
        _identifier.Color = new Color(1, 1, 1, 0.7f);
        _identifier.Effect = TextEffect.None;

        var bar = UiFactory.CreateImage(cardObject, "AdProgressBack", topCenter, new Vector2(0, 940), new Vector2(700, 30), Palette.BarBack, Sprite.Pill);
        bar.RaycastTarget = false;
        _progressBar = bar.GameObject;
        _progress = UiFactory.CreateImage(bar.GameObject, "AdProgress", center, Vector2.Zero, new Vector2(700, 30), Palette.Green, Sprite.Pill);
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.RaycastTarget = false;
        _countdown = UiFactory.CreateLabel(cardObject, AdScreen.Countdown, "", 56, topCenter, new Vector2(0, 1010), new Vector2(880, 90));
        _earnedLine = UiFactory.CreateLabel(cardObject, "AdRewardEarned", "Reward earned", 56, topCenter, new Vector2(0, 1010), new Vector2(880, 90));
        _earnedLine.GameObject.SetActive(false);

        var hint = UiFactory.CreateLabel(cardObject, "AdHint", "Press the card to visit the advertiser", 36, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(880, 60));
        hint.Weight = FontWeight.Regular;
        hint.Effect = TextEffect.None;
        hint.Color = new Color(1, 1, 1, 0.55f);

        var close = UiFactory.CreateButton(cardObject, AdScreen.CloseButton, new Vector2(1, 0), new Vector2(-36, 36), new Vector2(110, 110), Palette.Pink, Sprite.Circle, Close);
        UiFactory.CreateIcon(close.GameObject, "X", SpriteKind.Close, Color.White, 0.5f);

        top.SetActive(false);
    }

    public bool Showing => _show is not null;

    /// <summary>Puts the ad on screen; false while another is there.</summary>
    public bool Present(FullScreenShow show, double now)
    {
        if (_show is not null)
        {
            return false;
        }

        _show = show;
        _startedAt = now;
        _earned = false;
        _shownSecond = -1;
        _network.Text = show.Network;
        _format.Text = show.Format;
        _identifier.Text = show.Identifier;
        _pictureIcon.Sprite = Sprite.Icon(show.Rewarded ? SpriteKind.Video : SpriteKind.Star);
        _progressBar.SetActive(show.Rewarded);
        _countdown.GameObject.SetActive(show.Rewarded);
        _earnedLine.GameObject.SetActive(false);
        _canvas.GameObject.SetActive(true);
        Advance(now);
        return true;
    }

    /// <summary>Runs the rewarded countdown; the reward is earned the frame it reaches zero.</summary>
    public void Advance(double now)
    {
        var show = _show;
        if (show is null || !show.Rewarded || _earned)
        {
            return;
        }

        var left = _countdownSeconds - (now - _startedAt);
        if (left <= 1e-9)
        {
            _earned = true;
            _progress.FillAmount = 1f;
            _countdown.GameObject.SetActive(false);
            _earnedLine.GameObject.SetActive(true);
            show.RewardEarned?.Invoke();
            return;
        }

        _progress.FillAmount = _countdownSeconds > 0 ? (float)(1 - left / _countdownSeconds) : 1f;
        var second = (int)Math.Ceiling(left - 1e-9);
        if (second != _shownSecond)
        {
            _shownSecond = second;
            _countdown.Text = $"Reward in {second} s";
        }
    }

    /// <summary>The close control (and Esc): the ad leaves, its network hears whether it paid.</summary>
    public void Close()
    {
        var show = _show;
        if (show is null)
        {
            return;
        }

        _show = null;
        _canvas.GameObject.SetActive(false);
        show.Closed(_earned);
    }

    /// <summary>Closes a rewarded video whose reward is earned, as the close control would (the app is closing).</summary>
    public void CloseIfEarned()
    {
        if (_show is not null && _earned)
        {
            Close();
        }
    }

    /// <summary>Takes the ad of <paramref name="owner"/> off the screen without a word to anyone (the ad was disposed of).</summary>
    public void Dismiss(object owner)
    {
        if (_show is { } show && ReferenceEquals(show.Owner, owner))
        {
            _show = null;
            _canvas.GameObject.SetActive(false);
        }
    }

    private void OnCardPressed() => _show?.Clicked?.Invoke();
}
