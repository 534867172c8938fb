/*
 * Runs the repository's install.sh as a child process and checks its exit code, its messages and
 * the files it leaves. The constructor makes a bundle, a home and a fake service manager under one
 * temporary folder, and Run points the script's HOME and PATH at them. An uninstall test first
 * installs, then runs either the installed copy of the script or the one in the bundle. Listed
 * reads the manifest that the script writes, which is compared with what is really on disk.
 */
using System.Diagnostics;
using Quorvane.App;
using Quorvane.Tests.Notifications;

namespace Quorvane.Tests.Packaging;

/// <summary>
/// install.sh on a small bundle laid out as build.sh lays it out (the game a script), into prefixes and a home of the
/// test's own, with a fake service manager: what an install writes, what an update, an uninstall and a purge leave.
/// </summary>
public sealed class InstallScriptTests : IDisposable
{
    private const string Id = DesktopEntry.Id;

    /// <summary>
    /// Bundle, home, prefix and manager all lie under this folder with a unique name, so tests do
    /// not meet and Dispose removes everything at once.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-install-" + Guid.NewGuid().ToString("N"));
    private readonly FakeServiceManager _manager;

    public InstallScriptTests()
    {
        // The manager must watch the folder the script works out from HOME, so Units follows the
        // default layout under .config.
        _manager = new FakeServiceManager(Path.Combine(_folder, "manager"), Units, ServiceManagerKind.Working);
        MakeBundle(Bundle, ["licenses/Inter-OFL-1.1.txt", "libraylib.so"]);
        Directory.CreateDirectory(Home);
    }

    private string Bundle => Path.Combine(_folder, "unpacked", "quorvane-1.0.0");

    private string Home => Path.Combine(_folder, "home");

    private string Prefix => Path.Combine(_folder, "prefix");

    private string Units => Path.Combine(Home, ".config", "systemd", "user");

    private string Data => Path.Combine(Home, ".local", "share", "quorvane");

