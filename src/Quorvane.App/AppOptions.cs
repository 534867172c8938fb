using System.Globalization;
using Quorvane.Engine.Raylib.Rendering;
using Quorvane.Engine.Raylib.Window;

namespace Quorvane.App;

/// <summary>The command line of the game.</summary>
public sealed record AppOptions
{
    public const string Usage = """
        Usage: Quorvane.App [options]

          --data-dir DIR     where progress is kept (default $XDG_DATA_HOME/quorvane)
          --seed N           seed of the shared random source (a level build is then reproducible)
          --size WxH         window size (default 540x960, or the size it had last time; twice that
                             in pixels on a screen at a content scale of 2)
          --fullscreen       start in fullscreen (F11 or Alt+Enter switch while playing)
          --fps N            cap the frame rate at N frames a second, 20 to 240 (default: the monitor's)
          --aa auto|msaa|fxaa|off
                             how ring and ball edges are smoothed (default auto: 4x MSAA on a
                             hardware GL; on a software one the FXAA pass if the frame affords it)
          --frames N         quit after N frames
          --screenshot FILE  write the last frame as PNG (with --frames)
          --autoplay         a bot plays through the same pointer input a player uses
          --autoplay-lose    the same bot, losing once per level to watch the revive video
          --headless         no window, no sound; frames of 1/60 s as fast as the CPU allows
          --remote-settings URL|none
                             where the remote settings come from: https://, http:// or file://
                             (default: the document shipped beside the game); none fetches nothing
          --ad-fill admob=P,fb=P,ovanta=P
                             how often each sandbox ad network fills a load, P from 0 to 1 (default 1)
          --ad-latency SECONDS
                             how long every sandbox ad load takes (default 0.3 to 1.2 s)
          --deliver-reminder only show the pending return reminder and quit (the reminder's timer runs this)
          --version          print the version and quit
          --help             show this text
        """;

    public string? DataDirectory { get; init; }

    public int? Seed { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The size came from --size: it wins over the remembered window.</summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>The frame rate cap of --fps; null paces to the monitor.</summary>
    public int? Fps { get; init; }

    public long? Frames { get; init; }

    /// <summary>The anti-aliasing asked for with --aa.</summary>
    public AntiAliasMode AntiAlias { get; init; } = AntiAliasMode.Auto;

    public string? Screenshot { get; init; }

    public bool Autoplay { get; init; }

    public bool Headless { get; init; }

    /// <summary>The bot loses once per attempt, to play the revive.</summary>
    public bool AutoplayLoses { get; init; }

    public bool Help { get; init; }

    public bool PrintVersion { get; init; }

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
        error = null;
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                return args[++i];
            }

            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { PrintVersion = true };
                    break;
                case Notifications.ReminderTimer.DeliveryFlag:
                    o = o with { DeliverReminder = true };
                    break;
                case "--remote-settings":
                    var source = Value();
                    if (string.Equals(source, "none", StringComparison.Ordinal))
                    {
                        o = o with { NoRemoteSettings = true, RemoteSettings = null };
                        break;
                    }

                    if (!Uri.TryCreate(source, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "file"))
                    {
                        error = "--remote-settings needs an https://, http:// or file:// URL, or none";
                        return null;
                    }

                    o = o with { RemoteSettings = uri, NoRemoteSettings = false };
                    break;
                case "--ad-fill":
                    if (!Quorvane.Sandbox.AdSandboxSettings.TryParseFill(Value(), o.AdSettings, out var filled, out var fillError))
                    {
                        error = "--ad-fill " + fillError;
                        return null;
                    }

                    o = o with { AdSettings = filled };
                    break;
                case "--ad-latency":
                    if (!Quorvane.Sandbox.AdSandboxSettings.TryParseLatency(Value(), out var seconds, out var latencyError))
                    {
                        error = "--ad-latency " + latencyError;
                        return null;
                    }

                    o = o with { AdSettings = o.AdSettings with { FixedLatency = seconds } };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--autoplay-lose":
                    o = o with { Autoplay = true, AutoplayLoses = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }

                    if (File.Exists(dir))
                    {
                        error = $"--data-dir names a file, not a folder: {dir}";
                        return null;
                    }

                    o = o with { DataDirectory = dir };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }

                    o = o with { Screenshot = file };
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }

                    o = o with { Seed = seed };
                    break;
                case "--frames":
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = "--frames needs a positive whole number";
                        return null;
                    }

                    o = o with { Frames = frames };
                    break;
                case "--size":
                    if (!DesktopOptions.TryParseSize(Value(), out var w, out var h) || !InRange(w) || !InRange(h))
                    {
                        error = "--size needs WIDTHxHEIGHT, each between 200 and 8192 (for example 540x960)";
                        return null;
                    }

                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--aa":
                    if (!AntiAliasChoice.TryParse(Value(), out var aa))
                    {
                        error = "--aa needs auto, msaa, fxaa or off";
                        return null;
                    }

                    o = o with { AntiAlias = aa };
                    break;
                case "--fps":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps is < MinFps or > MaxFps)
                    {
                        error = $"--fps needs a whole number from {MinFps} to {MaxFps}";
                        return null;
                    }

                    o = o with { Fps = fps };
                    break;
                default:
                    error = $"unknown option '{a}' (try --help)";
                    return null;
            }
        }

        return o;
    }

    public const int MinFps = 20;

    public const int MaxFps = 240;

    private static bool InRange(int pixels) => pixels is >= 200 and <= 8192;
}
