/*
 * Checks scene changes by index, by name and by reload, both direct and as a sequence run on a
 * component. A load takes effect in a later frame, so the tests keep a reference to an object of
 * the old scene, request the load, step frames and then ask whether that object is still alive.
 * Scene 0 is the one with a UIManager, which lets its presence show which scene was built. Refused
 * requests are recognised by one warning text, counted in the captured log.
 */
using System.Collections;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Sequences;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.UI;

public sealed class LevelLoaderTests
{
    private const string Invalid = "LEVELLOADER LoadLevel Error: invalid scene specified";

    /// <summary>
    /// The build holds scenes 0 and 1, so -1 and 2 are the nearest invalid values on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)] // the number of scenes in the build
    [InlineData(int.MaxValue)]
    public void An_index_outside_the_build_is_logged_and_the_scene_stays(int index)
    {
        using var game = new GameHost();
        game.RunFrames(2);
        Assert.Equal(2, game.World.Scenes.SceneCount);
        var ui = game.Ui;

        LevelLoader.LoadLevel(game.World, index);
        game.RunFrames(3);

        AssertStayed(game, ui);
    }

    /// <summary>
    /// Names must match exactly: "game" differs from "Game" only in case, and "MoreGames " only by
    /// a trailing space, yet both are refused.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    [InlineData("game")]
    [InlineData("MoreGames ")]
    public void A_name_not_in_the_build_is_logged_and_the_scene_stays(string name)
    {
        using var game = new GameHost();
        game.RunFrames(2);
        var ui = game.Ui;

        LevelLoader.LoadLevel(game.World, name);
        game.RunFrames(3);

        AssertStayed(game, ui);
    }

    /// <summary>
    /// One of index and name is null in each row, and the non-null one picks the overload. The rows
    /// for scene 0 ask for the scene already active, which must still be rebuilt.
    /// </summary>
    [Theory]
    [InlineData(1, null, 1)]
    [InlineData(null, "MoreGames", 1)]
    [InlineData(0, null, 0)]
    [InlineData(null, "Game", 0)]
    public void A_scene_of_the_build_replaces_the_current_one(int? index, string? name, int expected)
    {
        using var game = new GameHost();
        game.RunFrames(2);
        var ui = game.Ui;

        if (index is { } i)
        {
            LevelLoader.LoadLevel(game.World, i);
        }
        else
        {
            LevelLoader.LoadLevel(game.World, name!);
        }

        game.Frame();

        Assert.Equal(expected, game.World.Scenes.ActiveScene.BuildIndex);
        // The old interface must be gone even when scene 0 replaces itself, so a matching build
        // index alone would not prove that a load happened.
        Assert.False(GameObject.Alive(ui));
        Assert.Equal(expected == 0, GameObject.Alive(UIManager.instance));
        Assert.Equal(0, game.Host.LogCapture.Count(LogLevel.Warning, Invalid));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Reloading_builds_the_active_scene_again(int start)
    {
        using var game = new GameHost();
        game.RunFrames(2);
        if (start == 1)
        {
            LevelLoader.LoadLevel(game.World, 1);
            game.Frame();
        }

        // The camera serves as the marker because both scenes have one, whereas the interface is
        // missing from scene 1.
        var camera = game.World.Find(SceneNames.MainCamera)!;

        LevelLoader.ReloadLevel(game.World);
        game.Frame();

        Assert.Equal(start, game.World.Scenes.ActiveScene.BuildIndex);
        Assert.False(GameObject.Alive(camera));
        Assert.NotNull(game.World.Find(SceneNames.MainCamera));
        Assert.Equal(start == 0, GameObject.Alive(UIManager.instance));
        Assert.Equal(0, game.Host.LogCapture.Count(LogLevel.Warning, Invalid));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_async_load_of_an_invalid_index_logs_takes_one_frame_and_never_acts(int index)
    {
        using var game = new GameHost();
        game.RunFrames(2);
        var ui = game.Ui;
        var probe = KeptProbe(game);
        var acted = 0;

        var sequence = probe.StartCoroutine(LevelLoader.LoadLevelAsync(game.World, index, () => acted++));
        // The warning is there before any frame has run, yet the sequence is still running: it
        // gives up one frame before it ends.
        Assert.Equal(1, game.Host.LogCapture.Count(LogLevel.Warning, Invalid));
        Assert.True(sequence.IsRunning);

        game.Frame();
        Assert.False(sequence.IsRunning);

        // The extra frames would expose an action that runs late, after the sequence has already
        // ended.
        game.RunFrames(5);
        Assert.Equal(0, acted);
        AssertStayed(game, ui);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_async_load_on_a_kept_component_acts_once_the_scene_is_in(bool reload)
    {
        using var game = new GameHost();
        game.RunFrames(2);
        var oldUi = game.Ui;
        var probe = KeptProbe(game);
        var seen = new List<(int Scene, bool OldAlive, bool NewUi)>();

        // The action records the world at the moment it is called, not after the test's frames. A
        // reload must give (0, false, true) and a load of scene 1 (1, false, false); an action run
        // too early would still see the old interface alive.
        var sequence = probe.StartCoroutine(Load(game.World, reload, () => seen.Add((
            game.World.Scenes.ActiveScene.BuildIndex,
            GameObject.Alive(oldUi),
            GameObject.Alive(UIManager.instance)))));
        Assert.Empty(seen);

        game.RunFrames(4);

        var expected = reload ? 0 : 1;
        Assert.Equal(new[] { (expected, false, reload) }, seen);
        Assert.False(sequence.IsRunning);
        Assert.Equal(expected, game.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(0, game.Host.LogCapture.Count(LogLevel.Warning, Invalid));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_async_load_ends_with_a_component_that_the_load_replaces(bool reload)
    {
        using var game = new GameHost();
        game.RunFrames(2);
        // This probe belongs to the scene being replaced, so its sequence dies with it. The load
        // still completes, but the action after it is not reached.
        var probe = game.World.CreateObject("SceneProbe").AddComponent<SequenceProbe>();
        var acted = 0;

        var sequence = probe.StartCoroutine(Load(game.World, reload, () => acted++));
        game.RunFrames(5);

        Assert.Equal(reload ? 0 : 1, game.World.Scenes.ActiveScene.BuildIndex);
        Assert.False(GameObject.Alive(probe));
        Assert.False(sequence.IsRunning);
        Assert.Equal(0, acted);
    }

    private static IEnumerator Load(World world, bool reload, Action action) =>
        reload ? LevelLoader.ReloadLevelAsync(world, action) : LevelLoader.LoadLevelAsync(world, 1, action);

    private static SequenceProbe KeptProbe(GameHost game)
    {
        var go = game.World.CreateObject("KeptProbe");
        // Marking the object as kept lets the probe, and the sequence running on it, outlive the
        // scene change.
        game.World.DontDestroyOnLoad(go);
        return go.AddComponent<SequenceProbe>();
    }

    /// <summary>
    /// Expects exactly one warning since the game began, so call it after a single refused load.
    /// The same-instance check rules out a reload that merely produced an equivalent interface.
    /// </summary>
    private static void AssertStayed(GameHost game, UIManager ui)
    {
        Assert.Equal(1, game.Host.LogCapture.Count(LogLevel.Warning, Invalid));
        Assert.Equal(0, game.World.Scenes.ActiveScene.BuildIndex);
        Assert.True(GameObject.Alive(ui));
        Assert.Same(ui, UIManager.instance);
    }
}
