using Quorvane.Engine.Raylib.Rendering;

namespace Quorvane.App;

/// <summary>What the command line asked for, as <see cref="AppCommandLine"/> reads it.</summary>
public sealed record AppOptions
{
    public string? DataDirectory { get; init; }

    public int? Seed { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The size came from --size: it wins over the remembered window.</summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>The frame rate cap of --fps; null paces to the monitor.</summary>
    public int? Fps { get; init; }

    /// <summary>
    /// Null means no limit was given; Parse lets through only 1 or more.
    /// </summary>
    public long? Frames { get; init; }

    /// <summary>The anti-aliasing asked for with --aa.</summary>
    public AntiAliasMode AntiAlias { get; init; } = AntiAliasMode.Auto;

    public string? Screenshot { get; init; }

    public bool Autoplay { get; init; }

    public bool Headless { get; init; }

    /// <summary>The bot loses once per attempt, to play the revive.</summary>
    public bool AutoplayLoses { get; init; }

    /// <summary>The file --record writes the run to.</summary>
    public string? Record { get; init; }

    /// <summary>The recording --replay plays again.</summary>
    public string? Replay { get; init; }

    /// <summary>--replay in a window, at the recorded pace.</summary>
    public bool Watch { get; init; }

    /// <summary>The folder --showcase writes its pictures to; null for a normal run.</summary>
    public string? Showcase { get; init; }

    /// <summary>The run reaches the user's desktop session: links open, reminders are scheduled there.</summary>
    public bool ReachesDesktop => !Headless && Showcase is null;

    /// <summary>Only show the pending return reminder, then quit: no window, no game.</summary>
    public bool DeliverReminder { get; init; }

    /// <summary>The remote settings' source; null for the shipped document, <see cref="NoRemoteSettings"/> for none.</summary>
    public Uri? RemoteSettings { get; init; }

    public bool NoRemoteSettings { get; init; }

    /// <summary>The sandbox networks' fill and latency as given on the command line.</summary>
    public Quorvane.Sandbox.AdSandboxSettings AdSettings { get; init; } = new();

    /// <summary>Parses the arguments; on a bad one returns null and a one-line reason.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var line = new AppCommandLine(Content.AppSettings.Version);
        var parse = line.Parse(args);
        error = parse.Errors.Count > 0 ? AppCommandLine.Problem(parse) : null;
        return error is null ? line.Read(parse) : null;
    }

    public const int MinFps = 20;

    public const int MaxFps = 240;

}
