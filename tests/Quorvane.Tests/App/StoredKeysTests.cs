/*
 * Plays a short session through the game host against a store in a temporary folder, then opens
 * the SQLite file directly and compares the keys it finds with the names in StoredKeys.All and the
 * item names in BallSkins.All. A second test checks that those two lists together repeat no name.
 * The host has to be disposed before the file is read, and Dispose removes the folder after each
 * test.
 */
using Microsoft.Data.Sqlite;
using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Storage;
using Quorvane.Tests.Shop;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.App;

/// <summary>The progress file holds only the keys of the one table, spelt as the table spells them.</summary>
public sealed class StoredKeysTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-keys-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_session_touching_every_part_of_the_game_writes_only_keys_of_the_table()
    {
        // The 5000 coins are in the store before play begins so that the unlock below can be paid
        // for.
        using (var game = new GameHost(dataDirectory: _folder, prepareStore: s => StoredKeys.PlayerCoin.Write(s, 5000)))
        {
            game.RunFrames(2);
            foreach (var button in new[] { SceneNames.MusicButton, SceneNames.SoundButton, SceneNames.VibrateButton, SceneNames.ThemeButton })
            {
                game.Click(button);
            }

            game.OpenShop();
            game.Click(SceneNames.UnlockButton);
            // Unlocking runs over several frames, so the session waits for it to end, at most 600,
            // before it closes the shop.
            Assert.True(game.RunUntil(() => !game.Shop().IsUnlocking, maxFrames: 600));
            game.Click(SceneNames.CloseShopButton);
            game.FinishLevel();
            Assert.True(game.RunUntil(() => game.PanelShown(DisplayPanel.LevelCompletePanel) && !game.Ui.LevelCoinsPending, maxFrames: 600));
        }

        var allowed = StoredKeys.All.Select(k => k.Name).Concat(BallSkins.All.Select(s => s.ItemName)).ToHashSet(StringComparer.Ordinal);
        var written = KeysIn(Path.Combine(_folder, KeyValueStoreFactory.FileName));

        Assert.Subset(allowed, written.ToHashSet(StringComparer.Ordinal));
        // The subset check alone would pass on an empty table, so two keys are required by name.
        // The spelling curentItem is the stored one and has to match exactly.
        Assert.Contains("stage", written);
        Assert.Contains("curentItem", written);
    }

    [Fact]
    public void Every_key_of_the_table_is_spelt_once()
    {
        var names = StoredKeys.All.Select(k => k.Name).Concat(BallSkins.All.Select(s => s.ItemName)).ToList();
        // Case is ignored here, so two names that differ only in case count as a repeat, which is
        // stricter than the ordinal comparison in the session test.
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    public void Dispose()
    {
        // Pooled connections can hold the file open, and on Windows an open file can't be deleted,
        // so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Reads over its own read-only, unpooled connection, so a missing file throws instead of being
    /// created and no handle outlives the call.
    /// </summary>
    private static List<string> KeysIn(string path)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key FROM kv";
        using var reader = command.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read())
        {
            keys.Add(reader.GetString(0));
        }

        return keys;
    }
}
