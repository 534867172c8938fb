/*
 * Lays out small install prefixes in a temporary folder and checks what InstalledGame.CommandOf
 * returns for the game's executable: the path of bin/quorvane for a whole install, null otherwise.
 * Whole means that the executable lies in lib/quorvane, a manifest lies beside it, and
 * bin/quorvane is a link leading to that same executable. The theory breaks one of these
 * conditions per row, and the last test reaches the executable through a linked prefix.
 */
using Quorvane.App;

namespace Quorvane.Tests.App;

/// <summary>
/// Whether the running game is an install of install.sh, whose stable command the reminder's timer then runs, on
/// small prefixes laid out as the installer lays them, and broken in the ways a hand-made copy is.
/// </summary>
public sealed class InstalledGameTests : IDisposable
{
    private readonly string _prefix = Path.Combine(Path.GetTempPath(), "quorvane-prefix-" + Guid.NewGuid().ToString("N"));

    private string Executable => Path.Combine(_prefix, "lib", "quorvane", "Quorvane.App");

    private string Command => Path.Combine(_prefix, "bin", "quorvane");

    [Theory]
    [InlineData("installed", true)]
    [InlineData("no manifest (an unpacked bundle copied by hand)", false)]
    [InlineData("no command", false)]
    [InlineData("the command links to another copy", false)]
    [InlineData("the command is a copy, not a link", false)]
    [InlineData("another folder than lib/quorvane", false)]
    public void The_timer_runs_the_installed_command_only_for_a_whole_install(string layout, bool installed)
    {
        // This layout still gets its manifest and a correct link, so the folder is the only thing
        // that differs from a whole install.
        var executable = layout == "another folder than lib/quorvane" ? Path.Combine(_prefix, "lib", "games", "Quorvane.App") : Executable;
        Directory.CreateDirectory(Path.GetDirectoryName(executable)!);
        File.WriteAllText(executable, "game");
        if (layout != "no manifest (an unpacked bundle copied by hand)")
        {
            File.WriteAllText(Path.Combine(Path.GetDirectoryName(executable)!, InstalledGame.Manifest), "f " + executable + "\n");
        }

        // The bin folder is made in every layout, so "no command" lacks just the link itself.
        Directory.CreateDirectory(Path.GetDirectoryName(Command)!);
        switch (layout)
        {
            case "no command":
                break;
            case "the command links to another copy":
                var other = Path.Combine(_prefix, "other", "Quorvane.App");
                Directory.CreateDirectory(Path.GetDirectoryName(other)!);
                File.WriteAllText(other, "another game");
                File.CreateSymbolicLink(Command, other);
                break;
            case "the command is a copy, not a link":
                // The copy has the same bytes as the executable, so only its not being a link can
                // tell the two apart.
                File.Copy(executable, Command);
                break;
            default:
                File.CreateSymbolicLink(Command, executable);
                break;
        }

        Assert.Equal(installed ? Command : null, InstalledGame.CommandOf(executable));
    }

    [Fact]
    public void A_command_through_a_linked_prefix_still_counts()
    {
        // ~/.local may itself be a link to another disk: the process's path is the resolved one.
        Directory.CreateDirectory(Path.GetDirectoryName(Executable)!);
        File.WriteAllText(Executable, "game");
        // An empty manifest is enough here: the command is expected back although the manifest
        // lists nothing.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(Executable)!, InstalledGame.Manifest), string.Empty);
        Directory.CreateDirectory(Path.GetDirectoryName(Command)!);
        var linked = _prefix + "-link";
        Directory.CreateSymbolicLink(linked, _prefix);
        try
        {
            // The link's text runs through the linked prefix and differs from Executable, though
            // both lead to one file. Comparing the unresolved paths would reject this install.
            File.CreateSymbolicLink(Command, Path.Combine(linked, "lib", "quorvane", "Quorvane.App"));

            Assert.Equal(Command, InstalledGame.CommandOf(Executable));
        }
        finally
        {
            // The link lies beside the prefix, out of reach of Dispose. A delete that is not
            // recursive removes the link and leaves the folder it points to.
            Directory.Delete(linked);
        }
    }

    public void Dispose() => Directory.Delete(_prefix, recursive: true);
}
