using Microsoft.Data.Sqlite;

namespace Quorvane.Engine.Tests.Storage;

/// <summary>Raw connections to a progress file, for tests that lock, inspect or damage it behind the store's back.</summary>
public static class StoreFiles
{
    public static SqliteConnection Connect(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Checks the file in a connection of its own and returns every int in it by key; fails the test when it is damaged.</summary>
    public static Dictionary<string, int> Ints(string path)
    {
        using var connection = Connect(path);
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar());
        }

        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, int_value FROM kv WHERE int_value IS NOT NULL";
        using var reader = command.ExecuteReader();
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        while (reader.Read())
        {
            ints[reader.GetString(0)] = reader.GetInt32(1);
        }

        return ints;
    }

    /// <summary>Holds the write lock until disposed: the store can still read the WAL file but not write.</summary>
    public static SqliteConnection HoldWriteLock(string path)
    {
        var connection = Connect(path);
        Execute(connection, "BEGIN IMMEDIATE");
        return connection;
    }
}
