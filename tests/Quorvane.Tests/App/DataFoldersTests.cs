/*
 * Checks how the data, state and config folders are worked out from a given data dir, a variable
 * lookup and an account-home callback, then how the real app acts on the outcome. The resolver
 * tests use in-memory lookups built by Variables, so the machine's own environment does not decide
 * them. The process tests start the app with WithHome and a current directory inside the test's
 * temporary folder. That directory must still be empty afterwards, which shows that nothing was
 * written relative to it.
 */
using Quorvane.App;

namespace Quorvane.Tests.App;

/// <summary>Where progress, logs and settings go in each environment: always an absolute folder, or a refusal.</summary>
public sealed class DataFoldersTests : IDisposable
{
    /// <summary>
    /// Only the callback returns this path, so a result below it shows that HOME was unset or empty
    /// and the account's home was taken.
    /// </summary>
    private const string Account = "/var/account-home";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-folders-" + Guid.NewGuid().ToString("N"));

    public DataFoldersTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Variables as "NAME=value;..."; expected folders (data, state, config), or null when it must refuse.</summary>
    [Theory]
    [InlineData("HOME=/home/missing", "/home/missing/.local/share/quorvane", "/home/missing/.local/state/quorvane", "/home/missing/.config")]
    [InlineData("", Account + "/.local/share/quorvane", Account + "/.local/state/quorvane", Account + "/.config")]
    [InlineData("HOME=", Account + "/.local/share/quorvane", Account + "/.local/state/quorvane", Account + "/.config")]
    [InlineData("HOME=relative/home", null, null, null)]
    [InlineData("HOME=~", null, null, null)]
    [InlineData("HOME=relative/home;XDG_DATA_HOME=/x/data", null, null, null)]
    [InlineData("HOME=relative/home;XDG_DATA_HOME=/x/data;XDG_STATE_HOME=/x/state;XDG_CONFIG_HOME=/x/config", "/x/data/quorvane", "/x/state/quorvane", "/x/config")]
    [InlineData("HOME=/h;XDG_DATA_HOME=data;XDG_STATE_HOME=./state;XDG_CONFIG_HOME=config", "/h/.local/share/quorvane", "/h/.local/state/quorvane", "/h/.config")]
    [InlineData("HOME=/h;XDG_DATA_HOME=/x/data/;XDG_STATE_HOME=/x/state;XDG_CONFIG_HOME=/x/config/", "/x/data/quorvane", "/x/state/quorvane", "/x/config")]
    public void Every_folder_is_absolute_or_the_start_is_refused(string variables, string? data, string? state, string? config)
    {
        // A relative XDG value is passed over, not refused: HOME=/h with XDG_DATA_HOME=data gives
        // /h/.local/share/quorvane. A relative HOME is not replaced by the account's home; it is
        // refused unless all three XDG folders are absolute and HOME is not needed. Data and state
        // get a quorvane folder, config does not.
        var folders = DataFolders.Resolve(null, Variables(variables), () => Account, out var error);

        // A row without a data folder expects a refusal: no folders, and an error that names HOME
        // and fits on one line.
        if (data is null)
        {
            Assert.Null(folders);
            Assert.Contains("HOME", error);
            Assert.DoesNotContain("\n", error, StringComparison.Ordinal);
            return;
        }

        Assert.Null(error);
        Assert.Equal(new DataFolders(data, state!, config!), folders);
    }

    [Fact]
    public void Without_home_or_account_the_start_is_refused()
    {
        Assert.Null(DataFolders.Resolve(null, Variables(""), () => "", out var error));
        Assert.Contains("HOME is unset", error);
    }

    [Theory]
    [InlineData("progress", "progress")]
    [InlineData("./a/../progress/", "progress")]
    public void A_relative_data_dir_is_made_absolute_once_against_the_current_directory(string given, string expected)
    {
        // For the second row, ./a/../progress/ must lose its dot segments and its trailing
        // separator, leaving the current directory plus progress.
        var folders = DataFolders.Resolve(given, Variables("HOME=/h"), () => Account, out _);

        Assert.NotNull(folders);
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, expected), folders.Data);
    }

    /// <summary>The real app, with HOME naming a folder not made yet, started in a folder of its own.</summary>
    [Fact]
    public void A_home_that_does_not_exist_yet_is_made_and_holds_the_progress_not_the_current_directory()
    {
        var home = Path.Combine(_folder, "home-not-made");
        var current = Path.Combine(_folder, "current");
        Directory.CreateDirectory(current);

        // No --data-dir is passed, so the folders come from HOME alone, and neither that home nor
        // its .local tree exists before the start.
        using var app = new AppProcess(_folder, ["--headless", "--frames", "5"], WithHome(home), current);

        Assert.Equal(0, app.WaitForExit(TimeSpan.FromMinutes(1)));
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "quorvane", "progress.db")), app.Stderr);
        Assert.True(File.Exists(Path.Combine(home, ".local", "state", "quorvane", "quorvane.log")), app.Stderr);
        Assert.Empty(Directory.GetFileSystemEntries(current));
    }

    [Fact]
    public void A_relative_home_is_refused_in_one_line_with_exit_code_2()
    {
        var current = Path.Combine(_folder, "current");
        Directory.CreateDirectory(current);

        using var app = new AppProcess(_folder, ["--headless", "--frames", "5"], WithHome("relative-home"), current);

        Assert.Equal(2, app.WaitForExit(TimeSpan.FromMinutes(1)));
        var line = Assert.Single(app.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("HOME", line);
        Assert.Empty(Directory.GetFileSystemEntries(current));
    }

    /// <summary>
    /// The XDG variables are set to null so that HOME decides the folders; values from the
    /// developer's session could send the progress elsewhere.
    /// </summary>
    private static Dictionary<string, string?> WithHome(string home) => new()
    {
        ["HOME"] = home,
        ["XDG_DATA_HOME"] = null,
        ["XDG_STATE_HOME"] = null,
        ["XDG_CONFIG_HOME"] = null,
        ["XDG_RUNTIME_DIR"] = null,
        ["DBUS_SESSION_BUS_ADDRESS"] = null,
    };

    private static Func<string, string?> Variables(string list)
    {
        // Each entry is split at its first equals sign only, so "HOME=" yields an empty string
        // while a name that is not listed yields null. An entry without an equals sign, or a name
        // given twice, would throw.
        var table = list.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => (string?)p[1]);
        return name => table.GetValueOrDefault(name);
    }
}
