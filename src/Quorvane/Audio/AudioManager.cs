/*
 * Plays the background music and short effects and keeps the music, effect and vibration switches.
 * Awake registers the component as the shared instance, and Start reads the switches from the
 * store before any music begins. The three Play overloads differ in where the sound lives: at a
 * point in the world, on one shared source, or on a holder object made for that sound. The ON_OFF
 * methods flip a switch, hand the new state back through the ref argument and store it.
 */
using System.Numerics;
using Quorvane.Common;
using Quorvane.Engine.Audio;
using Quorvane.Engine.Core;
using Quorvane.Platform;

namespace Quorvane.Audio;

/// <summary>
/// A self-contained audio and vibration component: music, five effects played three ways, and switches kept in
/// memory and stored inverted (0 or absent on, 1 off).
/// </summary>
public sealed class AudioManager : Behaviour
{
    public static AudioManager? instance;

    public GameObject? oneShotHolder;
    public AudioSource? oneShotAudioSource;
    public AudioSource? bgAudioSource;
    public AudioClip? bgMusic;
    public AudioClip? ballJumpSound;
    public AudioClip? platfromDestorySound;
    public AudioClip? gameOverSound;
    public AudioClip? buttonClickSound;
    public AudioClip? levelCompleteSound;
    public float musicVolume = 1;
    public float sfxVolume = 1;
    public bool isMusic = true;
    public bool isSFX = true;
    public bool isVibration = true;

    public static AudioManager I
    {
        get => Singleton.Get(instance, "Audiomanager is null");
        set => Singleton.Register(ref instance, value);
    }

    protected override void Awake() => I = this;

    protected override void Start()
    {
        var store = World.Store;
        // Stored 0 reads as on and any other value as off. The writers below keep to the same
        // inverted form, so both sides must change together.
        isSFX = StoredKeys.SfxState.Read(store) == 0;
        isMusic = StoredKeys.MusicState.Read(store) == 0;
        isVibration = StoredKeys.VibrationState.Read(store) == 0;
        // Music starts here only if both switches are on: isSFX is tested now and isMusic inside
        // BGMusicPlay.
        if (isSFX)
        {
            BGMusicPlay(bgMusic);
        }
    }

    /// <summary>
    /// Gives null both for an unknown type and for a clip that was not assigned, so callers must
    /// check before playing.
    /// </summary>
    public AudioClip? GetSound(AudioType audioType) => audioType switch
    {
        AudioType.ButtonClickSound => buttonClickSound,
        AudioType.JumpSound => ballJumpSound,
        AudioType.PlatformDestorySound => platfromDestorySound,
        AudioType.GameOverSound => gameOverSound,
        AudioType.LevelCompleteSound => levelCompleteSound,
        _ => null,
    };

    public void Play(AudioType type, Vector3 position, float volume)
    {
        var clip = GetSound(type);
        if (!isSFX || clip is null)
        {
            return;
        }

        // The product is clamped, so with sfxVolume 1 a volume of 1.5 plays at 1, and with
        // sfxVolume 0.5 the same volume plays at 0.75.
        World.Audio.PlayClipAtPoint(clip, position, Math.Clamp(sfxVolume * volume, 0, 1));
    }

    public void Play(AudioType type)
    {
        if (!isSFX)
        {
            return;
        }

        // The holder is made on first use and then shared. Alive is asked, not just null, because
        // a destroyed scene object can still be referenced by these fields; losing either one
        // builds both anew.
        if (!GameObject.Alive(oneShotHolder) || !GameObject.Alive(oneShotAudioSource))
        {
            oneShotHolder = World.CreateObject("Sound");
            oneShotAudioSource = oneShotHolder.AddComponent<AudioSource>();
        }

        oneShotAudioSource!.Volume = sfxVolume;
        var clip = GetSound(type);
        if (clip is not null)
        {
            oneShotAudioSource.PlayOneShot(clip);
        }
    }

    /// <summary>
    /// Gives each sound its own source, so its volume does not touch sounds that are already
    /// playing.
    /// </summary>
    public void Play(AudioType type, float volume)
    {
        var clip = GetSound(type);
        if (!isSFX || clip is null)
        {
            return;
        }

        var holder = World.CreateObject("Sound");
        var source = holder.AddComponent<AudioSource>();
        // Only the argument is clamped here, before the multiplication: with sfxVolume 0.5 a
        // volume of 1.5 gives 0.5, where the positional overload gives 0.75.
        source.Volume = sfxVolume * Math.Clamp(volume, 0, 1);
        source.PlayOneShot(clip);
        // The delay is the clip's length, so the holder lasts until the sound has ended and
        // holders do not pile up.
        World.Destroy(holder, clip.Length);
    }

    /// <summary>
    /// The value passed in is ignored; state only receives the result of the flip.
    /// </summary>
    public void MusicON_OFF(ref bool state)
    {
        isMusic = !isMusic;
        // Must follow the flip, since ChangeMusic reads isMusic to decide between starting and
        // stopping.
        ChangeMusic();
        state = isMusic;
        StoredKeys.MusicState.Write(World.Store, isMusic ? 0 : 1);
    }

    public void SfxON_OFF(ref bool state)
    {
        isSFX = !isSFX;
        state = isSFX;
        StoredKeys.SfxState.Write(World.Store, isSFX ? 0 : 1);
    }

    public void VibrationON_OFF(ref bool state)
    {
        isVibration = !isVibration;
        state = isVibration;
        StoredKeys.VibrationState.Write(World.Store, isVibration ? 0 : 1);
    }

    public void Vibrate()
    {
        if (isVibration)
        {
            GameServices.Of(World).Vibration.Vibrate(20);
        }
    }

    public void Destroy() => World.DestroyImmediate(GameObject);

    internal static void ResetStatics() => instance = null;

    private void ChangeMusic()
    {
        if (isMusic)
        {
            BGMusicPlay(bgMusic);
        }
        else
        {
            bgAudioSource?.Stop();
        }
    }

    /// <summary>
    /// Starts the clip from the beginning at musicVolume. A switched-off state, a missing source or
    /// a missing clip makes it do nothing.
    /// </summary>
    private void BGMusicPlay(AudioClip? clip)
    {
        if (!isMusic || bgAudioSource is null || clip is null)
        {
            return;
        }

        bgAudioSource.Stop();
        bgAudioSource.Clip = clip;
        bgAudioSource.Volume = musicVolume;
        bgAudioSource.Play();
    }
}
