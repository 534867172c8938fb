namespace Quorvane.Engine.Audio;

/// <summary>Plays nothing: the default device, and what a headless run uses.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public void Play(in AudioPlayback playback)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Update()
    {
    }
}
