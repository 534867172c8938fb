using System.Numerics;
using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.UI;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Ads;
using Quorvane.Sandbox;
using Quorvane.UI;

namespace Quorvane.Autoplay;

/// <summary>
/// A bot that plays through the pointer, as a player would: it drags the tower so a gap comes under the ball, and
/// presses the panels' controls to go on (restart after a loss, next level once the coins are paid). A run whose ball
/// gets no lower for <see cref="StallSeconds"/> of game time is a stall: the bot logs a warning and turns the tower so
/// another face comes under the ball.
/// </summary>
public sealed class AutoPlayer : IInputSource
{
    private const float CanvasWidth = 1080f;
    private const float SafeMargin = 7f;

    /// <summary>Game seconds without the ball getting lower before the bot calls it a stall; a ring takes about one.</summary>
    public const float StallSeconds = 4f;

    /// <summary>How much lower than its lowest so far the ball must get to count as progress (a bounce does not).</summary>
    private const float ProgressDrop = 0.5f;

    private readonly World _world;
    private readonly Queue<(bool Down, bool Held, bool Up, Vector2 At)> _script = new();
    private readonly char[] _slots = new char[RingLayout.SlotCount];
    private int _cooldown;
    private GameObject? _watched;
    private Ball? _watchedBall;
    private float _lowest;
    private double _progressAt;
    private double _seenAt;
    private UIManager? _reviveAskedIn;
    private UIManager? _lostIn;
    private double? _adSeenAt;

    /// <param name="loseOnce">Steer into a hazard once per attempt, so that the revive is played too.</param>
    public AutoPlayer(World world, bool loseOnce = false)
    {
        _world = world;
        LoseOnce = loseOnce;
    }

    /// <summary>How long the bot looks at a full-screen ad before it closes it (real seconds).</summary>
    public const double AdDwellSeconds = 1.0;

    public bool LoseOnce { get; }

    public bool HasFocus => true;

    /// <summary>Drags made and buttons pressed so far.</summary>
    public int Gestures { get; private set; }

    /// <summary>No gesture is under way: the pointer is up, so another may take over.</summary>
    public bool Idle => _script.Count == 0;

    /// <summary>Stalls met so far.</summary>
    public int Stalls { get; private set; }

    public void Poll(InputEventQueue events)
    {
        if (_script.Count == 0)
        {
            Plan();
        }

        if (_script.Count == 0)
        {
            return;
        }

        Send(events, _script.Dequeue());
    }

    /// <summary>One step of a plan (a frame's pointer state) as the events a pointer would send for it.</summary>
    public static void Send(InputEventQueue events, (bool Down, bool Held, bool Up, Vector2 At) step)
    {
        var (down, held, up, at) = step;
        if (down)
        {
            events.Add(InputEvent.PointerDown(at));
        }
        else if (held)
        {
            events.Add(InputEvent.PointerMove(at));
        }

        if (up)
        {
            events.Add(InputEvent.PointerUp(at));
        }
    }

    private void Plan()
    {
        if (_cooldown > 0)
        {
            _cooldown--;
            return;
        }

        // A full-screen ad first: looked at for a moment (a rewarded video to its end), then closed.
        if (AdOnScreen())
        {
            var now = _world.Time.RealTime;
            _adSeenAt ??= now;
            if (now - _adSeenAt >= AdDwellSeconds && _world.Find(AdScreen.Countdown) is not { ActiveInHierarchy: true })
            {
                Press(AdScreen.CloseButton);
                _adSeenAt = null;
            }

            return;
        }

        _adSeenAt = null;

        var ui = UIManager.instance;
        if (!GameObject.Alive(ui))
        {
            return;
        }

        if (ui!.allPanels[(int)DisplayPanel.LevelCompletePanel].ActiveInHierarchy)
        {
            if (!ui.LevelCoinsPending)
            {
                Press(SceneNames.NextLevelButton);
            }

            return;
        }

        if (ui.allPanels[(int)DisplayPanel.GameOverPanel].ActiveInHierarchy)
        {
            _lostIn = ui;

            // One revive per attempt; without a video (or after one) the restart control, once it shows.
            if (!ReferenceEquals(_reviveAskedIn, ui))
            {
                _reviveAskedIn = ui;
                Press(SceneNames.ReviveButton);
                return;
            }

            Press(SceneNames.RestartButton);
            return;
        }

        Steer(ui);
    }

    private void Steer(UIManager ui)
    {
        var tower = ui.steber;
        var ball = Platfroms.ball;
        if (!GameObject.Alive(ball) || !GameObject.Alive(tower) || !tower.inputStatus)
        {
            return;
        }

        var b = ball!.Transform.Position;
        if (!tower.isStart)
        {
            Drag(0);
            return;
        }

        if (Stalled(ball, b))
        {
            return;
        }

        var next = NextRingBelow(tower, b.Y, out var nearBand);
        if (next is null || nearBand)
        {
            return;
        }

        ReadSlots(next);
        var ballAngle = MathF.Atan2(-b.Z, b.X) * MathUtil.Rad2Deg;
        var local = Wrap(ballAngle - MathUtil.YawOf(next.Transform.Rotation));
        // In power mode a hazard only breaks, so a ground face first: landing on it ends the power.
        var lethal = _watchedBall is { isPowerOn: true } ? 'G' : 'H';
        if (LoseOnce && !ReferenceEquals(_lostIn, ui) && NearestSlotCentre(local, lethal) is { } aim)
        {
            // Held over a hazard until the run is lost; from then on the attempt is played to win.
            if (MathF.Abs(Signed(aim - local)) > 2f)
            {
                Drag(Signed(aim - local));
            }

            return;
        }

        if (IsSafe(local))
        {
            return;
        }

        var target = NearestGapCentre(local);
        if (target is not { } t)
        {
            return;
        }

        // Raising the ball's angle in the ring means turning the tower the other way.
        var needed = Signed(t - local);
        Drag(needed);
    }

