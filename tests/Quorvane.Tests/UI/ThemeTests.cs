/*
 * Checks how the theme index is stored, stepped, wrapped and applied to the shared materials, the
 * ball and the draw list. Tests seed the level and theme in the store before GameHost starts, run
 * a frame so that the load applies them, then act and compare through AssertTheme. Loading a level
 * divisible by six moves the theme on by itself, so the expected index depends on the level as
 * well as on the stored value.
 */
using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.UI;

/// <summary>
/// The theme index lives in the store under "CurentTheme", and the key must be spelled exactly so.
/// Tests that leave "Level" unset start on a level that does not move the theme, so the seeded
/// index is the one they see.
/// </summary>
public sealed class ThemeTests
{
    [Fact]
    public void The_theme_moves_on_at_every_load_of_a_sixth_level()
    {
        // No theme is seeded, so the run starts from index 0.
        using var game = new GameHost(prepareStore: s => s.SetInt("Level", 5));
        game.Frame();
        AssertTheme(game, 0);

        // Level 5 won: level 6 loads with the next theme.
        game.ReachGoal();
        game.RunSeconds(1);
        game.Click(SceneNames.NextLevelButton);
        game.Frame();
        Assert.Equal("6", game.Ui.curentLevelText.Text);
        AssertTheme(game, 1);

        // Level 6 lost and retried: one more.
        game.LoseRun();
        game.RunSeconds(5.8f);
        game.Click(SceneNames.RestartButton);
        game.Frame();
        Assert.Equal("6", game.Ui.curentLevelText.Text);
        // It is the load that counts, not the win: level 6 has now loaded twice, so the index has
        // gone from 0 to 2. Level 7 is no multiple of six and leaves it there.
        AssertTheme(game, 2);

        // Level 6 won: level 7 keeps it.
        game.ReachGoal();
        game.RunSeconds(1);
        game.Click(SceneNames.NextLevelButton);
        game.Frame();
        Assert.Equal("7", game.Ui.curentLevelText.Text);
        AssertTheme(game, 2);
    }

