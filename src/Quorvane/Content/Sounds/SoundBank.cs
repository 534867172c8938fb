using Quorvane.Engine.Audio;

namespace Quorvane.Content.Sounds;

/// <summary>
/// The game's sounds, synthesized by our own code on first use and kept for the process. The same samples come out
/// on every run.
/// </summary>
public static class SoundBank
{
    private static readonly AudioClip?[] Cache = new AudioClip?[Enum.GetValues<SoundKind>().Length];
    private static readonly Lock Gate = new();

    public static AudioClip ButtonClick => Get(SoundKind.ButtonClick);

    public static AudioClip Jump => Get(SoundKind.Jump);

    public static AudioClip Destroy => Get(SoundKind.Destroy);

    public static AudioClip GameOver => Get(SoundKind.GameOver);

    public static AudioClip LevelComplete => Get(SoundKind.LevelComplete);

    public static AudioClip Coin => Get(SoundKind.Coin);

    /// <summary>The background loop; play it with Loop set.</summary>
    public static AudioClip Music => Get(SoundKind.Music);

    public static AudioClip Get(SoundKind kind)
    {
        var index = (int)kind;
        if ((uint)index >= (uint)Cache.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a sound of the game.");
        }

        lock (Gate)
        {
            return Cache[index] ??= Generate(kind);
        }
    }

    /// <summary>A fresh synthesis, bypassing the cache.</summary>
    internal static AudioClip Generate(SoundKind kind) => kind switch
    {
        SoundKind.ButtonClick => EffectRecipes.ButtonClick(),
        SoundKind.Jump => EffectRecipes.Jump(),
        SoundKind.Destroy => EffectRecipes.Destroy(),
        SoundKind.GameOver => EffectRecipes.GameOver(),
        SoundKind.LevelComplete => EffectRecipes.LevelComplete(),
        SoundKind.Coin => EffectRecipes.Coin(),
        SoundKind.Music => MusicRecipe.Create(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a sound of the game."),
    };
}
