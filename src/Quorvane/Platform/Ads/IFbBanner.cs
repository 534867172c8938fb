using Quorvane.Engine.Core;

namespace Quorvane.Platform.Ads;

/// <summary>An Fb banner view: shown at a position once loaded; it has no hide, only dispose.</summary>
public interface IFbBanner : IDisposable
{
    string PlacementId { get; }

    Action? AdViewDidLoad { get; set; }

    Action<string>? AdViewDidFailWithError { get; set; }

    Action? AdViewWillLogImpression { get; set; }

    Action? AdViewDidClick { get; set; }

    void Register(GameObject host);

    void LoadAd();

    void Show(FbAdPosition position);
}
