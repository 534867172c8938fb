using Quorvane.Common;
using Quorvane.Gameplay;

namespace Quorvane.UI;

/// <summary>Colour themes: applied at every load, moved on at every sixth level, stepped by the theme controls.</summary>
public sealed partial class UIManager
{
    public Theme GetTheme()
    {
        var level = Level;
        GameLog.Info("Chage color level  :" + level + "_" + level % 6);
        if (level % 6 == 0)
        {
            CurentTheme = CurentTheme + 1;
        }

        return themes[CurentTheme];
    }

    public void SetGameTheme()
    {
        KeepStoredThemeInRange();
        var t = GetTheme();
        platformMaterial.Color = t.platfromColor;
        enemyMaterial.Color = t.enmeyColor;
        steberMaterial.Color = t.steberColor;
        skyBoxMaterial.SetColor("_Bottom", t.backGroundColor[1]);
        skyBoxMaterial.SetColor("_Top", t.backGroundColor[0]);
        ballColor = t.ballColor;
    }

    public void NextTemeButton(string task)
    {
        if (task == "+")
        {
            CurentTheme = CurentTheme + 1;
        }
        else if (task == "-")
        {
            CurentTheme = CurentTheme - 1;
        }

        SetGameTheme();
        BallColorChange();
    }

    public void BallColorChange()
    {
        var ball = World.FindObjectOfType<Ball>();
        if (ball is null)
        {
            return;
        }

        ball.renderer.Material.Color = GetTheme().ballColor;
        ball.SetColor();
    }

    /// <summary>A stored index from a version with more themes is wrapped like a write, and stored.</summary>
    private void KeepStoredThemeInRange()
    {
        var stored = CurentTheme;
        if (stored < 0 || stored >= themes.Length)
        {
            CurentTheme = stored;
        }
    }
}
