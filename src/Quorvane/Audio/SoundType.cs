/*
 * Numbers serve as indexes into SoundManager.sounds, so both must keep the same order.
 */
namespace Quorvane.Audio;

public enum SoundType
{
    ButtonClickSound = 0,
    JumpSound = 1,
    DestroySound = 2,
    GameOverSound = 3,
    LevelCompleteSound = 4,
    CoinSound = 5,
}
