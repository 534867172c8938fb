using Quorvane.Ads;
using Quorvane.Audio;
using Quorvane.Gameplay;
using Quorvane.Shop;
using Quorvane.UI;

namespace Quorvane.Content;

/// <summary>The state the game keeps for the whole process, reset in one place so a test starts as a fresh process would.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        Steber.ResetStatics();
        Ball.ResetStatics();
        Platfroms.ResetStatics();
        EndPoint.ResetStatics();
        UIManager.ResetStatics();
        SaveNotice.ResetStatics();
        ScoreManager.ResetStatics();
        ShopManager.ResetStatics();
        ItemButton.ResetStatics();
        SoundManager.ResetStatics();
        AudioManager.ResetStatics();
        ADSManager.ResetStatics();
        OvantaADS.ResetStatics();
        Remote.RemotConfig.ResetStatics();
        Notifications.NotifiacationManger.ResetStatics();
    }
}