    [Theory]
    [MemberData(nameof(EveryTheme.Indexes), MemberType = typeof(EveryTheme))]
    public void The_stored_theme_colours_the_tower_the_sky_and_the_ball(int theme)
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("CurentTheme", theme));
        game.Frame();
        var t = game.Ui.themes[theme];

        AssertTheme(game, theme);
        // The scene's renderers are read as well as the shared materials, because a ring holding a
        // material of its own would keep an old colour while AssertTheme still passed.
        var renderers = game.Tower.GameObject.GetComponentsInChildren<MeshRenderer>();
        Assert.Contains(renderers, r => r.GameObject.Tag == Tags.Ground);
        // Every ring top but the goal's, which keeps its own gold in every theme.
        Assert.All(renderers.Where(r => r.GameObject.Tag == Tags.Ground && r.GameObject.Name != "GoalSurface"), r => Assert.Equal(t.platfromColor, r.SharedMaterial!.Color));
        Assert.All(renderers.Where(r => r.GameObject.Tag == RingFactory.EnemyTag), r => Assert.Equal(t.enmeyColor, r.SharedMaterial!.Color));
        Assert.Equal(t.ballColor, game.Ball.trailRenderer.Material.Color);
    }

    /// <summary>
    /// There are six themes, so a step forward from 5 lands on 0 and a step back from 0 lands on 5.
    /// </summary>
    [Theory]
    [InlineData("+", 5, 0)]
    [InlineData("+", 0, 1)]
    [InlineData("-", 0, 5)]
    [InlineData("-", 4, 3)]
    public void The_theme_controls_step_through_the_themes_and_wrap(string task, int before, int after)
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("CurentTheme", before));
        game.Frame();

        // The scene's theme control steps forward; nothing in it steps back.
        if (task == "+")
        {
            game.Click(SceneNames.ThemeButton);
        }
        else
        {
            game.Ui.NextTemeButton(task);
        }

        // The fallback of -1 is no valid index, so a missing key fails here instead of passing as
        // theme 0.
        Assert.Equal(after, game.Host.Store.GetInt("CurentTheme", -1));
        AssertTheme(game, after);
    }

    [Fact]
    public void A_step_on_a_sixth_level_moves_the_theme_three_times_and_splits_tower_and_ball()
    {
        // The load itself moves 5 on to 0.
        using var game = new GameHost(prepareStore: s =>
        {
            s.SetInt("Level", 12);
            s.SetInt("CurentTheme", 5);
        });
        game.Frame();
        AssertTheme(game, 0);

        game.Click(SceneNames.ThemeButton);

        var themes = game.Ui.themes;
        // From 0, one click on level 12 stores 3. The tower, the sky and the interface's ball
        // colour show theme 2, and the ball and its trail show theme 3. AssertTheme expects one
        // theme everywhere, so the parts are compared one by one.
        Assert.Equal(3, game.Host.Store.GetInt("CurentTheme", -1));
        Assert.Equal(themes[2].platfromColor, game.Ui.platformMaterial.Color);
        Assert.Equal(themes[2].backGroundColor[0], game.Ui.skyBoxMaterial.GetColor(Material.SkyTop));
        Assert.Equal(themes[2].ballColor, game.Ui.ballColor);
        Assert.Equal(themes[3].ballColor, game.Ball.renderer.Material.Color);
        Assert.Equal(themes[3].ballColor, game.Ball.trailRenderer.Material.Color);
    }

    /// <summary>
    /// Only the exact strings "+" and "-" step; "+ " with a trailing space and "--" do not. On
    /// level 6 the load takes 2 to 3, and reapplying moves the index twice more, to 5.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "", 2, 2)]
    [InlineData(1, 2, "x", 2, 2)]
    [InlineData(7, 4, "+ ", 4, 4)]
    [InlineData(3, 0, "--", 0, 0)]
    [InlineData(6, 2, "x", 3, 5)]
    public void Any_other_step_reapplies_the_theme(int level, int stored, string task, int afterLoad, int afterStep)
    {
        using var game = new GameHost(prepareStore: s =>
        {
            s.SetInt("Level", level);
            s.SetInt("CurentTheme", stored);
        });
        game.Frame();
        Assert.Equal(afterLoad, game.Ui.CurentTheme);
        // Blacking out the materials first proves that the call paints them again; otherwise the
        // colours left by the load would pass.
        game.Ui.platformMaterial.Color = Color.Black;
        game.Ui.skyBoxMaterial.SetColor(Material.SkyTop, Color.Black);
        game.Ball.renderer.Material.Color = Color.Black;

        game.Ui.NextTemeButton(task);

        Assert.Equal(afterStep, game.Host.Store.GetInt("CurentTheme", -1));
        // When the index moved during the step, tower and ball end on different themes, so only
        // the stored value is checked in that case.
        if (afterLoad == afterStep)
        {
            AssertTheme(game, afterStep);
        }
    }

    /// <summary>
    /// The wrap goes to the opposite end and is not a remainder: 9 becomes 0, where 9 modulo 6
    /// would be 3. Any negative index shown here becomes 5, the last theme.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(6, 0)]
    [InlineData(-2, 5)]
    [InlineData(-1, 5)]
    public void A_stored_theme_outside_the_themes_is_wrapped_and_stored_at_the_start(int stored, int wrapped)
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("CurentTheme", stored));
        game.Frame();

        Assert.Equal(wrapped, game.Host.Store.GetInt("CurentTheme", -1));
        AssertTheme(game, wrapped);
        Assert.Empty(game.Host.LogCapture.Errors);
    }

    [Theory]
    [MemberData(nameof(EveryTheme.Indexes), MemberType = typeof(EveryTheme))]
    public void Hazards_stand_out_from_their_rings_in_every_theme(int theme)
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("CurentTheme", theme));
        game.Frame();
        // The wrap cases in this class count on six themes, so a change in their number is caught
        // here.
        Assert.Equal(6, game.Ui.themes.Length);

        // The ratio is taken from the live materials after loading, so it judges the colours in
        // use and not only the table of themes.
        var ratio = ColorContrast.Ratio(game.Ui.platformMaterial.Color, game.Ui.enemyMaterial.Color);

        Assert.True(ratio >= ThemeBook.HazardContrast, $"theme {theme}: hazard against ring {ratio:0.00}:1");
    }

    [Theory]
    [MemberData(nameof(EveryTheme.Indexes), MemberType = typeof(EveryTheme))]
    public void Hazards_reach_the_draw_list_striped_and_in_their_themes_colour(int theme)
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("CurentTheme", theme));
        game.RunFrames(3);
        var t = game.Ui.themes[theme];

        var queue = new RenderQueue();
        Assert.True(queue.Build(game.World));
        var striped = queue.Opaque.ToArray().Where(c => c.Material.Pattern == SurfacePattern.Stripes).ToList();

        // The stripes are the second cue: only on hazards, and the hue beneath them stays the theme's.
        Assert.NotEmpty(striped);
        // Same compares references: hazards must share the one enemy material, or recolouring it
        // on a theme change would miss some of them.
        Assert.All(striped, c => Assert.Same(game.Ui.enemyMaterial, c.Material));
        Assert.All(striped, c => Assert.Equal(t.enmeyColor, c.Material.Color));
        Assert.DoesNotContain(queue.Opaque.ToArray(), c => c.Material == game.Ui.platformMaterial && c.Material.Pattern != SurfacePattern.None);

        // Another theme recolours the hazards and keeps their stripes.
        game.Click(SceneNames.ThemeButton);
        game.Frame();
        Assert.Equal(SurfacePattern.Stripes, game.Ui.enemyMaterial.Pattern);
        // The remainder covers the last theme, where a click from 5 leads to 0.
        Assert.Equal(game.Ui.themes[(theme + 1) % game.Ui.themes.Length].enmeyColor, game.Ui.enemyMaterial.Color);
    }

    /// <summary>Stored index, the four materials, the interface's ball colour and the ball itself show one theme.</summary>
    private static void AssertTheme(GameHost game, int index)
    {
        var ui = game.Ui;
        var t = ui.themes[index];
        // Here an absent key reads as 0, which lets a run with no stored theme pass as theme 0.
        Assert.Equal(index, game.Host.Store.GetInt("CurentTheme", 0));
        Assert.Equal(t.platfromColor, ui.platformMaterial.Color);
        Assert.Equal(t.enmeyColor, ui.enemyMaterial.Color);
        Assert.Equal(t.steberColor, ui.steberMaterial.Color);
        Assert.Equal(t.backGroundColor[0], ui.skyBoxMaterial.GetColor(Material.SkyTop));
        Assert.Equal(t.backGroundColor[1], ui.skyBoxMaterial.GetColor(Material.SkyBottom));
        Assert.Equal(t.ballColor, ui.ballColor);
        // The ball's renderer is checked apart from ui.ballColor because the two can hold
        // different themes after a step on a sixth level.
        Assert.Equal(t.ballColor, game.Ball.renderer.Material.Color);
    }
}
