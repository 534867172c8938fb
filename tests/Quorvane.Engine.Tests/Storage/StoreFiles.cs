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

    /// <summary>Holds the write lock until disposed: the store can still read the WAL file but not write.</summary>
    public static SqliteConnection HoldWriteLock(string path)
    {
        var connection = Connect(path);
        Execute(connection, "BEGIN IMMEDIATE");
        return connection;
    }
}
