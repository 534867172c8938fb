/*
 * Runs one banner from load request to strip, split over two threads. LoadAd draws the outcome at
 * once and schedules its effects: strip work goes to the frame loop, events to the Admob thread.
 * Because both sides touch the load state and the hidden flag, these are read and written under
 * one lock, while the strip is handled only on the frame loop, through Refresh.
 */
using Quorvane.Common;
using Quorvane.Platform.Ads;

namespace Quorvane.Sandbox;

/// <summary>
/// An Admob banner view: a strip that shows once loaded unless hidden. A press opens the advertiser's page (opening),
/// and a moment later the player is back (closed).
/// </summary>
internal sealed class AdmobBannerAd : IAdmobBanner
{
    private readonly AdSandbox _sandbox;
    private readonly AdmobPosition _position;
    private readonly object _gate = new();
    private AdState _state = AdState.New;
    private bool _hidden;
    private BannerStrip? _strip;

    public AdmobBannerAd(AdSandbox sandbox, string adUnitId, AdmobPosition position)
    {
        _sandbox = sandbox;
        _position = position;
        AdUnitId = adUnitId ?? "";
    }

    public event EventHandler? OnAdLoaded;

    public event EventHandler<AdmobLoadErrorEventArgs>? OnAdFailedToLoad;

    public event EventHandler? OnAdOpening;

    public event EventHandler? OnAdClosed;

    public string AdUnitId { get; }

    public void LoadAd(AdmobRequest request)
    {
        lock (_gate)
        {
            // Test and change share one lock, so two calls cannot both start a load; a new or
            // failed banner may load.
            if (_state is AdState.Loading or AdState.Loaded)
            {
                _sandbox.Info($"Admob sandbox: banner {LogText.Of(AdUnitId)} is {_state}; load ignored");
                return;
            }

            _state = AdState.Loading;
        }

        // Drawn before the id is checked, so a malformed id uses up a draw too and fails only
        // after the latency, e.g. 0.3 + 0.5 × 0.9 = 0.75 s.
        var draw = _sandbox.DrawLoad(AdNetwork.Admob);
        var valid = AdIdentifiers.IsAdmobAdUnit(AdUnitId);
        var loads = valid && draw.Filled;
        if (loads)
        {
            // The strip appears on the frame loop as the loaded event is raised on the Admob thread.
            _sandbox.OnFrameLoopAfter(draw.Latency, () =>
            {
                SetState(AdState.Loaded);
                Refresh();
            });
        }

        // The pump hands over Admob events before running frame work, so an OnAdLoaded handler can
        // still find the state Loading.
        _sandbox.OnAdmobThreadAfter(draw.Latency, () =>
        {
            if (loads)
            {
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                // Set before the event, so a handler can call LoadAd again straight away.
                SetState(AdState.Failed);
                OnAdFailedToLoad?.Invoke(this, valid ? AdmobErrors.NoFill() : AdmobErrors.InvalidAdUnit(AdUnitId));
            }
        });
    }

    public void Hide() => SetHidden(true);

    public void Show() => SetHidden(false);

    public override string ToString() => $"Admob banner {LogText.Of(AdUnitId)} ({_state})";

    private void SetHidden(bool hidden)
    {
        lock (_gate)
        {
            _hidden = hidden;
        }

        _sandbox.OnFrameLoopNow(Refresh);
    }

    /// <summary>Frame loop: the strip follows the loaded and hidden state.</summary>
    private void Refresh()
    {
        bool visible;
        lock (_gate)
        {
            visible = _state == AdState.Loaded && !_hidden;
        }

        // Made at the first visible refresh, then kept; hiding only toggles it.
        if (visible && _strip is null)
        {
            _strip = _sandbox.CreateBannerStrip("Admob", AdUnitId, Pressed);
            _strip.Place(_position == AdmobPosition.Top);
        }

        _strip?.SetVisible(visible);
    }

    private void Pressed()
    {
        // Delay 0 means the pump's next pass, after the press has returned.
        _sandbox.OnAdmobThreadAfter(0, () => OnAdOpening?.Invoke(this, EventArgs.Empty));
        _sandbox.OnAdmobThreadAfter(_sandbox.Settings.BannerReturnDelay, () => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    private void SetState(AdState state)
    {
        lock (_gate)
        {
            _state = state;
        }
    }
}
