/*
 * Simulates a video and banner ad network inside the game, taking the fill and latency of each
 * load from the shared AdSandbox. Load, Show and LoadBanner first go through WaitsForInit, then
 * check _init and the placement name, and report the outcome through OnFrameLoopAfter. StartLoad
 * is where a video placement becomes Loading; initialisation, Load, the closing of a show and the
 * retry after no fill lead there. The banner keeps its own state and strip: LoadBanner has to end
 * with a fill before ShowBanner puts anything up.
 */
using Quorvane.Platform.Ads;

namespace Quorvane.Sandbox;

/// <summary>
/// The Ovanta network's sandbox. Once initialised with a seven-digit game identifier it caches its two video
/// placements by itself, loads a shown one again, and tries a failed one again a few seconds later. A load, show or
/// banner load asked for while it is still initialising waits for the initialisation and runs then, as the real
/// SDK's calls do. Every listener callback is delivered on the frame loop after the call that caused it has returned.
/// </summary>
internal sealed class OvantaSandbox : IOvantaSdk
{
    private readonly AdSandbox _sandbox;
    private readonly OvantaPlacement _interstitial;
    private readonly OvantaPlacement _rewarded;
    private readonly List<Action> _afterInit = new();
    private InitState _init;
    /// <summary>
    /// Tracks the load, not visibility: a banner hidden without destroy stays Loaded and can be
    /// shown again without a new load.
    /// </summary>
    private AdState _banner = AdState.New;
    private bool _bannerAtTop;
    private BannerStrip? _bannerStrip;

    public OvantaSandbox(AdSandbox sandbox)
    {
        _sandbox = sandbox;
        _interstitial = new OvantaPlacement(sandbox.Settings.OvantaInterstitialPlacement, rewarded: false);
        _rewarded = new OvantaPlacement(sandbox.Settings.OvantaRewardedPlacement, rewarded: true);
    }

    private enum InitState
    {
        None,
        Initializing,
        Ready,
        Failed,
    }

    private string BannerPlacement => _sandbox.Settings.OvantaBannerPlacement;

    public void Initialize(string gameId, bool testMode, IOvantaInitializationListener listener)
    {
        // Failed is not in this test, so a refused game id can be followed by another attempt. A
        // repeated call during or after a good initialisation is logged, and its listener hears
        // nothing.
        if (_init is InitState.Initializing or InitState.Ready)
        {
            _sandbox.Info("Ovanta sandbox: already initialised");
            return;
        }

        _init = InitState.Initializing;
        var valid = AdIdentifiers.IsOvantaGameId(gameId);
        _sandbox.Info($"Ovanta sandbox: initialising game {gameId}, test mode {testMode}");
        _sandbox.OnFrameLoopAfter(0, () =>
        {
            if (!valid)
            {
                _init = InitState.Failed;
                listener?.OnInitializationFailed(OvantaInitializationError.InvalidArgument, $"Game id '{gameId}' is not a seven-digit number.");
            }
            else
            {
                _init = InitState.Ready;
                // _init is already Ready here, so a Load made inside the callback starts at once;
                // the StartLoad below then finds that placement Loading and returns.
                listener?.OnInitializationComplete();
                StartLoad(_interstitial);
                StartLoad(_rewarded);
            }

            // What was asked for meanwhile runs now, in order: against a ready network, or failing as uninitialised.
            var waiting = _afterInit.ToArray();
            // Emptied before the calls run: if OnInitializationFailed started a new Initialize,
            // the state is Initializing again and each call puts itself back in this list while
            // the copy is walked.
            _afterInit.Clear();
            foreach (var call in waiting)
            {
                call();
            }
        });
    }

