/*
 * Adds up the points of broken rings and keeps the best total in the store. While enabled, it
 * listens to Platfroms.OnObjectDestory; ScoreIncress adds the points and then reports the new
 * total through OnScoreChange. The total is static, so it outlives a single component until
 * ResetStatics clears it.
 */
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Gameplay;

namespace Quorvane.UI;

/// <summary>A running score total for the whole process, fed by the rings' break event.</summary>
public sealed class ScoreManager : Behaviour
{
    public static int score;

    public static event Action<int>? OnScoreChange;

    public int Score
    {
        get => score;
        set
        {
            score = value;
            // Only a strictly higher total is stored: with a best of 100, reaching 100 writes
            // nothing and 120 writes 120.
            if (score > HighScore)
            {
                HighScore = value;
            }
        }
    }

    public int HighScore
    {
        get => StoredKeys.HighScore.Read(World.Store);
        set => StoredKeys.HighScore.Write(World.Store, value);
    }

    protected override void OnEnable() => Platfroms.OnObjectDestory += ScoreIncress;

    protected override void OnDisable() => Platfroms.OnObjectDestory -= ScoreIncress;

    protected override void Start() => OnScoreChange?.Invoke(score);

    public void ScoreIncress(int s)
    {
        Score = s + score;
        OnScoreChange?.Invoke(score);
    }

    internal static void ResetStatics()
    {
        score = 0;
        OnScoreChange = null;
    }
}
