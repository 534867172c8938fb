/*
 * Plays three runs in one process and compares the running total in ScoreManager with the best
 * score in the store, with and without a ScoreManager in the scene. StartGame prepares the host,
 * each pass scores by breaking two rings, and RestartButton reloads the scene for the next pass.
 */
using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Audio;
using Quorvane.Engine.Hosting;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.UI;

namespace Quorvane.Tests.UI;

public sealed class ScoreManagerTests
{
    private static readonly int[] RunScores = { 30, 40, 50 };

    /// <summary>
    /// With the manager the total runs on, 30 + 40 + 50 = 120, and 120 replaces a best of 0 but not
    /// one of 500. Without it the total stays 0 and the best single run, 50, is stored over 0 or
    /// 45.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 120, 120)]
    [InlineData(true, 500, 120, 500)]
    [InlineData(false, 0, 0, 50)]
    [InlineData(false, 45, 0, 50)]
    public void Three_runs_of_30_40_and_50_points(bool sceneHasScoreManager, int priorBest, int processTotal, int storedBest)
    {
        using var host = new HeadlessHost();
        host.Store.SetInt("HighScore", priorBest);
        StartGame(host, sceneHasScoreManager);
        var totals = new List<int>();
        ScoreManager.OnScoreChange += totals.Add;

        foreach (var points in RunScores)
        {
            host.RunFrames(2);
            Assert.Equal(sceneHasScoreManager, host.World.FindObjectOfType<ScoreManager>(includeInactive: true) is not null);

            // Two rings per run, far below the ball, broken as the ball breaks them.
            var rings = host.World.FindObjectsOfType<Platfroms>().OrderBy(r => r.Transform.Position.Y).Take(2).ToList();
            rings[0].maxScore = points / 2;
            // Taking the remainder keeps the sum exact even for an odd number of points.
            rings[1].maxScore = points - points / 2;
            rings[0].DestoryObject(null);
            rings[1].DestoryObject(null);
            Assert.Equal(points, UIManager.I.Score);

            UIManager.I.RestartButton();
            host.Frame();
        }

        // The score is static, so it carries over the scene reloads between runs.
        Assert.Equal(processTotal, ScoreManager.score);
        Assert.Equal(storedBest, host.Store.GetInt("HighScore", -1));
        if (sceneHasScoreManager)
        {
            // Each break reports the new total; each scene's first frame reports the total it starts from.
            Assert.Equal(new[] { 0, 15, 30, 30, 50, 70, 70, 95, 120 }, totals);
        }
        else
        {
            Assert.Empty(totals);
        }
    }

    /// <summary>The game as the app starts it; with a score manager added to its scene when asked.</summary>
    private static void StartGame(HeadlessHost host, bool withScoreManager)
    {
        host.World.Audio.Device = new RecordingAudioDevice();
        if (!withScoreManager)
        {
            GameSetup.Start(host.World, new RecordingVibration());
            return;
        }

        GameStatics.Reset();
        GameLog.Current = host.World.Log;
        host.World.Services.Set(GameSetup.WithDefaults(host.World, new GameServices { Vibration = new RecordingVibration() }));
        // The manager is added inside the scene's build step, so every reload creates it again;
        // added once from outside, it would be missing after the first restart.
        host.World.Scenes.Add(SceneNames.GameScene, w =>
        {
            GameScene.Build(w);
            w.CreateObject("ScoreManager").AddComponent<ScoreManager>();
        });
        host.World.LoadSceneNow(0);
    }
}
