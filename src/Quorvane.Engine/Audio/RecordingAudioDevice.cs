namespace Quorvane.Engine.Audio;

/// <summary>
/// A device for tests: remembers every playback and which voices are still sounding, and answers what a listener
/// would ask.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<AudioPlayback> _played = new();
    private readonly List<AudioPlayback> _sounding = new();

    /// <summary>Every voice started, in order, with the volume it started at.</summary>
    public IReadOnlyList<AudioPlayback> Played => _played;

    /// <summary>Voices started and not yet stopped, with their current volume.</summary>
    public IReadOnlyList<AudioPlayback> Sounding => _sounding;

    /// <summary>True while a looping voice sounds.</summary>
    public bool IsMusicPlaying
    {
        get
        {
            foreach (var p in _sounding)
            {
                if (p.Loop)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void Play(in AudioPlayback playback)
    {
        if (IndexOfSounding(playback.Voice) >= 0)
        {
            throw new InvalidOperationException($"Voice {playback.Voice} was started twice.");
        }

        _played.Add(playback);
        _sounding.Add(playback);
    }

    public void SetVolume(int voice, float volume)
    {
        var i = IndexOfSounding(voice);
        if (i >= 0)
        {
            _sounding[i] = _sounding[i] with { Volume = volume };
        }
    }

    public void Stop(int voice)
    {
        var i = IndexOfSounding(voice);
        if (i >= 0)
        {
            _sounding.RemoveAt(i);
        }
    }

    public void Update()
    {
    }

    /// <summary>The clips played on <paramref name="source"/>, in order.</summary>
    public List<AudioClip> ClipsPlayedOn(AudioSource source) =>
        _played.Where(p => ReferenceEquals(p.Source, source)).Select(p => p.Clip).ToList();

    /// <summary>The clips played on sources of objects named <paramref name="objectName"/>, in order.</summary>
    public List<AudioClip> ClipsPlayedOn(string objectName) =>
        _played.Where(p => p.SourceName == objectName).Select(p => p.Clip).ToList();

    public bool WasPlayed(AudioClip clip) => TimesPlayed(clip) > 0;

    public bool WasPlayed(string clipName) => _played.Any(p => p.Clip.Name == clipName);

    public int TimesPlayed(AudioClip clip) => _played.Count(p => ReferenceEquals(p.Clip, clip));

    public bool IsSounding(AudioClip clip) => _sounding.Any(p => ReferenceEquals(p.Clip, clip));

    /// <summary>The current volume of a sounding voice; null once it has stopped.</summary>
    public float? VolumeOf(int voice)
    {
        var i = IndexOfSounding(voice);
        return i >= 0 ? _sounding[i].Volume : null;
    }

    /// <summary>Forgets the playbacks so far; voices still sounding stay known.</summary>
    public void Clear() => _played.Clear();

    private int IndexOfSounding(int voice)
    {
        for (var i = 0; i < _sounding.Count; i++)
        {
            if (_sounding[i].Voice == voice)
            {
                return i;
            }
        }

        return -1;
    }
}
