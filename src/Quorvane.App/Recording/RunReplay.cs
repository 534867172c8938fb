/*
 * Loads a recording, rebuilds the world it began from, runs its frames and turns the outcome into
 * an exit code. Run owns a temporary folder around the whole replay, and Replay fills a store from
 * the header before any world exists. Headless and Watch are two ways to drive the same frames. In
 * both, a ReplayCheck attached to the world feeds the recorded input and keeps the first mismatch,
 * which Replay reads afterwards. The stored progress is compared last, once the world is closed.
 */
using System.Globalization;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Raylib.Rendering;
using Quorvane.Engine.Raylib.UI;
using Quorvane.Engine.Raylib.Window;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Recording;
using Quorvane.Engine.Storage;
using Quorvane.Platform;
using Quorvane.Sandbox;

namespace Quorvane.App.Recording;

/// <summary>
/// Plays a recorded run again, headless, on a fresh data folder (never the player's unless asked): the recorded
/// progress, seed, settings document, deltas, input and posted work. It compares the state's digest wherever the
/// recording took one and the stored progress at the end: 0 when all match, 3 at the first difference, 2 for a file
/// that is no whole recording of a format this version reads.
/// </summary>
internal static class RunReplay
{
    /// <summary>
    /// Covers three outcomes: a frame that mismatches, a replay that ended before the last recorded
    /// frame, and different progress at the end.
    /// </summary>
    public const int Differs = 3;

