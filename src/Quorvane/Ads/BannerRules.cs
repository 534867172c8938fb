using Quorvane.Engine.Core;
using Quorvane.UI;

namespace Quorvane.Ads;

/// <summary>When a banner that has just loaded must stay hidden.</summary>
public static class BannerRules
{
    /// <summary>
    /// The more-games panel is open, or no interface manager exists (the more-games scene shows): the banner stays
    /// hidden until the next <c>BannerShow</c>. A scene without a more-games panel counts as one where it is closed.
    /// </summary>
    public static bool KeepHidden()
    {
        var ui = UIManager.instance;
        if (!GameObject.Alive(ui))
        {
            return true;
        }

        return ui!.moreAppPanel is { ActiveInHierarchy: true };
    }
}
