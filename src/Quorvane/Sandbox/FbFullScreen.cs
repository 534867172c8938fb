using Quorvane.Common;

namespace Quorvane.Sandbox;

/// <summary>Puts an Fb interstitial or rewarded video on screen and routes the player's presses back to it.</summary>
internal static class FbFullScreen
{
    /// <summary>
    /// Shows a loaded ad; false (and nothing on screen) when it is not loaded or another full-screen ad is up.
    /// The impression is delivered after this returns.
    /// </summary>
    public static bool Show(FbAdObject ad, object owner, bool rewarded, Action impression, Action click, Action complete, Action close)
    {
        if (ad.State != AdState.Loaded || !ad.Sandbox.OnFrameLoop)
        {
            ad.Sandbox.Info($"Fb sandbox: {ad.Format} {LogText.Of(ad.PlacementId)} not shown: it is {ad.State}");
            return false;
        }

        var screen = ad.Sandbox.FullScreen;
        var show = new FullScreenShow
        {
            Owner = owner,
            Network = "Fb",
            Format = ad.Format,
            Identifier = ad.PlacementId,
            Rewarded = rewarded,
            Clicked = () => ad.DeliverLater(click),
            RewardEarned = rewarded ? () => ad.DeliverLater(complete) : null,
            Closed = _ =>
            {
                if (!ad.Disposed)
                {
                    ad.State = AdState.Shown;
                }

                ad.DeliverLater(close);
            },
        };
        if (!screen.Present(show, ad.Sandbox.Now))
        {
            ad.Sandbox.Info($"Fb sandbox: {ad.Format} {LogText.Of(ad.PlacementId)} not shown: another full-screen ad is on screen");
            return false;
        }

        ad.State = AdState.Showing;
        ad.DeliverLater(impression);
        return true;
    }

    /// <summary>Disposing of an ad on screen takes it away without a callback.</summary>
    public static void Dispose(FbAdObject ad, object owner)
    {
        if (ad.Disposed)
        {
            return;
        }

        var wasShowing = ad.State == AdState.Showing;
        ad.State = AdState.Disposed;
        if (wasShowing && ad.Sandbox.OnFrameLoop)
        {
            ad.Sandbox.FullScreen.Dismiss(owner);
        }
    }
}
