/*
 * Starts the real app on an X server of its own, waits for the log to report the first frame, then
 * reads the window's properties from outside with xdotool and xprop. The class is compared with
 * the packaged menu entry, and each icon with the pixels AppIcon.Rgba gives for its size. At the
 * end SIGTERM must close the app with exit code 0.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Quorvane.App;
using Quorvane.Content;

namespace Quorvane.Tests.App;

/// <summary>
/// The real window as the desktop sees it: the class the menu entry names, so the dock groups the two, and the
/// game's own icon in the sizes the window hands over.
/// </summary>
public sealed class DesktopWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-desktop-window-" + Guid.NewGuid().ToString("N"));

    [XvfbFact]
    public void The_window_has_the_menu_entrys_class_and_the_games_icon()
    {
        Directory.CreateDirectory(_folder);
        using var x = new XvfbServer();
        // Declared after the X server, so it is disposed first and the app does not lose its
        // display while still running.
        using var app = new AppProcess(_folder, ["--data-dir", Path.Combine(_folder, "data")], new Dictionary<string, string?>
        {
            ["DISPLAY"] = x.Display,
            ["WAYLAND_DISPLAY"] = null,
            ["DBUS_SESSION_BUS_ADDRESS"] = string.Empty,
        });
        Assert.True(app.WaitForLog("First frame drawn", Patience), app.Stderr + app.ReadLog());
        var window = x.Tool("xdotool", "search", "--onlyvisible", "--pid", app.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

        var entry = File.ReadAllLines(Path.Combine(RepositoryRoot(), "packaging", "linux", DesktopEntry.Id + ".desktop"));
        var startupClass = entry.Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        // WM_CLASS holds two strings, instance and class, and both must equal the menu entry's
        // value.
        Assert.Equal($"WM_CLASS = \"{startupClass}\", \"{startupClass}\"", x.Tool("xprop", "-id", window, "-notype", "WM_CLASS").Trim());

        // _NET_WM_ICON: width, height, then the pixels as ARGB, one size after another.
        var words = x.Tool("xprop", "-id", window, "-notype", "-f", "_NET_WM_ICON", "32c", "=$0+", "_NET_WM_ICON").Trim()["_NET_WM_ICON=".Length..]
            .Split(',', StringSplitOptions.TrimEntries).Select(w => uint.Parse(w, CultureInfo.InvariantCulture)).ToArray();
        var sizes = new List<int>();
        // Each step skips the two size words and the pixels: a 16 by 16 icon takes 2 + 256 = 258
        // words.
        for (var at = 0; at < words.Length; at += 2 + (int)(words[at] * words[at + 1]))
        {
            var size = (int)words[at];
            Assert.Equal(words[at], words[at + 1]);
            var rgba = AppIcon.Rgba(size);
            // Rgba yields four bytes per pixel, repacked here as ARGB: 10 20 30 FF in hex becomes
            // FF102030.
            var expected = Enumerable.Range(0, size * size).Select(i => (uint)(rgba[i * 4 + 3] << 24 | rgba[i * 4] << 16 | rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2]));
            Assert.Equal(expected, words.Skip(at + 2).Take(size * size));
            sizes.Add(size);
        }

        // The found sizes are sorted before comparing, so the order in the property is free, but
        // WindowIcons.Sizes has to be ascending.
        Assert.Equal(WindowIcons.Sizes, sizes.Order());
        app.Signal(PosixSignal.SIGTERM);
        Assert.Equal(0, app.WaitForExit(Patience));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Climbs from the test binaries to the folder holding Quorvane.slnx; above the file system's
    /// root the parent is null, which ends the loop and throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Quorvane.slnx")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new DirectoryNotFoundException("the repository's root is not above the tests");
    }
}
