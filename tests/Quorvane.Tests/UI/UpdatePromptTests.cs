/*
 * Feeds remote version strings straight to CheckUpdateAvialable and checks whether the update
 * panel shows, what it says and what its controls do. The panel starts hidden after two frames,
 * and each call may show or hide it, so state carries over between calls within a test. Link
 * opening is recorded by a replaced service.
 */
using Quorvane.Content;
using Quorvane.Platform;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.UI;

/// <summary>The update prompt, decided by the remote version against the app's own "1.0.0".</summary>
public sealed class UpdatePromptTests
{
    /// <summary>
    /// The text stops at the "V" so that the remote version and the closing size tag can be added.
    /// </summary>
    private const string Prompt = "<color=yellow>New Update !</color>\n <size=60> We've made changes to the game that will improve your experience\nV";

    /// <summary>
    /// The test is for difference and not for order, so 0.9.9 prompts just as 1.0.1 does. Markup is
    /// refused because the version is placed inside rich text.
    /// </summary>
    [Theory]
    [InlineData("absent", "", false)]
    [InlineData("three characters", "1.2", false)]
    [InlineData("equal", "1.0.0", false)]
    [InlineData("higher", "1.0.1", true)]
    [InlineData("lower", "0.9.9", true)]
    [InlineData("a suffix", "1.0.0-RC", true)]
    [InlineData("markup", "<size=300>9.9.9", false)]
    [InlineData("overlong", "1.0.0.0.0.0.0.0.0.0.0.0.0.0.0.0.0.0", false)]
    public void The_prompt_shows_for_any_other_plain_version_of_five_characters_or_more(string what, string remote, bool shown)
    {
        using var game = new GameHost();
        game.RunFrames(2);
        // The rows are written against this version; if it changed, the "equal" row would no
        // longer be equal.
        Assert.Equal(AppSettings.Version, GameServices.Of(game.World).App.Version);
        Assert.False(game.Ui.updatePanel!.ActiveSelf);

        game.Ui.CheckUpdateAvialable(remote);

        Assert.True(shown == game.Ui.updatePanel.ActiveInHierarchy, what);
        if (shown)
        {
            Assert.Equal(Prompt + remote + "</size>", game.Ui.updateMessageText!.Text);
        }

        // The received value is logged in every row, including those that show no prompt.
        Assert.Contains(game.Host.LogCapture.Lines, l => l.Message == "remotVersionData:" + remote + " Length:" + remote.Length);
    }

    [Fact]
    public void Equal_versions_hide_a_prompt_left_from_before_and_the_close_control_hides_it_too()
    {
        using var game = new GameHost();
        game.RunFrames(2);
        game.Ui.CheckUpdateAvialable("2.0.0");
        Assert.True(game.Ui.updatePanel!.ActiveInHierarchy);

        game.Click(SceneNames.CloseUpdateButton);
        Assert.False(game.Ui.updatePanel.ActiveInHierarchy);

        game.Ui.CheckUpdateAvialable("2.0.0");
        // An equal version must actively close the open panel; merely not opening it would leave
        // the old prompt up.
        game.Ui.CheckUpdateAvialable("1.0.0");
        Assert.False(game.Ui.updatePanel.ActiveInHierarchy);
    }

    [Fact]
    public void The_update_control_opens_this_apps_store_page_and_a_press_on_the_prompt_never_reaches_the_tower()
    {
        var opened = new List<Uri>();
        using var game = new GameHost();
        game.World.Services.Replace(GameServices.Of(game.World) with { Links = new RecordingLinks(opened) });
        game.RunFrames(2);
        game.Ui.CheckUpdateAvialable("2.0.0");

        // With the prompt open, a drag across the screen must leave the run unstarted.
        game.Host.Drag(new System.Numerics.Vector2(200, 1500), new System.Numerics.Vector2(900, 1500), frames: 8);
        Assert.False(game.Tower.isStart);
        game.Click(SceneNames.UpdateButton);

        Assert.Equal(new[] { "https://apps.quorvane.example/store/apps/details?id=com.quorvane.game" }, opened.Select(u => u.AbsoluteUri));
    }
}