    public void Load(string placementId, IOvantaLoadListener listener)
    {
        if (WaitsForInit(() => Load(placementId, listener)))
        {
            return;
        }

        var placement = Find(placementId);
        if (_init != InitState.Ready || placement is null)
        {
            var (error, message) = _init != InitState.Ready
                ? (OvantaLoadError.Initialization, "The network is not initialised.")
                : (OvantaLoadError.InvalidArgument, $"No video placement named '{placementId}'.");
            _sandbox.OnFrameLoopAfter(0, () => listener?.OnAdFailedToLoad(placementId, error, message));
            return;
        }

        if (placement.State == AdState.Loaded)
        {
            _sandbox.OnFrameLoopAfter(0, () => listener?.OnAdLoaded(placementId));
            return;
        }

        if (listener is not null)
        {
            // Joins the load under way or the one started below. StartLoad answers the whole list
            // once and clears it, so a listener does not hear of the automatic retry unless it
            // asks again.
            placement.Waiting.Add(listener);
        }

        // After a no-fill this loads at once instead of waiting for the retry, which returns early
        // if it then finds the placement Loading or Loaded.
        if (placement.State != AdState.Loading)
        {
            StartLoad(placement);
        }
    }

    public void Show(string placementId, IOvantaShowListener? listener)
    {
        if (WaitsForInit(() => Show(placementId, listener)))
        {
            return;
        }

        var placement = Find(placementId);
        // Null unless the network is ready and the name is known. The tests below rule out both
        // cases before they reach screen! and placement.State, so their order must stay.
        var screen = _init == InitState.Ready && placement is not null ? _sandbox.FullScreen : null;
        (OvantaShowError Error, string Message)? failure =
            _init != InitState.Ready ? (OvantaShowError.NotInitialized, "The network is not initialised.")
            : placement is null ? (OvantaShowError.InvalidArgument, $"No video placement named '{placementId}'.")
            : screen!.Showing ? (OvantaShowError.AlreadyShowing, "Another full-screen ad is on screen.")
            : placement.State != AdState.Loaded ? (OvantaShowError.NotReady, $"Placement '{placementId}' is not ready.")
            : null;
        if (failure is { } f)
        {
            _sandbox.OnFrameLoopAfter(0, () => listener?.OnShowFailure(placementId, f.Error, f.Message));
            return;
        }

        screen!.Present(
            new FullScreenShow
            {
                Owner = placement!,
                Network = "Ovanta",
                Format = placement!.Rewarded ? "Rewarded video" : "Interstitial",
                Identifier = placementId,
                Rewarded = placement.Rewarded,
                Clicked = () => _sandbox.OnFrameLoopAfter(0, () => listener?.OnShowClick(placementId)),
                Closed = earned =>
                {
                    // An interstitial counts as completed however it is closed; a rewarded video
                    // closed with earned false gives Skipped.
                    var state = !placement.Rewarded || earned ? OvantaShowCompletionState.Completed : OvantaShowCompletionState.Skipped;
                    _sandbox.OnFrameLoopAfter(0, () => listener?.OnShowComplete(placementId, state));
                    StartLoad(placement);
                },
            },
            _sandbox.Now);
        // Leaving Loaded uses up the cached ad: another Show is refused, and the StartLoad at
        // closing is not stopped by its own Loaded check.
        placement.State = AdState.Shown;
        _sandbox.OnFrameLoopAfter(0, () => listener?.OnShowStart(placementId));
    }

    public void SetBannerPosition(OvantaBannerPosition position)
    {
        // Kept even when no strip exists yet, for ShowBanner to apply. A position other than
        // TopCenter counts as not at the top.
        _bannerAtTop = position == OvantaBannerPosition.TopCenter;
        _bannerStrip?.Place(_bannerAtTop);
    }

