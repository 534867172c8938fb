using Quorvane.Engine.Core;
using Quorvane.Engine.Recording;
using Quorvane.Replay;

namespace Quorvane.App.Recording;

/// <summary>
/// A run being recorded: the world's input and posted work go through the recording, each frame's delta is noted
/// before it runs, the state's digest after every second of game time, the stored progress at the start and the end.
/// </summary>
internal sealed class RunSession : IFrameWatcher, IDisposable
{
    private readonly World _world;
    private readonly RunRecorder _recorder;
    private readonly FileStream _file;
    private long _second;
    private bool _told;

    private RunSession(World world, FileStream file, RunRecorder recorder)
    {
        _world = world;
        _file = file;
        _recorder = recorder;
        world.PostedWorkPacing = new RecordingPacing(recorder);
        world.FrameWatcher = this;
    }

    /// <summary>Starts recording into <paramref name="path"/>; null and a one-line reason when the file cannot be made.</summary>
    public static RunSession? Start(World world, string path, RunHeader header, out string? problem)
    {
        try
        {
            var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            problem = null;
            return new RunSession(world, file, new RunRecorder(file, header));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the run cannot be recorded to {path}: {e.Message}";
            return null;
        }
    }

    /// <summary>The header of a run of <paramref name="options"/> starting from the world's stored progress.</summary>
    public static RunHeader HeaderOf(World world, AppOptions options, DateTimeOffset startedAt, string? remoteDocument)
    {
        var ads = options.AdSettings;
        return new RunHeader(
            Content.AppSettings.Version,
            options.Seed ?? 0,
            startedAt,
            Rows(world),
            remoteDocument,
            [
                new(RunValues.Headless, options.Headless ? "1" : "0"),
                new(RunValues.Build, RunValues.ThisBuild),
                new(RunValues.AdFill, ads.FillText()),
                new(RunValues.AdLatency, ads.FixedLatency is { } l ? l.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : ""),
            ]);
    }

    public static List<RecordedRow> Rows(World world) =>
        world.Store.Rows().Select(r => new RecordedRow(r.Key, r.Int, r.Text)).ToList();

    public void FrameStarting(float realDelta)
    {
        // The window's host hands the world its input as it starts running frames: whatever it is, it is recorded.
        if (_world.InputSource is not RecordingInput)
        {
            _world.InputSource = new RecordingInput(_world.InputSource ?? new Engine.Hosting.ScriptedPointer(), _recorder);
        }

        _recorder.BeginFrame(realDelta);
    }

    public void FrameEnded()
    {
        var second = (long)_world.Time.GameTime;
        if (second != _second)
        {
            _second = second;
            _recorder.Digest(RunDigest.Of(_world));
        }

        _recorder.EndFrame();
        if (!_told && _recorder.Problem is { } problem)
        {
            _told = true;
            _world.Log.Warning($"Recording stopped: {problem}");
        }
    }

    /// <summary>Writes the run's end: its frame count and the progress it left.</summary>
    public void Finish()
    {
        _world.FrameWatcher = null;
        if (!_recorder.Finish(new RunEnd(0, Rows(_world)), TimeSpan.FromSeconds(2)) && !_told)
        {
            _world.Log.Warning($"Recording not finished: {_recorder.Problem}");
        }
    }

    public void Dispose()
    {
        _recorder.Dispose();
        _file.Dispose();
    }
}
