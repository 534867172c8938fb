using System.Numerics;
using Quorvane.Content;
using Quorvane.Engine.UI;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.UI;

/// <summary>The home screen's round buttons answer wherever the player sees their circle, and only there.</summary>
public sealed class RoundButtonTests
{
    public static TheoryData<string, float, float, bool> Presses()
    {
        var data = new TheoryData<string, float, float, bool>();
        foreach (var name in new[] { SceneNames.ShopButton, SceneNames.ThemeButton, SceneNames.MoreGamesButton, SceneNames.SettingsButton, SceneNames.MusicButton, SceneNames.SoundButton, SceneNames.VibrateButton, SceneNames.RateButton })
        {
            // (offset from the centre of the 120-unit circle, clicks the button)
            data.Add(name, 0, 0, true);
            data.Add(name, 56, 0, true);
            data.Add(name, 0, -56, true);
            data.Add(name, -40, 40, true);
            data.Add(name, 52, 52, false); // the corner of its square, outside the circle
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_on_the_rim_clicks_the_button_and_never_starts_a_run(string name, float dx, float dy, bool clicks)
    {
        using var game = new GameHost();
        game.RunFrames(2);
        game.OpenSettings();
        var button = game.World.Find(name)!.GetComponent<Button>()!;
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        var centre = game.World.Find(name + "Back")!.GetComponent<RectTransform>()!.GetCanvasRect().Center;

        game.Host.Click(centre + new Vector2(dx, dy));

        Assert.Equal(clicks ? 1 : 0, clicked);
        if (clicks)
        {
            Assert.False(game.Tower.isStart);
        }
    }
}
