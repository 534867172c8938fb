using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tweening;

namespace Quorvane.Engine.UI;

/// <summary>
/// A horizontal list of pages that follows a drag started inside this element and snaps to a page when released; a
/// quick flick turns one page. A press that becomes a drag no longer clicks the button it began on. Optional dots
/// show the current page.
/// </summary>
public sealed class SnapScroller : Behaviour
{
    /// <summary>Release speed (canvas units a second) above which a flick turns a page whatever the distance.</summary>
    public const float FlickSpeed = 900f;

    private float _startX;
    private float _startOffset;
    private float _lastX;
    private double _lastTime;
    private float _velocity;
    private bool _dragging;
    private bool _moved;
    private bool _heldStill;

    /// <summary>The element moved: page <c>i</c> shows when its anchored x is <c>-i × PageWidth</c>.</summary>
    public RectTransform Content { get; set; } = null!;

    public float PageWidth { get; set; } = 800f;

    public int PageCount { get; set; } = 1;

    public float SnapSeconds { get; set; } = 0.3f;

    /// <summary>How far a press moves before it is a drag.</summary>
    public float DragThreshold { get; set; } = 24f;

    public Image[] Dots { get; set; } = Array.Empty<Image>();

    public Color DotOn { get; set; } = Color.White;

    public Color DotOff { get; set; } = new(1f, 1f, 1f, 0.35f);

    public int Page { get; private set; }

    /// <summary>Raised once when a press first turns into a drag.</summary>
    public event Action? DragStarted;

    /// <summary>The page a release at <paramref name="offset"/> moving at <paramref name="velocity"/> settles on.</summary>
    public static int SnapIndex(float offset, float velocity, float pageWidth, int count, int from)
    {
        if (count <= 0 || pageWidth <= 0f)
        {
            return 0;
        }

        var nearest = (int)MathF.Round(-offset / pageWidth);
        if (MathF.Abs(velocity) >= FlickSpeed)
        {
            // A flick goes one page on from where the drag began, the way it was thrown.
            nearest = from + (velocity < 0 ? 1 : -1);
        }

        return Math.Clamp(nearest, 0, count - 1);
    }

    /// <summary>Moves to <paramref name="page"/>, gliding unless <paramref name="instant"/>.</summary>
    public void SnapTo(int page, bool instant = false)
    {
        Page = Math.Clamp(page, 0, Math.Max(0, PageCount - 1));
        Content.GameObject.KillTweens();
        var target = new Vector2(-Page * PageWidth, Content.AnchoredPosition.Y);
        if (instant)
        {
            Content.AnchoredPosition = target;
        }
        else
        {
            Content.TweenAnchoredPosition(target, SnapSeconds).SetEase(Ease.OutCubic);
        }

        for (var i = 0; i < Dots.Length; i++)
        {
            Dots[i].Color = i == Page ? DotOn : DotOff;
        }
    }

    protected override void Start() => SnapTo(Page, instant: true);

    protected override void Update()
    {
        var pointer = World.Input;
        var now = World.Time.RealTime;
        if (pointer.Down && GetComponent<RectTransform>() is { } area && area.Contains(pointer.Position))
        {
            _dragging = true;
            _moved = false;
            _startX = _lastX = pointer.Position.X;
            _startOffset = Content.AnchoredPosition.X;
            _lastTime = now;
            _velocity = 0f;
            _heldStill = false;
            Content.GameObject.KillTweens();
            return;
        }

        if (!_dragging)
        {
            return;
        }

        if (pointer.Held && !pointer.Up)
        {
            var dx = pointer.Position.X - _startX;
            if (!_moved && MathF.Abs(dx) > DragThreshold)
            {
                _moved = true;
                World.Ui.Current?.CancelPress();
                DragStarted?.Invoke();
            }

            if (_moved)
            {
                Content.AnchoredPosition = new Vector2(Resist(_startOffset + dx), Content.AnchoredPosition.Y);
                var dt = (float)(now - _lastTime);
                var step = pointer.Position.X - _lastX;
                if (step == 0f && !_heldStill)
                {
                    // One still frame is the input holding a moving drag's end before its release: no stop yet.
                    _heldStill = true;
                }
                else
                {
                    if (dt > 0f)
                    {
                        // Smoothed, so one late frame does not make a flick.
                        _velocity = 0.6f * (step / dt) + 0.4f * _velocity;
                    }

                    _heldStill = step == 0f;
                    _lastX = pointer.Position.X;
                    _lastTime = now;
                }
            }

            return;
        }

        _dragging = false;
        if (_moved)
        {
            SnapTo(SnapIndex(Content.AnchoredPosition.X, _velocity, PageWidth, PageCount, Page));
        }
    }

    // Past the first or last page the list follows at a third of the drag.
    private float Resist(float offset)
    {
        var max = 0f;
        var min = -(PageCount - 1) * PageWidth;
        if (offset > max)
        {
            return max + (offset - max) / 3f;
        }

        return offset < min ? min + (offset - min) / 3f : offset;
    }
}
