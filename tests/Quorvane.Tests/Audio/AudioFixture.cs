/*
 * Builds a headless world whose one scene holds one or more AudioManager objects, with recorders
 * in place of the audio device and the vibration service. The order in the constructor matters:
 * the store, device, statics, log and services are set before the scene loads, because loading
 * builds the managers that use them. Tests then step the world with Frame and read the results
 * from Audio, Vibration and the store.
 */
using Quorvane.Audio;
using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Audio;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Storage;
using Quorvane.Platform;

namespace Quorvane.Tests.Audio;

/// <summary>
/// A scene of its own holding only an <see cref="AudioManager"/> with a music source and six short clips of
/// distinct lengths, with recording sound and vibration; the game scene has no such manager.
/// </summary>
internal sealed class AudioFixture : IDisposable
{
    public const float MusicVolume = 0.6f;

    public AudioFixture(Action<IKeyValueStore>? prepareStore = null, float sfxVolume = 1f, int managers = 1)
    {
        Host = new HeadlessHost(seed: 1);
        prepareStore?.Invoke(Host.Store);
        World.Audio.Device = Audio;
        // Static state outlives a world, so it is reset before this world's log and services are
        // put in place.
        GameStatics.Reset();
        GameLog.Current = World.Log;
        World.Services.Set(GameSetup.WithDefaults(World, new GameServices { Vibration = Vibration }));
        World.Scenes.Add("AudioFixture", w =>
        {
            for (var i = 0; i < managers; i++)
            {
                Build(w, sfxVolume, "AudioManager" + i);
            }
        });
        World.LoadSceneNow(0);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public RecordingAudioDevice Audio { get; } = new();

    public RecordingVibration Vibration { get; } = new();

    /// <summary>
    /// Goes through instance and not through I, which logs an error when there is no manager and
    /// would disturb tests that count errors.
    /// </summary>
    public AudioManager Manager => AudioManager.instance!;

    public AudioClip Music { get; } = Clip("music", 2f);

    public AudioClip Click { get; } = Clip("click", 0.1f);

    public AudioClip Jump { get; } = Clip("jump", 0.2f);

    public AudioClip Break { get; } = Clip("break", 0.3f);

    public AudioClip GameOver { get; } = Clip("gameover", 0.4f);

    public AudioClip LevelComplete { get; } = Clip("levelcomplete", 0.5f);

    /// <summary>True while the music clip sounds.</summary>
    public bool MusicPlaying => Audio.IsSounding(Music);

    /// <summary>
    /// Counts the objects that the manager makes for playing effects, which carry the name Sound.
    /// Destroyed ones are left out.
    /// </summary>
    public int SoundObjects => World.Objects.Count(o => o.IsAlive && o.Name == "Sound");

    public void Frame() => Host.Frame();

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// The fields are filled only after AddComponent returns, so a manager can't rely on its clips
    /// or volumes while it is being added.
    /// </summary>
    private void Build(World world, float sfxVolume, string name)
    {
        var go = world.CreateObject(name);
        var source = go.CreateChild("Music").AddComponent<AudioSource>();
        source.Loop = true;
        var manager = go.AddComponent<AudioManager>();
        manager.bgAudioSource = source;
        manager.bgMusic = Music;
        manager.buttonClickSound = Click;
        manager.ballJumpSound = Jump;
        manager.platfromDestorySound = Break;
        manager.gameOverSound = GameOver;
        manager.levelCompleteSound = LevelComplete;
        manager.musicVolume = MusicVolume;
        manager.sfxVolume = sfxVolume;
    }

    /// <summary>
    /// The samples are all zero and only the length differs: 0.1 s at 8000 samples a second gives
    /// 800.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 8000);
}
