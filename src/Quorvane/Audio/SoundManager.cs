/*
 * Holds the stored music, sound and vibration switches, applies them to the audio sources and
 * button images, and plays effects by SoundType. The store is the only copy of each switch: the
 * properties read and write it directly, and the Set methods flip the value, apply it, redraw the
 * button and then play a click. Background music depends on two switches, so a change to either
 * goes through ApplyMusic. Start brings sources and images in line with what was stored.
 */
using Quorvane.Common;
using Quorvane.Engine.Audio;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;
using Quorvane.Platform;

namespace Quorvane.Audio;

/// <summary>The player's music, sound and vibration switches, and the one way to play an effect.</summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? instance;

    public AudioSource backgroundMusic = null!;
    public AudioSource sound = null!;
    public AudioSource sound2 = null!;
    public Button musicButton = null!;
    public Button soundButton = null!;
    public Button vaibrateButton = null!;
    /// <summary>
    /// Indexed by the stored switch value: element 0 is the off image and element 1 the on image.
    /// </summary>
    public Sprite[] musicToggleSprite = Array.Empty<Sprite>();
    public Sprite[] soundToggleSprite = Array.Empty<Sprite>();
    public Sprite[] vaibrateToggleSprite = Array.Empty<Sprite>();
    /// <summary>
    /// Ordered by the numbers of SoundType; moving an entry changes which effect plays.
    /// </summary>
    public List<AudioClip> sounds = new();

    public static SoundManager I => Singleton.Get(instance, "SoundManager is Null");

    public int Music
    {
        get => StoredKeys.Music.Read(World.Store);
        set => StoredKeys.Music.Write(World.Store, value);
    }

    public int Sound
    {
        get => StoredKeys.Sound.Read(World.Store);
        set => StoredKeys.Sound.Write(World.Store, value);
    }

    public int Vaibrate
    {
        get => StoredKeys.Vaibrate.Read(World.Store);
        set => StoredKeys.Vaibrate.Write(World.Store, value);
    }

    protected override void Awake() => Singleton.Register(ref instance, this);

    protected override void Start()
    {
        soundButton.OnClick.AddListener(SetSound);
        vaibrateButton.OnClick.AddListener(SetVaibrate);
        var soundOn = Sound != 0;
        ApplyMusic();
        sound.Enabled = soundOn;
        ShowSwitch(soundButton, soundToggleSprite, Sound);
        ShowSwitch(vaibrateButton, vaibrateToggleSprite, Vaibrate);

        // The stored music switch is shown from the first frame, not only after a press.
        ShowSwitch(musicButton, musicToggleSprite, Music);
    }

    public void PlaySound(SoundType playSound)
    {
        var index = (int)playSound;
        // Guards against a list shorter than the enum: with five clips, CoinSound (5) is logged as
        // an error and not played.
        if (index < 0 || index >= sounds.Count)
        {
            GameLog.Error($"No clip for sound {playSound}");
            return;
        }

        // The second source takes over while the first is busy, so a new effect need not share a
        // channel with the one before it.
        var channel = sound.IsPlaying ? sound2 : sound;
        channel.PlayOneShot(sounds[index]);
    }

    public void MyVibrate()
    {
        // Only exactly 1 vibrates, while the sound and music switches count any value but 0 as on.
        if (Vaibrate == 1)
        {
            GameServices.Of(World).Vibration.Vibrate(20);
        }
    }

    public void SetMusic()
    {
        // Toggle.Next maps 1 to 0 and everything else to 1, so an odd stored value such as 2
        // becomes 1 on the first press.
        Music = Toggle.Next(Music);
        ApplyMusic();
        ShowSwitch(musicButton, musicToggleSprite, Music);
        PlaySound(SoundType.ButtonClickSound);
    }

    public void SetSound()
    {
        Sound = Toggle.Next(Sound);
        var on = Sound != 0;
        sound.Enabled = on;
        sound2.Enabled = on;
        // The music follows the sound switch too: turning sound off silences it without changing
        // the stored music switch, so turning sound on again brings it back if Music is not 0.
        ApplyMusic();
        ShowSwitch(soundButton, soundToggleSprite, Sound);
        // Comes after the sources are switched, so that turning sound on is confirmed by an
        // audible click.
        PlaySound(SoundType.ButtonClickSound);
    }

    public void SetVaibrate()
    {
        Vaibrate = Toggle.Next(Vaibrate);
        ShowSwitch(vaibrateButton, vaibrateToggleSprite, Vaibrate);
        PlaySound(SoundType.ButtonClickSound);
        // Reads the value just stored, so the phone buzzes when vibration is turned on and stays
        // still when it is turned off.
        MyVibrate();
    }

    internal static void ResetStatics() => instance = null;

    /// <summary>Music plays only while both the sound and the music switch are on.</summary>
    private void ApplyMusic() => backgroundMusic.Enabled = Sound != 0 && Music != 0;

    private static void ShowSwitch(Button button, Sprite[] sprites, int value)
    {
        var image = button.GetComponent<Image>();
        // A button without an image, or a value with no sprite, leaves the picture as it is; with
        // two sprites a stored 2 changes nothing.
        if (image is not null && value >= 0 && value < sprites.Length)
        {
            image.Sprite = sprites[value];
        }
    }
}
