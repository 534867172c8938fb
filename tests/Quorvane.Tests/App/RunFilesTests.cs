/*
 * Checks how recordings are named and which old ones go. ToDelete chooses from a list of names
 * alone, so the start time in the name has to tell which are newest. NameFor writes that time in
 * UTC, which makes ordinal order the order of time, and Prepare applies the cleanup to a real
 * folder before a new run.
 */
using Quorvane.App.Recording;

namespace Quorvane.Tests.App;

public sealed class RunFilesTests
{
    /// <summary>
    /// The last row has seven recordings in mixed order: the 3rd to the 7th stay, and the 2nd and
    /// 1st are returned, newest first. The two other names are neither counted nor returned.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new string[0])]
    [InlineData(new[] { "run-20270101-100000-1.qvrun", "run-20270102-100000-1.qvrun" }, new string[0])]
    [InlineData(
        new[]
        {
            "run-20270103-100000-9.qvrun", "run-20270101-100000-1.qvrun", "run-20270106-090000-4.qvrun", "notes.txt",
            "run-20270105-100000-2.qvrun", "run-20270104-100000-7.qvrun", "run-20270102-100000-3.qvrun", "run-x.qvrun.part",
            "run-20270107-000000-5.qvrun",
        },
        new[] { "run-20270102-100000-3.qvrun", "run-20270101-100000-1.qvrun" })]
    public void Only_the_newest_five_recordings_are_kept_and_nothing_else_in_the_folder_is_touched(string[] names, string[] deleted) =>
        Assert.Equal(deleted, RunFiles.ToDelete(names));

    [Fact]
    public void A_recording_is_named_by_its_start_in_utc_and_sorts_by_it()
    {
        // 23:59:59 at five hours behind UTC is 04:59:59 on the next day, one second before the
        // later name's time.
        var first = RunFiles.NameFor(new DateTimeOffset(2027, 1, 4, 23, 59, 59, TimeSpan.FromHours(-5)), 42);
        var later = RunFiles.NameFor(new DateTimeOffset(2027, 1, 5, 5, 0, 0, TimeSpan.Zero), 7);
        Assert.Equal("run-20270105-045959-42.qvrun", first);
        Assert.True(string.CompareOrdinal(first, later) < 0);
    }

    [Fact]
    public void A_new_window_run_keeps_the_four_newest_recordings_beside_its_own_and_nothing_else_goes()
    {
        var home = Directory.CreateTempSubdirectory("quorvane-runs-").FullName;
        try
        {
            var folders = new Quorvane.App.DataFolders(Path.Combine(home, "data"), Path.Combine(home, "state"), Path.Combine(home, "config"));
            var runs = Directory.CreateDirectory(RunFiles.Folder(folders)).FullName;
            var old = Enumerable.Range(1, 6).Select(d => $"run-2026120{d}-100000-1.qvrun").ToList();
            foreach (var name in old.Append("notes.txt"))
            {
                File.WriteAllText(Path.Combine(runs, name), "x");
            }

            var path = RunFiles.Prepare(folders, new Engine.Logging.Log());

            Assert.Equal(runs, Path.GetDirectoryName(path));
            // Of six old recordings the first two are gone. The new run's file is not there yet,
            // so the four left and the coming one make five.
            Assert.Equal(["notes.txt", .. old[2..]], Directory.GetFiles(runs).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
