namespace Quorvane.Content.Sounds;

/// <summary>The game's sounds, all synthesized by <see cref="SoundBank"/>.</summary>
public enum SoundKind
{
    ButtonClick,
    Jump,
    Destroy,
    GameOver,
    LevelComplete,
    Coin,
    Music,
}
