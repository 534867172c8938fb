using Quorvane.Engine.Audio;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Audio;

/// <summary>A running world whose sound goes to a recording device, one frame in.</summary>
internal sealed class AudioFixture
{
    public const float Frame = 1f / 60;

    public AudioFixture()
    {
        World = new World(new MemoryKeyValueStore(), new Log());
        World.Audio.Device = Device;
        World.Tick(Frame);
    }

    public World World { get; }

    public RecordingAudioDevice Device { get; } = new();

    public double Now => World.Time.RealTime;

    /// <summary>A silent clip of <paramref name="seconds"/> at 1 kHz, so lengths are exact to the millisecond.</summary>
    public static AudioClip Clip(string name, double seconds) => new(name, new float[(int)Math.Round(seconds * 1000)], 1000);

    public AudioSource Source(string name, GameObject? parent = null)
    {
        AudioSource source = null!;
        World.Build(() =>
        {
            var go = World.CreateObject(name, parent?.Transform);
            source = go.AddComponent<AudioSource>();
        });
        return source;
    }

    public void Run(double seconds)
    {
        var end = Now + seconds;
        while (Now < end - 1e-9)
        {
            World.Tick(Frame);
        }
    }
}
