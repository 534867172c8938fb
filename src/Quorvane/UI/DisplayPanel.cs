/*
 * Numbers the panels; the revive passes GameOverPanel to UIManager.OnePanelOFF to close it.
 */
namespace Quorvane.UI;

public enum DisplayPanel
{
    HomePanel = 0,
    ShopPanel = 1,
    GameOverPanel = 2,
    LevelCompletePanel = 3,
}
