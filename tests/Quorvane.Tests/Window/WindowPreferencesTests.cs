/*
 * Covers the saved window placement from text to screen: parsing and formatting, reading and
 * writing the file, and the test that a placement still fits the monitors. The parsing and fitting
 * tests work on values alone, while the file tests share a folder private to each test and a log
 * whose lines are captured.
 */
using Quorvane.App;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Raylib.Window;

namespace Quorvane.Tests.Window;

/// <summary>The remembered window: its file, read whole or not at all, and whether it still fits the monitors.</summary>
public sealed class WindowPreferencesTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. Write creates the folder when needed, and Read must cope with
    /// its absence.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Each text must be refused outright, never filled in with defaults. The height 99999999 still
    /// fits an int, so it has to fail on a range check and not on overflow.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "empty", "" },
        { "cut short", """{"x": 10, "y": 20, "width": 540""" },
        { "not an object", "[10, 20, 540, 960]" },
        { "no height", """{"x": 10, "y": 20, "width": 540}""" },
        { "a size of nothing", """{"x": 10, "y": 20, "width": 0, "height": 960}""" },
        { "a negative size", """{"x": 10, "y": 20, "width": -540, "height": 960}""" },
        { "a size as text", """{"x": 10, "y": 20, "width": "540", "height": 960}""" },
        { "a fraction", """{"x": 10.5, "y": 20, "width": 540, "height": 960}""" },
        { "past any monitor", """{"x": 10, "y": 20, "width": 540, "height": 99999999}""" },
        { "fullscreen as a number", """{"x": 10, "y": 20, "width": 540, "height": 960, "fullscreen": 1}""" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_no_placement_and_says_why(string name, string text)
    {
        Assert.True(WindowPreferences.Parse(text, out var problem) is null, name);
        Assert.False(string.IsNullOrWhiteSpace(problem), name);
    }

    /// <summary>
    /// The second row has a negative x, as for a monitor to the left of the main one, which must
    /// survive the round trip.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 540, 960, false)]
    [InlineData(-1920, 40, 1080, 1920, true)]
    public void What_is_written_reads_back_the_same(int x, int y, int width, int height, bool fullscreen)
    {
        var placement = new WindowPlacement(x, y, width, height, fullscreen);
        Assert.Equal(placement, WindowPreferences.Parse(WindowPreferences.Format(placement), out _));
    }

    [Fact]
    public void A_file_without_the_fullscreen_choice_opens_windowed_and_unknown_keys_are_ignored()
    {
        Assert.Equal(new WindowPlacement(5, 6, 700, 900, false), WindowPreferences.Parse("""{"x": 5, "y": 6, "width": 700, "height": 900, "later": "x"}""", out _));
    }

    [Fact]
    public void The_file_is_written_whole_over_the_old_one_and_a_damaged_one_is_logged_once_and_ignored()
    {
        var (log, lines) = Capture();
        WindowPreferences.Write(_folder, new WindowPlacement(1, 2, 600, 1000, false), log);
        WindowPreferences.Write(_folder, new WindowPlacement(3, 4, 700, 1100, true), log);

        Assert.Equal(new WindowPlacement(3, 4, 700, 1100, true), WindowPreferences.Read(_folder, log));
        // Finding just this one name also shows that writing leaves no temporary file behind.
        Assert.Equal([WindowPreferences.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));

        File.WriteAllText(Path.Combine(_folder, WindowPreferences.FileName), "{\"x\": 3, \"y\"");
        Assert.Null(WindowPreferences.Read(_folder, log));
        // The earlier good read and both writes must have logged no warning, since this counts the
        // whole test.
        var warning = Assert.Single(lines.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("damaged", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A missing file is the normal first start, so unlike a damaged one it is not logged at all.
    /// </summary>
    [Fact]
    public void No_file_is_no_placement_and_nothing_to_say()
    {
        var (log, lines) = Capture();
        Assert.Null(WindowPreferences.Read(_folder, log));
        Assert.Empty(lines.Lines);
    }

    private static readonly MonitorArea Laptop = new(0, 0, 1920, 1080);
    /// <summary>
    /// Covers x from 1920 to 3000 and y from -400 to 1520, so it touches the laptop's right edge
    /// and starts above its top.
    /// </summary>
    private static readonly MonitorArea Portrait = new(1920, -400, 1080, 1920);

    /// <summary>
    /// Edges may touch but not pass. At x 1500 a width of 540 ends at 2040, beyond the laptop's
    /// 1920, and from 1700 it ends at 2240, which fails even though the two monitors together cover
    /// that span.
    /// </summary>
    public static TheoryData<string, WindowPlacement, MonitorArea[], bool> Fits => new()
    {
        { "inside the only monitor", new(100, 60, 540, 960, false), [Laptop], true },
        { "on the second monitor, above the first's top", new(2000, -300, 900, 1600, false), [Laptop, Portrait], true },
        { "on a monitor that is gone", new(2000, -300, 900, 1600, false), [Laptop], false },
        { "taller than the monitor", new(0, 0, 540, 1200, false), [Laptop], false },
        { "hanging off the right edge", new(1500, 60, 540, 960, false), [Laptop], false },
        { "across two monitors", new(1700, 0, 540, 960, false), [Laptop, Portrait], false },
        { "exactly the monitor", new(0, 0, 1920, 1080, false), [Laptop], true },
        { "no monitor at all", new(0, 0, 540, 960, false), [], false },
        { "no size", new(0, 0, 0, 960, false), [Laptop], false },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_remembered_window_is_restored_only_where_it_lies_whole_on_one_monitor(string name, WindowPlacement placement, MonitorArea[] monitors, bool fits)
    {
        Assert.True(fits == placement.FitsOn(monitors), name);
    }

    /// <summary>
    /// The sink is attached before the log is handed out, so an empty list means that nothing was
    /// logged.
    /// </summary>
    private static (Log Log, CaptureLogSink Lines) Capture()
    {
        var log = new Log();
        var lines = new CaptureLogSink();
        log.AddSink(lines);
        return (log, lines);
    }

    public void Dispose()
    {
        // Tests that never write leave no folder to delete, so its absence is expected here; other
        // failures still surface.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
