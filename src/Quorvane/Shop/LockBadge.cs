using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Shop;

/// <summary>Shows a padlock on a shop item while its background shows the locked colour.</summary>
public sealed class LockBadge : Behaviour
{
    public Image background = null!;
    public GameObject badge = null!;

    protected override void LateUpdate()
    {
        var locked = background.Color.Approximately(ItemButton.LockedColor);
        if (badge.ActiveSelf != locked)
        {
            badge.SetActive(locked);
        }
    }
}
