using System.Runtime.InteropServices;
using Quorvane.Engine.Audio;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Raylib.Window;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvane.Engine.Raylib.Audio;

/// <summary>
/// Plays the engine's voices through raylib. Each clip is uploaded once as a sound; one-shots play on a small pool
/// of aliases of it, so the same clip overlaps itself. A looping voice streams the clip as music from a WAV image in
/// memory, which loops without a gap. Without a sound device (no sound card, CI) it stays silent and nothing fails.
/// The device opens on a background thread (without a sound card that alone takes about 0.2 s), so the window
/// does not wait for it; until it is open the game plays silently, except that loops asked for meanwhile start
/// when it opens. No other audio call is made until the opening has finished, and then only from the frame loop.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Overlapping copies of one clip; a further one takes over the oldest.</summary>
    private const int AliasesPerClip = 6;

    /// <summary>Stream sub-buffer in frames: long enough that a slow frame does not starve the music.</summary>
    private const int StreamBufferFrames = 4096;

    private readonly Log _log;
    private readonly Dictionary<AudioClip, Upload> _uploads = new();
    private readonly Dictionary<int, (Upload Upload, int Alias)> _oneShots = new();
    private readonly List<(int Voice, Music Music)> _loops = new();

    /// <summary>Loops asked for while the device was still opening, started once it is open.</summary>
    private readonly List<AudioPlayback> _waitingLoops = new();
    private readonly Task<bool> _opening;
    private bool _opened;
    private bool _paused;
    private bool _disposed;

    public RaylibAudioDevice(Log log)
    {
        _log = log;

        // The device may open before the window: its lines go to our log all the same.
        RaylibLog.AttachIfNone(log, TraceLogLevel.Warning);
        _opening = Task.Factory.StartNew(Open, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    // False while the device opens and when there is no sound device; calls are then no-ops.
    private bool Live => !_disposed && (_opened || TakeOpened()) && _opening.Result;

    public void Play(in AudioPlayback playback)
    {
        if (!Live)
        {
            if (playback.Loop && !_disposed && !_opening.IsCompleted)
            {
                _waitingLoops.Add(playback);
            }

            return;
        }

        if (playback.Clip.SampleCount == 0 || UploadOf(playback.Clip) is not { } upload)
        {
            return;
        }

        if (playback.Loop)
        {
            StartLoop(playback, upload);
        }
        else
        {
            StartOneShot(playback, upload);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!Live)
        {
            var w = WaitingIndex(voice);
            if (w >= 0)
            {
                _waitingLoops[w] = _waitingLoops[w] with { Volume = volume };
            }

            return;
        }

        if (_oneShots.TryGetValue(voice, out var shot))
        {
            SetSoundVolume(shot.Upload.Aliases[shot.Alias], volume);
            return;
        }

        var i = LoopIndex(voice);
        if (i >= 0)
        {
            SetMusicVolume(_loops[i].Music, volume);
        }
    }

    public void Stop(int voice)
    {
        if (!Live)
        {
            var w = WaitingIndex(voice);
            if (w >= 0)
            {
                _waitingLoops.RemoveAt(w);
            }

            return;
        }

        if (_oneShots.Remove(voice, out var shot))
        {
            StopSound(shot.Upload.Aliases[shot.Alias]);
            shot.Upload.Owners[shot.Alias] = 0;
            return;
        }

        var i = LoopIndex(voice);
        if (i >= 0)
        {
            StopMusicStream(_loops[i].Music);
            UnloadMusicStream(_loops[i].Music);
            _loops.RemoveAt(i);
        }
    }

    public void Update()
    {
        if (!Live)
        {
            return;
        }

        for (var i = 0; i < _loops.Count; i++)
        {
            UpdateMusicStream(_loops[i].Music);
        }
    }

    /// <summary>
    /// Holds every sounding voice where it is (the game is paused behind another window) and lets them go on from
    /// there. Nothing new starts while paused: no frame runs.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused)
            {
                return;
            }

            _paused = value;
            if (!Live)
            {
                return;
            }

            foreach (var (_, music) in _loops)
            {
                if (value)
                {
                    PauseMusicStream(music);
                }
                else
                {
                    ResumeMusicStream(music);
                }
            }

            foreach (var (upload, alias) in _oneShots.Values)
            {
                if (value)
                {
                    PauseSound(upload.Aliases[alias]);
                }
                else
                {
                    ResumeSound(upload.Aliases[alias]);
                }
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _waitingLoops.Clear();

        // Closing must not overtake the opening.
        if (!_opening.Result)
        {
            return;
        }

        foreach (var (_, music) in _loops)
        {
            StopMusicStream(music);
            UnloadMusicStream(music);
        }

        foreach (var upload in _uploads.Values)
        {
            for (var i = 0; i < upload.AliasCount; i++)
            {
                UnloadSoundAlias(upload.Aliases[i]);
            }

            if (upload.IsValid)
            {
                UnloadSound(upload.Sound);
            }

            if (upload.Wav is not null)
            {
                NativeMemory.Free(upload.Wav);
            }
        }

        _loops.Clear();
        _oneShots.Clear();
        _uploads.Clear();
        CloseAudioDevice();
    }

    private bool Open()
    {
        try
        {
            AlsaErrors.Silence();
            InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _log.Warning($"Audio: {e.Message}; the game plays silently.");
            return false;
        }

        if (!IsAudioDeviceReady())
        {
            _log.Warning("Audio: no sound device; the game plays silently.");
            return false;
        }

        SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        return true;
    }

    /// <summary>On the frame loop, the first time the opening is seen finished: starts the loops that waited for it.</summary>
    private bool TakeOpened()
    {
        if (!_opening.IsCompleted)
        {
            return false;
        }

        _opened = true;
        if (_opening.Result)
        {
            foreach (var loop in _waitingLoops)
            {
                if (loop.Clip.SampleCount > 0 && UploadOf(loop.Clip) is { } upload)
                {
                    StartLoop(loop, upload);
                }
            }
        }

        _waitingLoops.Clear();
        return true;
    }

    private int WaitingIndex(int voice)
    {
        for (var i = 0; i < _waitingLoops.Count; i++)
        {
            if (_waitingLoops[i].Voice == voice)
            {
                return i;
            }
        }

        return -1;
    }

    private Upload? UploadOf(AudioClip clip)
    {
        if (!_uploads.TryGetValue(clip, out var upload))
        {
            upload = new Upload();
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.SampleCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = samples,
                };
                upload.Sound = LoadSoundFromWave(wave); // copies the samples
            }

            upload.IsValid = IsSoundValid(upload.Sound);
            if (!upload.IsValid)
            {
                _log.Warning($"Audio: could not load the sound '{clip.Name}'; it stays silent.");
            }

            _uploads.Add(clip, upload);
        }

        return upload.IsValid ? upload : null;
    }

    private void StartOneShot(in AudioPlayback playback, Upload upload)
    {
        var alias = Array.IndexOf(upload.Owners, 0, 0, upload.AliasCount);
        if (alias < 0 && upload.AliasCount < AliasesPerClip)
        {
            alias = upload.AliasCount++;
            upload.Aliases[alias] = LoadSoundAlias(upload.Sound);
        }

        if (alias < 0)
        {
            // Every copy is busy: they give way in turn.
            alias = upload.NextTakeover;
            upload.NextTakeover = (alias + 1) % AliasesPerClip;
            _oneShots.Remove(upload.Owners[alias]);
            StopSound(upload.Aliases[alias]);
        }

        upload.Owners[alias] = playback.Voice;
        _oneShots[playback.Voice] = (upload, alias);
        SetSoundVolume(upload.Aliases[alias], playback.Volume);
        PlaySound(upload.Aliases[alias]);
    }

    private void StartLoop(in AudioPlayback playback, Upload upload)
    {
        if (upload.Wav is null)
        {
            // The music decoder reads from this memory for as long as the stream lives, so it stays put until Dispose.
            upload.WavLength = WavEncoder.HeaderSize + (playback.Clip.SampleCount * 2);
            upload.Wav = (byte*)NativeMemory.Alloc((nuint)upload.WavLength);
            WavEncoder.Encode(playback.Clip, new Span<byte>(upload.Wav, upload.WavLength));
        }

        Music music;
        fixed (byte* type = ".wav\0"u8)
        {
            music = LoadMusicStreamFromMemory((sbyte*)type, upload.Wav, upload.WavLength);
        }

        if (!IsMusicValid(music))
        {
            _log.Warning($"Audio: could not stream the loop '{playback.Clip.Name}'; it stays silent.");
            return;
        }

        music.Looping = true;
        SetMusicVolume(music, playback.Volume);
        PlayMusicStream(music);
        _loops.Add((playback.Voice, music));
    }

    private int LoopIndex(int voice)
    {
        for (var i = 0; i < _loops.Count; i++)
        {
            if (_loops[i].Voice == voice)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>One clip on the device: its sound, the aliases that play it, and its WAV image once it loops.</summary>
    private sealed class Upload
    {
        public Sound Sound;
        public bool IsValid;
        public readonly Sound[] Aliases = new Sound[AliasesPerClip];

        /// <summary>The voice each alias plays; 0 when free.</summary>
        public readonly int[] Owners = new int[AliasesPerClip];
        public int AliasCount;
        public int NextTakeover;
        public byte* Wav;
        public int WavLength;
    }
}
