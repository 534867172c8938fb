using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Hosting;

/// <summary>
/// Runs the real engine loop with no window: a manual clock, a scripted pointer, a log capture and a store in a
/// temporary data folder that is removed on dispose.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDirectory;

    /// <param name="clock">The clock the store's retries, grace period and bounds count on; the system's by default.</param>
    public HeadlessHost(int seed = 1, float frameTime = 1f / 60f, string? dataDirectory = null, bool memoryStore = false, TimeProvider? clock = null)
    {
        FrameTime = frameTime;
        _ownsDataDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "quorvane-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Log = new Log();
        Log.AddSink(LogCapture);
        Store = memoryStore ? new MemoryKeyValueStore() : KeyValueStoreFactory.Open(DataDirectory, Log, clock ?? TimeProvider.System);
        World = new World(Store, Log, seed) { InputSource = Pointer };
    }

    public World World { get; }

    public Log Log { get; }

    public CaptureLogSink LogCapture { get; } = new();

    public ScriptedPointer Pointer { get; } = new();

    public IKeyValueStore Store { get; }

    public string DataDirectory { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameTime { get; set; }

    public void Frame() => World.Tick(FrameTime);

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames of real time until <paramref name="seconds"/> have passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds (checked before each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame();
        }

        return condition();
    }

    /// <summary>
    /// Press at a canvas point, hold for <paramref name="frames"/> frames while moving to <paramref name="to"/>, release;
    /// returns once the release has landed (a frame after the last move, as the input holds a moving drag's end).
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Pointer.Press(from);
        Frame();
        for (var i = 1; i <= frames; i++)
        {
            Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Frame();
        }

        Pointer.Release();
        Frame();
        if (World.Input.Held)
        {
            Frame();
        }
    }

    /// <summary>A press and a release at one point, a frame apart: a click.</summary>
    public void Click(Vector2 at)
    {
        Pointer.Press(at);
        Frame();
        Pointer.Release();
        Frame();
    }

    /// <summary>The host's close path, as closing the window: focus lost, then the whole scene torn down.</summary>
    public void Close() => World.Close();

    public void Dispose()
    {
        Store.Dispose();
        if (_ownsDataDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