    /// <summary>
    /// Watches the run's progress; on a stall, warns and drags half a slot, always the same way, so that stall after stall
    /// every face and gap of the ring comes under the ball. Only called while the run is on and the tower takes input.
    /// </summary>
    private bool Stalled(GameObject ball, Vector3 at)
    {
        var now = _world.Time.GameTime;
        if (!ReferenceEquals(ball, _watched))
        {
            _watched = ball;
            _watchedBall = ball.GetComponent<Ball>();
            _seenAt = double.NegativeInfinity;
        }

        var away = now - _seenAt > 1;
        _seenAt = now;
        if (_watchedBall is not { } state || state.isLevelComplete || away || at.Y < _lowest - ProgressDrop)
        {
            // A new attempt, a run that is over or was not watched, or real progress: the clock starts again.
            _lowest = at.Y;
            _progressAt = now;
            return false;
        }

        if (now - _progressAt < StallSeconds)
        {
            return false;
        }

        var v = state.rb.Velocity;
        _world.Log.Warning(FormattableString.Invariant(
            $"AutoPlayer: stall, the ball got no lower for {now - _progressAt:0.0} s; position ({at.X:0.###}, {at.Y:0.###}, {at.Z:0.###}), velocity ({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})"));
        Stalls++;
        _progressAt = now;
        Drag(RingLayout.SlotDegrees / 2);
        return true;
    }

    // The sandbox says so at no cost; other networks' ads are found by their close control.
    private bool AdOnScreen() => _world.Services.TryGet<GameServices>(out var services) && services!.Sandbox is { } ads ? ads.FullScreenShowing : _world.Find(AdScreen.CloseButton) is not null;

    private Platfroms? NextRingBelow(Steber tower, float ballY, out bool nearBand)
    {
        nearBand = false;
        Platfroms? best = null;
        var bestY = float.NegativeInfinity;
        foreach (var child in tower.Transform.Children)
        {
            var ring = child.GameObject.GetComponent<Platfroms>();
            if (ring is null || ring.isDestory)
            {
                continue;
            }

            var y = child.Position.Y;
            if (MathF.Abs(ballY - y) < Tuning.RingThickness / 2 + Tuning.BallRadius * Tuning.BallScale + 0.35f)
            {
                nearBand = true;
            }

            if (y < ballY && y > bestY)
            {
                best = ring;
                bestY = y;
            }
        }

        return best;
    }

    private void ReadSlots(Platfroms ring)
    {
        Array.Fill(_slots, '_');
        foreach (var child in ring.Transform.Children)
        {
            var yaw = Wrap(MathUtil.YawOf(child.LocalRotation));
            var slot = (int)(yaw / RingLayout.SlotDegrees) % RingLayout.SlotCount;
            _slots[slot] = child.GameObject.CompareTag(Tags.Ground) ? 'G' : 'H';
        }
    }

    private bool IsSafe(float local)
    {
        var slot = (int)(local / RingLayout.SlotDegrees) % RingLayout.SlotCount;
        if (_slots[slot] != '_')
        {
            return false;
        }

        var offset = local - slot * RingLayout.SlotDegrees;
        var leftOpen = _slots[(slot + RingLayout.SlotCount - 1) % RingLayout.SlotCount] == '_';
        var rightOpen = _slots[(slot + 1) % RingLayout.SlotCount] == '_';
        return (leftOpen || offset > SafeMargin) && (rightOpen || offset < RingLayout.SlotDegrees - SafeMargin);
    }

    private float? NearestGapCentre(float local) => NearestSlotCentre(local, '_');

    private float? NearestSlotCentre(float local, char kind)
    {
        float? best = null;
        for (var s = 0; s < RingLayout.SlotCount; s++)
        {
            if (_slots[s] != kind)
            {
                continue;
            }

            var centre = (s + 0.5f) * RingLayout.SlotDegrees;
            if (best is null || MathF.Abs(Signed(centre - local)) < MathF.Abs(Signed(best.Value - local)))
            {
                best = centre;
            }
        }

        return best;
    }

    /// <summary>A drag that turns the tower so the ball's angle in the ring grows by <paramref name="degrees"/>.</summary>
    private void Drag(float degrees)
    {
        var speed = UIManager.instance!.steber.speed;
        var dx = speed == 0 ? 0 : degrees / speed * CanvasWidth;
        dx = Math.Clamp(dx, -CanvasWidth * 0.45f, CanvasWidth * 0.45f);
        var from = new Vector2(CanvasWidth / 2, 1500);
        var to = from + new Vector2(dx, 0);
        _script.Enqueue((true, true, false, from));
        _script.Enqueue((false, true, false, to));
        _script.Enqueue((false, true, false, to));
        _script.Enqueue((false, false, true, to));
        Gestures++;
    }

    private void Press(string buttonName)
    {
        var button = _world.Find(buttonName);
        var rect = button?.GetComponent<RectTransform>();
        if (rect is null || button!.GetComponent<Button>() is not { IsInteractable: true })
        {
            return;
        }

        var r = rect.GetCanvasRect();
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        _script.Enqueue((true, true, false, at));
        _script.Enqueue((false, true, false, at));
        _script.Enqueue((false, false, true, at));
        _cooldown = 20;
        Gestures++;
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    private static float Signed(float degrees)
    {
        degrees = Wrap(degrees);
        return degrees > 180 ? degrees - 360 : degrees;
    }
}
