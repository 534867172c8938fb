/*
 * Checks which package names StoreLinks.PageOf turns into a page and how DesktopLinkOpener starts
 * the program that opens one. A shell script takes the place of the desktop's opener, and the test
 * steers it through files: the script waits until "go" exists, then writes its argument count and
 * first argument to "opened.txt". The last test names a program that does not exist and reads the
 * outcome from the log.
 */
using Quorvane.App;
using Quorvane.Engine.Logging;
using Quorvane.Platform;

namespace Quorvane.Tests.App;

/// <summary>Store links: exactly the page of a package name, nothing for anything else, and an opener that never blocks.</summary>
public sealed class LinkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-links-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("com.quorvane.game", "https://apps.quorvane.example/store/apps/details?id=com.quorvane.game")]
    [InlineData("org.example.Tower_2", "https://apps.quorvane.example/store/apps/details?id=org.example.Tower_2")]
    [InlineData("com.quorvane game", null)]
    [InlineData("com.quorvane\"game", null)]
    [InlineData("com.quorvane;rm -rf", null)]
    [InlineData("com/quorvane.game", null)]
    [InlineData("com.quorvane.gäme", null)]
    [InlineData("com.2quorvane", null)]
    [InlineData("quorvane", null)]
    [InlineData("com..game", null)]
    [InlineData("", null)]
    public void A_store_page_is_built_only_for_a_package_name(string id, string? expected)
    {
        var log = new Log();
        var lines = new CaptureLogSink();
        log.AddSink(lines);

        // The accepted rows have several parts joined by dots, such as org.example.Tower_2. A lone
        // part, an empty part, a part starting with a digit (com.2quorvane) or a letter outside
        // ASCII gives null.
        var page = StoreLinks.PageOf("apps.quorvane.example", id, log);

        Assert.Equal(expected, page?.AbsoluteUri);
        // A refusal leaves exactly one warning, and an accepted name leaves none.
        Assert.Equal(expected is null ? 1 : 0, lines.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_desktop_opener_passes_the_link_as_one_argument_and_never_waits()
    {
        Directory.CreateDirectory(_folder);
        var record = Path.Combine(_folder, "opened.txt");
        var go = Path.Combine(_folder, "go");
        var fake = Path.Combine(_folder, "fake-opener");

        // The child cannot finish before the test lets it: an opener that waited for it would never return.
        await File.WriteAllTextAsync(fake, $"#!/bin/sh\nwhile [ ! -e '{go}' ]; do sleep 0.02; done\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var log = new Log();
        var opener = new DesktopLinkOpener(log, fake);
        var page = StoreLinks.PageOf("apps.quorvane.example", "com.quorvane.game", log)!;

        // Open runs on a thread of its own so that an opener that blocks shows up as a failed Join
        // after ten seconds, not as a test stuck on the call.
        var opening = new Thread(() => opener.Open(page));
        opening.Start();
        Assert.True(opening.Join(TimeSpan.FromSeconds(10)), "the opener waited for the child");
        // No record yet means that Open returned while the script was still waiting for "go".
        Assert.False(File.Exists(record));
        await File.WriteAllTextAsync(go, "");

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!File.Exists(record) && DateTime.UtcNow < deadline)
        {
            await Task.Delay(50);
        }

        // The shell creates the file before printf fills it, so its existence alone does not mean
        // that the lines are there.
        await Task.Delay(100);
        var lines = await File.ReadAllLinesAsync(record);
        // The count of 1 shows that the link arrived whole, as a single argument.
        Assert.Equal(new[] { "1", "https://apps.quorvane.example/store/apps/details?id=com.quorvane.game" }, lines);
    }

    [Fact]
    public async Task A_missing_opener_is_logged_once_and_the_game_goes_on()
    {
        var log = new Log();
        var lines = new CaptureLogSink();
        log.AddSink(lines);
        var opener = new DesktopLinkOpener(log, Path.Combine(_folder, "no-such-opener"));
        var page = new Uri("https://apps.quorvane.example/store/apps/details?id=com.quorvane.game");

        opener.Open(page);
        opener.Open(page);
        opener.Open(page);

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!lines.Lines.Any() && DateTime.UtcNow < deadline)
        {
            await Task.Delay(20);
        }

        // The loop ends at the first log line; this pause gives the other two calls time to log a
        // second warning, which would fail the check.
        await Task.Delay(300);
        Assert.Single(lines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be opened"));
    }

    public void Dispose()
    {
        // Only the script test creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
