using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Engine.Storage;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.UI;

/// <summary>A progress file that cannot take writes is news the player hears once per run, in the toast.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random part of the name gives every test
    /// its own file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-notice-" + Guid.NewGuid().ToString("N"));

    // The store's retries and grace period count on this clock, moved on by each frame of the game.
    private readonly FakeTimeProvider _clock = new();

    [Fact]
    public void A_file_locked_by_another_program_is_told_once_with_the_reason_and_the_game_goes_on()
    {
        using (var game = new GameHost(dataDirectory: _folder, clock: _clock))
        {
            game.RunFrames(2);
            var box = game.Ui.messageBox;

            using (HoldWriteLock())
            {
                game.Ui.AddCoins(5);
                Assert.True(RunUntil(game, () => box.messageBox.ActiveSelf), "no notice while the file stayed locked");
                Assert.Equal(SaveNotice.Text(SaveProblems.Locked), box.messageText.Text);
                Assert.Equal(5, game.Ui.Coin);
            }

            // Saving resumes by itself; a second spell of trouble in the same run says nothing more.
            Assert.True(RunUntil(game, () => game.Host.Store.SaveProblem is null && !box.messageBox.ActiveSelf));
            using (HoldWriteLock())
            {
                game.Ui.AddCoins(5);
                Assert.True(RunUntil(game, () => game.Host.Store.SaveProblem is not null));
                for (var frame = 0; frame < 180; frame++)
                {
                    Frame(game);
                }

                Assert.False(box.messageBox.ActiveSelf);
            }

            Assert.True(RunUntil(game, () => game.Host.Store.SaveProblem is null));
        }

        using (var next = new GameHost(dataDirectory: _folder))
        {
            Assert.Equal(10, next.Ui.Coin);
        }
    }

    [Fact]
    public void A_damaged_progress_file_is_told_once_and_the_run_after_it_says_nothing()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, KeyValueStoreFactory.FileName), "Level=40\n");

        using (var game = new GameHost(dataDirectory: _folder))
        {
            var box = game.Ui.messageBox;
            Assert.True(RunUntil(game, () => box.messageBox.ActiveSelf), "the damaged file was never told");
            Assert.Equal(SaveProblems.SetAside, box.messageText.Text);
            game.Ui.AddCoins(5);
            Assert.True(RunUntil(game, () => !box.messageBox.ActiveSelf));
            game.RunSeconds(3);
            Assert.False(box.messageBox.ActiveSelf);
        }

        using (var next = new GameHost(dataDirectory: _folder))
        {
            next.RunSeconds(3);
            Assert.False(next.Ui.messageBox.messageBox.ActiveSelf);
            Assert.Equal(5, next.Ui.Coin);
        }
    }

    [Fact]
    public void A_progress_file_no_run_can_use_is_told_every_run()
    {
        using (new GameHost(dataDirectory: _folder))
        {
        }

        // Another program's exclusive lock keeps even readers out: each run plays from memory and says why.
        using var locker = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(_folder, KeyValueStoreFactory.FileName),
            Pooling = false,
        }.ToString());
        locker.Open();
        using (var exclusive = locker.CreateCommand())
        {
            exclusive.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE kv SET int_value = int_value";
            exclusive.ExecuteNonQuery();
        }

        for (var run = 0; run < 2; run++)
        {
            // The open gives up on the lock once its bound has passed on this clock, which each look moves on.
            using var game = new GameHost(dataDirectory: _folder, clock: new FakeTimeProvider { AutoAdvanceAmount = TimeSpan.FromMilliseconds(100) });
            var box = game.Ui.messageBox;
            Assert.True(RunUntil(game, () => box.messageBox.ActiveSelf), $"run {run} said nothing");
            Assert.Equal(SaveNotice.Text(SaveProblems.Locked), box.messageText.Text);
        }
    }

    [Fact]
    public void A_run_that_saves_shows_no_notice()
    {
        using var game = new GameHost(dataDirectory: _folder);
        game.RunFrames(2);
        game.Ui.AddCoins(5);
        game.RunSeconds(3);
        Assert.False(game.Ui.messageBox.messageBox.ActiveSelf);
    }

    public void Dispose()
    {
        // Pooled connections keep the file open, which can block deleting the folder.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Frames with a little real time between them, for the store's writer to try the file; each moves the store's
    /// clock on by a frame (a store on the system clock sees real time pass instead).
    /// </summary>
    private bool RunUntil(GameHost game, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            Frame(game);
            if (condition())
            {
                return true;
            }

            Thread.Sleep(5);
        }

        return false;
    }

    private void Frame(GameHost game)
    {
        game.Frame();
        _clock.Advance(TimeSpan.FromSeconds(game.Host.FrameTime));
    }

    /// <summary>Another program's open write transaction on the progress file.</summary>
    private IDisposable HoldWriteLock()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(_folder, KeyValueStoreFactory.FileName),
            Pooling = false,
        }.ToString());
        connection.Open();
        using (var begin = connection.CreateCommand())
        {
            // IMMEDIATE takes the write lock at once, without waiting for a first write.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

        return connection;
    }
}
