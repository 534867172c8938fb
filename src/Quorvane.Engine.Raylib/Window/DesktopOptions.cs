using System.Globalization;
using Quorvane.Engine.Raylib.Rendering;
using Raylib_cs;

namespace Quorvane.Engine.Raylib.Window;

/// <summary>How the desktop window opens and how long the loop runs.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Quorvane";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public int MinWidth { get; init; } = 270;

    public int MinHeight { get; init; } = 480;

    public bool Fullscreen { get; init; }

    /// <summary>Waits for the monitor's refresh where the driver offers it; the frame limiter holds the rate where not.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Frames per second the frame limiter holds; null: the monitor's refresh rate (60 where it tells none); 0 runs as
    /// fast as it can (benchmarks).
    /// </summary>
    public int? TargetFps { get; init; }

    /// <summary>
    /// Width and height are taken at a content scale of 1: on a screen that asks for larger content (a high-DPI
    /// screen) the window opens that much larger, so everything is drawn at the screen's own sharpness.
    /// </summary>
    public bool ScaleWithScreen { get; init; } = true;

    /// <summary>Where the window was last time; restored instead of the size above when it still fits a monitor.</summary>
    public WindowPlacement? Remembered { get; init; }

    /// <summary>Pause when the window goes behind another or is minimised (only when the player's own input drives it).</summary>
    public bool PauseWhenAway { get; init; } = true;

    /// <summary>How edges are smoothed (the game asks for <see cref="AntiAliasMode.Auto"/>: see <see cref="AntiAliasChoice"/>).</summary>
    public AntiAliasMode AntiAlias { get; init; } = AntiAliasMode.Off;

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public long? Frames { get; init; }

    /// <summary>Each frame's real delta by its number, in place of the clock's (a recorded run watched again).</summary>
    public Func<long, float>? FrameDelta { get; init; }

    /// <summary>Write the last frame as PNG here (with <see cref="Frames"/>, or when the window closes).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where F12 saves a picture of the window; null: F12 does nothing.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>The least severe raylib lines that reach the log.</summary>
    public TraceLogLevel RaylibLogLevel { get; init; } = TraceLogLevel.Warning;

    /// <summary>Parses "WxH", e.g. "540x960".</summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var parts = text.Split('x', 'X');
        return parts.Length == 2 &&
               int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) &&
               int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) &&
               width > 0 && height > 0;
    }
}
