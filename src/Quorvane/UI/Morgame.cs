using Quorvane.Ads;
using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Platform;

namespace Quorvane.UI;

/// <summary>
/// The more-games scene: three promoted games, each with its store page, the swipe hint on the first visit only, and
/// the banner kept out of sight while the scene shows.
/// </summary>
public sealed class Morgame : Behaviour
{
    public GameObject? swipeindicator;
    public string promoGameOneId = AppSettings.PromotedGames[0];
    public string promoGameTwoId = AppSettings.PromotedGames[1];
    public string promoGameThreeId = AppSettings.PromotedGames[2];

    /// <summary>Stored under "MoreGameInteraction": true once the scene has been shown.</summary>
    private bool IsMoreGameFirstTime
    {
        get => StoredKeys.MoreGameInteraction.Read(World.Store) != 0;
        set => StoredKeys.MoreGameInteraction.Write(World.Store, value ? 1 : 0);
    }

    protected override void OnEnable()
    {
        AdManager()?.BannerHide();
        swipeindicator?.SetActive(!IsMoreGameFirstTime);
        IsMoreGameFirstTime = true;
    }

    protected override void OnDisable() => AdManager()?.BannerShow();

    public void CloseButton()
    {
        AdManager()?.BannerShow();
        World.Scenes.LoadScene(0);
    }

    public void PromoGameOne() => Open(promoGameOneId);

    public void PromoGameTwo() => Open(promoGameTwoId);

    public void PromoGameThree() => Open(promoGameThreeId);

    private void Open(string packageId)
    {
        var services = GameServices.Of(World);
        StoreLinks.Open(services.Links, services.StoreHost, packageId, World.Log);
    }

    // At quit the kept ad manager may already be gone: the banner calls are then skipped without an error.
    private static ADSManager? AdManager() => GameObject.Alive(ADSManager.instance) ? ADSManager.instance : null;
}
