/*
 * Takes one Admob test ad from load to close. LoadAd draws a fill and a latency, and the answer
 * comes later on the Admob thread as OnAdLoaded or OnAdFailedToLoad. Show moves to the frame loop,
 * where a FullScreenShow is handed to the shared full-screen view; the view's callbacks then
 * return through Raise to the Admob thread. Show succeeds only once a load has been answered with
 * a fill.
 */
using Quorvane.Common;
using Quorvane.Platform.Ads;

namespace Quorvane.Sandbox;

/// <summary>
/// An Admob interstitial or rewarded ad object: loaded once, shown once. Its events are raised on the Admob thread;
/// its calls may come from any thread, and what they change on screen is done on the frame loop.
/// </summary>
internal sealed class AdmobFullScreenAd : IAdmobInterstitial, IAdmobRewarded
{
    private readonly AdSandbox _sandbox;
    private readonly bool _rewarded;
    /// <summary>
    /// Guards writes to _state, which the caller's thread, the Admob thread and the frame loop all
    /// change.
    /// </summary>
    private readonly object _gate = new();
    private AdState _state = AdState.New;

    public AdmobFullScreenAd(AdSandbox sandbox, string adUnitId, bool rewarded)
    {
        _sandbox = sandbox;
        _rewarded = rewarded;
        AdUnitId = adUnitId ?? "";
    }

    public event EventHandler? OnAdLoaded;

    public event EventHandler<AdmobLoadErrorEventArgs>? OnAdFailedToLoad;

    public event EventHandler? OnAdOpening;

    public event EventHandler<AdmobErrorEventArgs>? OnAdFailedToShow;

    public event EventHandler<AdmobReward>? OnUserEarnedReward;

    public event EventHandler? OnAdClosed;

    public string AdUnitId { get; }

    private string Format => _rewarded ? "Rewarded video" : "Interstitial";

    public void LoadAd(AdmobRequest request)
    {
        lock (_gate)
        {
            // An ad object shows once; a used one takes no new load.
            if (_state is AdState.Loading or AdState.Loaded or AdState.Showing or AdState.Shown)
            {
                _sandbox.Info($"Admob sandbox: {Format} {LogText.Of(AdUnitId)} is {_state}; load ignored");
                return;
            }

            // Set under the same lock as the check, so two simultaneous calls cannot both start a
            // load. New and Failed get this far, so a failed ad may be loaded again.
            _state = AdState.Loading;
        }

        var draw = _sandbox.DrawLoad(AdNetwork.Admob);
        // A malformed id still takes a draw and waits out its latency; it then fails with code 1
        // even if the draw was filled.
        var valid = AdIdentifiers.IsAdmobAdUnit(AdUnitId);
        _sandbox.OnAdmobThreadAfter(draw.Latency, () =>
        {
            if (valid && draw.Filled)
            {
                // The state changes before the event, so a handler that calls IsLoaded or Show
                // finds the ad ready.
                SetState(AdState.Loaded);
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                SetState(AdState.Failed);
                OnAdFailedToLoad?.Invoke(this, valid ? AdmobErrors.NoFill() : AdmobErrors.InvalidAdUnit(AdUnitId));
            }
        });
    }

    public bool IsLoaded()
    {
        lock (_gate)
        {
            return _state == AdState.Loaded;
        }
    }

    public void Show() => _sandbox.OnFrameLoopNow(ShowOnFrameLoop);

    public override string ToString() => $"Admob {Format} {LogText.Of(AdUnitId)} ({_state})";

    private void ShowOnFrameLoop()
    {
        if (!IsLoaded())
        {
            FailToShow("The ad is not ready to be shown.");
            return;
        }

        var show = new FullScreenShow
        {
            Owner = this,
            Network = "Admob",
            Format = Format,
            Identifier = AdUnitId,
            Rewarded = _rewarded,
            RewardEarned = _rewarded ? () => Raise(() => OnUserEarnedReward?.Invoke(this, new AdmobReward("Reward", 1))) : null,
            Closed = _ =>
            {
                // The flag saying whether the reward was earned is ignored, because RewardEarned
                // has already reported it.
                SetState(AdState.Shown);
                Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
            },
        };
        var screen = _sandbox.FullScreen;
        // A refusal leaves the state at Loaded, so the same ad can be shown once the screen is
        // free.
        if (!screen.Present(show, _sandbox.Now))
        {
            FailToShow("Another full-screen ad is already showing.");
            return;
        }

        SetState(AdState.Showing);
        Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    private void FailToShow(string message)
    {
        _sandbox.Info($"Admob sandbox: {Format} {LogText.Of(AdUnitId)} not shown: {message}");
        // An interstitial that cannot be shown leaves only the log line; the event is raised for
        // rewarded ads alone.
        if (_rewarded)
        {
            Raise(() => OnAdFailedToShow?.Invoke(this, new AdmobErrorEventArgs(message)));
        }
    }

    private void Raise(Action raise) => _sandbox.OnAdmobThreadAfter(0, raise);

    private void SetState(AdState state)
    {
        lock (_gate)
        {
            _state = state;
        }
    }
}