    [Fact]
    public void An_install_lays_out_the_game_its_command_and_its_menu_entry_and_lists_what_it_wrote()
    {
        Directory.CreateDirectory(Prefix);

        Assert.Equal(0, Run(Bundle, "--prefix", Prefix).Code);

        var lib = Path.Combine(Prefix, "lib", "quorvane");
        // The command is a link with an absolute target, not a copy, so an update of the game's
        // folder needs no new command.
        Assert.Equal(Path.Combine(lib, "Quorvane.App"), new FileInfo(Path.Combine(Prefix, "bin", "quorvane")).LinkTarget);
        // Starts the game through the link, which proves that the link resolves and that the
        // execute bit survived the copy.
        Assert.Equal("game 1.0.0", Run(Path.Combine(Prefix, "bin"), ["--version"], "quorvane").Output.Trim());
        Assert.True(File.Exists(Path.Combine(lib, "licenses", "Inter-OFL-1.1.txt")));
        Assert.True(File.Exists(Path.Combine(lib, "install.sh")));
        Assert.True(File.Exists(Path.Combine(Prefix, "share", "icons", "hicolor", "16x16", "apps", Id + ".png")));
        Assert.True(File.Exists(Path.Combine(Prefix, "share", "metainfo", Id + ".metainfo.xml")));
        var entry = File.ReadAllLines(Path.Combine(Prefix, "share", "applications", Id + ".desktop"));
        // The prefix is filled into both lines, but only Exec is quoted.
        Assert.Contains($"Exec=\"{Prefix}/bin/quorvane\"", entry);
        Assert.Contains($"TryExec={Prefix}/bin/quorvane", entry);
        Assert.Contains("StartupWMClass=" + DesktopEntry.WindowClass, entry);

        // Every file it wrote is listed, and nothing else: the bundle's share/ is not copied into the game's folder.
        var listed = Listed();
        // Cache files come from the desktop's tools, which may or may not be on this machine, so
        // they are left out of the comparison.
        var written = Directory.GetFiles(Prefix, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".cache", StringComparison.Ordinal)).Order().ToArray();
        // Kinds f and l are compared because GetFiles returns links along with files; manifest
        // lines of another kind are skipped.
        Assert.Equal(written, listed.Where(l => l.Kind is 'f' or 'l').Select(l => l.Path).Order());
        Assert.False(Directory.Exists(Path.Combine(lib, "share")));
    }

    [Fact]
    public void Installing_twice_changes_nothing_and_an_update_leaves_no_file_of_the_version_before()
    {
        Assert.Equal(0, Run(Bundle, "--prefix", Prefix).Code);
        var first = Listed();
        Assert.Equal(0, Run(Bundle, "--prefix", Prefix).Code);
        // The entries are compared by value and in order, so a line listed twice or moved by the
        // second run would fail here.
        Assert.Equal(first, Listed());

        var newer = Path.Combine(_folder, "unpacked", "quorvane-1.1.0");
        // This bundle lacks libraylib.so and brings libnew.so, so one file has to go and one has
        // to come.
        MakeBundle(newer, ["licenses/Inter-OFL-1.1.txt", "libnew.so"]);
        Assert.Equal(0, Run(newer, "--prefix", Prefix).Code);

        Assert.False(File.Exists(Path.Combine(Prefix, "lib", "quorvane", "libraylib.so")));
        Assert.True(File.Exists(Path.Combine(Prefix, "lib", "quorvane", "libnew.so")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_uninstall_leaves_the_prefix_as_it_was_cancels_the_reminder_and_keeps_progress_unless_purged(bool purge)
    {
        // The prefix had a file of its own before: it stays, with the folders holding it.
        var own = Path.Combine(Prefix, "share", "applications", "other.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(own)!);
        File.WriteAllText(own, "[Desktop Entry]\n");
        Assert.Equal(0, Run(Bundle, "--prefix", Prefix).Code);

        // The game played: progress, settings, log and the reminder's units.
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "progress.db"), "progress");
        Directory.CreateDirectory(Path.Combine(Home, ".config", "quorvane"));
        Directory.CreateDirectory(Path.Combine(Home, ".local", "state", "quorvane"));
        Directory.CreateDirectory(Units);
        // The uninstall is expected to go by the presence of these files, so a section header is
        // enough content.
        File.WriteAllText(Path.Combine(Units, "quorvane-reminder.timer"), "[Timer]\n");
        File.WriteAllText(Path.Combine(Units, "quorvane-reminder.service"), "[Service]\n");

        var args = purge ? new[] { "--prefix", Prefix, "--uninstall", "--purge" } : ["--prefix", Prefix, "--uninstall"];
        // The installed copy of the script is run, from the very folder it has to remove.
        Assert.Equal(0, Run(Path.Combine(Prefix, "lib", "quorvane"), args).Code);

        // Only the foreign file may be left. The folders that hold it stay too, while bin and lib,
        // which came with the install, must be gone.
        Assert.Equal([own], Directory.GetFiles(Prefix, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".cache", StringComparison.Ordinal)));
        Assert.Equal(["share"], Directory.GetDirectories(Prefix).Select(Path.GetFileName));
        // Deleting the unit files is not enough: a loaded timer would stay active, so the manager
        // must also be told to stop and disable it.
        Assert.Contains("disable --now quorvane-reminder.timer", _manager.Verbs);
        Assert.Empty(Directory.GetFiles(Units));
        // Progress, settings and log share one rule: they survive a plain uninstall and go with a
        // purge.
        Assert.Equal(!purge, File.Exists(Path.Combine(Data, "progress.db")));
        Assert.Equal(!purge, Directory.Exists(Path.Combine(Home, ".config", "quorvane")));
        Assert.Equal(!purge, Directory.Exists(Path.Combine(Home, ".local", "state", "quorvane")));
    }

    [Fact]
    public void Without_units_of_the_game_an_uninstall_asks_the_service_manager_nothing()
    {
        Assert.Equal(0, Run(Bundle, "--prefix", Prefix).Code);
        // Here the bundle's script does the uninstall, so it must work from outside the installed
        // folder as well.
        Assert.Equal(0, Run(Bundle, "--prefix", Prefix, "--uninstall").Code);

        Assert.Empty(_manager.Calls);
        // The prefix did not exist before the install, so an uninstall takes it away too.
        Assert.False(Directory.Exists(Prefix));
    }

    [Theory]
    [InlineData("a command of something else in bin/", "exists and is not a link")]
    [InlineData("a quote in the prefix", "may not hold quotes")]
    [InlineData("an unknown option", "unknown option")]
    public void What_it_cannot_do_safely_it_refuses_in_one_line_and_writes_nothing(string fault, string said)
    {
        var prefix = Prefix;
        var args = new List<string>();
        switch (fault)
        {
            case "a command of something else in bin/":
                Directory.CreateDirectory(Path.Combine(prefix, "bin"));
                // An ordinary file stands where the install would put its link; replacing it would
                // destroy another program's command.
                File.WriteAllText(Path.Combine(prefix, "bin", "quorvane"), "someone else's");
                break;
            case "a quote in the prefix":
                // A quote would end the quoted Exec value of the menu entry early. The text
                // reaches the script as a single argument, with no shell in between.
                prefix += "\"; rm -rf ~";
                break;
            default:
                args.Add("--fast");
                break;
        }

        var (code, _, error) = Run(Bundle, ["--prefix", prefix, .. args]);

        Assert.Equal(2, code);
        Assert.Contains(said, error, StringComparison.Ordinal);
        // The lib folder is where the game would go, so its absence shows that the refusal came
        // before the copying.
        Assert.False(Directory.Exists(Path.Combine(prefix, "lib")));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static void MakeBundle(string folder, IEnumerable<string> files)
    {
        // The script and the desktop entry are read from the repository, so a change to either is
        // tested here without a build of the package.
        var root = RepositoryRoot();
        Directory.CreateDirectory(folder);
        Write(Path.Combine(folder, "Quorvane.App"), "#!/bin/sh\necho \"game 1.0.0\"\n", executable: true);
        foreach (var file in files)
        {
            // Each file holds its own relative path as its text.
            Write(Path.Combine(folder, file), file);
        }

        Write(Path.Combine(folder, "share", "applications", Id + ".desktop"), File.ReadAllText(Path.Combine(root, "packaging", "linux", Id + ".desktop")));
        Write(Path.Combine(folder, "share", "icons", "hicolor", "16x16", "apps", Id + ".png"), "png");
        Write(Path.Combine(folder, "share", "metainfo", Id + ".metainfo.xml"), "<component/>");
        Write(Path.Combine(folder, "install.sh"), File.ReadAllText(Path.Combine(root, "packaging", "linux", "install.sh")), executable: true);
    }

    private static void Write(string path, string text, bool executable = false)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        if (executable && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// A manifest line is a kind letter, a separator and a path: "f /p/bin/x" becomes ('f',
    /// "/p/bin/x").
    /// </summary>
    private (char Kind, string Path)[] Listed() =>
        File.ReadAllLines(Path.Combine(Prefix, "lib", "quorvane", InstalledGame.Manifest)).Select(l => (l[0], l[2..])).ToArray();

    private (int Code, string Output, string Error) Run(string folder, params string[] args) => Run(folder, args, "install.sh");

    private (int Code, string Output, string Error) Run(string folder, string[] args, string command)
    {
        // The shell must stay out of it: redirected streams and a changed environment both require
        // UseShellExecute to be false.
        var start = new ProcessStartInfo(Path.Combine(folder, command)) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["HOME"] = Home;
        // These variables take precedence over the defaults under HOME. Left set, they could lead
        // an uninstall or a purge to the real folders of whoever runs the tests.
        foreach (var name in new[] { "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME" })
        {
            start.Environment.Remove(name);
        }

        // The fake manager instead of this machine's; the desktop's cache tools as they are here.
        start.Environment["PATH"] = _manager.SearchPath + Path.PathSeparator + "/usr/bin" + Path.PathSeparator + "/bin";
        using var process = Process.Start(start)!;
        // Output is read in the background while errors are read here. Reading one stream to its
        // end before the other could block the script on a full pipe and hang both sides.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(1)), "install.sh did not finish");
        return (process.ExitCode, output.Result, error);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries to the first one holding the solution file;
        // past the top Parent is null, which ends the loop and leads to the exception.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Quorvane.slnx")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new DirectoryNotFoundException("the repository's root is not above the tests");
    }
}