    /// <summary>
    /// A null dataDirectory puts the data under the temporary folder, so it goes with it. A given
    /// one is written to, its recorded keys overwritten, and stays afterwards.
    /// </summary>
    public static int Run(string path, string? dataDirectory, bool watch, Action<string> say, string? screenshot = null)
    {
        RunRecording run;
        try
        {
            run = RunRecording.Load(path);
        }
        catch (RecordingException e)
        {
            say($"cannot replay {path}: {e.Message}");
            return 2;
        }

        // Holds the state, config and served settings document even when the caller names a data
        // folder; the finally removes it if the replay throws too.
        var home = Directory.CreateTempSubdirectory("quorvane-replay-").FullName;
        try
        {
            return Replay(run, path, dataDirectory ?? Path.Combine(home, "data"), home, watch, say, screenshot);
        }
        finally
        {
            try
            {
                Directory.Delete(home, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind is the system's to clear.
            }
        }
    }

    private static long Headless(RunRecording run, World world, AppServices services, ReplayCheck check)
    {
        // The recorded input is attached after the scene starts but before the first Tick, so
        // frame 0 already reads it.
        GameSetup.Start(world, services.Services);
        world.InputSource = check.Input;
        // Stops at the first difference: later frames would build on a state that has already
        // diverged.
        for (var i = 0; i < run.Frames.Count && check.Difference is null; i++)
        {
            world.Tick(run.Frames[i].Delta);
        }

        return check.FramesRun;
    }

    /// <summary>The replay in a window, at the recorded pace; null when no window opens.</summary>
    private static long? Watch(RunRecording run, World world, AppServices services, string data, Log log, ReplayCheck check, Action<string> say, string? screenshot)
    {
        UiFonts.Prepare(Path.Combine(data, "font-cache"), Letterbox.Fit(540, 960).Scale);
        DesktopHost host;
        try
        {
            // The frame index is held to the last recorded one: with 300 frames, a request for
            // frame 300 gets the delta of frame 299.
            host = new DesktopHost(
                new DesktopOptions
                {
                    Title = DesktopEntry.WindowClass,
                    AntiAlias = AntiAliasMode.Auto,
                    PauseWhenAway = false,
                    FrameDelta = frame => run.Frames[(int)Math.Min(frame, run.Frames.Count - 1)].Delta,
                    ScreenshotFolder = Path.Combine(data, "screenshots"),
                },
                log);
        }
        catch (InvalidOperationException e)
        {
            say($"{e.Message}; --watch needs a window");
            return null;
        }

        using (host)
        {
            // Needs the open host: the canvas scale the fonts follow comes from it.
            GameSetup.Start(world, services.Services);
            UiFonts.Follow(host.CanvasScale);
            UiFonts.UploadAll();
            return host.Run(world, run.Frames.Count, screenshot is null ? null : Path.GetFullPath(screenshot), check.Input);
        }
    }

    private static int Replay(RunRecording run, string path, string data, string home, bool watch, Action<string> say, string? screenshot)
    {
        var header = run.Header;
        // A version or build mismatch is only noted; the digests and the final progress decide the
        // result.
        if (header.AppVersion != AppSettings.Version)
        {
            say($"note: {path} was recorded by version {header.AppVersion}, this is {AppSettings.Version}");
        }

        if (header.Value(RunValues.Build) is { } build && build != RunValues.ThisBuild)
        {
            say($"note: {path} was recorded by the {build} build, this is the {RunValues.ThisBuild} one: their floating-point sums may differ in the last bits, and the replay with them");
        }

        Directory.CreateDirectory(data);
        var log = new Log();
        log.AddSink(new StderrLogSink(LogLevel.Error));
        using var store = KeyValueStoreFactory.Open(data, log);
        // Written before the World is made over this store, so the scene starts from the recorded
        // progress. A row may carry a number, a text or both, and a null half is skipped.
        foreach (var row in header.Rows)
        {
            if (row.Int is { } n)
            {
                // Out-of-range numbers saturate instead of wrapping: 3000000000 is stored as
                // 2147483647.
                store.SetInt(row.Key, (int)Math.Clamp(n, int.MinValue, int.MaxValue));
            }

            if (row.Text is { } text)
            {
                store.SetString(row.Key, text);
            }
        }

        store.Flush();
        var options = Options(header, home);
        var folders = new DataFolders(data, Path.Combine(home, "state"), Path.Combine(home, "config"));
        var world = new World(store, log, options.Seed);
        using (var services = new AppServices(world, options, new NoVibration(), data, folders.UserUnits))
        {
            // Its constructor installs it as the world's frame watcher and work pacing, so it must
            // exist before any frame runs.
            var check = new ReplayCheck(run, world);
            var ran = watch ? Watch(run, world, services, data, log, check, say, screenshot) : Headless(run, world, services, check);
            // Watch has already said why no window opened.
            if (ran is null)
            {
                return 1;
            }

            // Tested before the frame count, because a headless run that differs also stops short
            // and would otherwise be reported as merely stopped.
            if (check.Difference is { } difference)
            {
                say($"replay of {path} {difference}");
                return Differs;
            }

            if (ran < run.Frames.Count)
            {
                say($"replay of {path} stopped after {ran} of its {run.Frames.Count} frames");
                return Differs;
            }

            // Closing comes before the rows are read, so whatever it stores counts in the
            // comparison. The store itself stays open until this method returns.
            world.Close();
            store.Flush();
        }

        var ended = RunSession.Rows(world);
        if (FirstDifference(run.End.Rows, ended) is { } key)
        {
            say($"replay of {path} differs in the progress it left: '{key}' is {Show(ended, key)}, the recording's {Show(run.End.Rows, key)}");
            return Differs;
        }

        say(string.Create(CultureInfo.InvariantCulture, $"replay of {path} matches: {run.Frames.Count} frames, {run.Frames.Count(f => f.Digest is not null)} digests and the progress it left"));
        return 0;
    }

    /// <summary>The options of the recorded run, headless, its settings document served from a file of the replay's own.</summary>
    private static AppOptions Options(RunHeader header, string home)
    {
        var ads = new AdSandboxSettings();
        // A missing or unparsable value leaves the default ad settings in place.
        if (header.Value(RunValues.AdFill) is { } fill && AdSandboxSettings.TryParseFill(fill, ads, out var filled, out _))
        {
            ads = filled;
        }

        if (header.Value(RunValues.AdLatency) is { Length: > 0 } latency && AdSandboxSettings.TryParseLatency(latency, out var seconds, out _))
        {
            ads = ads with { FixedLatency = seconds };
        }

        // HeaderOf records a run without a seed as 0, so it replays with seed 0.
        var options = new AppOptions { Headless = true, Seed = (int)header.Seed, AdSettings = ads, NoRemoteSettings = header.RemoteDocument is null };
        if (header.RemoteDocument is { } document)
        {
            // The temporary folder's full path is absolute, which the Uri constructor needs to
            // make a file address of it.
            var file = Path.Combine(home, "remote-settings.json");
            File.WriteAllText(file, document);
            options = options with { RemoteSettings = new Uri(file) };
        }

        return options;
    }

    /// <summary>
    /// Takes the keys of both sides, so a row only one of them has counts as a difference. Recorded
    /// a, b against replayed a, c gives b when a is equal: ordinal order makes the reported key
    /// independent of row order. Rows must compare by value, as the two lists hold separately built
    /// ones.
    /// </summary>
    private static string? FirstDifference(IReadOnlyList<RecordedRow> recorded, IReadOnlyList<RecordedRow> replayed)
    {
        var keys = recorded.Select(r => r.Key).Union(replayed.Select(r => r.Key)).Order(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            if (Find(recorded, key) != Find(replayed, key))
            {
                return key;
            }
        }

        return null;
    }

    /// <summary>
    /// With duplicate keys the first row wins.
    /// </summary>
    private static RecordedRow? Find(IReadOnlyList<RecordedRow> rows, string key)
    {
        foreach (var row in rows)
        {
            if (row.Key == key)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>
    /// Number, then text, a dash for a null half: a row holding just 5 shows as 5/-.
    /// </summary>
    private static string Show(IReadOnlyList<RecordedRow> rows, string key) =>
        Find(rows, key) is { } row ? string.Create(CultureInfo.InvariantCulture, $"{row.Int?.ToString(CultureInfo.InvariantCulture) ?? "-"}/{row.Text ?? "-"}") : "absent";
}
