/*
 * Selects a clip in AudioManager.GetSound; a value without a case there gives null.
 */
namespace Quorvane.Audio;

public enum AudioType
{
    ButtonClickSound = 0,
    JumpSound = 1,
    PlatformDestorySound = 2,
    GameOverSound = 3,
    LevelCompleteSound = 4,
}