    public void LoadBanner(string placementId, OvantaBannerLoadOptions options)
    {
        if (WaitsForInit(() => LoadBanner(placementId, options)))
        {
            return;
        }

        if (_init != InitState.Ready || !string.Equals(placementId, BannerPlacement, StringComparison.Ordinal))
        {
            var message = _init != InitState.Ready ? "The network is not initialised." : $"No banner placement named '{placementId}'.";
            _sandbox.OnFrameLoopAfter(0, () => options?.ErrorCallback?.Invoke(message));
            return;
        }

        if (_banner == AdState.Loading)
        {
            _sandbox.Info("Ovanta sandbox: banner already loading");
            return;
        }

        _banner = AdState.Loading;
        var draw = _sandbox.DrawLoad(AdNetwork.Ovanta);
        _sandbox.OnFrameLoopAfter(draw.Latency, () =>
        {
            if (draw.Filled)
            {
                _banner = AdState.Loaded;
                options?.LoadCallback?.Invoke();
            }
            else
            {
                // Unlike the videos, a banner is not retried: the caller has to ask again.
                _banner = AdState.Failed;
                options?.ErrorCallback?.Invoke("No fill: the test network has no banner to show.");
            }
        });
    }

    public void ShowBanner(string placementId)
    {
        // This call does not wait for initialisation, and with no listener to tell, a refusal goes
        // to the log.
        if (_banner != AdState.Loaded || !string.Equals(placementId, BannerPlacement, StringComparison.Ordinal))
        {
            _sandbox.Info($"Ovanta sandbox: banner {placementId} not shown: the banner is {_banner}");
            return;
        }

        // One strip is made and reused until HideBanner destroys it.
        _bannerStrip ??= _sandbox.CreateBannerStrip("Ovanta", placementId, () => _sandbox.Info("Ovanta sandbox: banner pressed"));
        _bannerStrip.Place(_bannerAtTop);
        _bannerStrip.SetVisible(true);
    }

    public void HideBanner(bool destroy = false)
    {
        _bannerStrip?.SetVisible(false);
        if (destroy)
        {
            _bannerStrip?.Destroy();
            _bannerStrip = null;
            // With the strip gone and the state New, a LoadBanner must fill before the banner can
            // show again.
            _banner = AdState.New;
        }
    }

    /// <summary>True when the network is initialising: <paramref name="call"/> is kept until it is done.</summary>
    private bool WaitsForInit(Action call)
    {
        if (_init != InitState.Initializing)
        {
            return false;
        }

        _afterInit.Add(call);
        return true;
    }

    /// <summary>
    /// Names match exactly, case included; an unknown one gives null, which Load and Show turn into
    /// InvalidArgument.
    /// </summary>
    private OvantaPlacement? Find(string placementId) =>
        string.Equals(placementId, _interstitial.Name, StringComparison.Ordinal) ? _interstitial
        : string.Equals(placementId, _rewarded.Name, StringComparison.Ordinal) ? _rewarded
        : null;

    /// <summary>Caches a placement; a load that does not fill tries again after the retry delay.</summary>
    private void StartLoad(OvantaPlacement placement)
    {
        // Several paths can start the same placement, and this keeps it to one load at a time.
        if (placement.State is AdState.Loading or AdState.Loaded)
        {
            return;
        }

        placement.State = AdState.Loading;
        var draw = _sandbox.DrawLoad(AdNetwork.Ovanta);
        _sandbox.OnFrameLoopAfter(draw.Latency, () =>
        {
            // Set before the listeners run, so a Show from inside OnAdLoaded finds the ad Loaded,
            // and a Load from inside OnAdFailedToLoad starts a new one.
            placement.State = draw.Filled ? AdState.Loaded : AdState.Failed;

            // A listener may ask for the placement again from inside its callback.
            var waiting = placement.Waiting.ToArray();
            placement.Waiting.Clear();
            foreach (var listener in waiting)
            {
                if (draw.Filled)
                {
                    listener.OnAdLoaded(placement.Name);
                }
                else
                {
                    listener.OnAdFailedToLoad(placement.Name, OvantaLoadError.NoFill, $"No fill for '{placement.Name}'.");
                }
            }

            if (!draw.Filled)
            {
                _sandbox.OnFrameLoopAfter(_sandbox.Settings.OvantaRetryDelay, () => StartLoad(placement));
            }
        });
    }
}
