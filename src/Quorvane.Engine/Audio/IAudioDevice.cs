namespace Quorvane.Engine.Audio;

/// <summary>
/// What the engine tells the sound output. Every voice started with <see cref="Play"/> is ended by exactly one
/// <see cref="Stop"/>: when it is stopped early, or in the frame the engine sees its clip has run out.
/// </summary>
public interface IAudioDevice
{
    void Play(in AudioPlayback playback);

    void SetVolume(int voice, float volume);

    void Stop(int voice);

    /// <summary>Once per frame, after the engine has ended finished voices.</summary>
    void Update();
}
