using System.Numerics;
using Quorvane.Ads;
using Quorvane.Audio;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tweening;
using Quorvane.Platform;

namespace Quorvane.UI;

public sealed partial class UIManager
{
    /// <summary>How long the settings row's buttons take to pop in or out.</summary>
    public const float SettingPopSeconds = 0.1f;

    /// <summary>Pops each button of the settings row in or out, each judged by whether it shows now.</summary>
    public void SettingButton()
    {
        foreach (var button in settingButtons)
        {
            // A press during a pop starts the next one from where the last left off; the two never fight.
            button.KillTweens();
            if (button.ActiveInHierarchy)
            {
                var hiding = button;
                button.Transform.TweenScale(Vector3.Zero, SettingPopSeconds).SetEase(Ease.Linear).OnComplete(() => hiding.SetActive(false));
            }
            else
            {
                button.Transform.LocalScale = Vector3.Zero;
                button.SetActive(true);
                button.Transform.TweenScale(Vector3.One, SettingPopSeconds).SetEase(Ease.Linear);
            }
        }
    }

    /// <summary>The rate control: this app's store page.</summary>
    public void RateButton()
    {
        SoundManager.I.PlaySound(SoundType.ButtonClickSound);
        var services = GameServices.Of(World);
        StoreLinks.Open(services.Links, services.StoreHost, services.App.PackageId, World.Log);
    }

    /// <summary>The more-games control: the more-games scene replaces this one at the end of the frame.</summary>
    public void MoreGameButton()
    {
        World.Scenes.LoadScene(1);
        ADSManager.I.BannerHide();
    }
}
