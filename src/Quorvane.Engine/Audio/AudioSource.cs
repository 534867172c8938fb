using Quorvane.Engine.Core;

namespace Quorvane.Engine.Audio;

/// <summary>
/// Plays clips from an object. A behaviour, so it is enabled and disabled like one: while its object is inactive
/// or it is disabled it plays nothing, and disabling or deactivating it stops everything it plays. With
/// <see cref="PlayOnEnable"/> it starts <see cref="Clip"/> each time it becomes enabled (background music sets
/// <see cref="Loop"/> too).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;

    [NotCopied]
    private int _playVoice;

    /// <summary>What <see cref="Play"/> plays; a change takes effect at the next Play.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>0..1; applies at once to everything the source plays.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume)
            {
                return;
            }

            _volume = v;
            GameObject.World?.Audio.VolumeChanged(this);
        }
    }

    /// <summary>Whether <see cref="Play"/> loops; takes effect at the next Play.</summary>
    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; }

    /// <summary>
    /// True while the clip of <see cref="Play"/> or any one-shot still sounds: for its length on the real-time clock,
    /// or, looping, until stopped.
    /// </summary>
    public bool IsPlaying => GameObject.World is { } w && w.Audio.IsSounding(this);

    /// <summary>Plays <see cref="Clip"/>, replacing what an earlier Play started; one-shots keep sounding.</summary>
    public void Play()
    {
        if (GameObject.World is not { } w)
        {
            return;
        }

        if (_playVoice != 0)
        {
            w.Audio.Stop(_playVoice);
            _playVoice = 0;
        }

        if (Clip is not null && IsActiveAndEnabled)
        {
            _playVoice = w.Audio.Start(Clip, this, null, 1f, Loop);
        }
    }

    /// <summary>Plays <paramref name="clip"/> over whatever the source plays; a disabled source ignores it.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (GameObject.World is { } w && IsActiveAndEnabled)
        {
            w.Audio.Start(clip, this, null, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale), loop: false);
        }
    }

    /// <summary>Stops everything the source plays, one-shots included.</summary>
    public void Stop() => GameObject.World?.Audio.StopAll(this);

    protected override void OnEnable()
    {
        // Someone may have started it already this frame, before its own OnEnable ran.
        if (PlayOnEnable && GameObject.World is { } w && !w.Audio.IsSounding(_playVoice))
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    internal override void Detached(World world) => world.Audio.StopAll(this);

    internal void VoiceEnded(int voice)
    {
        if (voice == _playVoice)
        {
            _playVoice = 0;
        }
    }
}
