/*
 * Wraps an FbAdObject, which holds the state and delivers callbacks, and adds the banner strip
 * seen on screen. LoadAd must succeed before Show does anything, and Show must run on the frame
 * loop.
 */
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Platform.Ads;

namespace Quorvane.Sandbox;

/// <summary>An Fb banner view: shown where <see cref="Show"/> asks once loaded, gone when disposed of.</summary>
internal sealed class FbBannerAd(AdSandbox sandbox, string placementId) : IFbBanner
{
    private readonly FbAdObject _ad = new(sandbox, placementId, "Banner");
    private BannerStrip? _strip;
    private bool _impressionLogged;

    public string PlacementId => _ad.PlacementId;

    public Action? AdViewDidLoad { get; set; }

    public Action<string>? AdViewDidFailWithError { get; set; }

    public Action? AdViewWillLogImpression { get; set; }

    public Action? AdViewDidClick { get; set; }

    public void Register(GameObject host) => _ad.Register(host);

    /// <summary>
    /// The handler property is read at delivery, so one assigned after this call is still heard.
    /// </summary>
    public void LoadAd() => _ad.Load(() => AdViewDidLoad?.Invoke(), e => AdViewDidFailWithError?.Invoke(e));

    public void Show(FbAdPosition position)
    {
        if (_ad.State != AdState.Loaded || !sandbox.OnFrameLoop)
        {
            sandbox.Info($"Fb sandbox: banner {LogText.Of(PlacementId)} not shown: it is {_ad.State}");
            return;
        }

        // The strip is made on the first Show and reused; later calls only move it and make it
        // visible.
        _strip ??= sandbox.CreateBannerStrip("Fb", PlacementId, () => _ad.DeliverLater(() => AdViewDidClick?.Invoke()));
        _strip.Place(position == FbAdPosition.Top);
        _strip.SetVisible(true);
        // Showing leaves the state at Loaded, so Show may repeat, but the impression is reported
        // once per banner.
        if (!_impressionLogged)
        {
            _impressionLogged = true;
            _ad.DeliverLater(() => AdViewWillLogImpression?.Invoke());
        }
    }

    public void Dispose()
    {
        // Set first, so callbacks still queued are dropped by FbAdObject.Deliver.
        _ad.State = AdState.Disposed;
        if (_strip is not null && sandbox.OnFrameLoop)
        {
            _strip.Destroy();
            _strip = null;
        }
    }

    public override string ToString() => $"Fb banner {LogText.Of(PlacementId)} ({_ad.State})";
}
