using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Audio;

/// <summary>
/// Tracks every sounding voice and tells the device about them. A voice lasts its clip's length on the real-time
/// clock (sound does not slow down with the time scale); a looping voice lasts until stopped.
/// </summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private Voice[] _voices = new Voice[16];
    private int _count;
    private int _nextId = 1;
    private IAudioDevice _device = new NullAudioDevice();

    internal AudioSystem(World world) => _world = world;

    /// <summary>
    /// Where sound goes; silent by default. Voices sounding at a change move over: the old device stops them and the
    /// new one starts them again from the beginning.
    /// </summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _device))
            {
                return;
            }

            var old = _device;
            _device = value;
            for (var i = 0; i < _count; i++)
            {
                old.Stop(_voices[i].Id);
                value.Play(Playback(in _voices[i]));
            }
        }
    }

    /// <summary>Voices started and not yet ended (one that ran out this frame ends in the frame's audio step).</summary>
    public int VoiceCount => _count;

    /// <summary>A one-shot at a point in the world, on a voice of its own that ends with the clip.</summary>
    public void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Start(clip, null, position, Clamp01(volume), loop: false);
    }

    internal int Start(AudioClip clip, AudioSource? source, Vector3? position, float scale, bool loop)
    {
        if (_count == _voices.Length)
        {
            Array.Resize(ref _voices, _voices.Length * 2);
        }

        var id = _nextId++;
        ref var v = ref _voices[_count++];
        v = new Voice
        {
            Id = id,
            Clip = clip,
            Source = source,
            SourceName = source?.GameObject.Name,
            Position = position,
            Scale = scale,
            Loop = loop,
            End = _world.Time.RealTime + clip.Duration,
        };
        _device.Play(Playback(in v));
        return id;
    }

    internal void Stop(int voice)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_voices[i].Id == voice)
            {
                RemoveAt(i);
                return;
            }
        }
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_voices[i].Source, source))
            {
                RemoveAt(i);
            }
        }
    }

    internal bool IsSounding(AudioSource source)
    {
        var now = _world.Time.RealTime;
        for (var i = 0; i < _count; i++)
        {
            ref var v = ref _voices[i];
            if (ReferenceEquals(v.Source, source) && (v.Loop || now < v.End))
            {
                return true;
            }
        }

        return false;
    }

    internal bool IsSounding(int voice)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var v = ref _voices[i];
            if (v.Id == voice)
            {
                return v.Loop || _world.Time.RealTime < v.End;
            }
        }

        return false;
    }

    internal void VolumeChanged(AudioSource source)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var v = ref _voices[i];
            if (ReferenceEquals(v.Source, source))
            {
                _device.SetVolume(v.Id, VolumeOf(in v));
            }
        }
    }

    internal void Update()
    {
        var now = _world.Time.RealTime;
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var v = ref _voices[i];

            // A source that went quiet by a path without OnDisable (disabled before it woke) still goes silent here.
            if ((!v.Loop && now >= v.End) || (v.Source is { } s && !s.IsActiveAndEnabled))
            {
                RemoveAt(i);
            }
        }

        _device.Update();
    }

    private void RemoveAt(int i)
    {
        var id = _voices[i].Id;
        _voices[i].Source?.VoiceEnded(id);
        _count--;
        _voices[i] = _voices[_count];
        _voices[_count] = default;
        _device.Stop(id);
    }

    private AudioPlayback Playback(in Voice v) =>
        new(v.Id, v.Clip, VolumeOf(in v), v.Loop, v.Source, v.SourceName, v.Position, _world.Time.RealTime, _world.Time.FrameCount);

    private static float VolumeOf(in Voice v) => v.Source is null ? v.Scale : Clamp01(v.Source.Volume * v.Scale);

    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public AudioSource? Source;
        public string? SourceName;
        public Vector3? Position;
        public float Scale;
        public bool Loop;
        public double End;
    }
}
